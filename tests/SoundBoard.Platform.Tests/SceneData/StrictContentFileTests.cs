/*
 * Pins down what the content parser refuses, and that each refusal is one short error at the exact
 * place of the fault. Most tests call DataFile.Parse on a text or on raw bytes with a fresh
 * DataErrors, then look at the returned file and the collected errors. The last two load a whole
 * folder, to show that the same errors come through a full load and that pipes, device links and
 * oversized files are turned away without being read to an end.
 */
using System.Diagnostics;
using System.Text;
using SoundBoard.Platform.Scenes.Data;

namespace SoundBoard.Platform.Tests.SceneData;

public sealed class StrictContentFileTests
{
    // Each row: the file's text, then where the fault starts (line, column in characters) and what the error says.
    public static TheoryData<string, int, int, string> Lenient => new()
    {
        { "{ 'name': \"A\" }", 1, 3, "broken JSON: keys and strings take double quotes (\"name\"), not single ones" },
        { "{ \"objects\": [1, 2,] }", 1, 20, "broken JSON: a comma before the closing ']' has nothing after it: take the comma out" },
        { "{ \"a\": 1, }", 1, 11, "broken JSON: a comma before the closing '}' has nothing after it: take the comma out" },
        { "{\n  // a note\n  \"a\": 1 }", 2, 3, "broken JSON: comments are not allowed in content files" },
        { "{ \"a\": 1 /* a note */ }", 1, 10, "broken JSON: comments are not allowed in content files" },
        { "{ \"a\": \"tab\there\" }", 1, 12, "broken JSON: a control character (0x09) inside a string: write a tab as \\t and a new line as \\n" },
        { "{ \"a\": 1 } trailing", 1, 12, "broken JSON: 't' after the end: a content file holds one value, closed once" },
        { "{ \"a\": 1 }}", 1, 11, "broken JSON: '}' after the end" },
        { "{ \"a\": [1 }", 1, 11, "broken JSON: '}' closes nothing" },
        { "{ \"a\": NaN }", 1, 8, "broken JSON: 'N' cannot start a value (a value is an object { }, a list [ ], a string in double quotes, a number, true, false or null)" },
        { "{ \"a\": 01 }", 1, 9, "broken JSON: a number does not start with 0 before another digit ('01')" },
        { "{ \"a\": 1x }", 1, 9, "broken JSON: 'x' right after a number" },
        { "{ \"a\": 1.}", 1, 10, "broken JSON: a number is cut short" },
        { "{ a: 1 }", 1, 3, "broken JSON: 'a' where a key was expected: keys are strings in double quotes (\"name\")" },
        { "{ \"a\" 1 }", 1, 7, "broken JSON: '1' after a key: a ':' was expected" },
        { "{ \"a\": 1 \"b\": 2 }", 1, 10, "broken JSON: a comma is missing before the next key" },
        { "{ \"émoji 😀\": [ 1 2 ] }", 1, 18, "broken JSON: '2' after a value: a comma, or the closing '}' or ']', was expected" },
        { "{ \"a\": tru }", 1, 11, "broken JSON: 'tru }' is not a value: 'true' was expected here" },
        { "{ \"a\": \"\\q\" }", 1, 10, "broken JSON: '\\q' is not an escape of a string" },
        { "{ \"a\": 12", 1, 10, "broken JSON: the file ends before it is closed" },
        { "{ \"a\": {", 1, 9, "broken JSON: the file ends before it is closed" },
        { "{ \"a\": \"abc", 1, 12, "broken JSON: the file ends inside a string" },
        { "", 1, 1, "broken JSON: the file holds no JSON at all" },
        // A key given twice is refused at the second, whether the object is short or long (looked up another way).
        { "{ \"a\": 1,\n  \"a\": 2 }", 2, 3, "broken JSON: the key 'a' is given twice in one object" },
        { "{ \"k1\": 1, \"k2\": 2, \"k3\": 3, \"k4\": 4, \"k5\": 5, \"k6\": 6, \"k7\": 7, \"k8\": 8, \"k9\": 9, \"k2\": 0 }", 1, 84, "the key 'k2' is given twice" },
        { "[ {}, { \"x\": { \"é\": 1, \"\\u00e9\": 2 } } ]", 1, 24, "the key 'é' is given twice" },
        // Half a surrogate pair cannot be text.
        { "\"\\ud800\"", 1, 1, "broken JSON: a string holds a \\u escape of half a surrogate pair" },
        { "{ \"ok\": 1,\n \"\\udc00x\": 2 }", 2, 2, "half a surrogate pair" },
        // The reader quotes what it stopped at; quoted text over many lines still makes one short line.
        { "{ \"a\": nd\",\n  \"b\": {\n    \"c\": [1,\n 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12]\n  }\n}", 1, 9, "broken JSON: 'nd\", \"b\": { \"c\": [1, 2,...' is not a value: 'null' was expected here" },
    };

