using System.Text;
using SoundBoard.Platform;
using SoundBoard.Platform.Services;
using SoundBoard.Platform.UI;
using SoundBoard.Testing;

namespace SoundBoard.Platform.Tests;

public sealed class PreferencesTests
{
    [Fact]
    public void Values_are_on_disk_by_the_end_of_the_frame_and_survive_a_restart()
    {
        using var first = TestWorld.Create();
        string file = Path.Combine(first.DataFolder, Preferences.FileName);
        Hooks h = first.Spawn<Hooks>("h");
        h.OnUpdate = x =>
        {
            x.World.Preferences.SetInt("presses", 29);
            x.World.Preferences.SetInt("toggle", 1);
            x.OnUpdate = null;
        };

        first.World.Step(0.02f);

        Assert.True(File.Exists(file));
        Assert.Empty(Directory.GetFiles(first.DataFolder, "*.tmp"));
        using var second = TestWorld.Create(dataFolder: first.DataFolder);
        Assert.Equal(29, second.World.Preferences.GetInt("presses"));
        Assert.Equal(1, second.World.Preferences.GetInt("toggle"));
        Assert.Equal(0, second.World.Preferences.GetInt("never set"));
        Assert.Equal(0, second.LogSink.Count(LogLevel.Warning) - (second.World.AudioDevice.IsAvailable ? 0 : 1));
    }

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
    [InlineData("\u0000\u0001\u00ff\u00fe")]
    public void A_corrupt_file_is_set_aside_with_one_warning_and_defaults_are_used(string contents)
    {
        using var t0 = TestWorld.Create();
        string folder = t0.DataFolder;
        string file = Path.Combine(folder, Preferences.FileName);
        File.WriteAllText(file, contents, Encoding.Latin1);

        using var t = TestWorld.Create(dataFolder: folder);

        Assert.Equal(0, t.World.Preferences.GetInt("presses"));
        Assert.Equal(1, t.LogSink.Count(LogLevel.Warning));
        Assert.True(t.LogSink.Contains(LogLevel.Warning, "set aside"));
        string aside = Assert.Single(Directory.GetFiles(folder, Preferences.FileName + ".unreadable-*"));
        Assert.Equal(contents, File.ReadAllText(aside, Encoding.Latin1));

        t.World.Preferences.SetInt("presses", 4);
        t.World.Step(0.02f);
        using var restarted = TestWorld.Create(dataFolder: folder);
        Assert.Equal(4, restarted.World.Preferences.GetInt("presses"));
    }

    [Fact]
    public void A_second_corrupt_file_never_replaces_the_first_one_set_aside()
    {
        using var t0 = TestWorld.Create();
        string file = Path.Combine(t0.DataFolder, Preferences.FileName);
        File.WriteAllText(file, "first broken");
        using var a = TestWorld.Create(dataFolder: t0.DataFolder);
        File.WriteAllText(file, "second broken");
        using var b = TestWorld.Create(dataFolder: t0.DataFolder);

        string[] aside = Directory.GetFiles(t0.DataFolder, Preferences.FileName + ".unreadable-*");
        Assert.Equal(["first broken", "second broken"], aside.Select(File.ReadAllText).Order());
    }

    [Fact]
    public void A_folder_that_cannot_be_written_gives_one_warning_and_keeps_values_in_memory()
    {
        using var t0 = TestWorld.Create();
        string blocker = Path.Combine(t0.DataFolder, "a-file");
        File.WriteAllText(blocker, "in the way");
        using var t = TestWorld.Create(dataFolder: Path.Combine(blocker, "prefs"));
        t.LogSink.Clear();

        for (int i = 1; i <= 5; i++)
        {
            t.World.Preferences.SetInt("presses", i);
            t.World.Step(0.02f);
        }

        Assert.Equal(5, t.World.Preferences.GetInt("presses"));
        Assert.Equal(1, t.LogSink.Count(LogLevel.Warning));
        Assert.True(t.LogSink.Contains(LogLevel.Warning, "memory"));
    }
}
