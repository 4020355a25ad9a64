using SoundBoard.EndToEnd;
using SoundBoard.Testing.Media;
using Xunit.Abstractions;

namespace SoundBoard.EndToEnd.Tests;

/// <summary>
/// A cover asked for from the keyboard, watched frame by frame in the real window: the game's own screenshot key
/// is tapped faster than frames come, so every frame around the request is saved as it was drawn, the frame
/// that handled the key included. A block drawn before its start would show its template's covering pose for
/// that one frame, a full screen of tiles, before the cover begins from nothing.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CoverStartEndToEndTests
{
    private static readonly (byte R, byte G, byte B) s_tile = (0xF2, 0xB1, 0x34);

    // Releases over 1 s and 0.8 s for the last block, with room for a slow machine.
    private static readonly TimeSpan s_transition = TimeSpan.FromSeconds(2.6);

    private readonly WindowFixture _x;
    private readonly ITestOutputHelper _output;

    public CoverStartEndToEndTests(WindowFixture x, ITestOutputHelper output)
    {
        _x = x;
        _output = output;
    }

    [Fact]
    public void Covers_started_from_the_keyboard_begin_clear_in_every_drawn_frame()
    {
        using var game = GameProcess.Start(_x.Display.Name, ["--scene", "kit_demo"]);
        string window = game.WaitForWindow(_x.Xdo);
        game.WaitForLog("Content checked");
        _x.Xdo.Focus(window);
        _x.Xdo.MoveMouse(window, 2, 2);

        // The opening reveal runs on the first, slow frames; let it end well before the first burst.
        Thread.Sleep(s_transition * 2);

        const int covers = 3;
        for (int i = 0; i < covers; i++)
        {
            List<string> burst = Burst(game, "g");
            AssertNoFlash(burst, $"cover {i + 1}");
            Thread.Sleep(s_transition);
            _x.Xdo.Key("h");
            Thread.Sleep(s_transition);
        }

        Assert.DoesNotContain(" error ", game.ReadLog(), StringComparison.Ordinal);
    }

    // F12 every 8 ms for about two seconds, the key half a second in: a frame lasts longer than that, all the
    // more while it saves a picture (a tenth of a second or more here), so every frame of the burst sees an F12
    // and is saved.
    private List<string> Burst(GameProcess game, string key)
    {
        var before = new HashSet<string>(Shots(game), StringComparer.Ordinal);
        var keys = new List<string> { "key", "--delay", "8" };
        for (int i = 0; i < 240; i++)
        {
            keys.Add(i == 60 ? key : "F12");
        }

        ToolResult r = _x.Xdo.Run([.. keys]);
        Assert.True(r.ExitCode == 0, r.StdErr);

        // Every picture of the burst written out before they are looked at.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        List<string> taken;
        int lastCount = -1;
        while (true)
        {
            Thread.Sleep(300);
            taken = [.. Shots(game).Where(s => !before.Contains(s))];
            if (taken.Count == lastCount || clock.Elapsed > TimeSpan.FromSeconds(10))
            {
                break;
            }

            lastCount = taken.Count;
        }

        taken.Sort(StringComparer.Ordinal);
        return taken;
    }

    private static IEnumerable<string> Shots(GameProcess game) =>
        Directory.EnumerateFiles(game.DataFolder, "screenshot-*.png");

    private void AssertNoFlash(List<string> burst, string what)
    {
        PngImage[] frames = [.. burst.Select(PngImage.Read)];
        double[] share = [.. frames.Select(f => KitGrid.TileShare(f, s_tile))];
        _output.WriteLine($"{what}: {frames.Length} frames, tile share per frame: {string.Join(" ", share.Select(s => s.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)))}");
        _output.WriteLine($"  pictures: {Path.GetDirectoryName(burst[0])}");

        // The burst holds frames from before the key: the first ones show the scene as it stood.
        Assert.True(frames.Length >= 6, $"{what}: only {frames.Length} frames were saved");
        Assert.True(PngImage.CountDifferent(frames[0], frames[1]) == 0, $"{what}: the burst began after the key had been handled");
        int first = Array.FindIndex(frames, f => PngImage.CountDifferent(frames[0], f) > 0);
        Assert.True(first > 0, $"{what}: no frame of the burst shows the cover starting");

        // The frame that handled the key, and every one after it: the tiles only ever grow, from no more than the
        // scene had. A flash is a full screen of tiles in one frame and far fewer in the next.
        Assert.True(share[first] <= share[0] + 0.02, $"{what}: the first frame of the cover shows {share[first]:P0} tiles (flash)");
        for (int i = first + 1; i < share.Length; i++)
        {
            Assert.True(share[i] >= share[i - 1] - 0.02, $"{what}: tiles fell from {share[i - 1]:P0} to {share[i]:P0} at frame {i} of the burst (flash)");
        }
    }
}
