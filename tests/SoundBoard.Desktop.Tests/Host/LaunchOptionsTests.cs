/*
 * Checks LaunchOptions from both sides: what a command line parses to, and what the help says.
 * Accepted lines are turned into one short text by Shown and compared with the row; refused lines
 * must give the exact message. The help text is compared with the desktop README's listing and
 * with the game's own switch added after it.
 */
using System.Globalization;
using System.Text;
using SoundBoard.Desktop.Host;
using SoundBoard.Testing;

namespace SoundBoard.Desktop.Tests.Host;

public sealed class LaunchOptionsTests
{
    /// <summary>
    /// The one switch the parser is told about beyond the engine's; the parsing tests and the help
    /// test share it, so its name and description here must match the texts they expect.
    /// </summary>
    private static readonly GameFlag[] s_flags = [new("--slow-motion", "a game's own switch")];

    // What a command line sets, as one line: only what was given shows, paths relative to the working folder.
    private static string Shown(LaunchOptions o)
    {
        var s = new StringBuilder();
        void Add(string what)
        {
            s.Append(s.Length > 0 ? " " : "").Append(what);
        }

        // Turns a path back into the form the row was typed in, so the expected texts hold
        // whatever folder the tests run from.
        string Local(string path) => Path.GetRelativePath(Environment.CurrentDirectory, path);
        if (o.Help) { Add("help"); }
        if (o.Check) { Add("check"); }
        if (o.Describe is not null) { Add("describe=" + o.Describe); }
        if (o.DataFolder is not null) { Add("data=" + o.DataFolder); }
        // Matching on the value rather than comparing with zero keeps a given 0 apart from an
        // option left out; the row with a screenshot after 0 seconds relies on the same pattern.
        if (o.Seed is int seed) { Add("seed=" + seed.ToString(CultureInfo.InvariantCulture)); }
        if (o.Scene is not null) { Add("scene=" + o.Scene); }
        if (o.HeadlessSeconds is float h) { Add("headless=" + h.ToString(CultureInfo.InvariantCulture)); }
        if (o.ScreenshotAfterSeconds is float after) { Add($"shot={after.ToString(CultureInfo.InvariantCulture)}@{Local(o.ScreenshotAfterPath!)}"); }
        if (o.FrameLogPath is not null) { Add("frame-log=" + Local(o.FrameLogPath)); }
        if (o.SoundLatency) { Add("sound-latency"); }
        // Sorted so that the text does not depend on the order in which the flags are held.
        foreach (string f in o.Flags.Order(StringComparer.Ordinal)) { Add(f); }
        return s.ToString();
    }

    /// <summary>
    /// The expected text follows the order of Shown, not of the arguments: --headless 0.5 --scene
    /// board_2 reads as scene first. The last row gives --seed twice, and the later value, 2, wins.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("help", "--help")]
    [InlineData("help", "-h")]
    [InlineData("check", "--check")]
    [InlineData("describe=Camera", "--describe", "Camera")]
    [InlineData("data=/tmp/sb", "--data", "/tmp/sb")]
    [InlineData("seed=-7", "--seed", "-7")]
    [InlineData("scene=board_2 headless=0.5", "--headless", "0.5", "--scene", "board_2")]
    [InlineData("headless=3600", "--headless", "3600")]
    [InlineData("shot=0@out/a.png", "--screenshot-after", "0", "out/a.png")]
    [InlineData("frame-log=f.csv sound-latency", "--sound-latency", "--frame-log", "f.csv")]
    [InlineData("--slow-motion", "--slow-motion")]
    [InlineData("seed=2", "--seed", "1", "--seed", "2")]
    public void A_command_line_sets_what_it_names_and_nothing_else(string expected, params string[] args)
    {
        Assert.True(LaunchOptions.TryParse(args, s_flags, out LaunchOptions options, out string? problem), problem);
        Assert.Null(problem);
        Assert.Equal(expected, Shown(options));
        // Shown makes paths relative, and a path left relative would come out just the same, so
        // the full path has to be checked separately.
        if (options.ScreenshotAfterPath is string shot)
        {
            Assert.True(Path.IsPathFullyQualified(shot), shot);
        }
    }

