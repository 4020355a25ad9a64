using System.Diagnostics;
using SoundBoard.EndToEnd.Tests.BoardSound;
using SoundBoard.Testing.Media;
using Xunit.Abstractions;

namespace SoundBoard.EndToEnd.Tests;

/// <summary>
/// Images and sounds edited under the running board: a saved sprite is on screen within two seconds; a sound
/// saved while its clip still plays (the rebuild stops it with the scene's objects) is what the next press
/// plays; a broken image is
/// refused with its error while the board goes on showing the last good one. A copy of the game's build runs
/// with --watch-content, so the edits touch only the copy.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LiveMediaEndToEndTests
{
    // The board's first clip is made long before the start, so it still plays when its edit is taken.
    private const double LongHz = 600;
    private const double LongSeconds = 2.0;
    private const double ToneHz = 1250;
    private const double ToneSeconds = 0.4;
    private static readonly (byte R, byte G, byte B) s_magenta = (0xFF, 0x00, 0xFF);
    private static readonly (byte R, byte G, byte B) s_green = (0x00, 0xFF, 0x00);

    private readonly WindowFixture _x;
    private readonly ITestOutputHelper _output;

    public LiveMediaEndToEndTests(WindowFixture x, ITestOutputHelper output)
    {
        _x = x;
        _output = output;
    }

    [Fact]
    public void An_edited_sprite_shows_an_edited_sound_plays_and_a_broken_image_is_refused()
    {
        string gamePath = GameProcess.CopyGame("live-media");
        string content = Path.Combine(Path.GetDirectoryName(gamePath)!, "content");
        string sprite = Path.Combine(content, "sprites", "char0_look0.png");

        // Of all boards: on the atlas's first page, where the character is on the board's own.
        string button = Path.Combine(content, "sprites", "button_normal.png");
        string clip = Path.Combine(content, "sounds", "set0_0.wav");
        string folder = GameProcess.NewFolder("live-media-run");
        string edits = Directory.CreateDirectory(Path.Combine(folder, "edits")).FullName;
        Tone(clip, LongHz, LongSeconds);
        string tone = Tone(Path.Combine(edits, "tone.wav"), ToneHz, ToneSeconds);
        using var audio = AudioCapture.Start(Path.Combine(folder, "audio"));
        var shots = new Screenshots(_x.Display.Name, Path.Combine(folder, "shots"));
        _output.WriteLine($"run in {folder}");
        var clock = Stopwatch.StartNew();
        double firstPress;
        double secondPress;
        using (var game = GameProcess.Start(_x.Display.Name, ["--watch-content", "--scene", "board_0"], environment: audio.Environment, gamePath: gamePath))
        {
            string window = game.WaitForWindow(_x.Xdo);
            game.WaitForLine("Watching ", TimeSpan.FromSeconds(10));
            Thread.Sleep(1800);
            PngImage board = shots.CaptureWindow(window, "board");
            var view = new BoardView(_x.Xdo, window, board.Width, board.Height);
            (int X, int Y, int W, int H) character = view.Region(BoardView.Character.U, BoardView.Character.V, BoardView.Character.W, BoardView.Character.H);
            (int X, int Y, int W, int H) soundButton = view.Region(BoardView.SoundButton.U - 0.1, BoardView.SoundButton.V - 0.05, 0.2, 0.1);
            Assert.True(Pixels.Share(board, s_magenta, character) < 0.01, "no magenta on the board as shipped");
            Assert.True(Pixels.Share(board, s_green, soundButton) < 0.01, "no green on the board as shipped");

            // Sprites saved as an editor saves them, each in one write: on screen within two seconds.
            string magenta = Solid(Path.Combine(edits, "magenta.png"), "#FF00FF");
            string green = Solid(Path.Combine(edits, "green.png"), "#00FF00");
            var sinceSave = Stopwatch.StartNew();
            File.Copy(magenta, sprite, overwrite: true);
            File.Copy(green, button, overwrite: true);
            PngImage edited = ShotOnceShown(shots, window, "sprites-edited", character, TimeSpan.FromSeconds(3));
            _output.WriteLine($"the sprite edit was on screen {sinceSave.Elapsed.TotalSeconds:0.00} s after the save");
            Assert.True(sinceSave.Elapsed < TimeSpan.FromSeconds(2), $"the sprite edit took {sinceSave.Elapsed.TotalSeconds:0.00} s to show");
            Assert.True(Pixels.Share(edited, s_green, soundButton) > 0.5, "the button's edited sprite shows with the character's");
            game.WaitForLine("Content edit (sprites/button_normal.png, sprites/char0_look0.png): scene 'board_0' rebuilt from it.", TimeSpan.FromSeconds(2));

            // A sound saved while its clip plays: the device holds the old one at the rebuild, and must let it go.
            firstPress = view.Press(BoardView.SoundButton, clock);
            File.Copy(tone, clip, overwrite: true);
            game.WaitForLine("Content edit (sounds/set0_0.wav): scene 'board_0' rebuilt from it.", TimeSpan.FromSeconds(5));
            Assert.True(clock.Elapsed.TotalSeconds < firstPress + LongSeconds - 0.2, "the edit was taken while the first clip still played");
            Thread.Sleep(TimeSpan.FromSeconds(Math.Max(0, firstPress + LongSeconds + 0.3 - clock.Elapsed.TotalSeconds)));
            secondPress = view.Press(BoardView.SoundButton, clock);
            Thread.Sleep(TimeSpan.FromSeconds(ToneSeconds + 1.0));

            // A broken image: refused with its error; the last good picture stays and the game goes on.
            File.WriteAllBytes(sprite, [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 1, 2, 3]);
            string goesOn = game.WaitForLine("the game keeps running the last good content", TimeSpan.FromSeconds(5));
            Assert.Contains("Content edit (sprites/char0_look0.png)", goesOn, StringComparison.Ordinal);
            Assert.Matches(@" error sprites/char0_look0\.png: ", game.StdOut + game.StdErr);
            Thread.Sleep(500);
            Assert.False(game.HasExited, "the game ended on a broken image");
            Assert.True(Pixels.Share(shots.CaptureWindow(window, "after-broken"), s_magenta, character) > 0.3, "the last good image still shows");

            _x.Xdo.Close(window);
            Assert.Equal(0, game.WaitForExit());
        }

        AssertHeardBeforeAndAfterTheEdit(audio, firstPress, secondPress);
    }

    // The first press plays the clip as shipped, the press after the sound's save plays the saved tone, whole.
    private void AssertHeardBeforeAndAfterTheEdit(AudioCapture audio, double firstPress, double secondPress)
    {
        float[] captured = SoundMeasure.SumChannels(audio.Finish(TimeSpan.FromSeconds(10)), AudioCapture.Channels);
        const int rate = AudioCapture.SampleRate;

        // The capture has its own clock; the first sound of the run is the first press, which ties the two together.
        int firstOnset = SoundMeasure.FirstAbove(captured, 0.01f);
        Assert.True(firstOnset >= 0, "nothing at all reached the sound device");
        double shift = (firstOnset / (double)rate) - firstPress;
        SoundReport heardFirst = SoundMeasure.Measure(captured, rate, firstOnset - (rate / 50), AudioCapture.SampleAt(secondPress + shift - 0.15));
        SoundReport heardEdited = SoundMeasure.Measure(captured, rate, AudioCapture.SampleAt(secondPress + shift - 0.15));
        _output.WriteLine($"first press: {heardFirst}");
        _output.WriteLine($"press after the sound edit: {heardEdited}");

        Assert.True(Math.Abs(heardFirst.DominantHz - LongHz) <= 0.02 * LongHz, $"the first press played the clip as it was ({heardFirst})");
        Assert.True(heardEdited.Peak > 0.05, $"the press after the edit sounded ({heardEdited})");
        Assert.True(Math.Abs(heardEdited.DominantHz - ToneHz) <= 0.02 * ToneHz, $"the press after the edit played the saved tone ({heardEdited})");
        Assert.True(Math.Abs(heardEdited.DurationSeconds - ToneSeconds) <= 0.05, $"the press after the edit played the saved tone's length ({heardEdited})");
    }

    private static string Tone(string path, double hz, double seconds)
    {
        ToolResult sox = ExternalTools.Run("sox", ["-n", "-r", "48000", "-c", "1", "-b", "16", path, "synth", $"{seconds}", "sine", $"{hz}", "vol", "0.5"]);
        Assert.True(sox.ExitCode == 0, sox.StdErr);
        return path;
    }

    private static string Solid(string path, string colour)
    {
        ToolResult convert = ExternalTools.Run("convert", ["-size", "512x512", $"xc:{colour}", $"PNG32:{path}"]);
        Assert.True(convert.ExitCode == 0, convert.StdErr);
        return path;
    }

    // Shots every tenth of a second until the region is mostly magenta.
    private static PngImage ShotOnceShown(Screenshots shots, string window, string name, (int X, int Y, int W, int H) region, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        for (int n = 0; ; n++)
        {
            PngImage shot = shots.CaptureWindow(window, $"{name}-{n}");
            if (Pixels.Share(shot, s_magenta, region) > 0.3)
            {
                return shot;
            }

            Assert.True(clock.Elapsed < timeout, $"'{name}' was not on screen after {timeout.TotalSeconds} s (shots in {shots.Folder})");
            Thread.Sleep(100);
        }
    }
}
