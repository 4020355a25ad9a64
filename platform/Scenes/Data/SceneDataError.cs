using SoundBoard.Platform.UI;

namespace SoundBoard.Platform.Scenes.Data;

/// <summary>
/// One fault in the content: the content-relative file, the line (0 when the fault has none, such as a
/// missing file), the field path ("Canvas/Settings/Back Button.onClick[0]"), what is wrong, and for a fault of
/// the text itself the column in characters (0 when not known).
/// </summary>
internal sealed record SceneDataError(string File, int Line, string Field, string Message, int Column = 0)
{
    public override string ToString()
    {
        string where = Line <= 0 ? File : Column > 0 ? $"{File}:{Line}:{Column}" : $"{File}:{Line}";
        return Field.Length == 0 ? $"{where}: {Message}" : $"{where}: {Field}: {Message}";
    }
}
