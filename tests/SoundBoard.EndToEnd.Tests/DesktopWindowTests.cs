using SoundBoard.EndToEnd;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Scenes;
using SoundBoard.Platform.Services;
using SoundBoard.Testing.Media;
using Xunit.Abstractions;

namespace SoundBoard.EndToEnd.Tests;

/// <summary>
/// The real program in a real window on a private X display: mouse and keys from xdotool, pictures from the
/// X server and from the game's F12 screenshot, sound from what reaches ALSA.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class DesktopWindowTests
{
    private static readonly string[] s_checkScene = ["--scene", "desktop_check"];

    private readonly WindowFixture _x;
    private readonly ITestOutputHelper _output;

    public DesktopWindowTests(WindowFixture x, ITestOutputHelper output)
    {
        _x = x;
        _output = output;
    }

    [Fact]
    public void Clicking_the_check_button_shows_it_logs_it_and_plays_the_tone_at_its_pitch()
    {
        string folder = GameProcess.NewFolder("check-button");
        using var audio = AudioCapture.Start(Path.Combine(folder, "audio"));
        var shots = new Screenshots(_x.Display.Name, Path.Combine(folder, "shots"));
        int exit;
        using (var game = GameProcess.Start(_x.Display.Name, s_checkScene, environment: audio.Environment))
        {
            string window = game.WaitForWindow(_x.Xdo);
            game.WaitForLog("Content checked");
            Thread.Sleep(700);
            PngImage before = shots.CaptureWindow(window, "before");

            // The button sits at the middle of the view, a little below centre (view y 0.56).
            (int x, int y) = LetterboxedView.Pixel(before.Width, before.Height, 0.5, 0.56);
            _x.Xdo.Click(window, x, y);
            string line = game.WaitForLog("Check button pressed");
            _x.Xdo.MoveMouse(window, 2, 2);
            Thread.Sleep(400);
            PngImage after = shots.CaptureWindow(window, "after");
            _output.WriteLine($"{line}\nshots in {shots.Folder}");

            Assert.Contains("sounds/tone_440 at pitch 1.5", line, StringComparison.Ordinal);
            Assert.DoesNotContain("No audio device", game.ReadLog(), StringComparison.Ordinal);

            // "Pressed 1" and the recoloured marker: a clear change, but far from the whole picture.
            int changed = PngImage.CountDifferent(before, after);
            Assert.InRange(changed, 500, before.Width * before.Height / 4);

            // Let the tone (1.5 s at pitch 1.5: 1 s) play out, then close.
            Thread.Sleep(1600);
            _x.Xdo.Close(window);
            exit = game.WaitForExit();
        }

        Assert.Equal(0, exit);
        float[] samples = audio.Finish(TimeSpan.FromSeconds(10));
        ToneReport tone = ToneAnalysis.Analyse(samples, AudioCapture.Channels, AudioCapture.SampleRate);
        _output.WriteLine($"captured {samples.Length / 2} frames: {tone}");
        Assert.InRange(tone.Frequency, 660 * 0.98, 660 * 1.02);
        Assert.InRange(tone.DurationSeconds, 0.9, 1.1);
    }

    [Fact]
    public void Any_window_shape_keeps_the_view_9_by_16_centred_in_black_bars()
    {
        using var game = GameProcess.Start(_x.Display.Name, s_checkScene);
        string window = game.WaitForWindow(_x.Xdo);
        game.WaitForLog("Content checked");
        var shots = new Screenshots(_x.Display.Name, Path.Combine(game.DataFolder, "shots"));
        _x.Xdo.Focus(window);
        _x.Xdo.Move(window, 0, 0);

        (int W, int H)[] shapes = [(540, 960), (900, 500), (300, 1000), (1000, 1000), (4000, 320), (1, 1), (700, 700)];
        foreach ((int w, int h) in shapes)
        {
            int seen = game.LogLineCount;
            _x.Xdo.Resize(window, w, h);
            Thread.Sleep(400);
            Assert.False(game.HasExited, $"the game ended at {w} x {h}:\n{game.StdErr}");
            if (w < 8 || h < 8)
            {
                continue;
            }

            // The game's own screenshot: its whole framebuffer, whatever part of it the screen shows.
            _x.Xdo.Key("F12");
            string saved = game.WaitForLog("Screenshot saved: ", skipLines: seen);
            string path = saved[(saved.IndexOf("Screenshot saved: ", StringComparison.Ordinal) + 18)..];
            Assert.StartsWith(game.DataFolder, path, StringComparison.Ordinal);
            PngImage shot = PngImage.Read(path);
            Assert.Equal((w, h), (shot.Width, shot.Height));
            AssertLetterboxed(shot, $"F12 at {w} x {h}");

            // What the X server shows, where the window fits on the screen.
            if (w <= 1280 && h <= 1024)
            {
                AssertLetterboxed(shots.CaptureWindow(window, $"{w}x{h}"), $"screen at {w} x {h}");
            }
        }

        // Hidden and shown again, as a minimised window is: the game goes on.
        _x.Xdo.Run("windowunmap", window);
        Thread.Sleep(400);
        _x.Xdo.Run("windowmap", window);
        Thread.Sleep(400);
        Assert.False(game.HasExited, $"the game ended while hidden:\n{game.StdErr}");
        AssertLetterboxed(shots.CaptureWindow(window, "shown-again"), "shown again");

        // Only the game's own screenshots: no numbered copies in the working directory.
        Assert.Empty(Directory.GetFiles(game.DataFolder, "screenshot???.png"));
        _output.WriteLine($"screenshots in {game.DataFolder}");
    }

    [Fact]
    public void Closing_the_window_ends_the_game_with_exit_code_0()
    {
        using var game = GameProcess.Start(_x.Display.Name, s_checkScene);
        string window = game.WaitForWindow(_x.Xdo);
        game.WaitForLog("Content checked");
        Thread.Sleep(500);

        // Escape must not close it.
        _x.Xdo.Focus(window);
        _x.Xdo.Key("Escape");
        Thread.Sleep(300);
        Assert.False(game.HasExited);

        _x.Xdo.Close(window);
        Assert.Equal(0, game.WaitForExit());
        Assert.DoesNotContain(" error ", game.ReadLog(), StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_display_the_game_says_so_in_one_line_and_exits_1()
    {
        using var game = GameProcess.Start(display: null, s_checkScene);
        int exit = game.WaitForExit();
        string[] lines = game.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries);

        Assert.Equal(1, exit);
        string line = Assert.Single(lines);
        Assert.StartsWith("Sound Board needs a display: ", line, StringComparison.Ordinal);
    }

    private static void AssertLetterboxed(PngImage image, string what)
    {
        (int x, int y, int w, int h) = image.NonBlackBounds();
        (double expectedW, double expectedH) = LetterboxedView.Size(image.Width, image.Height);
        Assert.True(Math.Abs(h - expectedH) <= 2 && Math.Abs(w - expectedW) <= 2,
            $"{what}: view {w} x {h}, expected {expectedW:F0} x {expectedH:F0}");

        // Centred: the bars on either side differ by at most a pixel.
        int left = x;
        int right = image.Width - (x + w);
        int top = y;
        int bottom = image.Height - (y + h);
        Assert.True(Math.Abs(left - right) <= 1 && Math.Abs(top - bottom) <= 1,
            $"{what}: bars left {left}, right {right}, top {top}, bottom {bottom}");
    }
}
