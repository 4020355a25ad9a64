using System.Globalization;
using SoundBoard.Testing.Media;
using Xunit.Abstractions;

namespace SoundBoard.EndToEnd.Tests;

/// <summary>
/// The real game in a window, with links planted where it will write: its screenshots never go through them,
/// and it makes nothing of a guessable name in the temporary folder.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PlantedPathsEndToEndTests
{
    private readonly WindowFixture _x;
    private readonly ITestOutputHelper _output;

    public PlantedPathsEndToEndTests(WindowFixture x, ITestOutputHelper output)
    {
        _x = x;
        _output = output;
    }

    [Fact]
    public void Screenshots_never_follow_links_at_their_names_and_nothing_of_the_game_lands_in_the_temporary_folder()
    {
        string folder = GameProcess.NewFolder("planted-shots");
        string data = Path.Combine(folder, "data");
        string temporary = Path.Combine(folder, "tmp");
        string outside = Path.Combine(folder, "outside.txt");
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(temporary);
        File.WriteAllText(outside, "keep");

        // A link at every name a screenshot can take in the next 40 seconds (the name is the time to the ms).
        DateTime from = DateTime.Now;
        for (int ms = 0; ms < 40_000; ms++)
        {
            string stamp = from.AddMilliseconds(ms).ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
            File.CreateSymbolicLink(Path.Combine(data, $"screenshot-{stamp}.png"), outside);
        }

        var environment = new Dictionary<string, string?> { ["TMPDIR"] = temporary };
        using (var game = GameProcess.Start(_x.Display.Name, ["--scene", "board_0"], dataFolder: data, environment: environment))
        {
            string window = game.WaitForWindow(_x.Xdo);
            game.WaitForLog("Content checked");
            Assert.Empty(Directory.GetFileSystemEntries(temporary, "soundboard*"));

            // Once the opening reveal is over, so the board itself is in the picture.
            Thread.Sleep(3000);
            _x.Xdo.Key("F12");
            string saved = game.WaitForLog("Screenshot saved: ");
            string path = saved[(saved.IndexOf("Screenshot saved: ", StringComparison.Ordinal) + 18)..].Trim();
            _output.WriteLine(path);

            Assert.Equal("keep", File.ReadAllText(outside));
            Assert.StartsWith(data, path, StringComparison.Ordinal);
            Assert.Null(new FileInfo(path).LinkTarget);
            PngImage shot = PngImage.Read(path);
            Assert.True(shot.Width > 100 && shot.Height > 100, $"a {shot.Width} x {shot.Height} screenshot");
            Assert.NotEqual(shot[shot.Width / 2, shot.Height / 2], shot[1, 1]);
            Assert.False(game.HasExited, game.StdErr);
        }

        // Killed rather than quit (the fixture's dispose): still nothing left behind.
        Assert.Empty(Directory.GetFileSystemEntries(temporary, "soundboard*"));
        Assert.Equal("keep", File.ReadAllText(outside));
    }

    [Fact]
    public void The_help_says_which_options_write_over_what_the_user_names()
    {
        using var game = GameProcess.Start(null, ["--help"]);
        Assert.Equal(0, game.WaitForExit());

        string help = game.StdOut;
        Assert.Contains("--screenshot-after S PATH", help, StringComparison.Ordinal);
        string[] lines = help.Split('\n');
        int shot = Array.FindIndex(lines, l => l.Contains("--screenshot-after", StringComparison.Ordinal));
        int frames = Array.FindIndex(lines, l => l.Contains("--frame-log", StringComparison.Ordinal));
        Assert.Contains("written over", lines[shot + 1], StringComparison.Ordinal);
        Assert.Contains("written over", string.Join(' ', lines[(frames + 1)..(frames + 3)]), StringComparison.Ordinal);
    }
}
