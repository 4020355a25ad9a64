/*
 * Runs the content check and the component description commands in process, handing each a
 * StringWriter in place of the console, then compares the exit code and the printed text. The
 * check tests build a throwaway content folder from SceneDataFixture, overwrite or add files to
 * plant faults, and call CommandLineTools.Check on its root. The description tests need no folder,
 * because Describe works from the component types in the fixture's assemblies. The last test
 * bypasses the commands and walks the component types directly, looking for designer fields that
 * have no JSON form.
 */
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Scenes;
using SoundBoard.Platform.Scenes.Data;

namespace SoundBoard.Platform.Tests.SceneData;

public sealed class CommandLineToolsTests
{
    [Fact]
    public void Check_of_clean_content_exits_0_with_a_summary()
    {
        using ContentFolder folder = SceneDataFixture.Create();
        var output = new StringWriter();

        int code = CommandLineTools.Check(folder.Root, SceneDataFixture.Assemblies, output);

        Assert.Equal(0, code);
        // The whole output is compared, so a clean check prints this one line and nothing else.
        // The counts are those of the fixture's own files, so adding a scene or a sprite to the
        // fixture changes this text.
        Assert.Equal("Content OK: 2 scenes, 1 templates, 1 sprites, 1 clips." + Environment.NewLine, output.ToString());
    }

    [Fact]
    public void Check_lists_every_error_one_per_line_then_exits_1()
    {
        using ContentFolder folder = SceneDataFixture.Create();
        folder.Write("scenes/second.json", """
            { "objects": [
              { "name": "A", "components": [ { "type": "DataProbe", "level": 20,
                "target": { "object": "Missing" } } ] }
            ] }
            """)
            .Write("templates/broken.json", "{ \"name\": ")
            .Write("sprites/fake.png", "text");
        var output = new StringWriter();

        int code = CommandLineTools.Check(folder.Root, SceneDataFixture.Assemblies, output);

        Assert.Equal(1, code);
        string[] lines = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // Four faults and the closing summary make five lines. One faulty file doesn't stop the
        // others from being read, and two faults in the same component are both reported.
        Assert.Equal(5, lines.Length);
        Assert.Equal("scenes/second.json:2: A.level: 20 is outside the range 0..10", lines[0]);
        Assert.Equal("scenes/second.json:3: A.target: 'Missing' names no object", lines[1]);
        // Errors come out in path order, not in the order the files were written: sprites stands
        // before templates although the template was written first.
        Assert.Equal("sprites/fake.png: is too short to be a PNG image", lines[2]);
        // The broken text is ten characters long, so the parser runs out of input at column 11.
        // Only the start is compared, which leaves the parser's own wording free to change.
        Assert.StartsWith("templates/broken.json:1:11: broken JSON", lines[3], StringComparison.Ordinal);
        Assert.StartsWith("4 error(s) in ", lines[4], StringComparison.Ordinal);
    }

    [Fact]
    public void Check_lists_the_first_hundred_errors_then_how_many_more_and_counts_them_all()
    {
        using ContentFolder folder = SceneDataFixture.Create();
        // Each string in a list of whole numbers is an error of its own, so this single field
        // gives 50,000 of them.
        string strings = string.Join(", ", Enumerable.Repeat("\"x\"", 50_000));
        folder.Write("scenes/second.json", "{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"DataProbe\", \"numbers\": [" + strings + "] } ] } ] }");
        var output = new StringWriter();

        int code = CommandLineTools.Check(folder.Root, SceneDataFixture.Assemblies, output);

        Assert.Equal(1, code);
        string[] lines = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // 100 listed errors, one line for the rest and one summary make 102. The rest is 50000 -
        // 100 = 49900, while the summary still counts the full 50000.
        Assert.Equal(102, lines.Length);
        Assert.All(lines[..100], l => Assert.Contains("expects a whole number, got a string", l, StringComparison.Ordinal));
        Assert.Equal("... and 49900 more error(s) not listed.", lines[100]);
        Assert.StartsWith("50000 error(s) in ", lines[101], StringComparison.Ordinal);
    }

