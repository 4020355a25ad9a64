using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace SoundBoard.Platform.Scenes.Data;

/// <summary>Collects content faults; every check goes on after a fault so one run lists them all.</summary>
internal sealed class DataErrors
{
    private readonly List<SceneDataError> _list = [];

    public IReadOnlyList<SceneDataError> List => _list;

    public int Count => _list.Count;

    public void Add(string file, JToken? at, string field, string message) =>
        _list.Add(new SceneDataError(file, LineOf(at), field, message));

    public void Add(string file, int line, string field, string message) =>
        _list.Add(new SceneDataError(file, line, field, message));

    /// <summary>A fault of the file's text itself, at a line and a column (in characters, from 1).</summary>
    public void Add(string file, int line, int column, string message) =>
        _list.Add(new SceneDataError(file, line, "", message, column));

    public void AddRange(IEnumerable<SceneDataError> errors) => _list.AddRange(errors);

    public static int LineOf(JToken? token) =>
        token is IJsonLineInfo info && info.HasLineInfo() ? info.LineNumber : 0;
}
