/*
 * Checks what one press of the sound button does: it advances a stored counter, requests an advert
 * when the counter is full, and plays a clip with an animation. Boards are built in code by
 * CodeBoard, and most tests call SoundButton directly instead of clicking. The effect number lives
 * in GameSystem and SoundManager copies it once per frame, so a test sets the effect, runs a
 * frame, and only then presses. Clip, pitch and trigger are read from the recorded plays and the
 * animator, the counter and the advert toggle from the preferences.
 */
using SoundBoard.App.Board;
using SoundBoard.App.Settings;
using SoundBoard.Platform;
using SoundBoard.Platform.Animation;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Services;
using SoundBoard.Platform.UI;

namespace SoundBoard.App.Tests;

public class SoundButtonTests
{
    /// <summary>
    /// ShowAD holds the count including the latest press, before any reset, while the stored count
    /// is already reset. Stored 35 plus one press gives ShowAD 36, stored 0 and one request, so the
    /// limit is "30 or more" and not an exact match. Sixty presses make two requests, which flip
    /// the toggle back to 0.
    /// </summary>
    [Theory]
    [InlineData(0, 29, 29, 29, 0)]
    [InlineData(0, 30, 0, 30, 1)]
    [InlineData(0, 31, 1, 1, 1)]
    [InlineData(35, 1, 0, 36, 1)]
    [InlineData(35, 2, 1, 1, 1)]
    [InlineData(0, 60, 0, 30, 0)]
    public void Presses_advance_the_counter_and_every_thirtieth_requests_an_advert(int stored, int presses, int expectedStored, int expectedShowAd, int expectedToggle)
    {
        using CodeBoard board = CodeBoard.Create();
        board.World.Preferences.SetInt(Names.PressCountKey, stored);
        board.Test.Frames(1);
        SoundManager sm = board.Get<SoundManager>("SoundButton");

        for (int i = 0; i < presses; i++)
        {
            sm.SoundButton();
        }

        Assert.Equal(expectedStored, board.World.Preferences.GetInt(Names.PressCountKey));
        Assert.Equal(expectedShowAd, sm.ShowAD);
        // The advert toggle flips once per request: it shows how many requests were made.
        Assert.Equal(expectedToggle, board.World.Preferences.GetInt(Names.AdvertToggleKey));
        // A press that requests an advert still plays its clip, so plays and presses must match in
        // number.
        Assert.Equal(presses, board.Test.Audio.Plays.Count);
    }

    /// <summary>
    /// The button code picks the set and the trigger, the effect picks the clip within the set and
    /// the pitch. The first row uses different numbers for the two, code 1 and effect 2, so that
    /// swapping them would be noticed.
    /// </summary>
    [Theory]
    [InlineData(1, 2, "sounds/set1_2", 2.5f, "spin")]
    [InlineData(0, 0, "sounds/set0_0", 1f, "hop")]
    [InlineData(2, 1, "sounds/set2_1", 1.5f, "squash")]
    [InlineData(3, 3, "sounds/set3_3", 0.5f, "shake")]
    [InlineData(4, 4, "sounds/set4_4", 0.25f, "wave")]
    public void A_press_plays_the_effects_clip_of_the_buttons_set_at_the_effects_pitch(int buttonCode, int effect, string clip, float pitch, string trigger)
    {
        using CodeBoard board = CodeBoard.Create(buttonCode: buttonCode);
        // Set before the frame runs, because the press works with the copy made in that frame.
        board.Get<GameSystem>(Names.SystemObjectName).Sound_Code_True = effect;
        board.Test.Frames(1);

        board.Get<SoundManager>("SoundButton").SoundButton();

        var play = Assert.Single(board.Test.Audio.Plays);
        Assert.Equal(clip, play.Clip.Name);
        Assert.Equal(1f, play.Volume);
        Assert.Equal(pitch, play.StartPitch);
        Animator player = board.Get<Animator>(Names.CharacterObjectName);
        Assert.Equal(trigger, player.LastTrigger);
        Assert.Equal(trigger, player.Playing);
        Assert.True(board.Test.LogSink.Contains(LogLevel.Info, Names.PressLogTexts[buttonCode]));
    }

