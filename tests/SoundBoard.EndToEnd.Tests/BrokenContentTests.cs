using System.Text.Json.Nodes;
using SoundBoard.EndToEnd;
using SoundBoard.Platform.UI;

namespace SoundBoard.EndToEnd.Tests;

/// <summary>
/// A media file whose header looks right but whose body cannot be decoded: the game names the file and
/// refuses to start, with no crash and no window on screen at any moment (the window opens hidden while the
/// content is checked).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class BrokenContentTests
{
    private readonly WindowFixture _x;

    public BrokenContentTests(WindowFixture x)
    {
        _x = x;
    }

    [Theory]
    [InlineData("sprites/block_square.png", 33)]
    [InlineData("sounds/click.wav", 0)]
    [InlineData("fonts/DejaVuSans-Bold.ttf", 12)]
    public void A_file_that_cannot_be_decoded_is_named_and_the_game_refuses_to_start(string file, int keepBytes)
    {
        string game = GameProcess.CopyGame("broken-" + Path.GetFileNameWithoutExtension(file));
        string content = Path.Combine(Path.GetDirectoryName(game)!, "content");

        // Only the check scene in the build, so the one broken file is the only fault.
        string settingsPath = Path.Combine(content, "settings.json");
        JsonNode settings = JsonNode.Parse(File.ReadAllText(settingsPath))!;
        settings["build"] = new JsonArray("desktop_check");
        File.WriteAllText(settingsPath, settings.ToJsonString());

        string path = Path.Combine(content, file);
        byte[] bytes = File.ReadAllBytes(path);
        if (keepBytes > 0)
        {
            // Header kept, body garbage.
            var noise = new Random(7);
            noise.NextBytes(bytes.AsSpan(keepBytes));
        }
        else
        {
            // A sound whose format chunk names an encoding nobody decodes.
            int fmt = IndexOf(bytes, "fmt "u8);
            Assert.True(fmt > 0, "no fmt chunk");
            bytes[fmt + 8] = 0x77;
            bytes[fmt + 9] = 0x77;
        }

        File.WriteAllBytes(path, bytes);

        using var run = GameProcess.Start(_x.Display.Name, ["--scene", "desktop_check"], gamePath: game);
        var shown = new List<string>();
        while (!run.HasExited)
        {
            string visible = _x.Xdo.Run("search", "--onlyvisible", "--name", "^Sound Board$").StdOut.Trim();
            if (visible.Length > 0)
            {
                shown.Add(visible);
            }
        }

        int exit = run.WaitForExit();
        Assert.Empty(shown);

        Assert.Equal(1, exit);
        Assert.Contains(file, run.StdErr, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", run.StdErr, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", run.StdErr, StringComparison.Ordinal);
        Assert.Equal("", _x.Xdo.Run("search", "--name", "^Sound Board$").StdOut.Trim());
    }

    // The check, the headless run and the windowed start all walk the content the same way: a folder the game
    // cannot list is an error they name, never a skipped folder in one and a crash in another.
    [Theory]
    [InlineData("--check")]
    [InlineData("--headless", "1")]
    [InlineData]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void An_unreadable_folder_in_the_content_is_named_and_the_game_refuses_to_start(params string[] args)
    {
        string game = GameProcess.CopyGame("locked-" + (args.Length > 0 ? args[0].TrimStart('-') : "window"));
        string locked = Path.Combine(Path.GetDirectoryName(game)!, "content", "locked");
        Directory.CreateDirectory(locked);
        File.WriteAllBytes(Path.Combine(locked, "hidden.png"), []);
        File.SetUnixFileMode(locked, UnixFileMode.None);
        string data = GameProcess.NewFolder("locked-data");
        OtherUser.Own(data);

        using var run = GameProcess.Start(_x.Display.Name, args, dataFolder: data, gamePath: game, user: OtherUser.Get());
        int exit = run.WaitForExit(TimeSpan.FromSeconds(60));
        File.SetUnixFileMode(locked, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        Assert.True(exit == 1, $"exit {exit}; stderr:{Environment.NewLine}{run.StdErr}{Environment.NewLine}stdout:{Environment.NewLine}{run.StdOut}");
        Assert.Contains("locked/: the folder cannot be read (permission denied)", run.StdOut + run.StdErr, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", run.StdErr, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", run.StdErr, StringComparison.Ordinal);
    }

    private static int IndexOf(byte[] data, ReadOnlySpan<byte> what) => data.AsSpan().IndexOf(what);
}
