/*
 * Drives the real window with mouse clicks and key presses and judges the result from the game's
 * log and, for the held press, from captured audio. The two mouse tests first go through
 * PointAtTheBigButton, which must finish before a click is sent, because clicks land wherever the
 * pointer is. They then count the log lines holding PressLine. Each test starts its own game on
 * the shared fixture's display, and ends by closing the window and requiring exit code 0.
 */
using System.Diagnostics;
using SoundBoard.EndToEnd;
using SoundBoard.EndToEnd.Tests.BoardSound;
using SoundBoard.Testing;
using SoundBoard.Testing.Media;
using Xunit.Abstractions;

namespace SoundBoard.EndToEnd.Tests;

/// <summary>
/// Taps as real hardware sends them (press and release back to back, no hold), the big button under a held
/// press, and keypad Enter, in the real window.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class InputEndToEndTests
{
    private const string PressLine = "Sound button 0:";

    private readonly WindowFixture _x;
    private readonly ITestOutputHelper _output;

    public InputEndToEndTests(WindowFixture x, ITestOutputHelper output)
    {
        _x = x;
        _output = output;
    }

    [Theory]
    [InlineData("xdotool")]
    [InlineData("xtest")]
    public void Ten_taps_with_no_hold_press_the_big_button_ten_times(string sender)
    {
        using var game = GameProcess.Start(_x.Display.Name);
        string window = PointAtTheBigButton(game);

        if (sender == "xdotool")
        {
            for (int i = 0; i < 10; i++)
            {
                Assert.Equal(0, _x.Xdo.Run("click", "1").ExitCode);
                Thread.Sleep(120);
            }
        }
        else
        {
            // Same 120 ms spacing as the other branch, but without starting an xdotool process for
            // each tap.
            X11.Taps(_x.Display.Name, 10, TimeSpan.FromMilliseconds(120));
        }

        // Waits a fixed time rather than for the tenth line, so that an eleventh press would be
        // counted too.
        Thread.Sleep(600);
        int presses = CountLines(game.ReadLog(), PressLine);
        _output.WriteLine($"{sender}: {presses} of 10 zero-hold taps pressed the button");
        Assert.Equal(10, presses);
        _x.Xdo.Close(window);
        Assert.Equal(0, game.WaitForExit());
    }

    [Fact]
    public void Holding_the_big_button_down_sounds_at_once_and_only_once()
    {
        // The clip's own length sets the waits below, so they still outlast the sound if the file
        // is replaced.
        double clip = SoundMeasure.Measure(WavAudio.Read(Path.Combine(RepoPaths.AppContent, "sounds", "set0_0.wav"))).DurationSeconds;
        string folder = GameProcess.NewFolder("hold");
        using var audio = AudioCapture.Start(Path.Combine(folder, "audio"));
        var clock = Stopwatch.StartNew();
        double held;
        double tapped;
        // The game gets the capture's environment and has exited before the capture is finished
        // and read.
        using (var game = GameProcess.Start(_x.Display.Name, environment: audio.Environment))
        {
            string window = PointAtTheBigButton(game);

            // Held well past the clip's end, so a sound on release would stand apart from the one on press.
            held = clock.Elapsed.TotalSeconds;
            Assert.Equal(0, _x.Xdo.Run("mousedown", "1").ExitCode);
            game.WaitForLog(PressLine, TimeSpan.FromSeconds(3));
            Thread.Sleep(TimeSpan.FromSeconds(clip + 0.7));
            Assert.Equal(1, CountLines(game.ReadLog(), PressLine));
            Assert.Equal(0, _x.Xdo.Run("mouseup", "1").ExitCode);
            Thread.Sleep(TimeSpan.FromSeconds(clip + 0.7));
            Assert.Equal(1, CountLines(game.ReadLog(), PressLine));

            tapped = clock.Elapsed.TotalSeconds;
            X11.Taps(_x.Display.Name, 1, TimeSpan.Zero);
            Thread.Sleep(TimeSpan.FromSeconds(clip + 0.5));
            Assert.Equal(2, CountLines(game.ReadLog(), PressLine));
            _x.Xdo.Close(window);
            Assert.Equal(0, game.WaitForExit());
        }

        // Two sounds, as far apart as the two presses (not as the release and the tap): each began as its press did.
        float[] captured = SoundMeasure.SumChannels(audio.Finish(TimeSpan.FromSeconds(10)), AudioCapture.Channels);
        const int rate = AudioCapture.SampleRate;
        int first = SoundMeasure.FirstAbove(captured, 0.01f);
        Assert.True(first >= 0, "nothing at all reached the sound device");
        // The recording and the stopwatch have different zero points; the first sound ties them
        // together. With held at 3.0 s and the first sound at 3.4 s, shift is 0.4, so a tap at 8.0
        // s is looked for from 8.1 s on, 0.3 s early.
        double shift = (first / (double)rate) - held;
        int second = SoundMeasure.FirstAbove(captured, 0.01f, (int)((tapped + shift - 0.3) * rate));
        Assert.True(second > first, "the tap after the release did not sound");
        double apart = (second - first) / (double)rate;
        _output.WriteLine($"presses {tapped - held:F3} s apart, their sounds {apart:F3} s apart");
        // A first sound begun on release would shorten the gap by the whole hold, at least the
        // clip plus 0.7 s, far outside this tolerance.
        Assert.InRange(apart - (tapped - held), -0.05, 0.05);
        // Silence is required from 0.2 s after the first clip's end until 0.3 s before the second
        // sound. For a 0.5 s clip that runs from 0.7 s to at least 2.1 s after the press, and the
        // release at about 1.2 s falls inside it.
        Assert.Equal(-1, SoundMeasure.FirstAbove(captured[..(second - (int)(0.3 * rate))], 0.01f, first + (int)((clip + 0.2) * rate)));
    }

    [Fact]
    public void Keypad_Enter_presses_the_focused_button_like_Enter()
    {
        using var game = GameProcess.Start(_x.Display.Name, ["--scene", "desktop_check"]);
        string window = game.WaitForWindow(_x.Xdo);
        game.WaitForLog("Content checked");
        Thread.Sleep(500);
        _x.Xdo.Focus(window);

        _x.Xdo.Key("Tab");
        // Gives the focus time to move, since Enter acts on whichever button holds it.
        Thread.Sleep(200);
        _x.Xdo.Key("KP_Enter");
        game.WaitForLog("Check button pressed", TimeSpan.FromSeconds(3));
        _x.Xdo.Close(window);
        Assert.Equal(0, game.WaitForExit());
    }

    /// <summary>Waits for the board to settle and puts the pointer over the big button; returns the window.</summary>
    private string PointAtTheBigButton(GameProcess game)
    {
        string window = game.WaitForWindow(_x.Xdo);
        Thread.Sleep(1800);
        (int w, int h) = _x.Xdo.Size(window);
        (int x, int y) = LetterboxedView.Pixel(w, h, BoardView.SoundButton.U, BoardView.SoundButton.V);
        _x.Xdo.MoveMouse(window, x, y);
        Thread.Sleep(200);
        return window;
    }

    /// <summary>
    /// Counts lines, not occurrences: a line holding the fragment twice adds one.
    /// </summary>
    private static int CountLines(string log, string fragment) =>
        log.Split('\n').Count(l => l.Contains(fragment, StringComparison.Ordinal));
}