    /// <summary>
    /// The rows cover a button code above and below the five sets, an effect above and below the
    /// clips, and an effect of 3 that is normally valid but lies outside a set shortened to two
    /// clips.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 5)]
    [InlineData(-1, 0, 5)]
    [InlineData(0, 7, 5)]
    [InlineData(0, -1, 5)]
    [InlineData(0, 3, 2)]
    public void A_press_without_a_clip_to_play_only_counts(int buttonCode, int effect, int setSize)
    {
        using CodeBoard board = CodeBoard.Create(buttonCode: buttonCode);
        SoundManager sm = board.Get<SoundManager>("SoundButton");
        sm.Sound_A0 = CodeBoard.ClipSet(0, setSize);
        board.Get<GameSystem>(Names.SystemObjectName).Sound_Code_True = effect;
        // With 29 stored, a single press is the thirtieth, so one call shows both the reset and
        // the request.
        board.World.Preferences.SetInt(Names.PressCountKey, 29);
        board.Test.Frames(1);
        // Lines written while the board started are dropped, so the log check below sees only what
        // the press wrote.
        board.Test.LogSink.Clear();

        sm.SoundButton();

        Assert.Empty(board.Test.Audio.Plays);
        Assert.Equal(0, board.Get<Animator>(Names.CharacterObjectName).TriggerCount);
        Assert.Empty(board.Test.LogSink.Lines);
        // The counter reset and the advert request still happened.
        Assert.Equal(0, board.World.Preferences.GetInt(Names.PressCountKey));
        Assert.Equal(1, board.World.Preferences.GetInt(Names.AdvertToggleKey));
    }

    [Fact]
    public void A_new_effect_bends_the_pitch_of_a_clip_still_sounding_and_presses_overlap()
    {
        using CodeBoard board = CodeBoard.Create();
        GameSystem gs = board.Get<GameSystem>(Names.SystemObjectName);
        SoundManager sm = board.Get<SoundManager>("SoundButton");
        board.Test.Frames(1);

        sm.SoundButton();
        board.Test.Frames(1);
        sm.SoundButton();
        Assert.Equal(2, board.Test.Audio.Plays.Count);
        Assert.All(board.Test.Audio.Plays, p => Assert.True(p.Playing));

        gs.Sound_Code_True = 4;
        // The change in GameSystem alone has not reached the sounding clip; the next frame applies
        // it, to both plays at once.
        Assert.Equal(1f, board.Test.Audio.Plays[0].Pitch);
        board.Test.Frames(1);

        Assert.All(board.Test.Audio.Plays, p => Assert.Equal(0.25f, p.Pitch));
        Assert.Equal(4, sm.SoundEffect_Code);
    }

    [Fact]
    public void The_clip_index_is_the_copy_of_the_last_frame_not_a_fresh_read()
    {
        using CodeBoard board = CodeBoard.Create();
        board.Test.Frames(1);
        // Changed after the last frame, so the press still uses the old copy, 0, and plays set0_0.
        // Reading GameSystem at press time would give set0_3 and fail here.
        board.Get<GameSystem>(Names.SystemObjectName).Sound_Code_True = 3;

        board.Get<SoundManager>("SoundButton").SoundButton();

        Assert.Equal("sounds/set0_0", Assert.Single(board.Test.Audio.Plays).Clip.Name);
    }

    [Theory]
    [InlineData(Names.CharacterObjectName, "the character object")]
    [InlineData(Names.SystemObjectName, "the system object")]
    public void A_missing_partner_is_one_error_and_presses_do_what_they_still_can(string missing, string named)
    {
        using CodeBoard board = CodeBoard.Create(roots => roots.RemoveAll(r => r.Name == missing));
        board.Test.Frames(1);

        // Only error lines that mention SoundManager are counted, since other components may
        // report the same missing object.
        var errors = board.Test.LogSink.Lines.Where(l => l.Level == LogLevel.Error && l.Text.Contains("SoundManager", StringComparison.Ordinal)).ToList();
        Assert.Contains(named, Assert.Single(errors).Text, StringComparison.Ordinal);

        // Without the character there is nothing to animate and without the system no effect to
        // copy, yet the clip and the counter must work in both cases.
        board.Get<SoundManager>("SoundButton").SoundButton();
        Assert.Single(board.Test.Audio.Plays);
        Assert.Equal(1, board.World.Preferences.GetInt(Names.PressCountKey));
    }

    [Fact]
    public void The_board_asks_for_portrait_every_frame()
    {
        using CodeBoard board = CodeBoard.Create();
        // Another orientation is requested first, so that Portrait afterwards can only come from
        // the frame that follows.
        board.World.Screen.RequestOrientation(ScreenOrientation.LandscapeLeft);

        board.Test.Frames(1);

        Assert.Equal(ScreenOrientation.Portrait, board.World.Screen.Orientation);
    }
}
