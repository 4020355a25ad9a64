using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using SoundBoard.Platform.Scenes.Data.Json;
using SoundBoard.Platform.Services;

namespace SoundBoard.Platform.Scenes.Data;

/// <summary>
/// A JSON file of the content folder, parsed with line numbers so faults can point at their line. Content files
/// are strict JSON in UTF-8: comments, trailing commas, single quotes, raw control characters in strings and
/// invalid UTF-8 are each an error naming the line and column (in characters) where they start.
/// </summary>
internal sealed partial class DataFile
{
    /// <summary>Largest content file read; anything bigger is refused with one error rather than loaded.</summary>
    public const int MaxBytes = 8 << 20;

    private DataFile(string name, JToken root)
    {
        Name = name;
        Root = root;
    }

    /// <summary>Content-relative path with its extension, as errors name it ("scenes/board_0.json").</summary>
    public string Name { get; }

    public JToken Root { get; }

    /// <summary>Hands every string value of the file (not its keys) to <paramref name="add"/>.</summary>
    public void CollectStrings(Action<string> add) => CollectStrings(Root, add);

    private static void CollectStrings(JToken token, Action<string> add)
    {
        if (token.Type == JTokenType.String)
        {
            add((string)token!);
        }
        else if (token is JArray list)
        {
            foreach (JToken item in list)
            {
                CollectStrings(item, add);
            }
        }
        else if (token is JObject o)
        {
            foreach (JProperty p in o.Properties())
            {
                CollectStrings(p.Value, add);
            }
        }
    }

    /// <summary>Reads and parses a file; a broken, oversized or special one is reported and gives null.</summary>
    public static DataFile? Read(string fullPath, string name, DataErrors errors)
    {
        BoundedFile.Result read = BoundedFile.Read(fullPath, MaxBytes, followLinks: true);
        if (read.Outcome != BoundedFile.Outcome.Read)
        {
            errors.Add(name, 0, "", $"cannot be read: {read.Problem}");
            return null;
        }

        return Parse(read.Bytes, name, errors);
    }

    public static DataFile? Parse(string text, string name, DataErrors errors) => Parse(Encoding.UTF8.GetBytes(text), name, errors);

    public static DataFile? Parse(byte[] bytes, string name, DataErrors errors)
    {
        ReadOnlySpan<byte> utf8 = bytes;
        if (utf8.StartsWith(Encoding.UTF8.Preamble))
        {
            // A byte-order mark may be ignored; it is no part of the document.
            utf8 = utf8[Encoding.UTF8.Preamble.Length..];
        }

        JToken? root = Tree(utf8, out (int Line, int Column, string Message) fault);
        if (root is null)
        {
            errors.Add(name, fault.Line, fault.Column, fault.Message);
            return null;
        }

        // A file may name its JSON Schema for an editor's completion; that key is no part of the content.
        if (root is JObject top && top.Property(SchemaKey) is JProperty schema)
        {
            if (schema.Value.Type != JTokenType.String)
            {
                errors.Add(name, schema.Value, SchemaKey, "expects a string: the path of the file's JSON Schema (\"../schema/scene.schema.json\")");
                return null;
            }

            top.Remove(SchemaKey);
        }

        return new DataFile(name, root);
    }

    /// <summary>The key by which a content file names its JSON Schema.</summary>
    public const string SchemaKey = "$schema";

    /// <summary>The file's tree, or null with the first place where the bytes are not strict JSON in UTF-8.</summary>
    private static JToken? Tree(ReadOnlySpan<byte> utf8, out (int Line, int Column, string Message) fault)
    {
        fault = default;
        int bad = InvalidUtf8At(utf8);
        if (bad >= 0)
        {
            (int l, int c) = Position(utf8, bad);
            fault = (l, c, "not UTF-8: invalid byte sequence");
            return null;
        }

        try
        {
            JToken? root = TreeReader.Read(utf8, out TreeReader.Fault? refused);
            if (refused is TreeReader.Fault f)
            {
                fault = (f.Line, f.Column, $"broken JSON: {f.Message}");
            }

            return root;
        }
        catch (JsonException e)
        {
            int line = (int)(e.LineNumber ?? 0);
            long bytesIn = e.BytePositionInLine ?? 0;
            int lineStart = LineStart(utf8, line);
            int column = CharsIn(utf8, lineStart, (int)Math.Min(bytesIn, utf8.Length - lineStart)) + 1;
            bool atEnd = lineStart + bytesIn >= utf8.TrimEnd(" \t\r\n"u8).Length;
            fault = (line + 1, column, $"broken JSON: {JsonFaultText.Of(e.Message, atEnd)}");
            return null;
        }
    }

    private static int InvalidUtf8At(ReadOnlySpan<byte> utf8)
    {
        if (System.Text.Unicode.Utf8.IsValid(utf8))
        {
            return -1;
        }

        // Rare: find the first bad sequence by decoding in order.
        var decoder = new UTF8Encoding(false, throwOnInvalidBytes: true);
        try
        {
            decoder.GetCharCount(utf8);
        }
        catch (DecoderFallbackException e)
        {
            return Math.Max(e.Index, 0);
        }

        return 0;
    }

    private static (int Line, int Column) Position(ReadOnlySpan<byte> utf8, int offset)
    {
        int line = 1;
        int start = 0;
        for (int i = 0; i < offset; i++)
        {
            if (utf8[i] == (byte)'\n')
            {
                line++;
                start = i + 1;
            }
        }

        return (line, CharsIn(utf8, start, offset - start) + 1);
    }

    private static int LineStart(ReadOnlySpan<byte> utf8, int zeroBasedLine)
    {
        int start = 0;
        for (int seen = 0; seen < zeroBasedLine && start < utf8.Length; start++)
        {
            if (utf8[start] == (byte)'\n')
            {
                seen++;
                if (seen == zeroBasedLine)
                {
                    return start + 1;
                }
            }
        }

        return Math.Min(start, utf8.Length);
    }

    // Characters as a person counts them: each UTF-8 sequence is one, whatever its length in bytes.
    private static int CharsIn(ReadOnlySpan<byte> utf8, int start, int length)
    {
        int count = 0;
        foreach (byte b in utf8.Slice(start, Math.Max(length, 0)))
        {
            if ((b & 0xC0) != 0x80)
            {
                count++;
            }
        }

        return count;
    }
}
