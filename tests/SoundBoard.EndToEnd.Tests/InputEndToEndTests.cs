using System.Globalization;
using SoundBoard.EndToEnd;
using SoundBoard.EndToEnd.Tests.BoardSound;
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
        string window = game.WaitForWindow(_x.Xdo);
        Thread.Sleep(1800);
        (int w, int h) = _x.Xdo.Size(window);
        (int x, int y) = LetterboxedView.Pixel(w, h, BoardView.SoundButton.U, BoardView.SoundButton.V);
        _x.Xdo.MoveMouse(window, x, y);
        Thread.Sleep(200);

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
            X11.Taps(_x.Display.Name, 10, TimeSpan.FromMilliseconds(120));
        }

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
        using var game = GameProcess.Start(_x.Display.Name);
        string window = game.WaitForWindow(_x.Xdo);
        Thread.Sleep(1800);
        (int w, int h) = _x.Xdo.Size(window);
        (int x, int y) = LetterboxedView.Pixel(w, h, BoardView.SoundButton.U, BoardView.SoundButton.V);
        _x.Xdo.MoveMouse(window, x, y);
        Thread.Sleep(200);

        DateTime pressed = DateTime.Now;
        Assert.Equal(0, _x.Xdo.Run("mousedown", "1").ExitCode);
        string line = game.WaitForLog(PressLine, TimeSpan.FromSeconds(3));
        DateTime logged = DateTime.ParseExact(line[..23], "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        _output.WriteLine($"sounded {(logged - pressed).TotalMilliseconds:F0} ms after the press was sent, still held");

        Thread.Sleep(1500);
        Assert.Equal(1, CountLines(game.ReadLog(), PressLine));
        Assert.Equal(0, _x.Xdo.Run("mouseup", "1").ExitCode);
        Thread.Sleep(400);
        Assert.Equal(1, CountLines(game.ReadLog(), PressLine));
        _x.Xdo.Close(window);
        Assert.Equal(0, game.WaitForExit());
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
        Thread.Sleep(200);
        _x.Xdo.Key("KP_Enter");
        game.WaitForLog("Check button pressed", TimeSpan.FromSeconds(3));
        _x.Xdo.Close(window);
        Assert.Equal(0, game.WaitForExit());
    }

    private static int CountLines(string log, string fragment) =>
        log.Split('\n').Count(l => l.Contains(fragment, StringComparison.Ordinal));
}
