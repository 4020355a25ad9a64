using System.Buffers;
using System.Text.Json;

namespace SoundBoard.Platform.Services;

/// <summary>The preferences file's form: one JSON object of whole numbers, keys in ordinal order, indented.</summary>
/// <remarks>
/// Read and written token by token rather than through the reflection-based serializer: its first use costs a
/// burst of compiling on the frame that first changes a preference.
/// </remarks>
internal static class PreferencesJson
{
    private static readonly JsonWriterOptions s_writerOptions = new() { Indented = true };

    private static readonly JsonReaderOptions s_readerOptions = new()
    {
        CommentHandling = JsonCommentHandling.Disallow,
        AllowTrailingCommas = false,
    };

    public static byte[] Write(IReadOnlyDictionary<string, int> values)
    {
        var keys = new string[values.Count];
        int n = 0;
        foreach (KeyValuePair<string, int> pair in values)
        {
            keys[n++] = pair.Key;
        }

        Array.Sort(keys, StringComparer.Ordinal);
        var buffer = new ArrayBufferWriter<byte>(64 + (keys.Length * 32));
        using (var writer = new Utf8JsonWriter(buffer, s_writerOptions))
        {
            writer.WriteStartObject();
            foreach (string key in keys)
            {
                writer.WriteNumber(key, values[key]);
            }

            writer.WriteEndObject();
        }

        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>The values in <paramref name="utf8"/>; throws <see cref="JsonException"/> for anything else.</summary>
    /// <remarks>Of a key given twice, the last value holds.</remarks>
    public static Dictionary<string, int> Read(byte[] utf8)
    {
        var reader = new Utf8JsonReader(utf8, s_readerOptions);
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException("the file holds no object");
        }

        while (true)
        {
            Expect(ref reader);
            if (reader.TokenType == JsonTokenType.EndObject)
            {
                break;
            }

            string key = KeyOf(ref reader);
            Expect(ref reader);
            if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out int value))
            {
                throw new JsonException($"'{key}' is not a whole number from {int.MinValue} to {int.MaxValue}");
            }

            values[key] = value;
        }

        if (reader.Read())
        {
            throw new JsonException("the file holds more than one object");
        }

        return values;
    }

    private static string KeyOf(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString()!;
        }
        catch (InvalidOperationException e)
        {
            throw new JsonException("a key is not valid text", e);
        }
    }

    private static void Expect(ref Utf8JsonReader reader)
    {
        if (!reader.Read())
        {
            throw new JsonException("the object is not closed");
        }
    }
}