    /// <summary>
    /// Columns start at 1 and count whole characters, not bytes or UTF-16 units. In the emoji row
    /// the '2' is at column 18 because 😀 takes one column, though it is four bytes in UTF-8 and two
    /// chars in a C# string. A file cut short is reported one column past its last character: the
    /// nine characters of { "a": 12 give column 10.
    /// </summary>
    [Theory]
    [MemberData(nameof(Lenient))]
    public void Text_that_is_not_strict_json_is_an_error_at_its_line_and_column(string text, int line, int column, string message)
    {
        var errors = new DataErrors();

        Assert.Null(DataFile.Parse(text, "scenes/x.json", errors));

        // Parsing stops at the first fault, so even a text with several gives one error.
        SceneDataError e = Assert.Single(errors.List);
        Assert.Equal((line, column), (e.Line, e.Column));
        // Some rows hold only the telling part of the message, so this looks for the text anywhere
        // in it.
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
        Assert.StartsWith($"scenes/x.json:{line}:{column}: ", e.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain('\n', e.Message);
        // Advice about parser settings would mean nothing to someone editing a content file.
        Assert.DoesNotContain("reader options", e.Message, StringComparison.Ordinal);
        // Messages quote the faulty text, so the length is bounded to keep a long quote from
        // flooding the output.
        Assert.True(e.Message.Length < 200, e.Message);
    }

    [Fact]
    public void Nesting_past_the_limit_is_refused_in_the_contents_words_at_the_first_level_too_deep()
    {
        // The object is level 1 and the brackets add 300 more, well past the limit of 256.
        string deep = $"{{ \"a\": {new string('[', 300)}{new string(']', 300)} }}";
        var errors = new DataErrors();

        Assert.Null(DataFile.Parse(deep, "scenes/x.json", errors));

        SceneDataError e = Assert.Single(errors.List);
        // The seven characters before the first '[' put it at column 8, as level 2. Level 256 is
        // the 255th bracket, at column 262, so the first one too deep is at 8 + 255 = 263.
        Assert.Equal((1, 8 + 255), (e.Line, e.Column));
        Assert.Contains("nested deeper than 256 levels", e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("MaxDepth", e.Message, StringComparison.Ordinal);

        // As deep as the limit allows is read.
        string atLimit = new string('[', 256) + new string(']', 256);
        var none = new DataErrors();
        DataFile.Parse(atLimit, "scenes/x.json", none);
        // Only a complaint about nesting fails this; any other error about a bare list is outside
        // the check.
        Assert.DoesNotContain(none.List, x => x.Message.Contains("nested", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(new byte[] { 0x7B, 0x22, 0xFF, 0x49, 0x22, 0x3A, 0x31, 0x7D }, 1, 3)] // {"\xFFI":1}
    [InlineData(new byte[] { 0x7B, 0x0A, 0x22, 0xC3, 0x22, 0x3A, 0x31, 0x7D }, 2, 2)] // a cut two-byte sequence
    [InlineData(new byte[] { 0x7B, 0x22, 0xC3, 0xA9, 0xED, 0xA0, 0x80, 0x22, 0x3A, 0x31, 0x7D }, 1, 4)] // an encoded surrogate
    public void Invalid_utf8_is_an_error_never_a_replaced_character(byte[] bytes, int line, int column)
    {
        var errors = new DataErrors();

        // Uses the overload that takes bytes, since a C# string has already been decoded and could
        // not carry the bad sequence to the parser.
        Assert.Null(DataFile.Parse(bytes, "settings.json", errors));

        SceneDataError e = Assert.Single(errors.List);
        Assert.Equal((line, column), (e.Line, e.Column));
        Assert.Contains("not UTF-8", e.Message, StringComparison.Ordinal);
    }

    // An editor's schema is named at the top; it is no part of what the file holds.
    [Fact]
    public void The_schema_a_file_names_is_taken_out_of_its_content()
    {
        var errors = new DataErrors();

        DataFile? file = DataFile.Parse("{ \"$schema\": \"../schema/scene.schema.json\", \"objects\": [] }", "scenes/x.json", errors);

        Assert.Empty(errors.List);
        var root = Assert.IsType<SoundBoard.Platform.Scenes.Data.Json.JObject>(file!.Root);
        // With "$schema" gone from the tree, code that reports unknown keys does not trip over it.
        Assert.Equal(["objects"], root.Properties().Select(p => p.Name));
    }

    [Fact]
    public void Strict_json_with_a_byte_order_mark_and_any_unicode_is_read()
    {
        var errors = new DataErrors();
        byte[] bytes = [.. Encoding.UTF8.Preamble, .. Encoding.UTF8.GetBytes("{ \"name\": \"Ü 😀 \\u00e9\", \"n\": [1e3, -0.5] }")];

        DataFile? file = DataFile.Parse(bytes, "scenes/x.json", errors);

        Assert.Empty(errors.List);
        Assert.Equal("Ü 😀 é", (string?)file!.Root["name"]);
    }

    [Fact]
    public void A_lenient_scene_stops_the_whole_load_with_its_place()
    {
        using ContentFolder folder = SceneDataFixture.Create();
        folder.Write("scenes/second.json", "{ \"objects\": [\n  { \"name\": \"A\", },\n] }\n");

        // The first scene names "second" as its next scene, yet the broken file must not also be
        // reported as a missing one.
        SceneDataError e = Assert.Single(SceneDataFixture.Load(folder).Errors);

        Assert.Equal(("scenes/second.json", 2, 18), (e.File, e.Line, e.Column));
        Assert.StartsWith("scenes/second.json:2:18: broken JSON", e.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Special_and_oversized_content_files_are_refused_at_once_with_one_line()
    {
        using ContentFolder folder = SceneDataFixture.Create();
        string scene = Path.Combine(folder.Root, "scenes", "second.json");
        // The regular file has to go first, because mkfifo fails on a path that exists.
        File.Delete(scene);
        // Opening a pipe for reading normally blocks until something opens it for writing, and
        // nothing here does, so the load must look at the kind of file before opening it.
        MakeFifo(scene);
        MakeFifo(Path.Combine(folder.Root, "sounds", "pipe.wav"));
        // /dev/zero gives bytes without end, so reading to the end of the file would never finish.
        File.CreateSymbolicLink(Path.Combine(folder.Root, "templates", "zero.json"), "/dev/zero");
        File.CreateSymbolicLink(Path.Combine(folder.Root, "sprites", "zero.png"), "/dev/zero");
        // The brackets make this two bytes larger than MaxBytes. The text is otherwise valid JSON,
        // so size is its only fault.
        File.WriteAllText(Path.Combine(folder.Root, "templates", "big.json"), "[" + new string(' ', DataFile.MaxBytes) + "]");

        // Started after the set-up, so making pipes and writing the big file do not count towards
        // the limit.
        var watch = Stopwatch.StartNew();
        IReadOnlyList<SceneDataError> errors = SceneDataFixture.Load(folder).Errors;

        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), "the load waited on a pipe or read without end");
        // Only the part of each message before " (" is compared, which drops any detail in
        // parentheses. Both lists are in order of file name, so the order in which the load visits
        // folders does not matter.
        Assert.Equal(
            [
                ("scenes/second.json", "cannot be read: it is not a regular file"),
                ("sounds/pipe.wav", "cannot be read: it is not a regular file"),
                ("sprites/zero.png", "cannot be read: it is a link to '/dev/zero', not a regular file"),
                ("templates/big.json", "cannot be read: it is larger than 8 MiB"),
                ("templates/zero.json", "cannot be read: it is a link to '/dev/zero', not a regular file"),
            ],
            errors.Select(e => (e.File, e.Message.Split(" (")[0])).Order());
    }

    /// <summary>
    /// Runs the system's mkfifo command, because .NET's File class has no call that makes a named
    /// pipe. The test therefore needs a Unix-like system with that command on its path.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using Process p = Process.Start("mkfifo", [path]);
        // ExitCode can be read only once the process has ended.
        p.WaitForExit();
        // A pipe that was not made fails the test here, not later as a puzzling difference in the
        // error list.
        Assert.Equal(0, p.ExitCode);
    }
}
