/*
 * Checks when full-screen adverts and the banner show, against the simulated advertising service
 * of a board. Each test makes its own board, steps its frames past the service's delays and asks
 * for adverts through AdController, then reads the outcome from the service, the stored toggle,
 * the overlay's draw items or a recording listener. Waits are a delay of the service plus 0.1
 * seconds, so that they end clearly past it. A test that expects an advert has to wait for
 * readiness first, which ReadyBoard does.
 */
using System.Numerics;
using SoundBoard.App.Board;
using SoundBoard.Platform;
using SoundBoard.Platform.Inputs;
using SoundBoard.Platform.Services;
using SoundBoard.Platform.UI;

namespace SoundBoard.App.Tests;

public class AdvertTests
{
    /// <summary>
    /// A null toggle leaves the preference unset, so the starting default is tested too; a number
    /// is stored before any advert is asked for.
    /// </summary>
    private static CodeBoard ReadyBoard(int? storedToggle = null)
    {
        CodeBoard board = CodeBoard.Create();
        if (storedToggle is int t)
        {
            board.World.Preferences.SetInt(Names.AdvertToggleKey, t);
        }

        board.Test.Run(SimulatedAdvertising.ReadyDelay + 0.1f);
        return board;
    }

    /// <summary>
    /// Waits out the close delay, since TryClose has to succeed here, then the ready delay: a turn
    /// that comes while no advert is ready is spent without showing one, which would put a '-'
    /// where the pattern expects a '+'.
    /// </summary>
    private static void CloseAdvertAndWaitForTheNext(CodeBoard board)
    {
        board.Test.Run(SimulatedAdvertising.CloseDelay + 0.1f);
        Assert.True(board.Ads.TryClose());
        board.Test.Run(SimulatedAdvertising.ReadyDelay + 0.1f);
    }

    /// <summary>
    /// A toggle of 1 shows an advert and goes to 0; a toggle of 0 shows nothing and goes to 1. So
    /// from 0, three requests give "-+-" and leave 1. An unset toggle behaves as 0, while 2 shows
    /// nothing and stays 2.
    /// </summary>
    [Theory]
    [InlineData(null, "-+-+", 0)]
    [InlineData(1, "+-+", 0)]
    [InlineData(0, "-+-", 1)]
    [InlineData(2, "----", 2)]
    public void Every_second_request_shows_an_advert(int? storedToggle, string expected, int finalToggle)
    {
        using CodeBoard board = ReadyBoard(storedToggle);
        AdController ads = board.Get<AdController>(Names.SystemObjectName);

        var seen = new System.Text.StringBuilder();
        // Only the pattern's length counts here, one request per character; the characters are
        // compared after the loop.
        foreach (char _ in expected)
        {
            ads.RequestAdvert();
            // Read with no frame in between: the advert has to be up as soon as the request
            // returns.
            bool shown = board.Ads.AdvertVisible;
            seen.Append(shown ? '+' : '-');
            if (shown)
            {
                CloseAdvertAndWaitForTheNext(board);
            }
        }

        Assert.Equal(expected, seen.ToString());
        Assert.Equal(finalToggle, board.World.Preferences.GetInt(Names.AdvertToggleKey));
    }

    /// <summary>
    /// With the toggle at 1 the first request is an advert's turn, but none is ready, so the turn
    /// is spent and the toggle falls to 0. The second request, made once one is ready, is therefore
    /// an off turn: it shows nothing and sets the toggle to 1.
    /// </summary>
    [Fact]
    public void An_advert_whose_turn_comes_while_not_ready_is_skipped_not_kept()
    {
        using CodeBoard board = CodeBoard.Create();
        AdController ads = board.Get<AdController>(Names.SystemObjectName);
        board.World.Preferences.SetInt(Names.AdvertToggleKey, 1);
        board.Test.Frames(1);
        Assert.False(board.Ads.IsReady(Names.AdvertPlacementId));

        ads.RequestAdvert();
        Assert.Equal(0, board.World.Preferences.GetInt(Names.AdvertToggleKey));
        board.Test.Run(SimulatedAdvertising.ReadyDelay + 0.1f);
        ads.RequestAdvert();

        Assert.Equal(0, board.Ads.AdvertsShown);
        Assert.Equal(1, board.World.Preferences.GetInt(Names.AdvertToggleKey));
    }

    [Fact]
    public void Readiness_shows_the_banner_at_the_bottom_centre_and_nothing_full_screen()
    {
        using CodeBoard board = CodeBoard.Create();
        board.Test.Frames(2);
        Assert.False(board.Ads.BannerVisible);

        board.Test.Run(SimulatedAdvertising.ReadyDelay + 0.1f);

        Assert.True(board.Ads.IsReady(Names.AdvertPlacementId));
        Assert.False(board.Ads.AdvertVisible);
        Assert.True(board.Ads.BannerVisible);
        Assert.Equal(BannerPosition.BottomCenter, board.Ads.BannerPosition);
        Assert.Equal(Names.BannerPlacementId, board.Ads.BannerPlacement);
        Assert.True(board.Ads.TestMode);
        Assert.Equal(Names.GameId, board.Ads.GameId);
    }

