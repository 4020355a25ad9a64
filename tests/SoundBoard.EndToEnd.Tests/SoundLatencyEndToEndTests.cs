using System.Globalization;
using SoundBoard.EndToEnd;
using SoundBoard.EndToEnd.Tests.BoardSound;
using SoundBoard.Testing.Media;
using Xunit.Abstractions;

namespace SoundBoard.EndToEnd.Tests;

/// <summary>The game's own sound latency log: a press of the big button is measured from input to the mix.</summary>
[Collection(WindowCollection.Name)]
public sealed class SoundLatencyEndToEndTests
{
    private readonly WindowFixture _x;
    private readonly ITestOutputHelper _output;

    public SoundLatencyEndToEndTests(WindowFixture x, ITestOutputHelper output)
    {
        _x = x;
        _output = output;
    }

    // The still board's device rests before the press, so the press opens it again: its sound still comes out.
    [Fact]
    public void A_press_of_the_sound_button_logs_how_long_it_took_to_reach_the_mix()
    {
        string folder = GameProcess.NewFolder("sound-latency");
        using var audio = AudioCapture.Start(Path.Combine(folder, "audio"));
        string line;
        using (var game = GameProcess.Start(_x.Display.Name, ["--sound-latency"], environment: audio.Environment))
        {
            string window = game.WaitForWindow(_x.Xdo);
            game.WaitForLog("Content checked");
            Thread.Sleep(2500);
            Assert.True(audio.WaitForPause(TimeSpan.FromSeconds(10)), "the sound device of a still board stays open");
            var shots = new Screenshots(_x.Display.Name, Path.Combine(folder, "shots"));
            PngImage board = shots.CaptureWindow(window, "board");
            (int x, int y) = LetterboxedView.Pixel(board.Width, board.Height, BoardView.SoundButton.U, BoardView.SoundButton.V);
            _x.Xdo.Click(window, x, y);
            line = game.WaitForLog("Sound latency: ");
            _x.Xdo.Close(window);
            game.WaitForExit();
        }

        float[] captured = SoundMeasure.SumChannels(audio.Finish(TimeSpan.FromSeconds(10)), AudioCapture.Channels);
        _output.WriteLine(line);
        Assert.True(audio.Pauses >= 1, "the device never opened again after resting");
        Assert.True(SoundMeasure.FirstAbove(captured, 0.01f) >= 0, "the press after the rest never reached the sound device");
        string figure = line[(line.IndexOf("Sound latency: ", StringComparison.Ordinal) + "Sound latency: ".Length)..].Split(' ')[0];
        double ms = double.Parse(figure, CultureInfo.InvariantCulture);

        // A real measurement: after the input, and within the second the sound plays (no budget is checked here).
        Assert.InRange(ms, 0.01, 1000.0);
        Assert.Contains("from the input poll to the first mixed sample", line, StringComparison.Ordinal);
    }
}
