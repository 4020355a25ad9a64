/*
 * Drives the settings screen on boards made in code and checks which panels are active, what is
 * stored and what is logged. The first three tests leave out the controller or rename an object
 * that is looked up by name, and expect the screen to go on working with errors in the log. The
 * last two use a board without changes for the sub-panels and the press counter. Each test runs a
 * frame before it acts, and those that open or close the screen run two more before looking at the
 * result.
 */
using SoundBoard.App.Settings;
using SoundBoard.Platform;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Services;
using SoundBoard.Platform.UI;

namespace SoundBoard.App.Tests;

/// <summary>The settings screen on boards set up wrongly: it must still open and close.</summary>
public class SettingsFlowCodeTests
{
    [Fact]
    public void Without_a_controller_the_screen_opens_and_closes_uncovered_with_one_error_each_way()
    {
        using CodeBoard board = CodeBoard.Create();
        board.Test.Frames(1);
        SceneObject panel = board.FindAny(Names.SettingsPanelName)!;
        Button settings = board.Get<Button>(Names.SettingsButtonName);
        Assert.False(panel.ActiveSelf);

        settings.Click();
        board.Test.Frames(2);
        Assert.True(panel.ActiveSelf);
        Assert.True(board.Get<Button>("Back").Enabled);
        // The log is not emptied between the steps, so the count is a running total: one error
        // after opening, two after closing.
        Assert.Equal(1, board.Test.LogSink.Count(LogLevel.Error));

        board.Get<Button>("Back").Click();
        board.Test.Frames(2);
        Assert.False(panel.ActiveSelf);
        Assert.True(settings.Enabled);
        Assert.Equal(2, board.Test.LogSink.Count(LogLevel.Error));
    }

    [Fact]
    public void Without_a_settings_button_the_screen_still_opens_and_closes()
    {
        using CodeBoard board = CodeBoard.Create(roots =>
        {
            SceneObject canvas = roots.Single(r => r.Name == "Canvas");
            // The button stays on the canvas and only its name changes, so a lookup by the usual
            // name finds nothing.
            canvas.Transform.Find(Names.SettingsButtonName)!.SceneObject.Name = "Renamed";
        });
        board.Test.Frames(1);
        GameSystem gs = board.Get<GameSystem>(Names.SystemObjectName);

        // Called directly, since no button of the expected name is left to click.
        gs.OnSettingButton();
        board.Test.Frames(2);
        Assert.True(board.FindAny(Names.SettingsPanelName)!.ActiveSelf);
        gs.OnSettingButtonBack();
        board.Test.Frames(2);

        Assert.False(board.FindAny(Names.SettingsPanelName)!.ActiveSelf);
        Assert.True(board.Test.LogSink.Contains(LogLevel.Error, Names.SettingsButtonName));
    }

    [Fact]
    public void An_effect_button_without_the_system_object_still_stores_and_closes()
    {
        using CodeBoard board = CodeBoard.Create(roots => roots.Single(r => r.Name == Names.SystemObjectName).Name = "Elsewhere");
        board.Test.Frames(1);
        // The panel is switched on by hand, so the test does not depend on the way the screen is
        // normally opened.
        board.FindAny(Names.SettingsPanelName)!.SetActive(true);
        board.Test.Frames(1);
        SoundChooseButton effect = board.Get<SoundChooseButton>("Effect2");

        effect.ClickButton();

        // The choice reaches the GameSystem component although its object no longer has the
        // expected name; the miss shows only in the log.
        Assert.Equal(2, board.Get<GameSystem>("Elsewhere").Sound_Code_True);
        Assert.Equal(1, board.World.Preferences.GetInt(Names.AdvertToggleKey));
        Assert.True(board.Test.LogSink.Contains(LogLevel.Error, "SoundChooseButton"));
    }

    [Theory]
    [InlineData("B", 1, 0, false, true, false)]
    [InlineData("BB", 0, 0, true, false, false)]
    [InlineData("BS", 0, 1, false, false, true)]
    [InlineData("BSB", 1, 0, false, true, false)]
    [InlineData("SS", 0, 0, true, false, false)]
    [InlineData("SB", 1, 0, false, true, false)]
    public void Sub_panel_buttons_keep_exactly_one_sub_panel_shown(string presses, int bgOpen, int skinOpen, bool sound, bool bg, bool skin)
    {
        using CodeBoard board = CodeBoard.Create();
        board.Test.Frames(1);
        GameSystem gs = board.Get<GameSystem>(Names.SystemObjectName);

        // In "BSB" the first press opens the background panel (1, 0), S changes to the look panel
        // (0, 1) and B changes back (1, 0). In "BB" the second press closes what the first opened,
        // and the sound panel returns.
        foreach (char p in presses)
        {
            if (p == 'B')
            {
                gs.OnBGButton();
            }
            else
            {
                gs.OnSkinButton();
            }
        }

        Assert.Equal((bgOpen, skinOpen), (gs.BackgroundMenuOpen, gs.LookMenuOpen));
        // Compared as a tuple, so a row fails unless just the one expected panel is active and the
        // other two are hidden.
        Assert.Equal((sound, bg, skin), (gs.SoundMenu!.ActiveSelf, gs.BGMenu!.ActiveSelf, gs.SkinMenu!.ActiveSelf));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(28, 29)]
    [InlineData(29, 30)]
    [InlineData(40, 41)]
    public void A_click_raises_the_press_counter_by_exactly_one(int stored, int expected)
    {
        using CodeBoard board = CodeBoard.Create();
        // Stored before the first frame, so the board already starts with this count.
        board.World.Preferences.SetInt(Names.PressCountKey, stored);
        board.Test.Frames(1);
        board.FindAny(Names.SettingsPanelName)!.SetActive(true);
        board.Test.Frames(1);
        OtherSound click = board.Get<OtherSound>("Back");

        click.PlaySound();

        Assert.Equal(expected, board.World.Preferences.GetInt(Names.PressCountKey));
        // The advert toggle must stay at 0 for each of the four counts, the step from 29 to 30
        // included.
        Assert.Equal(0, board.World.Preferences.GetInt(Names.AdvertToggleKey));
        // Assert.Single fails on none as well as on two, so one click has to give exactly one
        // sound.
        var play = Assert.Single(board.Test.Audio.Plays);
        Assert.Equal(("sounds/click", 1f, 1f), (play.Clip.Name, play.Volume, play.StartPitch));
    }
}
