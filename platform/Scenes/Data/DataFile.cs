using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace SoundBoard.Platform.Scenes.Data;

/// <summary>A JSON file of the content folder, parsed with line numbers so faults can point at their line.</summary>
internal sealed class DataFile
{
    private static readonly JsonLoadSettings s_loadSettings = new()
    {
        LineInfoHandling = LineInfoHandling.Load,
        CommentHandling = CommentHandling.Ignore,
        DuplicatePropertyNameHandling = DuplicatePropertyNameHandling.Error,
    };

    private DataFile(string name, JToken root)
    {
        Name = name;
        Root = root;
    }

    /// <summary>Content-relative path with its extension, as errors name it ("scenes/board_0.json").</summary>
    public string Name { get; }

    public JToken Root { get; }

    /// <summary>Reads and parses a file; a broken one is reported with its line and gives null.</summary>
    public static DataFile? Read(string fullPath, string name, DataErrors errors)
    {
        string text;
        try
        {
            text = File.ReadAllText(fullPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add(name, 0, "", $"cannot be read: {e.Message}");
            return null;
        }

        return Parse(text, name, errors);
    }

    public static DataFile? Parse(string text, string name, DataErrors errors)
    {
        try
        {
            using var reader = new JsonTextReader(new StringReader(text))
            {
                DateParseHandling = DateParseHandling.None,
                FloatParseHandling = FloatParseHandling.Double,
            };
            JToken root = JToken.ReadFrom(reader, s_loadSettings);
            while (reader.Read())
            {
                if (reader.TokenType != JsonToken.Comment)
                {
                    errors.Add(name, reader.LineNumber, "", "unexpected text after the end of the document");
                    return null;
                }
            }

            return new DataFile(name, root);
        }
        catch (JsonReaderException e)
        {
            errors.Add(name, Math.Max(e.LineNumber, 1), "", $"broken JSON: {TrimLocation(e.Message)}");
            return null;
        }
    }

    // The reader appends "Path 'x', line 3, position 4." to its messages; the line is reported on its own.
    private static string TrimLocation(string message)
    {
        int at = message.IndexOf(" Path '", StringComparison.Ordinal);
        if (at < 0)
        {
            at = message.IndexOf(", line ", StringComparison.Ordinal);
        }

        return at > 0 ? message[..at].TrimEnd('.', ' ') : message;
    }
}
