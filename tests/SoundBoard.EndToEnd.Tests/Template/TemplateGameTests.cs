/*
 * Checks a game that the TemplateGame fixture has made by running its script; xUnit hands the same
 * fixture to each test here, so they share one log, one exit code and one project folder. Every
 * test looks first at the exit code or the built file, so a failed script shows up with its log
 * instead of as a puzzling failure later on. The test of a fault copies the project before
 * breaking it, which keeps the shared folder fit for the others in whatever order they run.
 */
using System.Text.RegularExpressions;
using SoundBoard.EndToEnd;
using SoundBoard.Testing.Media;
using Xunit.Abstractions;

namespace SoundBoard.EndToEnd.Tests.Template;

/// <summary>
/// The game `dotnet new soundboard-game` makes, built from the packed packages alone: it builds, passes
/// --check, runs headless through its two scenes, opens a window of its own name and class, and a fault in its
/// code is logged with the engine's own files and lines in the trace.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class TemplateGameTests : IClassFixture<TemplateGame>
{
    /// <summary>
    /// Waited for as the window title and expected twice in WM_CLASS; TemplateGame spells the same
    /// name in its own paths, so a change belongs in both.
    /// </summary>
    private const string Name = "MyGame";

    private static readonly (byte R, byte G, byte B) s_titleBackground = (0x1E, 0x2A, 0x44);

    private readonly TemplateGame _game;
    private readonly WindowFixture _x;
    private readonly ITestOutputHelper _output;

    public TemplateGameTests(TemplateGame game, WindowFixture x, ITestOutputHelper output)
    {
        _game = game;
        _x = x;
        _output = output;
    }

    [Fact]
    public void The_new_game_builds_from_the_feed_passes_its_check_and_runs_headless_through_both_scenes()
    {
        _output.WriteLine(_game.Log);

        Assert.True(_game.ExitCode == 0, $"exit {_game.ExitCode}\n{_game.Log}");
        // Log is the script's whole standard output followed by its whole standard error, so order
        // here means order in time just among lines of one stream.
        GameOutput.AssertInOrder(_game.Log,
            "The template \"SoundBoard game\" was created successfully.",
            "Build succeeded.",
            "Content OK: 2 scenes",
            "Revealed 'title'.",
            "Leaving 'title' for 'play'.",
            "Revealed 'play'.",
            "Headless run: 6 s of game time, 0 error(s).");

        // The engine came from the local feed the template was packed beside, at the version just packed.
        Assert.True(Directory.Exists(Path.Combine(_game.Scratch, "packages", "soundboard.desktop")), "no engine package restored");
        Assert.Contains("/artifacts/packages", File.ReadAllText(Path.Combine(_game.ProjectFolder, "nuget.config")), StringComparison.Ordinal);
    }

    [Fact]
    public void The_new_games_content_names_the_schema_its_own_components_give_and_validates()
    {
        Assert.True(_game.ExitCode == 0, _game.Log);
        GameOutput.AssertSchemasCurrentAndContentValid(_game.GamePath, Path.Combine(_game.ProjectFolder, "content"));
    }

    [Fact]
    public void The_new_game_opens_a_window_of_its_own_name_and_takes_the_motion_switch()
    {
        // Asks for the built file and not for exit code 0, so a script that failed after its build
        // still lets the window be tested.
        Assert.True(File.Exists(_game.GamePath), _game.Log);
        using var game = GameProcess.Start(_x.Display.Name, ["--reduced-motion"], gamePath: _game.GamePath);
        var shots = new Screenshots(_x.Display.Name, Path.Combine(game.DataFolder, "shots"));
        string window = game.WaitForWindow(_x.Xdo, title: Name);

        string wmClass = ExternalTools.Run("xprop", ["-display", _x.Display.Name, "-id", window, "WM_CLASS"]).StdOut.Trim();
        Assert.Equal($"WM_CLASS(STRING) = \"{Name}\", \"{Name}\"", wmClass);
        game.WaitForLine("Reduced motion is on for this run (--reduced-motion).", TimeSpan.FromSeconds(10));

        // Started from its build output, the game takes edits of its project's own content as they are saved.
        game.WaitForLine($"Watching {Path.Combine(_game.ProjectFolder, "content")} for content edits", TimeSpan.FromSeconds(10));
        game.WaitForLine("Revealed 'title'.", TimeSpan.FromSeconds(10));
        // The line tells of the reveal, not of a drawn picture; the short wait gives the frame
        // time to reach the window.
        Thread.Sleep(TimeSpan.FromSeconds(0.2));

        PngImage title = shots.CaptureWindow(window, "title");
        Assert.True(GameOutput.Share(title, s_titleBackground) > 0.5, $"the title scene's background fills the view (shot in {shots.Folder})");
        _x.Xdo.Close(window);
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(20)));
        // The spaces pick out the level word of a log line; a summary such as "0 error(s)" does
        // not match.
        Assert.DoesNotContain(" error ", game.StdOut, StringComparison.Ordinal);
    }

    // The engine's assemblies carry their symbols: a trace through them names their files and lines.
    [Fact]
    public void A_fault_in_the_new_games_code_is_logged_with_the_engines_files_and_lines()
    {
        Assert.True(_game.ExitCode == 0, _game.Log);
        string faulty = GameProcess.NewFolder("template-game-fault");
        // The trailing slashes hold the match to the folders themselves: "out/MyGame.dll" matches,
        // "outline.json" would not.
        GameOutput.CopyFolder(_game.ProjectFolder, faulty, static relative =>
            relative.StartsWith("out/", StringComparison.Ordinal) || relative.StartsWith("obj/", StringComparison.Ordinal) || relative.StartsWith("bin/", StringComparison.Ordinal));

        File.WriteAllText(Path.Combine(faulty, "Faulty.cs"), """
            using SoundBoard.Platform.Objects;

            namespace MyGame;

            public sealed class Faulty : Component
            {
                protected override void Update() => throw new InvalidOperationException("broken on purpose");
            }
            """);
        string scene = Path.Combine(faulty, "content", "scenes", "title.json");
        // The match is on exact text, spacing included. Were the scene laid out differently,
        // nothing would be inserted, the game would run without a fault and the exit code check
        // below would fail.
        File.WriteAllText(scene, File.ReadAllText(scene).Replace(
            "\"objects\": [", "\"objects\": [\n    { \"name\": \"Fault\", \"components\": [ { \"type\": \"Faulty\" } ] },", StringComparison.Ordinal));

        // The fixture's environment points the restore at the package folder the script filled, so
        // the copy builds against the same engine.
        ToolResult build = ExternalTools.Run("dotnet", ["build", faulty, "-o", Path.Combine(faulty, "out")], _game.Environment(), TimeSpan.FromMinutes(4));
        Assert.True(build.ExitCode == 0, build.StdOut + build.StdErr);
        using var game = GameProcess.Start(display: null, ["--headless", "1"], gamePath: Path.Combine(faulty, "out", "MyGame.dll"));
        int exit = game.WaitForExit(TimeSpan.FromSeconds(60));
        string log = game.StdOut + game.StdErr;
        _output.WriteLine(log);

        // The component's exception is caught and logged, yet the run still ends with a failing
        // exit code.
        Assert.Equal(1, exit);
        Assert.Contains("Faulty on 'Fault' failed in Update: InvalidOperationException: broken on purpose", log, StringComparison.Ordinal);
        Assert.Matches(EngineFrame(), log);
    }

    [GeneratedRegex(@"at SoundBoard\.Platform\.[^\r\n]* in [^\r\n]*platform/[^\r\n]*\.cs:line \d+")]
    private static partial Regex EngineFrame();
}
