using System.Text;
using SoundBoard.EndToEnd.Tests.BoardSound;
using SoundBoard.Testing.Media;
using Xunit.Abstractions;

namespace SoundBoard.EndToEnd.Tests.Release;

/// <summary>
/// The Linux download itself: started from its folder with no .NET on the path, it opens its window under the
/// class its desktop entry names, sounds a press and quits with 0; a broken system library is reported, not a
/// crash; its desktop entry installs into a user's folders, starts the program wherever the folder is, and comes
/// out again.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PublishedGameEndToEndTests : IClassFixture<PublishedGame>
{
    private readonly WindowFixture _x;
    private readonly PublishedGame _game;
    private readonly ITestOutputHelper _output;

    public PublishedGameEndToEndTests(WindowFixture x, PublishedGame game, ITestOutputHelper output)
    {
        _x = x;
        _game = game;
        _output = output;
    }

    [Fact]
    public void The_published_game_runs_without_dotnet_sounds_a_press_and_quits_with_0()
    {
        string folder = GameProcess.NewFolder("published-run");
        using var audio = AudioCapture.Start(Path.Combine(folder, "audio"));
        var environment = new Dictionary<string, string?>(audio.Environment)
        {
            // Only the system's own programs: the download must bring its runtime.
            ["PATH"] = "/usr/bin:/bin",
            ["DOTNET_ROOT"] = null,
            ["DOTNET_ROOT_X64"] = null,
        };
        var shots = new Screenshots(_x.Display.Name, Path.Combine(folder, "shots"));
        _output.WriteLine($"{_game.Log}\nrun in {folder}");
        using (var game = GameProcess.Start(_x.Display.Name, environment: environment, gamePath: _game.Program))
        {
            string window = game.WaitForWindow(_x.Xdo);
            string wmClass = ExternalTools.Run("xprop", ["-display", _x.Display.Name, "-id", window, "WM_CLASS"]).StdOut.Trim();
            _output.WriteLine(wmClass);
            Assert.Equal($"WM_CLASS(STRING) = \"{EntryValue("StartupWMClass")}\", \"{EntryValue("StartupWMClass")}\"", wmClass);

            Thread.Sleep(1800);
            PngImage board = shots.CaptureWindow(window, "published-board");
            var view = new BoardView(_x.Xdo, window, board.Width, board.Height);

            // The board's sprites came along.
            Assert.True(BoardView.ShowsSoundButton(board, out string seen), $"the sound button is not drawn: {seen}");
            view.Click(BoardView.SoundButton);
            game.WaitForLog("Sound button 0:");
            Thread.Sleep(1500);
            shots.CaptureWindow(window, "published-after-press");
            _x.Xdo.Close(window);
            Assert.Equal(0, game.WaitForExit());
            Assert.DoesNotContain(" error ", game.ReadLog(), StringComparison.Ordinal);
        }

        float[] heard = SoundMeasure.SumChannels(audio.Finish(TimeSpan.FromSeconds(10)), AudioCapture.Channels);
        Assert.True(SoundMeasure.FirstAbove(heard, 0.01f) >= 0, "the press reached no sound device");
    }

    // The download is compiled ahead of time with what the compiler could not see taken away: its own check of the
    // content must build every scene and template as the plain build does, and know the same components.
    [Fact]
    public void The_published_game_checks_its_content_and_describes_components_as_the_plain_build_does()
    {
        ToolResult check = ExternalTools.Run(_game.Program, ["--check"]);
        _output.WriteLine(check.StdOut + check.StdErr);
        Assert.Equal(0, check.ExitCode);
        Assert.StartsWith("Content OK: ", check.StdOut.Trim(), StringComparison.Ordinal);

        foreach (string type in new[] { "Transitioner", "SoundManager", "Button" })
        {
            ToolResult published = ExternalTools.Run(_game.Program, ["--describe", type]);
            ToolResult plain = ExternalTools.Run("dotnet", [GameProcess.GamePath, "--describe", type]);
            Assert.Equal((0, plain.StdOut), (published.ExitCode, published.StdOut));
        }
    }

    [Fact]
    public void A_system_X_library_without_its_functions_is_named_and_the_game_exits_1_rather_than_crash()
    {
        // Any real library under the X library's name: it loads, and has none of the functions asked for.
        string libs = GameProcess.NewFolder("broken-libs");
        File.Copy("/lib/x86_64-linux-gnu/libm.so.6", Path.Combine(libs, "libX11.so.6"));
        using var game = GameProcess.Start(_x.Display.Name, environment: new Dictionary<string, string?> { ["LD_LIBRARY_PATH"] = libs },
            gamePath: _game.Program);
        Assert.Equal(1, game.WaitForExit());
        Assert.Contains("Sound Board needs a display: libX11.so.6 has no XOpenDisplay.", game.StdOut + game.StdErr, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("SoundBoard", true)]
    [InlineData("Sound Board's \"games\" $HOME `x` 100% \\ & |", true)]
    [InlineData("Games/Sound Board", false)]
    public void The_desktop_entry_installs_starts_the_program_in_place_and_is_removed(string folderName, bool viaXdgDataHome)
    {
        string root = GameProcess.NewFolder("desktop-entry");
        string home = Path.Combine(root, "home");
        string data = viaXdgDataHome ? Path.Combine(root, "xdg-data") : Path.Combine(home, ".local", "share");
        Directory.CreateDirectory(home);

        // The step needs only its own files beside it, not the whole download.
        string game = Path.Combine(root, folderName);
        Directory.CreateDirectory(game);
        foreach (string f in Directory.EnumerateFiles(_game.Folder, "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(_game.Folder, f);
            if (relative is "soundboard.desktop" or "install-desktop-entry" || relative.StartsWith("icons/", StringComparison.Ordinal))
            {
                string target = Path.Combine(game, relative);
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(f, target);
            }
        }

        var environment = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = viaXdgDataHome ? data : null };

        ToolResult install = ExternalTools.Run(Path.Combine(game, "install-desktop-entry"), [], environment);
        _output.WriteLine(install.StdOut + install.StdErr);
        Assert.Equal(0, install.ExitCode);
        string entry = Path.Combine(data, "applications", "soundboard.desktop");
        string[] lines = File.ReadAllLines(entry);
        string exec = lines.Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))["Exec=".Length..];
        _output.WriteLine(exec);
        // A path with % is started through env: some launchers look the program up before they undo %%.
        string[] expected = folderName.Contains('%', StringComparison.Ordinal) ? ["env", Path.Combine(game, "SoundBoard")] : [Path.Combine(game, "SoundBoard")];
        Assert.Equal(expected, ExecArguments(exec));
        Assert.Contains("Icon=soundboard", lines);
        Assert.Equal(EntryValue("StartupWMClass"), lines.Single(l => l.StartsWith("StartupWMClass=", StringComparison.Ordinal))["StartupWMClass=".Length..]);

        int[] sizes = [16, 24, 32, 48, 64, 128, 256, 512];
        foreach (int size in sizes)
        {
            PngImage icon = PngImage.Read(Path.Combine(data, "icons", "hicolor", $"{size}x{size}", "apps", "soundboard.png"));
            Assert.Equal((size, size), (icon.Width, icon.Height));
        }

        ToolResult remove = ExternalTools.Run(Path.Combine(game, "install-desktop-entry"), ["--remove"], environment);
        Assert.Equal(0, remove.ExitCode);
        Assert.False(File.Exists(entry), "the entry is still installed");
        Assert.Empty(Directory.EnumerateFiles(Path.Combine(data, "icons"), "soundboard.png", SearchOption.AllDirectories));
    }

    private string EntryValue(string key)
    {
        string prefix = key + "=";
        return File.ReadLines(Path.Combine(_game.Folder, "soundboard.desktop")).Single(l => l.StartsWith(prefix, StringComparison.Ordinal))[prefix.Length..];
    }

    /// <summary>
    /// The program and arguments an Exec value stands for, read as a desktop reads it: the file's string escapes
    /// first, then the command line's quoting; a field code other than %% is refused.
    /// </summary>
    private static List<string> ExecArguments(string value)
    {
        var unescaped = new StringBuilder();
        for (int i = 0; i < value.Length; i++)
        {
            unescaped.Append(value[i] == '\\' && i + 1 < value.Length ? value[++i] switch { 's' => ' ', 'n' => '\n', 't' => '\t', 'r' => '\r', char c => c } : value[i]);
        }

        var args = new List<string>();
        var current = new StringBuilder();
        bool quoted = false;
        bool any = false;
        string line = unescaped.ToString();
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (quoted && c == '\\' && i + 1 < line.Length && "\"`$\\".Contains(line[i + 1], StringComparison.Ordinal))
            {
                current.Append(line[++i]);
            }
            else if (c == '"')
            {
                quoted = !quoted;
                any = true;
            }
            else if (c == '%')
            {
                Assert.True(i + 1 < line.Length && line[i + 1] == '%', $"a field code in {value}");
                current.Append(line[++i]);
            }
            else if (c == ' ' && !quoted)
            {
                if (current.Length > 0 || any)
                {
                    args.Add(current.ToString());
                }

                current.Clear();
                any = false;
            }
            else
            {
                Assert.False(!quoted && "\"'`$\\<>~|&;*?#()".Contains(c, StringComparison.Ordinal), $"a reserved character outside quotes in {value}");
                current.Append(c);
            }
        }

        Assert.False(quoted, $"an unclosed quote in {value}");
        if (current.Length > 0 || any)
        {
            args.Add(current.ToString());
        }

        return args;
    }
}
