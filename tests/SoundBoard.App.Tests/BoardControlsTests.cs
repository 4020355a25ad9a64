/*
 * Drives real boards through clicks and keys and checks what they show, store and play. Settled
 * starts a board and lets two seconds pass, so each test begins with a board at rest. State moves
 * through the preferences: a control stores its choice, and the icons, labels and ticks follow
 * when frames run. The mute test also starts a second board on the same data folder to show that
 * the setting outlives the first.
 */
using SoundBoard.App.Settings;
using SoundBoard.Platform.Inputs;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.UI;

namespace SoundBoard.App.Tests;

/// <summary>The board's own controls beside the sound button: mute, the voice shown, the time badge, the arrow's click.</summary>
public sealed class BoardControlsTests
{
    private const string Mute = "Canvas/MuteButton";

    /// <summary>
    /// Two boards given the same data folder share their stored preferences; with null the board
    /// gets no folder from the test.
    /// </summary>
    private static RealBoard Settled(int b = 0, string? data = null)
    {
        RealBoard board = RealBoard.Start(b, dataFolder: data);
        board.Game.Run(2f);
        return board;
    }

    [Theory]
    [InlineData("click")]
    [InlineData("key")]
    public void Mute_silences_every_sound_shows_it_and_holds_across_boards_and_a_restart(string how)
    {
        // A fresh name for each run keeps the click and key cases, and parallel runs, from reading
        // each other's mute setting.
        string data = Path.Combine(Path.GetTempPath(), "soundboard-tests", Guid.NewGuid().ToString("N"));
        try
        {
            // The block ends, and disposes the board, before the second one opens the same folder;
            // this plays the part of a restart.
            using (RealBoard board = Settled(data: data))
            {
                Image icon = board.Get<Image>(Mute);
                // Sprite names carry a path, so only the part after the last slash is compared.
                Assert.Equal("icon_sound_on", icon.sprite!.Name.Split('/')[^1]);
                Toggle(board, how);

                Assert.True(board.Game.Audio.Muted);
                Assert.Equal(1, board.World.Preferences.GetInt(Names.MuteKey));
                Assert.Equal("icon_sound_off", icon.sprite!.Name.Split('/')[^1]);

                // Every sound goes to the muted device: the big button's and a settings click alike.
                board.Click("Canvas/SoundButton");
                board.Click("Canvas/SettingsButton");
                // Two plays, one for each click, also show that switching the mute made no sound
                // of its own.
                Assert.Equal(2, board.Game.Audio.Plays.Count);
                Assert.All(board.Game.Audio.Plays, p => Assert.True(p.StartedMuted));

                // The next board keeps it off.
                board.Game.Run(3f);
                // The waits before and after this click give the panel time to open and then to
                // close before the next button is clicked.
                board.Click("Canvas/SettingsPanel/Card/Back");
                board.Game.Run(3f);
                board.Click("Canvas/NextButton");
                board.Game.Run(2f);
                Assert.Equal("board_1", board.World.Scenes.ActiveScene!.Name);
                Assert.True(board.Game.Audio.Muted);
                Assert.Equal("icon_sound_off", board.Get<Image>(Mute).sprite!.Name.Split('/')[^1]);
            }

            using (RealBoard again = Settled(data: data))
            {
                // Nothing has been pressed on this board yet, so the muted state can only come
                // from the stored preference.
                Assert.True(again.Game.Audio.Muted);
                Toggle(again, how);
                Assert.False(again.Game.Audio.Muted);
                Assert.Equal(0, again.World.Preferences.GetInt(Names.MuteKey));
            }
        }
        finally
        {
            // Runs after both boards are disposed, also when an assertion fails, so no test folder
            // stays behind.
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Switches the mute by mouse or by the M key. A tapped key is only read when a frame runs,
    /// hence the single frame in that branch; callers assert straight after either way.
    /// </summary>
    private static void Toggle(RealBoard board, string how)
    {
        if (how == "click")
        {
            board.Click(Mute);
        }
        else
        {
            board.Game.Input.Tap(KeyCode.M);
            board.Game.Frames(1);
        }
    }

    [Fact]
    public void The_board_shows_the_chosen_voice_and_each_sub_panel_ticks_its_current_choice()
    {
        using RealBoard board = Settled(3);
        Text voice = board.Get<Text>("Canvas/Voice/Label");
        Assert.Equal("Normal", voice.text);

        // Both choices are stored before the panel opens, so the ticks checked later must come
        // from the preferences and not from a click.
        board.World.Preferences.SetInt(Names.BackgroundChoiceKey, 7);
        board.World.Preferences.SetInt(Names.LookKey, 2);
        board.Click("Canvas/SettingsButton");
        board.Game.Run(3f);
        Assert.Equal(["Effect0"], Ticked(board, "SoundMenu"));

        board.Click("Canvas/SettingsPanel/Card/SoundMenu/Effect3");
        board.Game.Frames(1);
        Assert.Equal("Deep", voice.text);
        Assert.Equal("icon_effect3", board.Get<Image>("Canvas/Voice/Icon").sprite!.Name.Split('/')[^1]);
        Assert.Equal(["Effect3"], Ticked(board, "SoundMenu"));

        // Calls the game system directly to change the sub-panel. Swatch7 is then ticked from the
        // 7 stored above.
        board.System.OnBGButton();
        board.Game.Frames(1);
        Assert.Equal(["Swatch7"], Ticked(board, "BGMenu"));
        board.Click("Canvas/SettingsPanel/Card/BGMenu/Swatch12");
        board.Game.Frames(1);
        Assert.Equal(["Swatch12"], Ticked(board, "BGMenu"));

        board.System.OnSkinButton();
        board.Game.Frames(1);
        Assert.Equal(["Look2"], Ticked(board, "SkinMenu"));

        // A stored look the character lacks is worn as the first, and that is what is ticked.
        board.World.Preferences.SetInt(Names.LookKey, 9);
        board.Game.Frames(2);
        Assert.Equal(["Look0"], Ticked(board, "SkinMenu"));
    }

    /// <summary>
    /// Collects the names of the marks that are switched on directly under the given menu. Callers
    /// compare the whole list, so a second tick left on fails as surely as a missing one. A mark
    /// without a parent would throw here.
    /// </summary>
    private static List<string> Ticked(RealBoard board, string menu)
    {
        var marks = new List<ChoiceMark>();
        board.World.FindComponents(marks);
        return [.. marks.Where(m => m.SceneObject.Transform.Parent!.SceneObject.Name == menu && m.mark!.ActiveSelf).Select(m => m.Name)];
    }

    [Theory]
    [InlineData(KeyCode.Q, true, Names.PausedBadge)]
    [InlineData(KeyCode.W, true, Names.SlowBadge)]
    [InlineData(KeyCode.E, false, null)]
    public void The_time_badge_says_when_time_stands_still_or_runs_slow(KeyCode key, bool shown, string? word)
    {
        using RealBoard board = Settled();
        SceneObject pill = board.Get<Image>("Way Out/TimeBadge/Pill").SceneObject;
        Assert.False(pill.ActiveSelf);

        board.Game.Input.Hold(key);
        board.Game.Frames(1);
        // The key is up again before the check, so the badge must follow the time scale, which
        // stays as set, and not the held key.
        board.Game.Input.Release(key);
        board.Game.Frames(1);

        Assert.Equal(shown, pill.ActiveSelf);
        // The E row has no word: time runs at full speed, the pill stays hidden, and its label
        // does not matter.
        if (word is not null)
        {
            Assert.Equal(word, board.Get<Text>("Way Out/TimeBadge/Pill/Label").text);
        }
    }

    [Fact]
    public void The_arrows_click_sounds_on_after_the_next_board_has_loaded()
    {
        using RealBoard board = Settled();
        board.Click("Canvas/NextButton");
        board.Game.Run(1f);

        Assert.Equal("board_1", board.World.Scenes.ActiveScene!.Name);
        // Only one play is allowed in total, so the new board must not have made a sound of its
        // own while loading.
        var click = Assert.Single(board.Game.Audio.Plays);
        Assert.Equal("sounds/click", click.Clip.Name);
        Assert.True(click.Playing, "the old board's going stopped the click");
    }
}
