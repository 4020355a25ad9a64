/*
 * Checks how the data folder and the preferences file behave when other users or a second game can
 * reach them. The tests set up real folders, links and Unix modes, and use SecondUser where a file
 * must belong to someone else. One group asks DataFolder for its fallback folder; the other opens
 * Preferences on a prepared folder, changes values, closes it and reads what is on disk. Closing
 * matters, because the tests read the file only after it.
 */
using System.Runtime.Versioning;
using System.Text.Json;
using SoundBoard.Platform.Services;
using SoundBoard.Testing;

namespace SoundBoard.Platform.Tests;

/// <summary>What another user, or a second game, can do to the data folder and the files in it.</summary>
[SupportedOSPlatform("linux")]
public sealed class SharedPlacesTests
{
    private const string Mic = "microphone_mode";

    /// <summary>
    /// The random name gives each call a folder of its own, so tests do not see each other's files.
    /// </summary>
    private static string NewFolder()
    {
        string folder = Path.Combine(Path.GetTempPath(), "soundboard-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    // A folder like the system's temporary one: anyone may make names in it.
    private static string SharedRoot()
    {
        string root = NewFolder();
        // Octal 1777 lets everyone create names, while the sticky bit stops users from removing or
        // renaming those of others. Setting the mode afterwards avoids the umask, which would cut
        // it down at creation.
        File.SetUnixFileMode(root, (UnixFileMode)Convert.ToInt32("1777", 8));
        return root;
    }

    /// <summary>
    /// Reads the file without Preferences, so a test sees what was really saved and not a value
    /// held in memory.
    /// </summary>
    private static Dictionary<string, int> OnDisk(string folder) =>
        JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllBytes(Path.Combine(folder, Preferences.FileName)))!;

    [Fact]
    public void A_fallback_folder_another_user_made_first_is_not_taken()
    {
        string root = SharedRoot();
        string planted = Path.Combine(root, "SoundBoard-victim");
        // Mode 0755 leaves the folder readable to this user, so finding it and its file is no sign
        // that it may be used.
        SecondUser.Run($"mkdir -m 0755 '{planted}' && printf '{{\"{Mic}\": 2}}' > '{planted}/{Preferences.FileName}'");

        string chosen = DataFolder.Fallback(root, "SoundBoard-victim", "SoundBoard");

        Assert.NotEqual(planted, chosen);
        Assert.True(UnixFiles.StatusOf(chosen) is { IsPrivateFolder: true }, $"'{chosen}' is not a private folder");
        // The replacement must be empty too, which shows that the other user's preferences were
        // not carried over.
        Assert.Empty(Directory.EnumerateFileSystemEntries(chosen));
    }

    [Theory]
    [InlineData("missing", true)]
    [InlineData("own, 0700", true)]
    [InlineData("own, 0755", false)]
    [InlineData("own, 0770", false)]
    [InlineData("link to an own private folder", false)]
    [InlineData("a file", false)]
    public void The_fallback_name_is_used_only_as_a_folder_of_this_user_that_nobody_else_may_enter(string what, bool taken)
    {
        string root = SharedRoot();
        string name = Path.Combine(root, "SoundBoard-me");
        switch (what)
        {
            case "own, 0700":
                Directory.CreateDirectory(name, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                break;
            case "own, 0755" or "own, 0770":
                Directory.CreateDirectory(name);
                // The text after the first five characters is the octal mode: "own, 0755" gives
                // 0755. It is set separately because the umask may take bits away when the folder
                // is created.
                File.SetUnixFileMode(name, (UnixFileMode)Convert.ToInt32(what[5..], 8));
                break;
            case "link to an own private folder":
                string target = Path.Combine(root, "elsewhere");
                Directory.CreateDirectory(target, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                // The link's target would pass as a private folder, so the row fails unless the
                // link itself is examined and not what it points to.
                Directory.CreateSymbolicLink(name, target);
                break;
            case "a file":
                File.WriteAllText(name, "");
                break;
            default:
                break;
        }

        string chosen = DataFolder.Fallback(root, "SoundBoard-me", "SoundBoard");

        Assert.Equal(taken, chosen == name);
        // This holds for the refused rows as well: refusing the name must still end in a private
        // folder somewhere else.
        Assert.True(UnixFiles.StatusOf(chosen) is { IsPrivateFolder: true }, $"'{chosen}' is not a private folder");
    }

    // Who wrote the preferences file that asks for the microphone, and whether the game should listen to it.
    [Theory]
    [InlineData("another user", false)]
    [InlineData("this user, mode 0666", false)]
    [InlineData("this user, mode 0620", false)]
    [InlineData("this user, mode 0644", true)]
    [InlineData("this user, mode 0600", true)]
    public void A_setting_that_turns_on_the_microphone_is_taken_only_from_a_file_nobody_else_can_write(string writer, bool honoured)
    {
        string folder = NewFolder();
        string file = Path.Combine(folder, Preferences.FileName);
        // The presses key is an ordinary one. It shows that a doubtful file is still read and only
        // the guarded setting is held back.
        string json = $"{{\"{Mic}\": 2, \"presses\": 7}}";
        if (writer == "another user")
        {
            // The folder is opened for a moment so the second user can create the file, then
            // closed again to 0700. That leaves the file's owner as the thing to judge.
            File.SetUnixFileMode(folder, (UnixFileMode)Convert.ToInt32("777", 8));
            SecondUser.Run($"printf '{json}' > '{file}' && chmod 0644 '{file}'");
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        else
        {
            File.WriteAllText(file, json);
            // The last four characters of the row are the octal mode. 0666 and 0620 let others
            // write; 0644 lets them only read, so it is accepted.
            File.SetUnixFileMode(file, (UnixFileMode)Convert.ToInt32(writer[^4..], 8));
        }

        var sink = new MemoryLogSink();
        var log = new Log();
        log.AddSink(sink);
        var prefs = new Preferences(log, folder);

        // A refused value reads as 0, just as if the key were not there.
        Assert.Equal(honoured ? 2 : 0, prefs.GetGuardedInt(Mic));
        Assert.Equal(7, prefs.GetInt("presses"));
        Assert.Equal(!honoured, sink.Contains(LogLevel.Warning, "not taken from it"));

        // Saving must not launder the planted value into a file that is trusted at the next start.
        prefs.SetInt("presses", 8);
        prefs.Close();
        var restarted = new Preferences(new Log(), folder);
        Assert.Equal(honoured ? 2 : 0, restarted.GetGuardedInt(Mic));
        restarted.Close();

        // One this game sets itself is always honoured.
        var own = new Preferences(new Log(), NewFolder());
        own.SetInt(Mic, 2);
        Assert.Equal(2, own.GetGuardedInt(Mic));
    }

    [Fact]
    public void Two_games_on_one_folder_keep_each_others_changes()
    {
        string folder = NewFolder();
        File.WriteAllText(Path.Combine(folder, Preferences.FileName), $"{{\"{Mic}\": 2, \"look\": 3, \"presses\": 10}}");
        // Both are opened before either saves, so b starts from the old values: microphone 2 and
        // look 3.
        var a = new Preferences(new Log(), folder);
        var b = new Preferences(new Log(), folder);

        // A parent turns the microphone off and a look is cleared in game A; then game B counts presses.
        a.SetInt(Mic, 0);
        a.DeleteKey("look");
        a.Close();
        // Only presses was changed in b. Its save has to put that one change on top of what a has
        // written, since writing all its values would bring back the 2 and the removed look.
        b.SetInt("presses", 11);
        b.Close();

        Dictionary<string, int> disk = OnDisk(folder);
        Assert.Equal(0, disk[Mic]);
        Assert.False(disk.ContainsKey("look"), "game B put back a key game A removed");
        Assert.Equal(11, disk["presses"]);
    }

    [Fact]
    public void A_link_planted_at_the_lock_file_is_not_followed_and_does_not_stop_saving()
    {
        string folder = NewFolder();
        string outside = Path.Combine(NewFolder(), "theirs.txt");
        File.WriteAllText(outside, "keep");
        // The link stands before Preferences is opened, so its first use of the lock file name
        // meets it. The target lies in another folder, where any write through the link would
        // change its text.
        File.CreateSymbolicLink(Path.Combine(folder, Preferences.LockFileName), outside);
        var prefs = new Preferences(new Log(), folder);

        prefs.SetInt("presses", 3);
        prefs.Close();

        Assert.Equal(3, OnDisk(folder)["presses"]);
        Assert.Equal("keep", File.ReadAllText(outside));
    }
}
