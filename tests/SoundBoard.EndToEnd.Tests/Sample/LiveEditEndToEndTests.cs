using System.Diagnostics;
using SoundBoard.Testing.Media;
using Xunit.Abstractions;

namespace SoundBoard.EndToEnd.Tests.Sample;

/// <summary>
/// Scene edits under a running window: a saved change is on screen within two seconds; a broken save is logged
/// with its file, line and column while the game keeps running the last good content; the next good save is
/// taken. The sample's build is copied and run with --watch-content, so the edits touch only the copy.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LiveEditEndToEndTests : IClassFixture<SampleBuild>
{
    private const string Title = "Two Scenes";
    private const string Background = "\"backgroundColor\": \"#1E2A44\"";

    // The colour of the sample's transition blocks.
    private static readonly (byte R, byte G, byte B) s_blocks = (0xF2, 0x99, 0x4A);

    private readonly SampleBuild _sample;
    private readonly WindowFixture _x;
    private readonly ITestOutputHelper _output;

    public LiveEditEndToEndTests(SampleBuild sample, WindowFixture x, ITestOutputHelper output)
    {
        _sample = sample;
        _x = x;
        _output = output;
    }

    [Fact]
    public void A_saved_scene_is_on_screen_within_two_seconds_and_a_broken_save_leaves_the_game_running()
    {
        string copy = GameProcess.NewFolder("live-edit");
        GameOutput.CopyFolder(_sample.Output, copy);

        // The title stays until a key is pressed, so every shot is of the title scene.
        string scene = Path.Combine(copy, "content", "scenes", "title.json");
        string original = File.ReadAllText(scene).Replace("\"secondsShown\": 2", "\"secondsShown\": 0", StringComparison.Ordinal);
        Assert.Contains(Background, original, StringComparison.Ordinal);
        File.WriteAllText(scene, original);

        using var game = GameProcess.Start(_x.Display.Name, ["--watch-content"], gamePath: Path.Combine(copy, "TwoScenes.dll"));
        var shots = new Screenshots(_x.Display.Name, Path.Combine(game.DataFolder, "shots"));
        _output.WriteLine($"shots in {shots.Folder}");
        string window = game.WaitForWindow(_x.Xdo, title: Title);
        game.WaitForLine("Watching ", TimeSpan.FromSeconds(10));
        game.WaitForLine("Revealed 'title'.", TimeSpan.FromSeconds(10));
        Assert.True(GameOutput.Share(shots.CaptureWindow(window, "before"), (0x1E, 0x2A, 0x44)) > 0.5, "the title's own background");

        // A changed colour: seen within two seconds of the save.
        var sinceSave = Stopwatch.StartNew();
        File.WriteAllText(scene, original.Replace(Background, "\"backgroundColor\": \"#8E2A44\"", StringComparison.Ordinal));
        PngImage edited = ShotOnceShown(shots, window, "edited", (0x8E, 0x2A, 0x44), TimeSpan.FromSeconds(2.5));
        _output.WriteLine($"the edit was on screen {sinceSave.Elapsed.TotalSeconds:0.00} s after the save");
        Assert.True(sinceSave.Elapsed < TimeSpan.FromSeconds(2), $"the edit took {sinceSave.Elapsed.TotalSeconds:0.00} s to show");
        Assert.Contains("Content edit (scenes/title.json): scene 'title' rebuilt from it.", game.StdOut, StringComparison.Ordinal);

        // A broken save: the error with its place, one line that the game goes on, and it does.
        File.WriteAllText(scene, original.Replace(Background, "\"backgroundColor\": \"#8E2A44\",,", StringComparison.Ordinal));
        string goesOn = game.WaitForLine("the game keeps running the last good content", TimeSpan.FromSeconds(5));
        Assert.Contains(" warning Content edit (scenes/title.json): 1 error(s)", goesOn, StringComparison.Ordinal);
        Assert.Matches(@"error scenes/title\.json:\d+:\d+: broken JSON", game.StdOut + game.StdErr);
        Thread.Sleep(500);
        Assert.False(game.HasExited, "the game ended on a broken edit");
        Assert.True(GameOutput.Share(shots.CaptureWindow(window, "after-broken"), (0x8E, 0x2A, 0x44)) > 0.5, "the last good content still shows");

        // The next good save is taken.
        File.WriteAllText(scene, original.Replace(Background, "\"backgroundColor\": \"#2A8E44\"", StringComparison.Ordinal));
        ShotOnceShown(shots, window, "mended", (0x2A, 0x8E, 0x44), TimeSpan.FromSeconds(3));
        game.WaitForLine("scene 'title' rebuilt from it (the content is clean again).", TimeSpan.FromSeconds(2));

        _x.Xdo.Close(window);
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(20)));
        Assert.NotNull(edited);
    }

    // The settings file saved with a new title, another opening size and a third scene in the build, which the
    // title scene now hops to: the title changes, the scene loads, and the size waits for a restart.
    [Fact]
    public void Saved_settings_retitle_the_window_and_a_scene_added_to_the_build_can_be_loaded()
    {
        string copy = GameProcess.NewFolder("live-settings");
        GameOutput.CopyFolder(_sample.Output, copy);
        string content = Path.Combine(copy, "content");
        string title = Path.Combine(content, "scenes", "title.json");
        string settings = Path.Combine(content, "settings.json");
        File.WriteAllText(title, File.ReadAllText(title).Replace("\"secondsShown\": 2", "\"secondsShown\": 0", StringComparison.Ordinal));

        using var game = GameProcess.Start(_x.Display.Name, ["--watch-content"], gamePath: Path.Combine(copy, "TwoScenes.dll"));
        var shots = new Screenshots(_x.Display.Name, Path.Combine(game.DataFolder, "shots"));
        _output.WriteLine($"shots in {shots.Folder}");
        game.WaitForWindow(_x.Xdo, title: Title);
        game.WaitForLine("Watching ", TimeSpan.FromSeconds(10));
        game.WaitForLine("Revealed 'title'.", TimeSpan.FromSeconds(10));

        string meadow = File.ReadAllText(Path.Combine(content, "scenes", "garden.json"))
            .Replace("\"backgroundColor\": \"#2F6B3A\"", "\"backgroundColor\": \"#5A2A8E\"", StringComparison.Ordinal);
        Assert.Contains("#5A2A8E", meadow, StringComparison.Ordinal);
        File.WriteAllText(Path.Combine(content, "scenes", "meadow.json"), meadow);
        string edited = File.ReadAllText(settings)
            .Replace("\"build\": [\"title\", \"garden\"]", "\"build\": [\"title\", \"garden\", \"meadow\"]", StringComparison.Ordinal)
            .Replace("\"width\": 960, \"height\": 540, \"title\": \"Two Scenes\"", "\"width\": 800, \"height\": 450, \"title\": \"Two Scenes, edited\"", StringComparison.Ordinal);
        Assert.Contains("meadow", edited, StringComparison.Ordinal);
        Assert.Contains("Two Scenes, edited", edited, StringComparison.Ordinal);
        File.WriteAllText(settings, edited);
        File.WriteAllText(title, File.ReadAllText(title).Replace("\"nextScene\": \"garden\"", "\"nextScene\": \"meadow\"", StringComparison.Ordinal));

        game.WaitForLine("scene 'title' rebuilt from it", TimeSpan.FromSeconds(5));
        string window = game.WaitForWindow(_x.Xdo, TimeSpan.FromSeconds(3), title: "Two Scenes, edited");
        string restart = game.WaitForLine("restart to apply", TimeSpan.FromSeconds(1));
        Assert.Contains(" info Content edit: restart to apply window.width and window.height (800 x 450)", restart, StringComparison.Ordinal);
        Assert.Equal((960, 540), _x.Xdo.Size(window));

        _x.Xdo.Focus(window);
        _x.Xdo.Key("space");
        game.WaitForLine("Revealed 'meadow'.", TimeSpan.FromSeconds(5));
        Assert.True(GameOutput.Share(shots.CaptureWindow(window, "meadow"), (0x5A, 0x2A, 0x8E)) > 0.5, "the added scene shows");
        Assert.DoesNotContain(" error ", game.StdOut, StringComparison.Ordinal);

        _x.Xdo.Close(window);
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(20)));
    }

    // Shots every tenth of a second until the view is mostly this colour.
    private static PngImage ShotOnceShown(Screenshots shots, string window, string name, (byte R, byte G, byte B) colour, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        int n = 0;
        while (true)
        {
            PngImage shot = shots.CaptureWindow(window, $"{name}-{n++}");

            // A scene rebuilt from an edit is shown in place: a reveal would cover it with the kit's blocks first.
            Assert.True(GameOutput.Share(shot, s_blocks) < 0.01, $"the kit's blocks covered the rebuilt scene (shots in {shots.Folder})");
            if (GameOutput.Share(shot, colour) > 0.5)
            {
                return shot;
            }

            Assert.True(clock.Elapsed < timeout, $"'{name}' was not on screen after {timeout.TotalSeconds} s (shots in {shots.Folder})");
            Thread.Sleep(100);
        }
    }
}
