/*
 * Plays the real game against a prepared data folder and checks what reaches the disk, the error
 * stream and the exit code. The window tests lay out the folder before the start, press the sound
 * button through ClickSoundButton, close the window and only then compare the files. The other two
 * run headless and cover refused screenshot requests and a missing home folder. Each test has
 * folders of its own, so no saved count carries over from one to the next.
 */
using System.Text;
using System.Text.Json;
using SoundBoard.EndToEnd;
using SoundBoard.EndToEnd.Tests.BoardSound;
using SoundBoard.Platform.Services;

namespace SoundBoard.EndToEnd.Tests;

/// <summary>
/// The save file and the log in the real game's data folder, played with real clicks: links planted there are
/// never followed, and a write over the file-size limit is a failed write the game survives.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SaveFileEndToEndTests
{
    // The board's press counter key (the game's own name for it).
    private const string PressCountKey = "press_count";

    private readonly WindowFixture _x;

    public SaveFileEndToEndTests(WindowFixture x)
    {
        _x = x;
    }

    [Fact]
    public void Presses_save_beside_planted_links_without_following_them_out_of_the_folder()
    {
        string folder = GameProcess.NewFolder("save-links");
        string data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        // The targets lie beside the data folder, not in it, so a write through either link would
        // show up as changed text in a file outside.
        string victimTmp = Path.Combine(folder, "victim-tmp");
        string victimLog = Path.Combine(folder, "victim-log");
        File.WriteAllText(victimTmp, "not yours");
        File.WriteAllText(victimLog, "not yours either");
        File.CreateSymbolicLink(Path.Combine(data, Preferences.FileName + ".tmp"), victimTmp);
        File.CreateSymbolicLink(Path.Combine(data, "soundboard.log"), victimLog);
        string file = Path.Combine(data, Preferences.FileName);

        using var game = GameProcess.Start(_x.Display.Name, dataFolder: data);
        string window = game.WaitForWindow(_x.Xdo);
        Thread.Sleep(1800);
        for (int i = 0; i < 3; i++)
        {
            ClickSoundButton(window);
        }

        // On disk while the game runs: the writer does not wait for the quit.
        Assert.True(WaitForPresses(file, 3), $"no save of 3 presses while running; stderr: {game.StdErr}");
        _x.Xdo.Close(window);
        Assert.Equal(0, game.WaitForExit());

        Assert.Equal("not yours", File.ReadAllText(victimTmp));
        Assert.Equal("not yours either", File.ReadAllText(victimLog));
        // Had the planted link been renamed over the save file, the save would itself be a link; a
        // null target shows an ordinary file.
        Assert.Null(new FileInfo(file).LinkTarget);
        Assert.Contains("is a link, which is not followed", game.StdErr, StringComparison.Ordinal);
        // The pattern needs something between the file name and .tmp, so the planted link is not
        // counted, but a temporary file left behind under such a name would be.
        Assert.Empty(Directory.GetFiles(data, Preferences.FileName + ".*.tmp"));
    }

    [Fact]
    public void A_save_over_the_file_size_limit_warns_once_and_the_game_plays_on_and_quits_cleanly()
    {
        string data = GameProcess.NewFolder("save-ulimit");
        string file = Path.Combine(data, Preferences.FileName);

        // A real save file larger than the limit, so that rewriting it must fail.
        var big = new StringBuilder("{");
        // Each entry takes 15 characters plus the digits of its number, so 800 of them make 14,290
        // bytes, and the file comes to 14,309 with the brace and the counter. That is well over
        // the 8,192 the game may write.
        for (int i = 0; i < 800; i++)
        {
            big.Append(System.Globalization.CultureInfo.InvariantCulture, $"\"note_{i:D4}\": {i},\n");
        }

        // The counter comes last and without a comma, which keeps the JSON valid, and it starts at
        // 0 so that two clicks must give 2.
        big.Append(System.Globalization.CultureInfo.InvariantCulture, $"\"{PressCountKey}\": 0 }}");
        File.WriteAllText(file, big.ToString());
        byte[] before = File.ReadAllBytes(file);
        Assert.True(before.Length > 8 * 1024);

        // The .NET runtime's write-xor-execute mode maps code through a shared memory file, which
        // the size limit would hit as well. Turning it off leaves the limit to act on the game's
        // own files.
        using var game = GameProcess.Start(_x.Display.Name, dataFolder: data, fileSizeLimitKiB: 8,
            environment: new Dictionary<string, string?> { ["DOTNET_EnableWriteXorExecute"] = "0" });
        string window = game.WaitForWindow(_x.Xdo);
        Thread.Sleep(1800);
        ClickSoundButton(window);
        ClickSoundButton(window);
        Thread.Sleep(1500);

        Assert.False(game.HasExited, $"the game ended under the size limit; stderr: {game.StdErr}");
        _x.Xdo.Close(window);
        Assert.Equal(0, game.WaitForExit());

        string err = game.StdErr;
        Assert.Equal(1, Count(err, "Preferences cannot be saved"));
        // The count that could not be saved still has to appear in the error output, so the
        // player's two presses are not lost without a word.
        Assert.Contains($"{PressCountKey} = 2", err, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", err, StringComparison.Ordinal);
        // A failed save must leave the old file whole, byte for byte, neither cut short nor partly
        // overwritten.
        Assert.Equal(before, File.ReadAllBytes(file));
        Assert.Empty(Directory.GetFiles(data, Preferences.FileName + ".*.tmp"));
    }

    /// <summary>
    /// Each case sets one of the two requests and leaves the other null. NaN and Infinity are words
    /// that a floating-point parser can accept, so parsing alone would not refuse them; 99999999999
    /// is beyond the int maximum of 2,147,483,647, and 0 shows that a frame number must be
    /// positive.
    /// </summary>
    [Theory]
    [InlineData("NaN", null, "--screenshot-after needs seconds (a number, 0 or more)")]
    [InlineData("Infinity", null, "--screenshot-after needs seconds (a number, 0 or more)")]
    [InlineData(null, "99999999999", "SOUNDBOARD_SCREENSHOT_ON_FRAME='99999999999' is not a frame number")]
    [InlineData(null, "0", "SOUNDBOARD_SCREENSHOT_ON_FRAME='0' is not a frame number")]
    [InlineData(null, "ten", "SOUNDBOARD_SCREENSHOT_ON_FRAME='ten' is not a frame number")]
    public void A_screenshot_request_that_could_never_be_met_is_refused_with_one_clear_line(string? seconds, string? frame, string message)
    {
        string[] args = seconds is null ? ["--headless", "0.1"] : ["--screenshot-after", seconds, "shot.png", "--headless", "0.1"];
        using var run = GameProcess.Start(display: null, args,
            environment: new Dictionary<string, string?> { ["SOUNDBOARD_SCREENSHOT_ON_FRAME"] = frame });

        // Exit code 2 tells a refused request apart from a clean run, which ends with 0.
        Assert.Equal(2, run.WaitForExit());
        Assert.Contains(message, run.StdErr, StringComparison.Ordinal);
    }

    [Fact]
    public void With_a_home_folder_that_does_not_exist_the_data_goes_to_a_named_fallback_with_a_warning()
    {
        string cwd = GameProcess.NewFolder("no-home");
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = cwd,
        };
        psi.ArgumentList.Add(GameProcess.GamePath);
        psi.ArgumentList.Add("--headless");
        psi.ArgumentList.Add("0.2");
        // The child inherits the test's environment, so the variables that could name a data
        // folder are removed below. That leaves HOME to decide, and it points to a folder that is
        // never created.
        psi.Environment["HOME"] = Path.Combine(cwd, "gone");
        psi.Environment.Remove("SOUNDBOARD_DATA");
        psi.Environment.Remove("XDG_DATA_HOME");
        psi.Environment.Remove("DISPLAY");
        using var p = System.Diagnostics.Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();

        Assert.Equal(0, p.ExitCode);
        Assert.Contains($"the home folder '{Path.Combine(cwd, "gone")}' does not exist", output, StringComparison.Ordinal);
        string fallback = Path.Combine(Path.GetTempPath(), $"SoundBoard-{Environment.UserName}");
        Assert.Contains($"kept in '{fallback}'", output, StringComparison.Ordinal);
        // The working folder must still be empty: the game may neither create the missing home
        // folder nor drop its files where it was started.
        Assert.Empty(Directory.GetFileSystemEntries(cwd));
    }

    /// <summary>
    /// The button's place is given relative to the view, so it is converted to window pixels from
    /// the current size at each click. The pause keeps successive presses apart.
    /// </summary>
    private void ClickSoundButton(string window)
    {
        (int w, int h) = _x.Xdo.Size(window);
        (int x, int y) = LetterboxedView.Pixel(w, h, BoardView.SoundButton.U, BoardView.SoundButton.V);
        _x.Xdo.ClickAndMoveAway(window, x, y);
        Thread.Sleep(150);
    }

    /// <summary>
    /// Polls every 20 ms for up to 5 seconds until the saved count equals the one wanted. A missing
    /// file raises an IOException and a half-written one a JsonException, and both just mean
    /// another try. A file without the key reads as 0, so the wanted count should be above zero.
    /// </summary>
    private static bool WaitForPresses(string file, int presses)
    {
        DateTime end = DateTime.UtcNow.AddSeconds(5);
        while (DateTime.UtcNow < end)
        {
            try
            {
                if (JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllBytes(file))?.GetValueOrDefault(PressCountKey) == presses)
                {
                    return true;
                }
            }
            catch (Exception e) when (e is IOException or JsonException)
            {
                // Not written yet.
            }

            Thread.Sleep(20);
        }

        return false;
    }

    private static int Count(string text, string fragment)
    {
        int n = 0;
        // The search resumes one character after each hit, and IndexOf returns -1 when nothing is
        // left, which ends the loop.
        for (int at = text.IndexOf(fragment, StringComparison.Ordinal); at >= 0; at = text.IndexOf(fragment, at + 1, StringComparison.Ordinal))
        {
            n++;
        }

        return n;
    }
}
