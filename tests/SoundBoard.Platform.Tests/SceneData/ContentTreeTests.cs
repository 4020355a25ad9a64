/*
 * Parses short JSON texts through DataFile.Parse and inspects the resulting tokens, without
 * touching the disk. The tests share the Root helper, which insists on an error-free parse before
 * returning the top token. They then look at the held number types, the line and column of tokens,
 * the parent links and the compact text that TokenText.Show produces.
 */
using System.Globalization;
using System.Numerics;
using SoundBoard.Platform.Scenes.Data;
using SoundBoard.Platform.Scenes.Data.Json;

namespace SoundBoard.Platform.Tests.SceneData;

/// <summary>The token tree a content file is read into: kinds of numbers, places of tokens, values as errors show them.</summary>
public sealed class ContentTreeTests
{
    /// <summary>
    /// Parse collects problems in the error list, so the list is checked first; only then is the
    /// file taken to be non-null.
    /// </summary>
    private static JToken Root(string text)
    {
        var errors = new DataErrors();
        DataFile? file = DataFile.Parse(text, "scenes/x.json", errors);
        Assert.Empty(errors.List);
        return file!.Root;
    }

    /// <summary>
    /// Each row gives the text, whether it counts as whole, the type that holds it and its
    /// invariant text. Whole numbers beyond the range of long become BigInteger without losing
    /// digits. A whole -0 loses its sign, and 1e999 overflows to infinity instead of failing.
    /// </summary>
    public static TheoryData<string, bool, Type, string> Numbers => new()
    {
        { "7", true, typeof(long), "7" },
        { "-0", true, typeof(long), "0" },
        { "-9223372036854775808", true, typeof(long), "-9223372036854775808" },
        { "99999999999999999999", true, typeof(BigInteger), "99999999999999999999" },
        { "1.0", false, typeof(double), "1" },
        { "1e3", false, typeof(double), "1000" },
        { "-2.5E-1", false, typeof(double), "-0.25" },
        { "1e999", false, typeof(double), "Infinity" },
    };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Numbers_keep_whole_apart_from_written_with_a_point_or_exponent(string text, bool whole, Type held, string value)
    {
        var n = (JValue)((JArray)Root($"[{text}]"))[0];

        Assert.Equal(whole ? JTokenType.Integer : JTokenType.Float, n.Type);
        Assert.IsType(held, n.Value);
        Assert.Equal(value, ((IFormattable)n.Value!).ToString(null, CultureInfo.InvariantCulture));
    }

    [Fact]
    public void Every_token_knows_where_it_starts_in_characters_and_what_holds_it()
    {
        // Columns count whole characters, not bytes or UTF-16 units: the key starts at column 3,
        // its emoji takes one column, and the list therefore opens at 9. A tab also counts as one
        // column, and a carriage return with line feed is one line break.
        JToken root = Root("{\n  \"é😀\": [1,\n    { \"k\": \"ü\" } ],\r\n\t\"b\": null }");
        var o = (JObject)root;
        JProperty first = o.Properties()[0];
        var list = (JArray)first.Value;
        var inner = (JObject)list[1];

        Assert.Equal((1, 1), (root.Line, root.Column));
        Assert.Equal((2, 3), (first.Line, first.Column));
        Assert.Equal((2, 9), (list.Line, list.Column));
        Assert.Equal((3, 5), (inner.Line, inner.Column));
        Assert.Equal((3, 12), (inner["k"]!.Line, inner["k"]!.Column));
        Assert.Equal((4, 2), (o.Properties()[1].Line, o.Properties()[1].Column));
        // The parent of a value in an object is its property, not the object; an item in a list
        // has the list itself as parent.
        Assert.Same(first, list.Parent);
        Assert.Same(list, inner.Parent);
        Assert.Same(o, first.Parent);
        Assert.Null(root.Parent);
    }

    [Fact]
    public void The_same_key_in_different_objects_is_fine()
    {
        var o = (JObject)Root("{ \"a\": { \"a\": 1 }, \"b\": { \"a\": 2 } }");

        Assert.Equal(2.0, (double)o["b"]!["a"]!);
    }

    // How errors show a value: compact JSON, escaped as written, numbers keeping their kind.
    [Theory]
    [InlineData("{ \"a\" : [ 1, 2.0, -0.0, 1e20, 1e-7 ] }", "{\"a\":[1,2.0,-0.0,1E+20,1E-07]}")]
    [InlineData("[ \"q\\\"b\\\\\", \"\\u0001\\n\\t\", \"\\u2028é\" ]", "[\"q\\\"b\\\\\",\"\\u0001\\n\\t\",\"\\u2028é\"]")]
    [InlineData("[ true, false, null ]", "[true,false,null]")]
    [InlineData("[1e999]", "[\"Infinity\"]")]
    [InlineData("{ \"long\": \"abcdefghijklmnopqrstuvwxyzabcdefghijklmnopqrstuvwxyz\" }", "{\"long\":\"abcdefghijklmnopqrstuvwxyzab...")]
    public void Values_are_shown_as_compact_json_cut_to_a_readable_length(string text, string shown)
    {
        // Infinity has no JSON number form and so appears as a quoted string. The long case keeps
        // 37 characters and adds three dots, 40 in all.
        Assert.Equal(shown, TokenText.Show(Root(text)));
    }
}
