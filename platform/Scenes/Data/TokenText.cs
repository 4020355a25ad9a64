using SoundBoard.Platform.Scenes.Data.Json;

namespace SoundBoard.Platform.Scenes.Data;

/// <summary>How errors name a JSON value: its kind ("a list"), or the value itself cut to a readable length.</summary>
internal static class TokenText
{
    public static string Kind(JToken t) => t.Type switch
    {
        JTokenType.Object => "an object",
        JTokenType.Array => "a list",
        JTokenType.Integer => "a whole number",
        JTokenType.Float => "a number",
        JTokenType.String => "a string",
        JTokenType.Boolean => "true or false",
        JTokenType.Null => "null",
        _ => t.Type.ToString(),
    };

    public static string Show(JToken t)
    {
        string text = t.ToJsonText(limit: 40);
        return text.Length <= 40 ? text : text[..37] + "...";
    }
}
