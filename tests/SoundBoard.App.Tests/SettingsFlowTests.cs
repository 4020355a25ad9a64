/*
 * Checks how opening and closing the settings panel, choosing effects, colours and looks, and
 * moving to the next board play out over simulated time. Tests start a board, click objects by
 * their scene path, then advance the game by seconds or frames and read the panel, the buttons and
 * the controller's phase. A click only schedules its result, so the time run between click and
 * assertion is part of what is tested. Most tests begin from Settled, because the reveal after
 * loading would otherwise overlap the first click. Preferences carry state between boards only
 * where a test passes the same data folder twice.
 */
using SoundBoard.Platform;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Inputs;
using SoundBoard.Platform.Services;
using SoundBoard.Platform.Timing;
using SoundBoard.Platform.UI;
using SoundBoard.Transitions;

namespace SoundBoard.App.Tests;

/// <summary>The settings screen on the real boards, behind the real transition controller.</summary>
public class SettingsFlowTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Returns a board whose controller has reached Clear, so that a later Covering or Revealing
    /// phase can only come from the test's own clicks. The caller owns the board and disposes it.
    /// </summary>
    private static RealBoard Settled(int b = 0)
    {
        RealBoard board = RealBoard.Start(b);
        // The first scene is revealed by the controller when it loads; let that reveal finish.
        board.Game.Run(2f);
        Assert.Equal(Transitioner.TransitionPhase.Clear, Transitioner.Instance(board.World)!.Phase);
        return board;
    }

    [Fact]
    public void Settings_then_back_swaps_the_panel_one_Time_after_each_press_as_the_reveal_starts()
    {
        using RealBoard board = Settled();
        // The delay is set to exactly one second, which lets the runs below be written as one
        // second less or more a few frames.
        board.System.Time = 1f;
        Transitioner controller = Transitioner.Instance(board.World)!;

        board.Click("Canvas/SettingsButton");
        Assert.False(board.SettingsButton.Enabled);
        Assert.Equal(Transitioner.TransitionPhase.Covering, controller.Phase);

        // Stops two frames short of the delay, where nothing may have changed yet; the three
        // frames after it cross the mark. The swap is thus pinned to a few frames around one
        // second.
        board.Game.Run(1f - (2 * Frame));
        Assert.False(board.Panel.ActiveSelf);
        board.Game.Frames(3);
        Assert.True(board.Panel.ActiveSelf);
        Assert.True(board.Back.Enabled);
        Assert.Equal(Transitioner.TransitionPhase.Revealing, controller.Phase);

        // The reveal must finish before Back is pressed, or the Covering and Revealing phases of
        // the two flows could not be told apart.
        board.Game.Run(1.5f);
        Assert.Equal(Transitioner.TransitionPhase.Clear, controller.Phase);
        board.Click("Canvas/SettingsPanel/Card/Back");
        Assert.False(board.Back.Enabled);
        // Both buttons are off while the closing is pending, so neither direction can be started
        // again midway.
        Assert.False(board.SettingsButton.Enabled);

        board.Game.Run(1f - (2 * Frame));
        Assert.True(board.Panel.ActiveSelf);
        Assert.False(board.SettingsButton.Enabled);
        board.Game.Frames(3);
        Assert.False(board.Panel.ActiveSelf);
        Assert.True(board.SettingsButton.Enabled);
        Assert.Equal(Transitioner.TransitionPhase.Revealing, controller.Phase);
        Assert.DoesNotContain(board.Game.LogSink.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void A_press_on_the_disabled_settings_button_during_the_flow_does_nothing()
    {
        using RealBoard board = Settled();
        board.Click("Canvas/SettingsButton");

        Assert.False(board.SettingsButton.Click());
        // The one pending call belongs to the first press; a refused click must not queue a
        // second.
        Assert.Equal(1, board.World.DelayedCalls.PendingCount);
    }

    [Fact]
    public void Two_effect_choices_within_Time_store_both_in_turn_and_request_twice()
    {
        using RealBoard board = Settled();
        board.Click("Canvas/SettingsButton");
        board.Game.Run(3f);
        Assert.True(board.Panel.ActiveSelf);

        board.Click("Canvas/SettingsPanel/Card/SoundMenu/Effect3");
        Assert.Equal(3, board.System.Sound_Code_True);
        // The toggle flips once per advert request: 0 to 1 here, and back to 0 after the second
        // choice. Reading it after both clicks only would look the same as no request at all.
        Assert.Equal(1, board.World.Preferences.GetInt(Names.AdvertToggleKey));
        // 0.2 seconds is meant to fall inside the delay, so the second choice arrives while the
        // first one's delayed step is still waiting.
        board.Game.Run(0.2f);
        board.Click("Canvas/SettingsPanel/Card/SoundMenu/Effect1");
        Assert.Equal(1, board.System.Sound_Code_True);
        Assert.Equal(0, board.World.Preferences.GetInt(Names.AdvertToggleKey));
        // Two clicks counted as presses too.
        Assert.Equal(3, board.World.Preferences.GetInt(Names.PressCountKey));

        // An effect choice also leads back to the board: the panel closes without a press on Back.
        board.Game.Run(3f);
        Assert.False(board.Panel.ActiveSelf);
        Assert.True(board.SettingsButton.Enabled);

        // A press uses the effect as copied in the last frame, so a frame passes before the click.
        // The later choice wins: effect 1 gives clip 1 of set 0 at pitch 1.5.
        board.Game.Frames(1);
        board.Click("Canvas/SoundButton");
        var play = board.Game.Audio.Plays[^1];
        Assert.Equal(("sounds/set0_1", 1.5f), (play.Clip.Name, play.StartPitch));
    }

    [Fact]
    public void The_sub_panel_shown_at_closing_is_shown_again_at_the_next_opening()
    {
        using RealBoard board = Settled();
        board.Click("Canvas/SettingsButton");
        board.Game.Run(3f);
        board.Click("Canvas/SettingsPanel/Card/BGButton");
        board.Click("Canvas/SettingsPanel/Card/Back");
        board.Game.Run(3f);

        board.Click("Canvas/SettingsButton");
        board.Game.Run(3f);

        Assert.True(board.Panel.ActiveSelf);
        // The tuple order is sound, background, skin: the background menu was showing when Back
        // was pressed, and it alone shows again.
        Assert.Equal((false, true, false), (board.System.SoundMenu!.ActiveSelf, board.System.BGMenu!.ActiveSelf, board.System.SkinMenu!.ActiveSelf));
    }

    [Fact]
    public void At_time_scale_0_the_delayed_step_waits_for_the_scale_to_rise()
    {
        using RealBoard board = Settled();
        board.Click("Canvas/SettingsButton");
        board.Game.Input.Hold(KeyCode.Q);
        board.Game.Frames(2);
        board.Game.Input.Release(KeyCode.Q);

        // Five seconds of frames pass, but at scale 0 the delayed step must not come any nearer.
        board.Game.Run(5f);
        Assert.Equal(0f, board.World.Time.TimeScale);
        Assert.False(board.Panel.ActiveSelf);

        board.Game.Input.Hold(KeyCode.E);
        // Holding E raises the scale again; the run then covers the configured delay plus a tenth
        // of a second.
        board.Game.Run(board.System.Time + 0.1f);
        Assert.True(board.Panel.ActiveSelf);
    }

    [Fact]
    public void A_swatch_and_a_look_change_the_board_and_the_look_survives_a_restart()
    {
        // A new folder for each run keeps preferences of other tests out; both boards below share
        // it, which stands for a restart.
        string folder = Path.Combine(Path.GetTempPath(), "soundboard-tests", Guid.NewGuid().ToString("N"));
        try
        {
            // The first board is disposed at the end of this block, before the second one starts
            // on the same folder, so the second can know the choices only from what was stored.
            using (RealBoard board = RealBoard.Start(3, dataFolder: folder))
            {
                board.Game.Run(2f);
                board.Click("Canvas/SettingsButton");
                board.Game.Run(3f);
                board.Click("Canvas/SettingsPanel/Card/BGButton");
                board.Click("Canvas/SettingsPanel/Card/BGMenu/Swatch7");
                board.Click("Canvas/SettingsPanel/Card/SkinButton");
                board.Click("Canvas/SettingsPanel/Card/SkinMenu/Look2");
                board.Game.Frames(1);

                Assert.Equal((138, 187, 255, 255), ToInts(board.World.MainCamera!.backgroundColor));
                Assert.Equal("sprites/char3_look2", board.Get<SpriteRenderer>(Names.CharacterObjectName).sprite!.Name);
            }

            using RealBoard again = RealBoard.Start(1, dataFolder: folder);
            again.Game.Frames(1);
            // The look number 2 is carried over while the character follows the board: char3
            // became char1. The swatch colour is carried over too.
            Assert.Equal("sprites/char1_look2", again.Get<SpriteRenderer>(Names.CharacterObjectName).sprite!.Name);
            Assert.Equal((138, 187, 255, 255), ToInts(again.World.MainCamera!.backgroundColor));
        }
        finally
        {
            // The second board is declared inside the try block, so it is disposed before this
            // deletion runs.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Widens the four bytes to ints, so that a colour can be compared with a tuple of plain number
    /// literals.
    /// </summary>
    private static (int, int, int, int) ToInts(Color c)
    {
        (byte r, byte g, byte b, byte a) = c.ToBytes();
        return (r, g, b, a);
    }

    /// <summary>
    /// The last row covers the wrap: after board 4 comes board 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 4)]
    [InlineData(4, 0)]
    public void The_next_button_loads_the_next_board_behind_a_reveal_and_forgets_the_effect(int from, int to)
    {
        using RealBoard board = Settled(from);
        // A value other than 0 is needed here, or the check for 0 after the load would prove
        // nothing.
        board.System.Sound_Code_True = 4;

        board.Click("Canvas/NextButton");
        board.Game.Frames(1);

        Assert.Equal($"board_{to}", board.World.Scenes.ActiveScene!.Name);
        Assert.Equal(0, board.System.Sound_Code_True);
        Transitioner controller = Transitioner.Instance(board.World)!;
        Assert.Equal(Transitioner.TransitionPhase.Revealing, controller.Phase);
        board.Game.Run(2f);
        Assert.Equal(Transitioner.TransitionPhase.Clear, controller.Phase);
        Assert.False(board.Panel.ActiveSelf);
    }
}
