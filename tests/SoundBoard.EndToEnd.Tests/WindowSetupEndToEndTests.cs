using System.Globalization;
using SoundBoard.EndToEnd;
using Xunit.Abstractions;

namespace SoundBoard.EndToEnd.Tests;

/// <summary>What the console and the window system see of the game: its lines, its smallest size, its icon.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowSetupEndToEndTests
{
    private readonly WindowFixture _x;
    private readonly ITestOutputHelper _output;

    public WindowSetupEndToEndTests(WindowFixture x, ITestOutputHelper output)
    {
        _x = x;
        _output = output;
    }

    [Fact]
    public void Without_a_sound_device_and_dragged_tiny_the_console_shows_only_the_games_one_warning()
    {
        // A sound configuration whose default device is a card that is not there.
        string folder = GameProcess.NewFolder("no-sound");
        string config = Path.Combine(folder, "asound.conf");
        File.WriteAllText(config, "pcm.!default { type hw card 63 }\nctl.!default { type hw card 63 }\n");
        using var game = GameProcess.Start(_x.Display.Name, environment: new Dictionary<string, string?> { ["ALSA_CONFIG_PATH"] = config });
        string window = game.WaitForWindow(_x.Xdo);
        game.WaitForLog("No audio device");
        Thread.Sleep(500);

        foreach ((int w, int h) in new[] { (1, 1), (40, 70), (100, 60), (170, 310), (300, 400) })
        {
            _x.Xdo.Resize(window, w, h);
            // The game clamps the size on its next frame; a loaded machine may take a few of them.
            (int gotW, int gotH) = _x.Xdo.Size(window);
            for (int tries = 0; tries < 30 && (gotW, gotH) != (Math.Max(w, 180), Math.Max(h, 320)); tries++)
            {
                Thread.Sleep(100);
                (gotW, gotH) = _x.Xdo.Size(window);
            }

            Assert.True(gotW >= 180 && gotH >= 320 && (gotW, gotH) == (Math.Max(w, 180), Math.Max(h, 320)),
                $"asked for {w} x {h}, the window is {gotW} x {gotH}");
        }

        _x.Xdo.Close(window);
        Assert.Equal(0, game.WaitForExit());
        _output.WriteLine($"stderr:\n{game.StdErr}\nstdout:\n{game.StdOut}");

        string line = Assert.Single(game.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.EndsWith("warning No audio device: the game runs silent.", line, StringComparison.Ordinal);

        // The rest of the console is the game's own information lines, nothing from the libraries underneath.
        foreach (string other in game.StdOut.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} info ", other);
        }
    }

    [Fact]
    public void The_window_shows_the_boards_character_as_its_icon()
    {
        using var game = GameProcess.Start(_x.Display.Name);
        string window = game.WaitForWindow(_x.Xdo);
        game.WaitForLog("Content checked");
        Thread.Sleep(300);

        (List<(int Width, int Height)> sizes, uint[] pixels) = X11.ReadIcons(_x.Display.Name, ulong.Parse(window, CultureInfo.InvariantCulture));
        _output.WriteLine($"icons: {string.Join(", ", sizes)}");
        Assert.Equal([(128, 128), (64, 64), (32, 32)], sizes);

        // ARGB: the corners are see-through, the middle of the body is the character's opaque green.
        Assert.True(pixels[0] >> 24 < 16, $"top-left corner 0x{pixels[0]:X8}");
        uint body = pixels[(105 * 128) + 64];
        (uint a, uint r, uint g, uint b) = (body >> 24, (body >> 16) & 0xFF, (body >> 8) & 0xFF, body & 0xFF);
        Assert.True(a > 240 && g > r + 40 && g > b, $"body pixel 0x{body:X8}");
        _x.Xdo.Close(window);
        Assert.Equal(0, game.WaitForExit());
    }
}
