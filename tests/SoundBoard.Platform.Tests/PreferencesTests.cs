/*
 * Checks that preferences survive restarts, corrupt files, failing writes and a second game on the
 * same folder. Tests change values through a TestWorld's Preferences, step frames or quit, and
 * then look at the real file in the data folder. Writes may land some time after the frame that
 * made the change, so OnDisk polls for them, whereas after Quit the file is read once without
 * waiting. Warnings are counted through the log sink, leaving out the one for a missing audio
 * device.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using SoundBoard.Platform.Services;
using SoundBoard.Testing;

namespace SoundBoard.Platform.Tests;

public sealed class PreferencesTests
{
    /// <summary>
    /// An upper limit for polling, not a fixed delay: a passing test goes on as soon as its
    /// condition holds.
    /// </summary>
    private static readonly TimeSpan s_patience = TimeSpan.FromSeconds(10);

    private static string FileOf(TestWorld t) => Path.Combine(t.DataFolder, Preferences.FileName);

    /// <summary>
    /// A machine without an audio device is expected to log one warning of its own, which is taken
    /// off so that the counts are the same everywhere.
    /// </summary>
    private static int WarningsBesidesAudio(TestWorld t) =>
        t.LogSink.Count(LogLevel.Warning) - (t.World.AudioDevice.IsAvailable ? 0 : 1);

    /// <summary>Waits until the file on disk holds <paramref name="key"/> = <paramref name="value"/>; false if it never does.</summary>
    private static bool OnDisk(string file, string key, int value, TimeSpan? within = null)
    {
        var watch = Stopwatch.StartNew();
        // The body runs before the time is checked, so a limit of zero still gives exactly one
        // look at the file when that look fails.
        do
        {
            try
            {
                if (JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllBytes(file))!.GetValueOrDefault(key) == value)
                {
                    return true;
                }
            }
            catch (Exception e) when (e is IOException or JsonException)
            {
                // Not there yet.
            }

            // A short pause keeps the polling from occupying a core while the write is still under
            // way.
            Thread.Sleep(2);
        }
        while (watch.Elapsed < (within ?? s_patience));
        return false;
    }

    private static string NewFolder()
    {
        // A fresh GUID gives each call its own folder, so tests running side by side do not share
        // a preferences file.
        string folder = Path.Combine(Path.GetTempPath(), "soundboard-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    [Fact]
    public void A_change_reaches_the_disk_without_a_quit_and_survives_a_restart()
    {
        using var first = TestWorld.Create();
        first.World.Preferences.SetInt("presses", 29);
        first.World.Preferences.SetInt("toggle", 1);
        first.World.Step(0.02f);

        // Checked before Quit, so the write must have come from the frame alone.
        Assert.True(OnDisk(FileOf(first), "presses", 29), "the frame's change never reached the disk");
        first.World.Quit();

        Assert.Empty(Directory.GetFiles(first.DataFolder, "*.tmp"));
        using var second = TestWorld.Create(dataFolder: first.DataFolder);
        Assert.Equal((29, 1, 0), (second.World.Preferences.GetInt("presses"), second.World.Preferences.GetInt("toggle"), second.World.Preferences.GetInt("never set")));
        // The first world has quit but is not yet disposed; the second must start on its folder
        // without any warning about it.
        Assert.Equal(0, WarningsBesidesAudio(second));
    }

    [Fact]
    public void Quit_writes_the_last_change_before_it_returns_even_after_a_burst()
    {
        using var t = TestWorld.Create();
        // Frames follow each other much faster than a disk may write, so changes can pile up and
        // Quit has to bring out the last one, 500.
        for (int i = 1; i <= 500; i++)
        {
            t.World.Preferences.SetInt("presses", i);
            t.World.Step(0.001f);
        }

        t.World.Quit();

        // A limit of zero means one look: the value must be in the file by the time Quit has
        // returned.
        Assert.True(OnDisk(FileOf(t), "presses", 500, within: TimeSpan.Zero));
        Assert.False(t.World.Preferences.HasUnsavedChanges);
    }

    /// <summary>
    /// The rows cover broken syntax, valid JSON of the wrong shape, such as a list or null, and
    /// values that are not an int: 1.5 has a fraction and 99999999999 is out of range.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("not json at all")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    [InlineData("{\"presses\": \"many\"}")]
    [InlineData("{\"presses\": 1.5}")]
    [InlineData("{\"presses\": 99999999999}")]
    [InlineData("{\"presses\": 3} trailing")]
    [InlineData("{\"presses\": 3,}")]
    [InlineData("\u0000\u0001\u00ff\u00fe")]
    public void A_corrupt_file_is_set_aside_with_one_warning_and_defaults_are_used(string contents)
    {
        string folder = NewFolder();
        string file = Path.Combine(folder, Preferences.FileName);
        File.WriteAllText(file, contents, Encoding.Latin1);

        using var t = TestWorld.Create(dataFolder: folder);

        Assert.Equal(0, t.World.Preferences.GetInt("presses"));
        Assert.Equal(1, WarningsBesidesAudio(t));
        Assert.True(t.LogSink.Contains(LogLevel.Warning, "set aside"));
        string aside = Assert.Single(Directory.GetFiles(folder, Preferences.FileName + ".unreadable-*"));
        // The user's unreadable data must be kept unchanged under the new name, not deleted or
        // overwritten.
        Assert.Equal(contents, File.ReadAllText(aside, Encoding.Latin1));

        t.World.Preferences.SetInt("presses", 4);
        t.World.Quit();
        // Saving has to work again under the normal name, and the next start must read that file
        // rather than the one set aside.
        using var restarted = TestWorld.Create(dataFolder: folder);
        Assert.Equal(4, restarted.World.Preferences.GetInt("presses"));
    }

    // Each makes something that is not a small regular file under the preferences name, in the given folder.
    public static TheoryData<string> NotAPreferencesFile => ["folder", "pipe", "link to a file outside", "link to a pipe", "too large"];

    [Theory]
    [MemberData(nameof(NotAPreferencesFile))]
    public void Special_or_huge_files_are_set_aside_at_once_never_followed_or_waited_on(string kind)
    {
        string folder = NewFolder();
        // Targets of the links lie in a second folder, so following a link would show as a change
        // there.
        string outside = NewFolder();
        string file = Path.Combine(folder, Preferences.FileName);
        string outsideFile = Path.Combine(outside, "other.json");
        // The value 77 is a marker: reading it would prove that the link was followed, so the test
        // expects 0 instead.
        File.WriteAllText(outsideFile, "{\"presses\": 77}");
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(file);
                break;
            case "pipe":
                // Opening a pipe for reading normally blocks until someone opens it for writing,
                // and nobody does here, so a plain open would hang the start.
                MakeFifo(file);
                break;
            case "link to a file outside":
                File.CreateSymbolicLink(file, outsideFile);
                break;
            case "link to a pipe":
                MakeFifo(Path.Combine(outside, "pipe"));
                File.CreateSymbolicLink(file, Path.Combine(outside, "pipe"));
                break;
            default:
                // The padding is spaces inside valid JSON, so the size, just over MaxFileBytes, is
                // the one reason to refuse it.
                File.WriteAllText(file, "{\"presses\": 5" + new string(' ', Preferences.MaxFileBytes) + "}");
                break;
        }

        var watch = Stopwatch.StartNew();
        using var t = TestWorld.Create(dataFolder: folder);

        Assert.True(watch.Elapsed < s_patience, "the start waited on the file");
        Assert.Equal(0, t.World.Preferences.GetInt("presses"));
        Assert.Equal(1, WarningsBesidesAudio(t));
        // File system entries are listed rather than files, because the thing set aside can be a
        // folder, which GetFiles leaves out.
        Assert.Single(Directory.GetFileSystemEntries(folder, Preferences.FileName + ".unreadable-*"));
        t.World.Preferences.SetInt("presses", 6);
        t.World.Quit();
        // LinkTarget is null for anything that is not a link, so the saved file must be a new one
        // in this folder.
        Assert.Null(new FileInfo(file).LinkTarget);
        Assert.True(OnDisk(file, "presses", 6, within: TimeSpan.Zero));
        Assert.Equal("{\"presses\": 77}", File.ReadAllText(outsideFile));
    }

    /// <summary>
    /// Two places where a link could lead a write astray: the temporary name and the final name.
    /// </summary>
    [Theory]
    [InlineData(Preferences.FileName + ".tmp")]
    [InlineData(Preferences.FileName)]
    public void A_write_never_follows_a_link_out_of_the_folder(string linkName)
    {
        string folder = NewFolder();
        string victim = Path.Combine(NewFolder(), "someone-elses-file");
        File.WriteAllText(victim, "precious");
        File.CreateSymbolicLink(Path.Combine(folder, linkName), victim);
        using var t = TestWorld.Create(dataFolder: folder);

        t.World.Preferences.SetInt("presses", 1);
        t.World.Quit();

        // Unchanged contents show that the write replaced or avoided the link instead of writing
        // through it.
        Assert.Equal("precious", File.ReadAllText(victim));
        string file = Path.Combine(folder, Preferences.FileName);
        Assert.Null(new FileInfo(file).LinkTarget);
        Assert.True(OnDisk(file, "presses", 1, within: TimeSpan.Zero));
    }

    [Fact]
    public void A_failed_write_warns_once_stays_pending_and_is_retried_until_it_succeeds()
    {
        string parent = NewFolder();
        string folder = Path.Combine(parent, "data");
        using var t = TestWorld.Create(dataFolder: folder);
        // Removes the messages of the start, so the warning count below can be exactly one, with
        // or without an audio device.
        t.LogSink.Clear();
        // This delete is not recursive and throws if the folder holds anything, so the start must
        // have left it empty.
        Directory.Delete(folder);
        // A file with the folder's name makes every write below fail, because no path can lead
        // through it.
        File.WriteAllText(folder, "a file in the folder's place");

        for (int i = 1; i <= 5; i++)
        {
            t.World.Preferences.SetInt("presses", i);
            t.World.Step(0.02f);
            // Gives a write time to fail between changes, so several failures can occur and the
            // single warning below means something.
            Thread.Sleep(30);
        }

        t.World.Step(0.02f);
        Assert.Equal(5, t.World.Preferences.GetInt("presses"));
        Assert.True(t.World.Preferences.HasUnsavedChanges);
        Assert.Equal(1, t.LogSink.Count(LogLevel.Warning));
        Assert.True(t.LogSink.Contains(LogLevel.Warning, "kept in memory"));

        File.Delete(folder);
        // OnDisk steps no frames, so the retry must happen without one. It must also create the
        // folder again, as the test has just deleted the file in its place and made nothing new.
        Assert.True(OnDisk(Path.Combine(folder, Preferences.FileName), "presses", 5), "the failed write was never retried");
        var watch = Stopwatch.StartNew();
        // The file can be on disk before the world knows it; frames are stepped until the pending
        // mark clears, or the limit ends the loop.
        while (t.World.Preferences.HasUnsavedChanges && watch.Elapsed < s_patience)
        {
            t.World.Step(0.02f);
        }

        t.World.Step(0.02f);
        Assert.True(t.LogSink.Contains(LogLevel.Info, "saved"));
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
        Assert.False(t.World.Preferences.HasUnsavedChanges);
    }

    [Fact]
    public void Quit_tries_a_failing_write_once_more_and_logs_what_was_not_saved()
    {
        string folder = Path.Combine(NewFolder(), "data");
        using var t = TestWorld.Create(dataFolder: folder);
        t.World.Preferences.SetInt("kept", 1);
        t.World.Step(0.02f);
        // Waits for the first write to land, so that it cannot collide with the deletion of the
        // folder below.
        Assert.True(OnDisk(Path.Combine(folder, Preferences.FileName), "kept", 1));
        Directory.Delete(folder, recursive: true);
        File.WriteAllText(folder, "in the way");

        t.World.Preferences.SetInt("presses", 5);
        t.World.Quit();

        // The colon stands right before "presses" and the full stop right after its value, so the
        // message names the lost change alone and not "kept", which had been saved earlier.
        Assert.Contains(t.LogSink.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("not saved: presses = 5.", StringComparison.Ordinal));
        File.Delete(folder);
    }

    [Fact]
    public void A_second_game_on_the_folder_warns_once_and_no_reader_ever_sees_a_torn_or_empty_file()
    {
        using var a = TestWorld.Create();
        // Started second on a folder already in use, so the warning belongs to this world and not
        // to the first.
        using var b = TestWorld.Create(dataFolder: a.DataFolder);
        Assert.Equal(0, WarningsBesidesAudio(a));
        Assert.Equal(1, WarningsBesidesAudio(b));
        Assert.True(b.LogSink.Contains(LogLevel.Warning, "Another game"));
        string file = FileOf(a);
        a.World.Preferences.SetInt("presses", 0);
        a.World.Step(0.02f);
        // The file must exist before the reader starts: its loop catches just JsonException, and a
        // missing file would end the thread with an unhandled exception.
        Assert.True(OnDisk(file, "presses", 0));

        // Plain counters need no lock here, as the reader thread alone changes them and the test
        // reads them after Join.
        int reads = 0;
        int bad = 0;
        using var stop = new CancellationTokenSource();
        var reader = new Thread(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                try
                {
                    JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllBytes(file));
                }
                catch (JsonException)
                {
                    // An empty or half-written file is not complete JSON and throws, so this
                    // counts the torn states seen.
                    bad++;
                }

                reads++;
            }
        });
        reader.Start();
        for (int i = 1; i <= 300; i++)
        {
            // Even numbers come from a and odd ones from b, so the last two changes, 299 and 300,
            // belong to different worlds.
            TestWorld writer = i % 2 == 0 ? a : b;
            writer.World.Preferences.SetInt("presses", i);
            writer.World.Step(0.001f);
            Thread.Sleep(1);
        }

        a.World.Quit();
        b.World.Quit();
        // The reader is stopped after both have quit, so the writes made during Quit are watched
        // too.
        stop.Cancel();
        reader.Join();

        // Guards against an empty success: without enough reads, zero bad ones would prove little.
        Assert.True(reads > 100, $"only {reads} reads");
        Assert.Equal(0, bad);
        // The two writers race; whichever of the last two changes landed last is there, whole.
        Assert.Contains(JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllBytes(file))!["presses"], new[] { 299, 300 });
    }

    [Fact]
    public void Temporaries_left_by_a_kill_are_swept_at_the_next_start_and_nothing_else()
    {
        string folder = NewFolder();
        string stray = Path.Combine(folder, $"{Preferences.FileName}.{Guid.NewGuid():N}.tmp");
        string other = Path.Combine(folder, "notes.tmp");
        // Cut off in the middle, as a process killed during its write would leave it.
        File.WriteAllText(stray, "{\"presses\": ");
        File.WriteAllText(other, "mine");

        using var t = TestWorld.Create(dataFolder: folder);

        Assert.False(File.Exists(stray));
        // This file ends in .tmp too but lacks the preferences name in front, so a sweep by
        // extension alone would wrongly delete it.
        Assert.True(File.Exists(other));
    }

    /// <summary>
    /// Makes a named pipe with the system's mkfifo command, which must be on the path.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using Process p = Process.Start("mkfifo", [path]);
        p.WaitForExit();
        // A failed command stops the test here, before it could pass without a pipe in place.
        Assert.Equal(0, p.ExitCode);
    }
}
