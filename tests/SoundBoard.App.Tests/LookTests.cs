/*
 * Checks that a chosen character look shows by the next frame, survives a restart and gives way to
 * the default when the stored number has no look. CodeBoard builds the boards in code, and
 * AddLookButton adds a button where one is needed. The restart is played by two boards in turn,
 * the second starting from a copy of the first one's preferences file.
 */
using SoundBoard.App.Board;
using SoundBoard.App.Settings;
using SoundBoard.Platform;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Services;
using SoundBoard.Platform.UI;

namespace SoundBoard.App.Tests;

public class LookTests
{
    private static void AddLookButton(List<SceneObject> roots, int look)
    {
        SceneObject button = roots[0].World.CreateDormant("LookButton");
        button.AddComponent<LookButton>().look = look;
        roots.Add(button);
    }

    [Fact]
    public void A_chosen_look_shows_at_once_and_again_after_a_restart()
    {
        string folder;
        using (CodeBoard first = CodeBoard.Create(roots => AddLookButton(roots, 1)))
        {
            first.Test.Frames(1);
            first.Get<LookButton>("LookButton").ChooseLook();
            first.Test.Frames(1);
            Assert.Equal("look1", first.Get<SpriteRenderer>(Names.CharacterObjectName).sprite!.Name);

            folder = Path.Combine(Path.GetTempPath(), "soundboard-tests", Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            // Quit comes before the copy, which needs the preferences file on disk, and the copy
            // is made while the first board still exists.
            first.Test.World.Quit();
            File.Copy(Path.Combine(first.Test.DataFolder, Preferences.FileName), Path.Combine(folder, Preferences.FileName));
        }

        using CodeBoard second = CodeBoard.Create(dataFolder: folder);
        second.Test.Frames(1);

        Assert.Equal(1, second.Get<CharacterLook>(Names.CharacterObjectName).CurrentLook);
        Assert.Equal("look1", second.Get<SpriteRenderer>(Names.CharacterObjectName).sprite!.Name);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-2)]
    public void A_look_the_character_lacks_shows_the_default_with_one_warning(int stored)
    {
        using CodeBoard board = CodeBoard.Create();
        board.World.Preferences.SetInt(Names.LookKey, stored);
        // Five frames with a single warning show that it is not repeated each frame. The rows try
        // a number above the looks and one below zero.
        board.Test.Frames(5);

        Assert.Equal("look0", board.Get<SpriteRenderer>(Names.CharacterObjectName).sprite!.Name);
        Assert.Single(board.Test.LogSink.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains($"no look {stored}", StringComparison.Ordinal));
    }
}
