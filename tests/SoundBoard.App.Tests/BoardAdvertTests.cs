/*
 * Runs real boards against an advertising service and checks when an advert covers the board, how
 * it closes, where its close target lies and which calls the board makes. Two tests use the
 * simulated service and step game time past its delays. The last one passes in a recorder that
 * keeps each call as text, so the order of calls can be compared exactly, also across a change of
 * board.
 */
using SoundBoard.App.Board;
using SoundBoard.Platform;
using SoundBoard.Platform.Inputs;
using SoundBoard.Platform.Services;
using SoundBoard.Platform.UI;

namespace SoundBoard.App.Tests;

public class BoardAdvertTests
{
    [Fact]
    public void Sixty_presses_on_a_fresh_install_show_one_advert_that_blocks_the_board_until_closed()
    {
        using RealBoard board = RealBoard.Start();
        board.Game.Run(2f);
        Assert.True(board.Ads.BannerVisible);

        for (int i = 0; i < 30; i++)
        {
            board.Click("Canvas/SoundButton");
            board.Game.Frames(1);
        }

        // The first 30 presses must not bring up the advert; the next 30 complete the sixty.
        Assert.False(board.Ads.AdvertVisible);
        for (int i = 0; i < 30; i++)
        {
            board.Click("Canvas/SoundButton");
            board.Game.Frames(1);
        }

        Assert.True(board.Ads.AdvertVisible);
        Assert.True(board.World.Input.Blocked);
        // An Escape before CloseDelay has run must do nothing. The same key closes the advert once
        // the delay is over.
        board.Game.Input.Tap(KeyCode.Escape);
        board.Game.Frames(1);
        Assert.True(board.Ads.AdvertVisible);

        board.Game.Run(SimulatedAdvertising.CloseDelay);
        board.Game.Input.Tap(KeyCode.Escape);
        board.Game.Frames(2);
        Assert.False(board.Ads.AdvertVisible);
        // Input stays blocked for SwallowAfterClose once the advert is gone; the extra 0.05
        // seconds steps clearly past that limit.
        board.Game.Run(AdvertLayout.SwallowAfterClose + 0.05f);
        Assert.False(board.World.Input.Blocked);
        Assert.Equal(1, board.Ads.AdvertsShown);
    }

    [Fact]
    public void The_close_target_is_a_finger_wide_and_far_from_every_board_button()
    {
        using RealBoard board = RealBoard.Start();
        board.Game.Frames(2);
        UISystem ui = board.World.GetService<UISystem>()!;
        var buttons = new List<Button>();
        board.World.FindComponents(buttons);
        // Without this check an empty list would let the loop below pass with nothing tested.
        Assert.True(buttons.Count >= 4, $"the board has its buttons ({buttons.Count})");

        // In the 540 x 960 window the game opens with: at least 88 x 88 pixels, and a finger's width (88) clear of
        // every button the board shows.
        const float width = 540f;
        const float height = 960f;
        // The layout is in fractions of the view, so 88 pixels mean about 0.163 of the width but
        // only 0.092 of the height.
        ViewRect close = AdvertLayout.CloseButton;
        Assert.True(close.Width * width >= 88f && close.Height * height >= 88f, $"close target {close.Width * width} x {close.Height * height}");
        foreach (Button b in buttons)
        {
            RectF r = ui.ViewRect(b);
            // Of the two differences, one reaches from the target's left edge and one from its
            // right. The larger is the gap, and it is negative where the two overlap on this axis.
            float gapX = MathF.Max(close.X - r.XMax, r.X - (close.X + close.Width)) * width;
            float gapY = MathF.Max(close.Y - r.YMax, r.Y - (close.Y + close.Height)) * height;
            // Being clear on one axis is enough: a gap of 100 across and -20 down still leaves the
            // button 100 pixels away.
            Assert.True(MathF.Max(gapX, gapY) >= 88f, $"{b.SceneObject.Name} is {MathF.Max(gapX, gapY):F0} px from the close target");
        }
    }

    [Fact]
    public void The_board_registers_then_initialises_places_the_banner_on_every_report_and_unregisters_when_unloaded()
    {
        var sdk = new RecordingAdvertising();
        using RealBoard board = RealBoard.Start(advertising: sdk);
        board.Game.Frames(1);
        AdController first = board.Get<AdController>(Names.SystemObjectName);
        // The listener joins before initialisation, so a report that follows from it finds someone
        // to receive it.
        Assert.Equal(["add", $"init {Names.GameId} True"], sdk.Calls);
        Assert.Same(first, Assert.Single(sdk.Listeners));

        sdk.Calls.Clear();
        // The advert placement's report causes no call. Each banner report repeats both calls,
        // position first, even when the banner is already up.
        sdk.ReportReady(Names.AdvertPlacementId);
        sdk.ReportReady(Names.BannerPlacementId);
        sdk.ReportReady(Names.BannerPlacementId);
        first.HideBanner();
        Assert.Equal(
            [
                "position BottomCenter", $"banner {Names.BannerPlacementId}",
                "position BottomCenter", $"banner {Names.BannerPlacementId}",
                "hide destroy=False",
            ],
            sdk.Calls);

        // The next board replaces this one: the old controller leaves before the new one joins.
        sdk.Calls.Clear();
        board.Click("Canvas/NextButton");
        board.Game.Frames(2);
        Assert.Equal(["remove", "add", $"init {Names.GameId} True"], sdk.Calls);
        AdController second = board.Get<AdController>(Names.SystemObjectName);
        Assert.NotSame(first, second);
        // A controller that failed to unregister would show up here as a second listener.
        Assert.Same(second, Assert.Single(sdk.Listeners));
    }
}
