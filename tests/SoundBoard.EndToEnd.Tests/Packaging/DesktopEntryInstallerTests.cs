/*
 * Runs the repository's installer script in throwaway folders and judges it by its exit code, its
 * error text and the files it leaves. Download lays out a folder with the script, the entry
 * template, an icon and a small shell program; Install then runs the script with XDG_DATA_HOME set
 * to root/data, where the tests look for the results. The first test goes on to start the
 * installed entry and waits for the file the shell program writes. The machine needs sh,
 * desktop-file-validate and gio.
 */
using System.Diagnostics;
using System.Runtime.Versioning;
using SoundBoard.Testing;

namespace SoundBoard.EndToEnd.Tests.Packaging;

/// <summary>
/// The Linux desktop-entry installer from the repository, in folders whose names need the entry format's
/// escapes: the entry it writes passes the format's validator and the desktop's launcher starts the program in
/// that folder; what the format cannot hold is refused; links planted at the files it writes are replaced,
/// never written through.
/// </summary>
[SupportedOSPlatform("linux")]
public sealed class DesktopEntryInstallerTests
{
    private static readonly string s_scripts = Path.Combine(RepoPaths.Root, "packaging", "linux");
    private static readonly string s_icon = Path.Combine(RepoPaths.KitContent, "sprites", "block_square.png");

    // Beside the installer as in a download, with a program that says where it was started from.
    private static (string Root, string Game) Download(string folderName)
    {
        // Only the inner folder carries the awkward name. The data folder, the started file and
        // the link target sit beside it in root, under plain names.
        string root = GameProcess.NewFolder("desktop-entry");
        string game = Path.Combine(root, folderName);
        Directory.CreateDirectory(Path.Combine(game, "icons", "48x48"));
        foreach (string f in new[] { "install-desktop-entry", "soundboard.desktop" })
        {
            File.Copy(Path.Combine(s_scripts, f), Path.Combine(game, f));
        }

        File.Copy(s_icon, Path.Combine(game, "icons", "48x48", "soundboard.png"));
        string program = Path.Combine(game, "SoundBoard");
        // The program writes its own path, $0, with no newline added, so the test can compare the
        // text exactly. The awkward name arrives only through $0 and is never pasted into the
        // script's text.
        File.WriteAllText(program, $"#!/bin/sh\nprintf '%s' \"$0\" > '{root}/started'\n");
        // Octal 755 lets everyone read and run the file and only its owner write it; without the
        // execute bits the launcher could not start it.
        File.SetUnixFileMode(program, (UnixFileMode)Convert.ToInt32("755", 8));
        return (root, game);
    }

    // Started the way people do: from the folder above, by a relative path, with CDPATH set.
    private static ToolResult Install(string root, string folderName) =>
        ExternalTools.Run("sh", ["-c", "cd -- \"$1\" && exec \"$2/install-desktop-entry\"", "sh", root, folderName],
            new Dictionary<string, string?> { ["XDG_DATA_HOME"] = Path.Combine(root, "data"), ["CDPATH"] = "." });

    /// <summary>
    /// Each name stresses a different rule: a space splits arguments, a percent sign begins a field
    /// code in Exec, the quote, dollar, backtick and backslash need escaping inside quotes, and
    /// line breaks and tabs would otherwise break up the line.
    /// </summary>
    [Theory]
    [InlineData("Sound Board")]
    [InlineData("100% sure")]
    [InlineData("quote\" dollar$ tick` back\\slash & | ; é")]
    [InlineData("line\nbreak")]
    [InlineData("carriage\rreturn and\ttab")]
    public void The_entry_validates_and_the_launcher_starts_the_program_in_its_folder(string folderName)
    {
        (string root, string game) = Download(folderName);

        ToolResult install = Install(root, folderName);

        Assert.True(install.ExitCode == 0, install.StdOut + install.StdErr);
        string entry = Path.Combine(root, "data", "applications", "soundboard.desktop");
        ToolResult valid = ExternalTools.Run("desktop-file-validate", [entry]);
        // The validator must also stay silent, so a remark printed with exit code 0 still fails
        // the test.
        Assert.True(valid.ExitCode == 0 && valid.StdOut.Length == 0, $"desktop-file-validate: {valid.StdOut}{valid.StdErr}");
        ToolResult launch = ExternalTools.Run("gio", ["launch", entry]);
        Assert.True(launch.ExitCode == 0, $"gio launch: {launch.StdErr}");
        // The launcher may return before the program has written its file, hence the wait. The
        // expected path is absolute although the installer was started by a relative one.
        Assert.Equal(Path.Combine(game, "SoundBoard"), WaitForFile(Path.Combine(root, "started")));
    }

    [Fact]
    public void A_path_the_entry_format_cannot_hold_is_refused_and_nothing_is_installed()
    {
        (string root, _) = Download("bell\u0007");

        ToolResult install = Install(root, "bell\u0007");

        Assert.Equal(1, install.ExitCode);
        Assert.Contains("control character", install.StdErr, StringComparison.Ordinal);
        // A missing folder and an empty one both pass; the existence check comes first because
        // listing a missing folder throws.
        Assert.False(Directory.Exists(Path.Combine(root, "data", "applications")) && Directory.EnumerateFileSystemEntries(Path.Combine(root, "data", "applications")).Any());
    }

    [Fact]
    public void Links_planted_at_the_entry_and_the_icon_are_replaced_not_written_through()
    {
        (string root, _) = Download("game");
        string outside = Path.Combine(root, "outside");
        File.WriteAllText(outside, "keep");
        string entry = Path.Combine(root, "data", "applications", "soundboard.desktop");
        string icon = Path.Combine(root, "data", "icons", "hicolor", "48x48", "apps", "soundboard.png");
        Directory.CreateDirectory(Path.GetDirectoryName(entry)!);
        Directory.CreateDirectory(Path.GetDirectoryName(icon)!);
        // Both links lead to the same file, so one look at its text shows a write through either.
        File.CreateSymbolicLink(entry, outside);
        File.CreateSymbolicLink(icon, outside);

        Assert.Equal(0, Install(root, "game").ExitCode);

        Assert.Equal("keep", File.ReadAllText(outside));
        Assert.Null(new FileInfo(entry).LinkTarget);
        Assert.Null(new FileInfo(icon).LinkTarget);
        Assert.Equal(File.ReadAllBytes(s_icon), File.ReadAllBytes(icon));
        // No temporary file with this prefix may stay beside the entry.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(entry)!, ".soundboard.*"));
    }

    private static string WaitForFile(string path)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            // The shell creates the file before printf fills it, so an empty file means wait
            // another round.
            if (File.Exists(path) && File.ReadAllText(path) is { Length: > 0 } text)
            {
                return text;
            }

            Thread.Sleep(20);
        }

        // Returned rather than thrown, so the caller's Assert.Equal shows it beside the expected
        // path.
        return $"(nothing at {path}: the program was not started)";
    }
}
