/*
 * Runs the sample game as a separate process and judges it by its exit code, its log and shots of
 * its window, then builds small throwaway games on the same packages to see bad ones fail. The
 * class fixture has to finish first, because it packs the feed that GameOnTheFeed reads as well as
 * building the game. A run test starts the game, waits for a log line or a window and then
 * asserts. A build test writes a project with GameOnTheFeed, adds the offending file and hands the
 * folder to Build. The sample build is shared, so the test that needs different content works on a
 * copy.
 */
using SoundBoard.EndToEnd;
using SoundBoard.Testing;
using SoundBoard.Testing.Media;
using Xunit.Abstractions;

namespace SoundBoard.EndToEnd.Tests.Sample;

/// <summary>
/// The sample game, built from the packed packages alone: it runs headless through both scenes and back, and in
/// the real window its landscape view keeps its shape and the kit covers the switch.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SampleGameTests : IClassFixture<SampleBuild>
{
    private const string Title = "Two Scenes";

    // The two scenes' camera backgrounds.
    private static readonly (byte R, byte G, byte B) s_titleBackground = (0x1E, 0x2A, 0x44);
    private static readonly (byte R, byte G, byte B) s_gardenBackground = (0x2F, 0x6B, 0x3A);

    private readonly SampleBuild _sample;
    private readonly WindowFixture _x;
    private readonly ITestOutputHelper _output;

    /// <summary>
    /// xunit makes a new instance of this class for each test but passes in the same SampleBuild,
    /// so a test must not change anything under its Output folder.
    /// </summary>
    public SampleGameTests(SampleBuild sample, WindowFixture x, ITestOutputHelper output)
    {
        _sample = sample;
        _x = x;
        _output = output;
    }

    [Fact]
    public void Headless_the_sample_goes_from_its_first_scene_to_the_second_and_back_behind_the_kits_cover()
    {
        // The 8 seconds are game time, and they have to hold two full switches, title to garden
        // and back. The 60 seconds below are real time and only stop a hung run.
        using var game = GameProcess.Start(display: null, ["--headless", "8"], gamePath: _sample.GamePath);
        int exit = game.WaitForExit(TimeSpan.FromSeconds(60));
        _output.WriteLine(game.StdOut);

        Assert.True(exit == 0, $"exit {exit}\n{game.StdErr}\n{game.StdOut}");
        // The order carries the proof: 'title' is revealed twice, and the second time counts as
        // the return only because it comes after the garden was left.
        GameOutput.AssertInOrder(game.StdOut,
            "Content checked: 2 scenes",
            "Revealed 'title'.",
            "Leaving 'title' for 'garden'.",
            "Revealed 'garden'.",
            "Leaving 'garden' for 'title'.",
            "Revealed 'title'.",
            "Headless run: 8 s of game time, 0 error(s).");

        // A silent headless run is no fault of the machine's.
        Assert.Contains(" info No audio device", game.StdOut, StringComparison.Ordinal);
        // The missing audio device is logged at info level, so this check can forbid warnings
        // altogether, even on a machine without sound.
        Assert.DoesNotContain(" warning ", game.StdOut, StringComparison.Ordinal);
    }

    /// <summary>
    /// The check pairs the built game with the content folder in the repository, not with the copy
    /// in the build output, so it is the source tree's own files that have to be current.
    /// </summary>
    [Fact]
    public void The_samples_content_names_the_schema_its_own_components_give_and_validates() =>
        GameOutput.AssertSchemasCurrentAndContentValid(_sample.GamePath, Path.Combine(RepoPaths.Root, "samples", "TwoScenes", "content"));

    // Every game on the one-call start takes the host's motion switch and reads the desktop's.
    [Theory]
    [InlineData("--reduced-motion", null, "Reduced motion is on for this run (--reduced-motion).")]
    [InlineData(null, "gtk-enable-animations=0", "Reduced motion is on: the desktop asks for less animation.")]
    [InlineData(null, "gtk-enable-animations=1", null)]
    public void The_sample_takes_the_motion_switch_and_the_desktops_setting(string? option, string? gtkSetting, string? line)
    {
        // A fresh config folder keeps the settings of whoever runs the tests out of the result. In
        // the first case it stays empty, so the command-line option alone must account for the
        // line.
        string config = GameProcess.NewFolder("sample-config");
        if (gtkSetting is not null)
        {
            Directory.CreateDirectory(Path.Combine(config, "gtk-3.0"));
            File.WriteAllText(Path.Combine(config, "gtk-3.0", "settings.ini"), $"[Settings]\n{gtkSetting}\n");
        }

        using var game = GameProcess.Start(display: null, option is null ? ["--headless", "1"] : ["--headless", "1", option],
            environment: new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = config }, gamePath: _sample.GamePath);
        int exit = game.WaitForExit(TimeSpan.FromSeconds(60));

        Assert.True(exit == 0, $"exit {exit}\n{game.StdErr}\n{game.StdOut}");
        // Both expected messages begin with "Reduced motion", so the absence of that prefix rules
        // out either of them when animations are left on.
        if (line is null)
        {
            Assert.DoesNotContain("Reduced motion", game.StdOut, StringComparison.Ordinal);
        }
        else
        {
            Assert.Contains(line, game.StdOut, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// The waits follow the game's own log: resize, wait for the title, shoot, wait for the switch
    /// to begin, shoot half a second in, wait for the garden, shoot again. The middle shot has to
    /// be taken before the wait for the garden's line, or it would show the finished switch.
    /// </summary>
    [Fact]
    public void In_the_window_the_landscape_view_is_letterboxed_and_the_kit_covers_the_switch()
    {
        using var game = GameProcess.Start(_x.Display.Name, gamePath: _sample.GamePath);
        var shots = new Screenshots(_x.Display.Name, Path.Combine(game.DataFolder, "shots"));
        _output.WriteLine($"shots in {shots.Folder}");
        string window = game.WaitForWindow(_x.Xdo, title: Title);

        // The window's class is the game's own name, not the engine's or another game's.
        string wmClass = ExternalTools.Run("xprop", ["-display", _x.Display.Name, "-id", window, "WM_CLASS"]).StdOut.Trim();
        // WM_CLASS holds two strings, the instance name and the class name, and the game must set
        // both to its title.
        Assert.Equal($"WM_CLASS(STRING) = \"{Title}\", \"{Title}\"", wmClass);
        // A portrait window forces bars above and below a landscape view. At full width 600 the
        // view is 600 * 9 / 16 = 337.5 pixels high, so about 281 rows stay black on either side;
        // the assertion allows 2 pixels for rounding.
        _x.Xdo.Resize(window, 600, 900);
        game.WaitForLine("Revealed 'title'.", TimeSpan.FromSeconds(10));
        Thread.Sleep(TimeSpan.FromSeconds(0.2));

        PngImage first = shots.CaptureWindow(window, "title");
        (int x, int y, int w, int h) = first.NonBlackBounds();
        Assert.True(Math.Abs(w - 600) <= 2 && Math.Abs(h - (600 * 9.0 / 16.0)) <= 2 && Math.Abs(y - ((900 - h) / 2)) <= 2,
            $"a 16:9 view in a 600 x 900 window spans {w} x {h} at ({x}, {y})");
        // The view fills only about 38% of the window (338 of 900 rows), so a share above 0.5 can
        // be met only when the black bars are left out of the count.
        Assert.True(GameOutput.Share(first, s_titleBackground) > 0.5, "the title scene's background fills the view");

        game.WaitForLine("Leaving 'title' for 'garden'.", TimeSpan.FromSeconds(10));
        Thread.Sleep(TimeSpan.FromSeconds(0.5));
        PngImage covering = shots.CaptureWindow(window, "covering");
        game.WaitForLine("Revealed 'garden'.", TimeSpan.FromSeconds(10));
        PngImage second = shots.CaptureWindow(window, "garden");

        // The threshold is a twentieth of the view, about 600 * 338 / 20 = 10,140 pixels, so a few
        // stray pixels do not pass for tiles.
        Assert.True(PngImage.CountDifferent(first, covering) > w * h / 20, "tiles are on their way in half a second into the switch");
        Assert.True(GameOutput.Share(second, s_gardenBackground) > 0.4, "the garden is revealed");
        Assert.DoesNotContain(" error ", game.StdOut, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_its_font_the_game_says_so_and_still_opens_its_window()
    {
        string copy = GameProcess.NewFolder("sample-no-font");
        // The predicate picks the files to leave out by their path relative to the build output,
        // written with forward slashes. Working on a copy keeps the font in place for the other
        // tests.
        GameOutput.CopyFolder(_sample.Output, copy, static relative => relative.StartsWith("content/fonts", StringComparison.Ordinal));

        using var game = GameProcess.Start(_x.Display.Name, gamePath: Path.Combine(copy, "TwoScenes.dll"));
        game.WaitForWindow(_x.Xdo, title: Title);
        string line = game.WaitForLine("No font at", TimeSpan.FromSeconds(10));

        Assert.Contains(" warning ", line, StringComparison.Ordinal);
        // The warning must give the full path inside the copy, which shows that the game looked in
        // its own content folder and tells the user where the font belongs.
        Assert.Contains(Path.Combine(copy, "content", "fonts", "DejaVuSans-Bold.ttf"), line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_game_on_the_packages_whose_component_has_a_field_scene_data_cannot_set_fails_its_own_build()
    {
        // A game outside the repository that takes nothing but the engine package from the feed the sample used.
        string game = GameOnTheFeed("binding-game", "Library", "SoundBoard.Platform");
        File.WriteAllText(Path.Combine(game, "Scoreboard.cs"), """
            using System.Collections.Generic;
            using SoundBoard.Platform.Objects;

            namespace Game;

            public sealed class Scoreboard : Component
            {
                public int best;
                public Dictionary<string, int> scores = new();
            }
            """);

        (int exit, string log) = Build(game, Path.Combine(game, "packages"));

        Assert.NotEqual(0, exit);
        Assert.Contains("Scoreboard.cs(9,36): error SB0001: Scoreboard.scores: a designer field of type System.Collections.Generic.Dictionary<string, int> cannot be set from scene data", log, StringComparison.Ordinal);
        // An int can be set from scene data, so the field beside the faulty one must not be
        // reported.
        Assert.DoesNotContain("Scoreboard.best", log, StringComparison.Ordinal);
    }

    [Fact]
    public void A_game_on_the_packages_with_a_file_where_the_kit_puts_one_fails_its_build_naming_both()
    {
        // The kit's package brings content/templates/blocks/square.json; this game has a file of that path too.
        string game = GameOnTheFeed("clashing-game", "Exe", "SoundBoard.Desktop", "SoundBoard.Transitions");
        // An Exe needs an entry point; without this one the compiler would add an error of its own
        // to the log.
        File.WriteAllText(Path.Combine(game, "Program.cs"), "public static class Program { public static int Main() => 0; }\n");
        string own = Path.Combine(game, "content", "templates", "blocks", "square.json");
        Directory.CreateDirectory(Path.GetDirectoryName(own)!);
        File.WriteAllText(own, "{ \"name\": \"My Square\" }\n");

        // The packages folder the sample was just built with holds the host's own dependencies too.
        (int exit, string log) = Build(game, Path.Combine(RepoPaths.Root, "samples", "TwoScenes", "obj", "packages"));

        Assert.NotEqual(0, exit);
        // A build can print the same error again in its closing summary, so equal lines are folded
        // together before Single insists on one message.
        string line = Assert.Single(log.Split('\n').Where(l => l.Contains("error : Two files would land on", StringComparison.Ordinal)).Distinct());
        Assert.Contains("content/templates/blocks/square.json in the game's content folder", line, StringComparison.Ordinal);
        Assert.Contains(own, line, StringComparison.Ordinal);
        // NuGet unpacks a package under its lower-case id and then its version. The pattern
        // therefore spells the id in lower case and accepts any version folder, with either path
        // separator.
        Assert.Matches(@"soundboard\.transitions[/\\][^/\\]+[/\\]contentFiles[/\\]any[/\\]any[/\\]content[/\\]templates[/\\]blocks[/\\]square\.json", line);
    }

    // A game project outside the repository on the packages of the feed the sample was built from.
    private static string GameOnTheFeed(string name, string outputType, params string[] packages)
    {
        string feed = Path.Combine(RepoPaths.Root, "artifacts", "packages");
        // The version comes from the package's file name: SoundBoard.Platform.1.2.3.nupkg would
        // give 1.2.3. Single throws unless exactly one file matches, and the same version is then
        // asked of each package in the list, so the feed must hold them all at that version.
        string package = Path.GetFileNameWithoutExtension(Directory.GetFiles(feed, "SoundBoard.Platform.*.nupkg").Single(static f => !f.EndsWith(".snupkg", StringComparison.Ordinal)));
        string version = package["SoundBoard.Platform.".Length..];
        string game = GameProcess.NewFolder(name);
        string references = string.Concat(packages.Select(p => $"""<PackageReference Include="{p}" Version="{version}" />"""));
        File.WriteAllText(Path.Combine(game, "Game.csproj"), $"""
            <Project Sdk="Microsoft.NET.Sdk">
              <PropertyGroup>
                <OutputType>{outputType}</OutputType>
                <TargetFramework>net10.0</TargetFramework>
                <Nullable>enable</Nullable>
              </PropertyGroup>
              <ItemGroup>{references}</ItemGroup>
              <ItemGroup>
                <None Include="content/**/*" CopyToOutputDirectory="PreserveNewest" />
              </ItemGroup>
            </Project>
            """);
        // NuGet reads this file from the project's folder. Clearing the sources drops those set up
        // on the machine, and the mapping sends SoundBoard.* to the local feed because the more
        // specific pattern wins, so a published package cannot stand in for the one just packed.
        File.WriteAllText(Path.Combine(game, "nuget.config"), $"""
            <configuration>
              <packageSources>
                <clear />
                <add key="local" value="{feed}" />
                <add key="nuget.org" value="https://api.nuget.org/v3/index.json" />
              </packageSources>
              <packageSourceMapping>
                <packageSource key="local"><package pattern="SoundBoard.*" /></packageSource>
                <packageSource key="nuget.org"><package pattern="*" /></packageSource>
              </packageSourceMapping>
            </configuration>
            """);
        return game;
    }

    /// <summary>
    /// Restores into the given packages folder instead of the user's shared cache, so an older
    /// package of the same version cached there is not picked up. The exit code is returned rather
    /// than asserted because the callers expect failure, and the log joins both streams so that
    /// they can search it as one text.
    /// </summary>
    private (int ExitCode, string Log) Build(string game, string packages)
    {
        ToolResult r = ExternalTools.Run("dotnet", ["build", game, "--packages", packages, "--disable-build-servers"],
            new Dictionary<string, string?> { ["MSBUILDDISABLENODEREUSE"] = "1", ["DOTNET_NOLOGO"] = "1", ["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1" },
            TimeSpan.FromMinutes(4));
        string log = r.StdOut + r.StdErr;
        _output.WriteLine(log);
        return (r.ExitCode, log);
    }
}
