using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace SoundBoard.Platform.Scenes.Data.Json;

/// <summary>
/// Builds the token tree of strict JSON in one pass of <see cref="Utf8JsonReader"/>, every token with the line
/// and column (in characters) where it starts. Broken text throws the reader's <see cref="JsonException"/>; a key
/// given twice in one object, or a string that cannot be text, is a <see cref="Fault"/> at its place.
/// </summary>
internal static class TreeReader
{
    public const int MaxDepth = 256;

    public readonly record struct Fault(int Line, int Column, string Message);

    public static JToken? Read(ReadOnlySpan<byte> utf8, out Fault? fault)
    {
        fault = null;
        // One level of room over the limit, so the limit is met here, at its place and in the content's words.
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow, MaxDepth = MaxDepth + 1 });
        var places = new Places(utf8);
        var open = new List<JToken>();
        JProperty? waiting = null;
        JToken? root = null;
        while (reader.Read())
        {
            (int line, int column) = places.At((int)reader.TokenStartIndex);
            switch (reader.TokenType)
            {
                case JsonTokenType.EndObject:
                case JsonTokenType.EndArray:
                    open.RemoveAt(open.Count - 1);
                    continue;
                case JsonTokenType.PropertyName:
                    waiting = Key(ref reader, (JObject)open[^1], line, column, out fault);
                    if (waiting is null)
                    {
                        return null;
                    }

                    continue;
            }

            JToken? value = Value(ref reader, line, column, out fault);
            if (fault is not null)
            {
                return null;
            }

            if (value is not null)
            {
                Place(value, open, ref waiting, ref root);
            }
        }

        return root;
    }

    // The key's property, added to its object; null with the fault when it cannot be.
    private static JProperty? Key(ref Utf8JsonReader reader, JObject owner, int line, int column, out Fault? fault)
    {
        if (!TryGetString(ref reader, out string? name))
        {
            fault = HalfPair(line, column);
            return null;
        }

        var key = new JProperty(name, line, column);
        if (!owner.TryAdd(key))
        {
            fault = new Fault(line, column, $"the key '{name}' is given twice in one object");
            return null;
        }

        fault = null;
        return key;
    }

    // The token a value starts with, as a new token of the tree; null for a token that starts none.
    private static JToken? Value(ref Utf8JsonReader reader, int line, int column, out Fault? fault)
    {
        fault = null;
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject or JsonTokenType.StartArray when reader.CurrentDepth >= MaxDepth:
                fault = new Fault(line, column, $"objects and arrays are nested deeper than {MaxDepth} levels here, more than content may nest");
                return null;
            case JsonTokenType.StartObject:
                return new JObject(line, column);
            case JsonTokenType.StartArray:
                return new JArray(line, column);
            case JsonTokenType.String:
                if (!TryGetString(ref reader, out string? text))
                {
                    fault = HalfPair(line, column);
                    return null;
                }

                return new JValue(JTokenType.String, text, line, column);
            case JsonTokenType.Number:
                return Number(reader.ValueSpan, line, column);
            case JsonTokenType.True:
            case JsonTokenType.False:
                return new JValue(JTokenType.Boolean, reader.TokenType == JsonTokenType.True, line, column);
            case JsonTokenType.Null:
                return new JValue(JTokenType.Null, null, line, column);
            default:
                return null;
        }
    }

    // A value goes into the innermost open list, under the key that waits for it, or is the root.
    private static void Place(JToken value, List<JToken> open, ref JProperty? waiting, ref JToken? root)
    {
        if (open.Count == 0)
        {
            root = value;
        }
        else if (open[^1] is JArray list)
        {
            list.Add(value);
        }
        else
        {
            waiting!.Value = value;
            value.Parent = waiting;
            waiting = null;
        }

        if (value is JObject or JArray)
        {
            open.Add(value);
        }
    }

    // The reader has checked the escapes' form; what it refuses to turn into text is half of a surrogate pair.
    private static bool TryGetString(ref Utf8JsonReader reader, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? text)
    {
        try
        {
            text = reader.GetString()!;
            return true;
        }
        catch (InvalidOperationException)
        {
            text = null;
            return false;
        }
    }

    private static Fault HalfPair(int line, int column) =>
        new(line, column, "a string holds a \\u escape of half a surrogate pair without its other half");

    private static JValue Number(ReadOnlySpan<byte> text, int line, int column)
    {
        if (text.IndexOfAny((byte)'.', (byte)'e', (byte)'E') >= 0)
        {
            // Beyond a double's range the number reads as infinite, for the field to refuse.
            return new JValue(JTokenType.Float, double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture), line, column);
        }

        // Boxed apart: one conditional would widen every whole number to the big kind.
        object whole = long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long n)
            ? (object)n
            : BigInteger.Parse(Encoding.UTF8.GetString(text), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        return new JValue(JTokenType.Integer, whole, line, column);
    }

    /// <summary>Line and column of byte offsets met in increasing order, counted once over the text.</summary>
    private ref struct Places(ReadOnlySpan<byte> utf8)
    {
        private readonly ReadOnlySpan<byte> _utf8 = utf8;
        private int _offset;
        private int _line = 1;
        private int _column = 1;

        public (int Line, int Column) At(int offset)
        {
            for (; _offset < offset; _offset++)
            {
                byte b = _utf8[_offset];
                if (b == (byte)'\n')
                {
                    _line++;
                    _column = 1;
                }
                else if ((b & 0xC0) != 0x80)
                {
                    // Characters as a person counts them: each UTF-8 sequence is one, whatever its length.
                    _column++;
                }
            }

            return (_line, _column);
        }
    }
}
