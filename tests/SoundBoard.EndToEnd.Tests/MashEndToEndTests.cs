using System.Diagnostics;
using SoundBoard.EndToEnd;
using SoundBoard.Testing.Media;
using Xunit.Abstractions;

namespace SoundBoard.EndToEnd.Tests;

/// <summary>
/// Two minutes of a child's mashing in the real window, seeded: every key the game knows and taps anywhere, then
/// taps alone. A screenshot a second is sorted into the board or a screen of the game, a cover, or an advert;
/// no cover or advert may stand for 10 s or more without a way out drawn on it (the pause badge, a Back drawn
/// over the cover, the advert's close target). Each run takes its two minutes of real time.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MashEndToEndTests
{
    private static readonly string[] s_keys =
        ["q", "w", "e", "t", "y", "g", "h", "o", "l", "a", "m", "r", "Escape", "BackSpace", "Return", "space", "Tab", "F11", "Left", "Right", "1", "z"];

    private static readonly TimeSpan s_mash = TimeSpan.FromMinutes(2);
    private static readonly TimeSpan s_longestWithoutWayOut = TimeSpan.FromSeconds(10);

    private readonly WindowFixture _x;
    private readonly ITestOutputHelper _output;

    public MashEndToEndTests(WindowFixture x, ITestOutputHelper output)
    {
        _x = x;
        _output = output;
    }

    [Theory]
    [InlineData(7, true)]
    [InlineData(11, false)]
    public void Two_minutes_of_mashing_never_leave_a_cover_or_an_advert_without_a_way_out(int seed, bool keys)
    {
        using var game = GameProcess.Start(_x.Display.Name, ["--scene", "board_0", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        string window = game.WaitForWindow(_x.Xdo);
        var shots = new Screenshots(_x.Display.Name, Path.Combine(game.DataFolder, "shots"));
        _output.WriteLine($"shots in {shots.Folder}");
        Thread.Sleep(1800);
        _x.Xdo.Focus(window);

        var random = new Random(seed);
        var clock = Stopwatch.StartNew();
        var seen = new Dictionary<string, int>();
        TimeSpan? stuckSince = null;
        TimeSpan longestStuck = TimeSpan.Zero;
        string longestAt = "";
        int shot = 0;
        while (clock.Elapsed < s_mash)
        {
            // About a second of mashing: a tap or a key every 80 to 250 ms.
            var second = Stopwatch.StartNew();
            while (second.ElapsedMilliseconds < 1000)
            {
                (int w, int h) = _x.Xdo.Size(window);
                if (keys && random.Next(3) == 0)
                {
                    _x.Xdo.Run("key", s_keys[random.Next(s_keys.Length)]);
                }
                else
                {
                    _x.Xdo.MoveMouse(window, random.Next(w), random.Next(h));
                    _x.Xdo.Run("click", "1");
                }

                Thread.Sleep(random.Next(80, 250));
            }

            PngImage image = shots.CaptureWindow(window, $"{shot++:D3}");
            string state = Sort(image);
            seen[state] = seen.GetValueOrDefault(state) + 1;
            if (state is "cover without a way out" or "advert without a way out")
            {
                stuckSince ??= clock.Elapsed;
                TimeSpan stuck = clock.Elapsed - stuckSince.Value;
                if (stuck > longestStuck)
                {
                    (longestStuck, longestAt) = (stuck, $"shot {shot - 1}: {state}");
                }
            }
            else
            {
                stuckSince = null;
            }
        }

        _output.WriteLine($"{shot} shots: {string.Join(", ", seen.Select(kv => $"{kv.Key} {kv.Value}"))}; longest without a way out {longestStuck.TotalSeconds:F1} s {longestAt}");
        Assert.True(longestStuck < s_longestWithoutWayOut, $"{longestStuck.TotalSeconds:F1} s without a way out ({longestAt}); shots in {shots.Folder}");
        Assert.False(game.HasExited, "the mash did not end the game");
    }

    // What the view shows: an advert (its fill colour across the view), a cover (one colour over nearly all of it,
    // not a screen's own background), or anything else; and for the first two whether a way out is drawn.
    private static string Sort(PngImage image)
    {
        if (Near(Pixels.At(image, (0.3, 0.55)), (24, 24, 36)) && Near(Pixels.At(image, (0.7, 0.75)), (24, 24, 36)))
        {
            (byte r, byte g, byte b) close = Pixels.At(image, (0.42, 0.32));
            bool target = Near(close, (90, 90, 100)) || Near(close, (230, 230, 230));
            return target ? "advert" : "advert without a way out";
        }

        (int R, int G, int B) first = Pixels.At(image, (0.5, 0.5));
        int same = 0;
        int all = 0;
        for (double v = 0.02; v < 0.98; v += 0.03)
        {
            for (double u = 0.02; u < 0.98; u += 0.05)
            {
                all++;
                same += Near(Pixels.At(image, (u, v)), first) ? 1 : 0;
            }
        }

        bool background = Near(first, (255, 255, 255)) || Near(first, (0x1E, 0x24, 0x40));
        if (background || same < all * 0.7)
        {
            return "the game";
        }

        // The pause badge (dark on a board, yellow in the gallery), the gallery's Back over its cover.
        bool badge = Pixels.At(image, (0.1, 0.237)) is { R: < 80, G: < 80, B: < 90 } || Near(Pixels.At(image, (0.1, 0.549)), (0xFF, 0xE0, 0x8A));
        bool back = Pixels.At(image, (0.06, 0.05)) is { R: > 235, G: > 235, B: > 235 };
        return badge || back ? "cover" : "cover without a way out";
    }

    private static bool Near((int R, int G, int B) actual, (int R, int G, int B) expected) => Pixels.Near(expected, actual, tolerance: 14);
}
