using SoundBoard.EndToEnd;
using SoundBoard.Testing.Media;
using Xunit.Abstractions;

namespace SoundBoard.EndToEnd.Tests;

/// <summary>
/// Keys tapped with no hold at all, their press and release in one X event read: every Q stops time (its badge
/// shows) and every E lets it run again, though both are read as held keys.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class KeyTapEndToEndTests
{
    private static readonly (double U, double V) s_badgeEnd = (0.1, 0.237);

    private readonly WindowFixture _x;
    private readonly ITestOutputHelper _output;

    public KeyTapEndToEndTests(WindowFixture x, ITestOutputHelper output)
    {
        _x = x;
        _output = output;
    }

    [Fact]
    public void Twenty_zero_hold_taps_of_the_time_keys_all_count()
    {
        using var game = GameProcess.Start(_x.Display.Name, ["--scene", "board_0"]);
        string window = game.WaitForWindow(_x.Xdo);
        var shots = new Screenshots(_x.Display.Name, Path.Combine(game.DataFolder, "shots"));
        _output.WriteLine($"shots in {shots.Folder}");
        Thread.Sleep(1800);
        _x.Xdo.Focus(window);
        _x.Xdo.MoveMouse(window, 2, 2);

        int paused = 0;
        int resumed = 0;
        for (int i = 0; i < 20; i++)
        {
            _x.Xdo.Run("key", "q");
            Thread.Sleep(120);
            paused += BadgeShows(shots.CaptureWindow(window, $"q-{i}")) ? 1 : 0;
            _x.Xdo.Run("key", "e");
            Thread.Sleep(120);
            resumed += BadgeShows(shots.CaptureWindow(window, $"e-{i}")) ? 0 : 1;
        }

        _output.WriteLine($"Q counted {paused} of 20, E {resumed} of 20");
        Assert.Equal((20, 20), (paused, resumed));
        _x.Xdo.Close(window);
        Assert.Equal(0, game.WaitForExit());
    }

    private static bool BadgeShows(PngImage image)
    {
        (byte r, byte g, byte b) = Pixels.At(image, s_badgeEnd);
        return r < 80 && g < 80 && b < 90;
    }
}
