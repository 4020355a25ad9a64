using System.Diagnostics.CodeAnalysis;
using System.Text;

namespace SoundBoard.Platform.Scenes.Data.Json;

/// <summary>
/// A value of a parsed content file, with the place where it starts so faults can point at it. The tree is
/// built once by the file's reader and never changed; it holds no types but its own, so trimming keeps it whole.
/// </summary>
internal abstract class JToken
{
    private protected JToken(int line, int column)
    {
        Line = line;
        Column = column;
    }

    public abstract JTokenType Type { get; }

    /// <summary>Line of the token's first character, from 1.</summary>
    public int Line { get; }

    /// <summary>Column of the token's first character, in characters from 1.</summary>
    public int Column { get; }

    /// <summary>The property that holds this value, the list it is an item of, or the object of a property; null for the root.</summary>
    public JToken? Parent { get; internal set; }

    /// <summary>A key of an object; any other token has no keys to look up.</summary>
    public virtual JToken? this[string key] =>
        throw new InvalidOperationException($"{TokenText.Kind(this)} has no keys (looked up '{key}')");

    /// <summary>The token written as compact JSON, cut soon after <paramref name="limit"/> characters.</summary>
    public string ToJsonText(int limit = int.MaxValue)
    {
        var text = new StringBuilder();
        WriteJson(text, limit);
        return text.ToString();
    }

    internal abstract void WriteJson(StringBuilder text, int limit);

    private protected static void WriteJson<T>(StringBuilder text, int limit, IReadOnlyList<T> items, char open, char close)
        where T : JToken
    {
        text.Append(open);
        for (int i = 0; i < items.Count && text.Length <= limit; i++)
        {
            if (i > 0)
            {
                text.Append(',');
            }

            items[i].WriteJson(text, limit);
        }

        text.Append(close);
    }

    /// <summary>Containers as compact JSON; a plain value as its text (a string without quotes).</summary>
    public override string ToString() => ToJsonText();

    [return: NotNullIfNotNull(nameof(token))]
    public static explicit operator string?(JToken? token) => token switch
    {
        null => null,
        JValue { Type: JTokenType.String, Value: string s } => s,
        _ => throw new InvalidCastException($"expected a string, got {TokenText.Kind(token)}"),
    };

    public static explicit operator bool(JToken token) =>
        token is JValue { Value: bool b } ? b : throw new InvalidCastException($"expected true or false, got {TokenText.Kind(token)}");

    /// <summary>Any number as a double; a whole number beyond 64 bits comes out rounded (or infinite).</summary>
    public static explicit operator double(JToken token) => token is JValue v ? v.Value switch
    {
        long n => n,
        double d => d,
        System.Numerics.BigInteger big => (double)big,
        _ => throw new InvalidCastException($"expected a number, got {TokenText.Kind(token)}"),
    }
    : throw new InvalidCastException($"expected a number, got {TokenText.Kind(token)}");
}