    [Fact]
    public void Describe_prints_fields_base_first_with_headings_help_defaults_ranges_and_flags()
    {
        var output = new StringWriter();

        int code = CommandLineTools.Describe("DataDescribed", SceneDataFixture.Assemblies, output);

        Assert.Equal(0, code);
        // The expected text is exact, blank lines included: the empty entry in the middle
        // separates the heading from the field before it, and the empty last entry makes the
        // joined text end with a line break.
        string expected = string.Join(Environment.NewLine,
            "DataDescribed (SoundBoard.Platform.Tests.SceneData.DataDescribed)",
            "  calls: int = 0",
            "      JSON: a whole number: 3",
            "",
            "  [Timing]",
            "  interval: float = 0.5  range 0.1..5",
            "      JSON: a number: 1.5",
            "      Seconds between beats.",
            "  shade: Color = #FF0000FF",
            "      JSON: \"#RRGGBB\" or \"#RRGGBBAA\"",
            "  history: List<int> = []  hidden",
            "      JSON: a list: [item, ...], each a whole number: 3",
            "  mood: ProbeMood = Loud",
            "      JSON: a name: \"Calm\" (Calm, Loud)",
            "");
        Assert.Equal(expected, output.ToString());
    }

    [Fact]
    public void Describe_shows_required_companions_and_required_references()
    {
        var output = new StringWriter();

        Assert.Equal(0, CommandLineTools.Describe("DataNeedsPartner", SceneDataFixture.Assemblies, output));

        // Blank lines are dropped by the split, so this test fixes only the wording and order of
        // the lines: companions first, then the field with its required flag and its JSON form.
        Assert.Equal(
            ["DataNeedsPartner (SoundBoard.Platform.Tests.SceneData.DataNeedsPartner)", "  requires: DataPartner", "  must: SceneObject = none  required",
             "      JSON: { \"object\": \"Path/From/Root\" } or { \"template\": \"name\" } (templates/name.json), or null"],
            output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// The second case differs from the real name only in case, so type names are matched
    /// case-sensitively and a wrong case earns a hint instead of a description. The last case is
    /// too far from any name to get one.
    /// </summary>
    [Theory]
    [InlineData("DataProbx", "Close names: DataProbe")]
    [InlineData("camera", "Close names: Camera")]
    [InlineData("Qqqqqqqqqqqq", "No component type has a close name.")]
    public void Describe_of_an_unknown_type_lists_close_names_and_exits_2(string name, string hint)
    {
        var output = new StringWriter();

        int code = CommandLineTools.Describe(name, SceneDataFixture.Assemblies, output);

        Assert.Equal(2, code);
        string[] lines = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal($"Unknown component type '{name}'.", lines[0]);
        // Only the start of the hint is compared, since more close names may follow the first.
        Assert.StartsWith(hint, lines[1], StringComparison.Ordinal);
    }

    [Fact]
    public void Every_designer_field_of_the_engines_and_the_probes_components_has_a_json_form()
    {
        // The engine's assembly is added to the fixture's, so built-in components are held to the
        // same rule as the test probes.
        var types = new ComponentTypes([.. SceneDataFixture.Assemblies, typeof(World).Assembly]);
        var missing = new List<string>();
        foreach (string name in types.Names)
        {
            foreach (DesignerField f in DesignerFields.Of(types.Find(name, out _)!).Ordered)
            {
                // JsonForms.Of reports an unsupported type through its text and not by throwing,
                // so this prefix has to stay in step with the wording used there.
                if (JsonForms.Of(f.Type).StartsWith("not settable", StringComparison.Ordinal))
                {
                    missing.Add($"{name}.{f.Name} ({f.Type.Name})");
                }
            }
        }

        // The gaps are gathered first and asserted once, so a failure names all the fields
        // concerned instead of stopping at the first.
        Assert.True(missing.Count == 0, "no JSON form for: " + string.Join(", ", missing));
    }
}
