/*
 * Compares PreferencesJson with JsonSerializer, which serves as the measure for both directions.
 * Writing must give the text of an indented, ordinally sorted dictionary. Reading must give the
 * same values, or throw a JsonException wherever the serializer throws one.
 */
using System.Text;
using System.Text.Json;
using SoundBoard.Platform.Services;

namespace SoundBoard.Platform.Tests;

/// <summary>
/// The preferences file's reader and writer against the general serializer, which wrote and read the files
/// already on users' disks: the same bytes out, the same values in, the same refusals.
/// </summary>
public sealed class PreferencesJsonTests
{
    /// <summary>
    /// The expected text is indented, so line breaks and spaces in the written file count as well
    /// as its values.
    /// </summary>
    private static readonly JsonSerializerOptions s_indented = new() { WriteIndented = true };

    [Fact]
    public void Writes_the_same_bytes_as_the_serializer_keys_in_ordinal_order()
    {
        // The keys are out of order and cover a pair differing in case, a quote, a non-ASCII
        // letter and HTML characters, which test sorting and escaping; the values include both
        // ends of int.
        var values = new Dictionary<string, int>
        {
            ["presses"] = 29,
            ["Presses"] = -1,
            ["voice"] = int.MinValue,
            ["a\"quote"] = int.MaxValue,
            ["zähler"] = 0,
            ["<html>&"] = 7,
            ["b"] = 2,
        };

        byte[] written = PreferencesJson.Write(values);

        // Ordinal order compares character codes, so "Presses" comes before "presses" and "zähler"
        // comes last, whatever the culture of the machine.
        byte[] expected = JsonSerializer.SerializeToUtf8Bytes(new SortedDictionary<string, int>(values, StringComparer.Ordinal), s_indented);
        Assert.Equal(Encoding.UTF8.GetString(expected), Encoding.UTF8.GetString(written));
        Assert.Equal(values, PreferencesJson.Read(written));
        // An empty dictionary is written as two characters, without the line break that indenting
        // would suggest.
        Assert.Equal("{}", Encoding.UTF8.GetString(PreferencesJson.Write(new Dictionary<string, int>())));
    }

    [Theory]
    [InlineData("{}")]
    [InlineData(" \n\t{ \"a\" : 1 , \"b\":-2 }\r\n ")]
    [InlineData("\uFEFF{\"a\": 1}")]
    [InlineData("{\"a\": 1, \"a\": 2}")]
    [InlineData("{\"pre\\u0073ses\": 3, \"\\ud83d\\ude00\": 4}")]
    [InlineData("{\"a\": -0, \"b\": 2147483647, \"c\": -2147483648}")]
    [InlineData("{\"a\": 2147483648}")]
    [InlineData("{\"a\": 1e2}")]
    [InlineData("{\"a\": 1.0}")]
    [InlineData("{\"a\": 01}")]
    [InlineData("{\"a\": +1}")]
    [InlineData("{\"a\": null}")]
    [InlineData("{\"a\": true}")]
    [InlineData("{\"a\": \"1\"}")]
    [InlineData("{\"a\": [1]}")]
    [InlineData("{\"a\": {\"b\": 1}}")]
    [InlineData("{\"a\": 1 /* note */}")]
    [InlineData("{\"a\": 1} // note")]
    [InlineData("{\"a\": 1}{}")]
    [InlineData("{\"a\": 1}}")]
    [InlineData("{\"a\" 1}")]
    [InlineData("{\"a\": 1 \"b\": 2}")]
    [InlineData("{a: 1}")]
    [InlineData("{'a': 1}")]
    [InlineData("{\"a\": 1")]
    [InlineData("{\"a\":")]
    [InlineData("{\"a\"")]
    [InlineData("{,}")]
    [InlineData("\"text\"")]
    [InlineData("3")]
    [InlineData("   ")]
    public void Reads_what_the_serializer_reads_and_refuses_what_it_refuses(string contents)
    {
        byte[] utf8 = Encoding.UTF8.GetBytes(contents);

        Dictionary<string, int>? expected;
        // The serializer decides at run time whether a row is valid, so the rows carry no expected
        // result and a new one needs just its text.
        try
        {
            expected = JsonSerializer.Deserialize<Dictionary<string, int>>(utf8);
        }
        catch (JsonException)
        {
            // Null stands for a refusal. No row is the bare word null, which would deserialize to
            // null without an exception.
            expected = null;
        }

        if (expected is null)
        {
            // ThrowsAny also accepts types derived from JsonException, so the reader may throw a
            // more specific one.
            Assert.ThrowsAny<JsonException>(() => PreferencesJson.Read(utf8));
        }
        else
        {
            Assert.Equal(expected, PreferencesJson.Read(utf8));
        }
    }

    [Fact]
    public void Bytes_that_are_not_text_are_refused()
    {
        // The bytes 0xff and 0xfe cannot occur in UTF-8. They stand inside the key of an otherwise
        // well-formed object, so the refusal must come from the text check.
        Assert.ThrowsAny<JsonException>(() => PreferencesJson.Read([(byte)'{', (byte)'"', 0xff, 0xfe, (byte)'"', (byte)':', (byte)'1', (byte)'}']));
    }
}
