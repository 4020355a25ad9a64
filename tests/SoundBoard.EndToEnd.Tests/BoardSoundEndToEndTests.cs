/*
 * Starts the game in a test display and drives it with mouse input, checking the sound it outputs
 * and the pictures of its window. The sound test records the device output from before the game
 * starts until it has exited, then cuts the recording into one stretch per press and compares each
 * with its clip file. Press times come from a stopwatch and recording times from the capture, so
 * the first audible sample ties the two together. The picture test compares the character region
 * in shots taken around a press, then checks the banner in three of them. Both tests rely on fixed
 * sleeps, so their timing margins matter.
 */
using System.Diagnostics;
using SoundBoard.EndToEnd;
using SoundBoard.EndToEnd.Tests.BoardSound;
using SoundBoard.Platform.Scenes;
using SoundBoard.Platform.Services;
using SoundBoard.Testing;
using SoundBoard.Testing.Media;
using Xunit.Abstractions;

namespace SoundBoard.EndToEnd.Tests;

/// <summary>
/// The big sound button in the real window: what reaches the sound device for a press, before and after a voice
/// effect is chosen on the settings screen, and what the window shows right after a press.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class BoardSoundEndToEndTests
{
    // Cover plus reveal of the settings flow, with room for a slow machine.
    private static readonly TimeSpan s_flow = TimeSpan.FromSeconds(2.8);

    private readonly WindowFixture _x;
    private readonly ITestOutputHelper _output;

    public BoardSoundEndToEndTests(WindowFixture x, ITestOutputHelper output)
    {
        _x = x;
        _output = output;
    }

    /// <summary>
    /// Each row gives a board, an effect and the playback pitch expected for it. At pitch 0.5 the
    /// clip must last twice as long with its frequency halved.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1.5)]
    [InlineData(0, 3, 0.5)]
    [InlineData(1, 2, 2.5)]
    [InlineData(3, 4, 0.25)]
    public void A_press_sounds_the_sets_clip_of_the_chosen_effect_at_its_pitch(int board, int effect, double pitch)
    {
        // Measured before the game starts, because the two durations also set how long the run
        // waits after each press.
        SoundReport firstFile = SoundMeasure.Measure(WavAudio.Read(Clip(board, 0)));
        SoundReport chosenFile = SoundMeasure.Measure(WavAudio.Read(Clip(board, effect)));

        string folder = GameProcess.NewFolder($"board{board}-effect{effect}");
        // Started before the game, which needs the capture's environment at launch for its sound
        // to be recorded.
        using var audio = AudioCapture.Start(Path.Combine(folder, "audio"));
        var shots = new Screenshots(_x.Display.Name, Path.Combine(folder, "shots"));
        _output.WriteLine($"run in {folder}");
        var clock = Stopwatch.StartNew();
        double firstPress;
        double settingsPress;
        double secondPress;
        // The block ends before the capture is finished, so the game has closed and its last sound
        // is in the recording.
        using (var game = GameProcess.Start(_x.Display.Name, ["--scene", $"board_{board}"], environment: audio.Environment))
        {
            string window = game.WaitForWindow(_x.Xdo);
            Thread.Sleep(1800);
            PngImage start = shots.CaptureWindow(window, "board");
            var view = new BoardView(_x.Xdo, window, start.Width, start.Height);

            // The default effect first; then a gap, so the clicks of the settings screen stand apart from it.
            firstPress = view.Press(BoardView.SoundButton, clock);
            game.WaitForLog($"Sound button {board}:");
            // Outlasts the clip by 0.8 s. The first stretch is cut 0.1 s before the settings
            // press, so the clip has to be over by then.
            Thread.Sleep(TimeSpan.FromSeconds(firstFile.DurationSeconds + 0.8));

            settingsPress = view.Press(BoardView.Settings, clock);
            Thread.Sleep(s_flow);
            PngImage panel = shots.CaptureWindow(window, "voice-panel");
            (int cx, int cy) = view.Point(0.5, 0.84);
            Assert.True(Pixels.Near((0xFF, 0xF9, 0xF0), Pixels.At(panel, cx, cy)), "the settings card shows before an effect is chosen");

            // Choosing closes the settings screen behind the cover.
            view.Press(BoardView.EffectButton(effect), clock);
            Thread.Sleep(s_flow);
            shots.CaptureWindow(window, "board-again");

            secondPress = view.Press(BoardView.SoundButton, clock);
            // Playback time scales with 1 / pitch: a 1.2 s clip at pitch 0.25 lasts 4.8 s, so the
            // wait is 5.8 s. Closing the window sooner would cut the sound short.
            Thread.Sleep(TimeSpan.FromSeconds((chosenFile.DurationSeconds / pitch) + 1.0));
            _x.Xdo.Close(window);
            Assert.Equal(0, game.WaitForExit());
        }

        float[] captured = SoundMeasure.SumChannels(audio.Finish(TimeSpan.FromSeconds(10)), AudioCapture.Channels);
        const int rate = AudioCapture.SampleRate;

        // The capture has its own clock; the first sound of the run is the first press, which ties the two together.
        int firstOnset = SoundMeasure.FirstAbove(captured, 0.01f);
        Assert.True(firstOnset >= 0, "nothing at all reached the sound device");
        // Seconds to add to a stopwatch time to get a capture time, with the delay from press to
        // sound included. If the first sound is at 3.2 s in the capture and the press was at 2.5
        // s, the shift is 0.7 s, and a second press at 12.0 s is measured from 12.55 s.
        double shift = (firstOnset / (double)rate) - firstPress;
        // Starts 20 ms before the detected sample to take in a quiet attack; Measure clamps a
        // negative start to 0.
        SoundReport heardFirst = SoundMeasure.Measure(captured, rate, firstOnset - (rate / 50), AudioCapture.SampleAt(settingsPress + shift - 0.1));
        // Has no upper bound, so any later sound in the capture would lengthen the measured
        // duration.
        SoundReport heardChosen = SoundMeasure.Measure(captured, rate, AudioCapture.SampleAt(secondPress + shift - 0.15));

        _output.WriteLine($"set{board}_0.wav: {firstFile}");
        _output.WriteLine($"first press (pitch 1): {heardFirst}");
        _output.WriteLine($"set{board}_{effect}.wav: {chosenFile}");
        _output.WriteLine($"press after effect {effect} (pitch {pitch}): {heardChosen}");

        AssertSameClip(firstFile, 1.0, heardFirst, "the first press, default effect");
        AssertSameClip(chosenFile, pitch, heardChosen, $"the press after choosing effect {effect}");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Right_after_a_press_the_character_moves_and_returns_to_rest_above_the_test_banner(int board)
    {
        using var game = GameProcess.Start(_x.Display.Name, ["--scene", $"board_{board}"]);
        string window = game.WaitForWindow(_x.Xdo);
        var shots = new Screenshots(_x.Display.Name, Path.Combine(game.DataFolder, "shots"));
        _output.WriteLine($"shots in {shots.Folder}");
        Thread.Sleep(1800);
        PngImage idle = shots.CaptureWindow(window, "idle");
        PngImage idleAgain = shots.CaptureWindow(window, "idle-again");
        var view = new BoardView(_x.Xdo, window, idle.Width, idle.Height);
        (int X, int Y, int W, int H) character = view.Region(BoardView.Character.U, BoardView.Character.V, BoardView.Character.W, BoardView.Character.H);
        int area = character.W * character.H;

        view.Click(BoardView.SoundButton);
        // Taken before waiting for the log line, since that wait could use up part of the
        // animation.
        PngImage moving = shots.CaptureWindow(window, "right-after-press");
        game.WaitForLog($"Sound button {board}:");
        Thread.Sleep(1500);
        PngImage after = shots.CaptureWindow(window, "after-animation");

        // Two shots without a press between them give the baseline: movement at rest would make
        // the later comparisons meaningless.
        int still = Pixels.CountDifferent(idle, idleAgain, character, tolerance: 24);
        int moved = Pixels.CountDifferent(idle, moving, character, tolerance: 24);
        int back = Pixels.CountDifferent(idle, after, character, tolerance: 24);
        _output.WriteLine($"character region {character}: idle/idle {still}, idle/right after {moved}, idle/later {back} of {area} pixels");
        // At rest means under 0.5% of the region changed, moving means over 5%. For 60000 pixels
        // the limits are 300 and 3000.
        Assert.True(still < area / 200, $"the character is at rest before the press ({still} pixels changed)");
        Assert.True(moved > area / 20, $"the character is animating right after the press ({moved} of {area} pixels changed)");
        Assert.True(back < area / 200, $"the character is back at rest after its animation ({back} pixels changed)");

        foreach ((PngImage shot, string when) in new[] { (idle, "before the press"), (moving, "right after the press"), (after, "later") })
        {
            AssertTestBanner(view, shot, when);
        }

        _x.Xdo.Close(window);
        Assert.Equal(0, game.WaitForExit());
    }

    private static string Clip(int board, int effect) => Path.Combine(RepoPaths.AppContent, "sounds", $"set{board}_{effect}.wav");

    private static void AssertSameClip(SoundReport file, double pitch, SoundReport heard, string what)
    {
        // Comes first because a silent stretch is reported as all zeros, which would otherwise
        // fail as a wrong duration.
        Assert.True(heard.Peak > 0.05, $"{what}: nothing sounded (peak {heard.Peak:F3})");
        double duration = file.DurationSeconds / pitch;
        double frequency = file.DominantHz * pitch;
        // The fixed 6 ms equals three measuring blocks and keeps short clips from failing on block
        // rounding. A 1.2 s clip at pitch 2.5 should last 0.48 s, give or take about 20 ms.
        Assert.True(Math.Abs(heard.DurationSeconds - duration) <= (0.03 * duration) + 0.006,
            $"{what}: lasted {heard.DurationSeconds:F3} s, the clip at pitch {pitch} lasts {duration:F3} s");
        Assert.True(Math.Abs(heard.DominantHz - frequency) <= 0.02 * frequency,
            $"{what}: strongest at {heard.DominantHz:F1} Hz, the clip at pitch {pitch} at {frequency:F1} Hz");
    }

    /// <summary>
    /// The banner fills the bottom-centre strip of the view: a dark bar framed in yellow with a white label across
    /// its middle, and the board's own background just outside it.
    /// </summary>
    private static void AssertTestBanner(BoardView view, PngImage shot, string when)
    {
        (int x, int y, int w, int h) = view.Region(0.1, 0.925, 0.8, 0.06);
        int dark = 0;
        int labelLeft = int.MaxValue;
        int labelRight = -1;
        int label = 0;
        // Insets all four sides by a fifth of the height, which keeps the frame out of the counts.
        for (int py = y + (h / 5); py < y + h - (h / 5); py++)
        {
            for (int px = x + (h / 5); px < x + w - (h / 5); px++)
            {
                (byte r, byte g, byte b) = Pixels.At(shot, px, py);
                if (Pixels.Near((40, 40, 48), (r, g, b)))
                {
                    dark++;
                }
                else if (r > 200 && g > 200 && b > 200)
                {
                    label++;
                    labelLeft = Math.Min(labelLeft, px);
                    labelRight = Math.Max(labelRight, px);
                }
            }
        }

        // Pixels visited by the loops above: a 640 by 50 strip has an inset of 10, giving 620 * 30
        // = 18600, so over 11160 must be dark and over 372 white.
        int inside = (w - (2 * (h / 5))) * (h - (2 * (h / 5)));
        Assert.True(dark > inside * 6 / 10, $"{when}: the banner's dark bar fills the bottom centre ({dark} of {inside} pixels)");
        // Must precede the centring check: without label pixels, labelLeft and labelRight still
        // hold their starting values.
        Assert.True(label > inside / 50, $"{when}: the banner carries a label ({label} white pixels)");
        // Signed distance from the strip's middle, not a position; negative means the label sits
        // to the left.
        double labelCentre = ((labelLeft + labelRight) / 2.0) - (x + (w / 2.0));
        Assert.True(Math.Abs(labelCentre) < w * 0.03, $"{when}: the label is centred ({labelCentre:F0} px off)");

        // Framed in cool grey on every side, unlike the orange focus ring.
        (int X, int Y)[] frame = [(x + (w / 2), y + 1), (x + (w / 2), y + h - 2), (x + 1, y + (h / 2)), (x + w - 2, y + (h / 2))];
        // One point per side, a pixel in from the edge.
        foreach ((int fx, int fy) in frame)
        {
            Assert.True(Pixels.Near((150, 156, 176), Pixels.At(shot, fx, fy), 30), $"{when}: the banner's frame at ({fx}, {fy}) is {shot[fx, fy]}");
        }

        // Only the strip: the board's white background just above it and beside it.
        (int ax, int ay) = view.Point(0.5, 0.91);
        (int sx, int sy) = view.Point(0.05, 0.955);
        // The first point lies above the strip's top at 0.925, the second left of its edge at 0.1,
        // halfway down its height.
        Assert.True(Pixels.Near((255, 255, 255), Pixels.At(shot, ax, ay)) && Pixels.Near((255, 255, 255), Pixels.At(shot, sx, sy)),
            $"{when}: the background around the banner is {shot[ax, ay]} above and {shot[sx, sy]} beside it");
    }
}
