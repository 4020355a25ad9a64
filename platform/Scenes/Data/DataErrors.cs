using SoundBoard.Platform.Scenes.Data.Json;

namespace SoundBoard.Platform.Scenes.Data;

/// <summary>Collects content faults; every check goes on after a fault so one run lists them all.</summary>
internal sealed class DataErrors
{
    /// <summary>Faults kept with their text; past this many only their number is kept, so a huge broken file stays cheap.</summary>
    public const int MaxKept = 1000;

    private readonly List<SceneDataError> _list = [];

    public IReadOnlyList<SceneDataError> List => _list;

    /// <summary>Every fault found, those past <see cref="MaxKept"/> included; a check compares it before and after.</summary>
    public int Count => _list.Count + Omitted;

    /// <summary>Faults found past <see cref="MaxKept"/>: counted, not kept.</summary>
    public int Omitted { get; private set; }

    public void Add(string file, JToken? at, string field, string message) => Keep(new SceneDataError(file, LineOf(at), field, message));

    public void Add(string file, int line, string field, string message) => Keep(new SceneDataError(file, line, field, message));

    /// <summary>A fault of the file's text itself, at a line and a column (in characters, from 1).</summary>
    public void Add(string file, int line, int column, string message) => Keep(new SceneDataError(file, line, "", message, column));

    public void AddRange(IEnumerable<SceneDataError> errors)
    {
        foreach (SceneDataError e in errors)
        {
            Keep(e);
        }
    }

    private void Keep(SceneDataError e)
    {
        if (_list.Count < MaxKept)
        {
            _list.Add(e);
        }
        else
        {
            Omitted++;
        }
    }

    public static int LineOf(JToken? token) => token?.Line ?? 0;
}