    [Fact]
    public void The_overlay_shows_the_banner_then_the_advert_whose_close_button_counts_down_to_a_cross()
    {
        using CodeBoard board = ReadyBoard(storedToggle: 1);
        IOverlayView view = Assert.IsAssignableFrom<IOverlayView>(board.World.GetService<IOverlayView>());
        var items = new List<UIDrawItem>();

        view.CollectOverlay(items);
        ViewRect banner = AdvertLayout.Banner;
        Assert.Equal(new RectF(banner.X, banner.Y, banner.Width, banner.Height), items[0].ViewRect);
        Assert.Equal(["Test advert"], Texts(items));

        board.Get<AdController>(Names.SystemObjectName).RequestAdvert();
        board.Test.Frames(1);
        items.Clear();
        view.CollectOverlay(items);
        // Rounded up, as the overlay does: 2.3 seconds left reads "3".
        string seconds = ((int)MathF.Ceiling(board.Ads.SecondsUntilClosable)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The banner's label stays in the list beside the advert's, hence the same text twice
        // before the countdown.
        Assert.Equal(["Test advert", "Test advert", seconds], Texts(items));
        Assert.Equal(new RectF(0f, 0f, 1f, 1f), items.First(i => i.ViewRect.Width == 1f).ViewRect);

        board.Test.Run(SimulatedAdvertising.CloseDelay + 0.1f);
        items.Clear();
        view.CollectOverlay(items);
        Assert.Equal("X", Texts(items)[^1]);
    }

    private static List<string?> Texts(List<UIDrawItem> items) => [.. items.Where(i => i.Kind == UIDrawKind.Text).Select(i => i.Text)];

    [Fact]
    public void Each_banner_readiness_report_shows_the_banner_again()
    {
        using CodeBoard board = ReadyBoard();
        AdController ads = board.Get<AdController>(Names.SystemObjectName);

        ads.HideBanner();
        Assert.False(board.Ads.BannerVisible);
        // Readiness of the full-screen placement must leave the banner hidden; the banner
        // placement's own report brings it back.
        ads.OnAdvertReady(Names.AdvertPlacementId);
        Assert.False(board.Ads.BannerVisible);
        ads.OnAdvertReady(Names.BannerPlacementId);
        Assert.True(board.Ads.BannerVisible);
    }

    [Fact]
    public void The_advert_overlay_blocks_the_game_until_closed_after_its_delay()
    {
        using CodeBoard board = ReadyBoard(storedToggle: 1);
        var listener = new RecordingListener();
        // Added after ReadyBoard's wait, so the first ready report is not in the list and "start"
        // comes first.
        board.Ads.AddListener(listener);
        board.Get<AdController>(Names.SystemObjectName).RequestAdvert();
        board.Test.Frames(1);

        Assert.True(board.World.Input.Blocked);
        Assert.Equal(["start board_fullscreen"], listener.Calls);

        // Escape and the close button do nothing before the close delay.
        board.Test.Input.Tap(KeyCode.Escape);
        board.Test.Frames(1);
        Assert.True(board.Ads.AdvertVisible);
        Assert.True(board.Ads.SecondsUntilClosable > 0f);

        board.Test.Run(SimulatedAdvertising.CloseDelay + 0.1f);
        Assert.Equal(0f, board.Ads.SecondsUntilClosable);
        ViewRect close = AdvertLayout.CloseButton;
        // The centre of the close button, in view coordinates from 0 to 1.
        board.Test.Input.MovePointer(new Vector2(close.X + (close.Width / 2), close.Y + (close.Height / 2)));
        board.Test.Input.PressPointer();
        board.Test.Frames(1);
        // The press alone closes the advert, before the pointer is released.
        Assert.False(board.Ads.AdvertVisible);
        Assert.True(board.World.Input.Blocked); // until the closing press is released
        board.Test.Input.ReleasePointer();
        board.Test.Frames(2);

        // A child who goes on tapping for a moment after the advert went taps nothing.
        Assert.True(board.World.Input.Blocked);
        // Stops just short of the swallow time; the 0.15 seconds that follow carry it past the
        // end.
        board.Test.Run(AdvertLayout.SwallowAfterClose - 0.1f);
        Assert.True(board.World.Input.Blocked);
        board.Test.Run(0.15f);
        Assert.False(board.World.Input.Blocked);
        // The list is compared whole, so the next ready report must not have come yet: the ready
        // delay has to outlast the swallow time.
        Assert.Equal(["start board_fullscreen", "finish board_fullscreen Skipped"], listener.Calls);
        board.Test.Run(SimulatedAdvertising.ReadyDelay + 0.1f);
        Assert.Equal("ready board_fullscreen", listener.Calls[^1]);
    }

    /// <summary>
    /// Writes the callbacks into one list as text, so a test can compare their order across kinds
    /// as well as their arguments.
    /// </summary>
    private sealed class RecordingListener : IAdvertisingListener
    {
        public List<string> Calls { get; } = [];

        public void OnAdvertReady(string placementId) => Calls.Add($"ready {placementId}");

        public void OnAdvertError(string message) => Calls.Add($"error {message}");

        public void OnAdvertStart(string placementId) => Calls.Add($"start {placementId}");

        public void OnAdvertFinish(string placementId, ShowResult result) => Calls.Add($"finish {placementId} {result}");
    }
}
