using SoundBoard.Platform.UI;

namespace SoundBoard.Platform.Scenes.Data;

/// <summary>
/// One fault in the content: the content-relative file, the line (0 when the fault has none, such as a
/// missing file), the field path ("Canvas/Settings/Back Button.onClick[0]") and what is wrong.
/// </summary>
public sealed record SceneDataError(string File, int Line, string Field, string Message)
{
    public override string ToString()
    {
        string where = Line > 0 ? $"{File}:{Line}" : File;
        return Field.Length == 0 ? $"{where}: {Message}" : $"{where}: {Field}: {Message}";
    }
}