    /// <summary>
    /// The rows sit on the edges of what is accepted: 3600 seconds passes in the test above while
    /// 3600.5 does not, NaN and Infinity are refused although they parse as floats, and 99999999999
    /// is a whole number too large for an int. A blank value counts as missing, and a valid option
    /// before the bad one, as in the last row, does not save the line.
    /// </summary>
    [Theory]
    [InlineData("Unknown option '--nope'.", "--nope")]
    [InlineData("Unknown option 'board_2'.", "board_2")]
    [InlineData("--describe needs a component type name.", "--describe")]
    [InlineData("--data needs a folder.", "--data")]
    [InlineData("--data needs a folder.", "--data", " ")]
    [InlineData("--seed needs a whole number.", "--seed")]
    [InlineData("--seed needs a whole number.", "--seed", "1.5")]
    [InlineData("--seed needs a whole number.", "--seed", "99999999999")]
    [InlineData("--scene needs a scene name of the build.", "--scene", "")]
    [InlineData("--headless needs seconds of game time (more than 0, at most 3600).", "--headless", "0")]
    [InlineData("--headless needs seconds of game time (more than 0, at most 3600).", "--headless", "3600.5")]
    [InlineData("--headless needs seconds of game time (more than 0, at most 3600).", "--headless", "NaN")]
    [InlineData("--headless needs seconds of game time (more than 0, at most 3600).", "--headless")]
    [InlineData("--screenshot-after needs seconds (a number, 0 or more) and a file path.", "--screenshot-after", "-1", "a.png")]
    [InlineData("--screenshot-after needs seconds (a number, 0 or more) and a file path.", "--screenshot-after", "Infinity", "a.png")]
    [InlineData("--screenshot-after needs seconds and a file path.", "--screenshot-after", "2")]
    [InlineData("--frame-log needs a file path.", "--frame-log")]
    [InlineData("--frame-log needs a file path.", "--check", "--frame-log", " ")]
    public void A_command_line_it_cannot_follow_is_refused_with_the_reason(string expected, params string[] args)
    {
        Assert.False(LaunchOptions.TryParse(args, s_flags, out _, out string? problem));
        Assert.Equal(expected, problem);
    }

    [Fact]
    public void The_packages_readme_lists_the_options_as_help_prints_them()
    {
        // Line endings are made \n first, since a checkout may hold \r\n and both the fence
        // searches and the comparison need \n.
        string readme = File.ReadAllText(Path.Combine(RepoPaths.Root, "desktop", "README.md")).ReplaceLineEndings("\n");
        int section = readme.IndexOf("## Command line", StringComparison.Ordinal);
        Assert.True(section >= 0, "desktop/README.md has no Command line section");
        int start = readme.IndexOf("```text\n", section, StringComparison.Ordinal) + "```text\n".Length;
        // The search includes the line break before the closing fence, so the slice ends without
        // one, as Usage must too. Any change to Usage has to be made in the README's block as
        // well, character for character.
        int end = readme.IndexOf("\n```", start, StringComparison.Ordinal);
        Assert.Equal(LaunchOptions.Usage, readme[start..end]);
    }

    [Fact]
    public void The_games_own_switches_follow_the_engines_in_the_help()
    {
        string help = LaunchOptions.UsageOf(s_flags);
        Assert.StartsWith(LaunchOptions.Usage + "\n", help, StringComparison.Ordinal);
        // Checked at the very end of the text, so the switch's line comes last with no line break
        // after it, and its padding is part of what must match.
        Assert.EndsWith("  --slow-motion              a game's own switch", help, StringComparison.Ordinal);
    }
}
