/*
 * Drives the real game through the grown-up gate with simulated mouse and keys, and judges the
 * result by window size, screenshots, the game log and captured sound. The first test stays in one
 * run and makes most of its checks after the last click, on pictures taken along the way. The
 * second needs two runs over one data folder: one lowers the volume, the next plays a press that
 * is measured. Clicks are given as shares of the view, so each run reads the window size before it
 * builds its view.
 */
using SoundBoard.EndToEnd;
using SoundBoard.EndToEnd.Tests.BoardSound;
using SoundBoard.Testing;
using SoundBoard.Testing.Media;
using Xunit.Abstractions;

namespace SoundBoard.EndToEnd.Tests;

/// <summary>
/// The grown-up gate, child mode and the volume in the real window: a short hold of the ring leaves the gate
/// closed, a long one opens the grown-ups' panel; child mode fills the screen, ignores the time keys and ends only
/// through the gate; the volume at 50 % makes a press 6 dB quieter.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GrownUpEndToEndTests
{
    /// <summary>
    /// The vertical shares come from a layout 1920 units high: 1920 - 160 - 1180 = 580, and 580 /
    /// 1920 puts this button about 0.30 of the way down.
    /// </summary>
    private static readonly (double U, double V) s_lower = (210 / 1080.0, (1920 - 160 - 1180) / 1920.0);
    private static readonly (double U, double V) s_childMode = (0.5, (1920 - 160 - 1000) / 1920.0);
    private static readonly (double U, double V) s_done = (0.5, (1920 - 160 - 100) / 1920.0);
    private static readonly (double U, double V) s_badgeEnd = (0.1, 0.237);
    private static readonly (double U, double V) s_cardCorner = (0.1, 0.1);
    /// <summary>
    /// The wait after a click or key that changes screens, so that the next click or picture meets
    /// the finished one.
    /// </summary>
    private static readonly TimeSpan s_flow = TimeSpan.FromSeconds(2.8);

    private readonly WindowFixture _x;
    private readonly ITestOutputHelper _output;

    public GrownUpEndToEndTests(WindowFixture x, ITestOutputHelper output)
    {
        _x = x;
        _output = output;
    }

    [Fact]
    public void Child_mode_from_the_command_line_fills_the_screen_ignores_the_time_keys_and_ends_through_the_gate()
    {
        using var game = GameProcess.Start(_x.Display.Name, ["--scene", "board_0", "--child-mode"]);
        string window = game.WaitForWindow(_x.Xdo);
        var shots = new Screenshots(_x.Display.Name, Path.Combine(game.DataFolder, "shots"));
        _output.WriteLine($"shots in {shots.Folder}");
        // The opening reveal has to be over before keys are sent and the picture is taken.
        Thread.Sleep(2200);
        _x.Xdo.Focus(window);
        (int w, int h) = _x.Xdo.Size(window);
        _x.Xdo.Key("q");
        Thread.Sleep(300);
        PngImage full = shots.CaptureWindow(window, "child-mode-full-screen");
        Assert.Equal((1280, 1024), (w, h));
        Assert.False(BadgeShows(full), "Q does nothing in child mode");

        // Built for the full-screen size, so it holds only until child mode ends and the window
        // shrinks; no click follows that.
        var view = new BoardView(_x.Xdo, window, w, h);
        view.Click(BoardView.Settings);
        Thread.Sleep(s_flow);
        view.Click(BoardView.GrownUps);
        Thread.Sleep(400);
        PngImage gate = shots.CaptureWindow(window, "gate");
        // The two holds lie on either side of the ring's 3 s: 1.5 s must change nothing, 3.6 s
        // must open the panel.
        view.Hold(BoardView.GateRing, TimeSpan.FromSeconds(1.5));
        PngImage afterShortHold = shots.CaptureWindow(window, "gate-after-a-short-hold");
        view.Hold(BoardView.GateRing, TimeSpan.FromSeconds(3.6));
        PngImage parents = shots.CaptureWindow(window, "grown-ups-panel");
        view.Click(s_childMode);
        Thread.Sleep(800);
        (int ww, int wh) = _x.Xdo.Size(window);
        PngImage windowed = shots.CaptureWindow(window, "child-mode-off");

        // At 1280 x 1024 the short hold may change fewer than 6554 pixels, which leaves room for
        // small drawing differences, while the long one must change more than 131072.
        Assert.True(PngImage.CountDifferent(gate, afterShortHold) < gate.Width * gate.Height / 200, "a short hold leaves the gate as it was");
        Assert.True(PngImage.CountDifferent(gate, parents) > gate.Width * gate.Height / 10, "the long hold opened the grown-ups' panel");
        Pixels.AssertNear((0xFF, 0xF9, 0xF0), Pixels.At(parents, s_cardCorner), "the grown-ups' card shows");
        Assert.True(ww < 1280 && wh < 1024, $"child mode off gives the window back ({ww} x {wh})");
        Assert.Contains("The grown-up gate let someone through.", game.ReadLog(), StringComparison.Ordinal);
        _x.Xdo.Close(window);
        Assert.Equal(0, game.WaitForExit());
    }

    [Fact]
    public void The_volume_at_half_makes_a_press_six_decibels_quieter_and_is_kept()
    {
        WavAudio clip = WavAudio.Read(Path.Combine(RepoPaths.AppContent, "sounds", "set0_0.wav"));
        string folder = GameProcess.NewFolder("volume");
        // Both runs are given this folder, which is how the volume set in the first reaches the
        // second.
        string data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        using var audio = AudioCapture.Start(Path.Combine(folder, "audio"));
        // Started without the capture's environment, so that the sounds of these clicks stay out
        // of the measurement.
        using (var game = GameProcess.Start(_x.Display.Name, ["--scene", "board_0"], dataFolder: data))
        {
            string window = game.WaitForWindow(_x.Xdo);
            var shots = new Screenshots(_x.Display.Name, Path.Combine(folder, "shots"));
            _output.WriteLine($"run in {folder}");
            Thread.Sleep(1800);
            _x.Xdo.Focus(window);
            (int w, int h) = _x.Xdo.Size(window);
            var view = new BoardView(_x.Xdo, window, w, h);
            view.Click(BoardView.Settings);
            Thread.Sleep(s_flow);
            view.PassGate();
            // Five presses are to bring a new data folder's volume down to 50 %; a different step
            // or starting volume would move the measured level out of range.
            for (int i = 0; i < 5; i++)
            {
                view.Click(s_lower);
                Thread.Sleep(100);
            }

            shots.CaptureWindow(window, "volume-50");
            view.Click(s_done);
            Thread.Sleep(300);
            _x.Xdo.Key("Escape");
            Thread.Sleep(s_flow);
            _x.Xdo.Close(window);
            Assert.Equal(0, game.WaitForExit());
        }

        // The next run starts at the stored volume: a press there is measured.
        using (var game = GameProcess.Start(_x.Display.Name, ["--scene", "board_0"], dataFolder: data, environment: audio.Environment))
        {
            string window = game.WaitForWindow(_x.Xdo);
            Thread.Sleep(1800);
            (int w, int h) = _x.Xdo.Size(window);
            new BoardView(_x.Xdo, window, w, h).Click(BoardView.SoundButton);
            // Waits for the whole clip and a little more, so that closing the window does not cut
            // the sound short.
            Thread.Sleep(TimeSpan.FromSeconds(clip.Seconds + 0.8));
            _x.Xdo.Close(window);
            Assert.Equal(0, game.WaitForExit());
        }

        // Read only after the game has ended, when nothing more can be added to the capture.
        float[] captured = audio.Finish(TimeSpan.FromSeconds(10));
        // The loudest sample of either channel. A silent capture leaves 0, whose logarithm is
        // minus infinity, so the range check fails.
        float peak = 0f;
        foreach (float s in captured)
        {
            peak = Math.Max(peak, Math.Abs(s));
        }

        // A one-shot at centre pan sounds at 0.6875 in each channel; half the volume is 6 dB less.
        double db = 20 * Math.Log10(peak / (clip.Peak() * 0.6875));
        _output.WriteLine($"press at 50 %: peak {peak:F4}, {db:+0.00;-0.00} dB from full volume");
        // Exactly half the amplitude is 20 * log10(0.5) = -6.02 dB; the range admits about 0.47 to
        // 0.53 of full volume.
        Assert.InRange(db, -6.5, -5.5);
    }

    /// <summary>
    /// Tells the badge by a dark pixel at a point near its end: all three channels must be under
    /// their limits, so a white background gives false.
    /// </summary>
    private static bool BadgeShows(PngImage image)
    {
        (byte r, byte g, byte b) = Pixels.At(image, s_badgeEnd);
        return r < 80 && g < 80 && b < 90;
    }
}
