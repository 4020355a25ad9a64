/*
 * Walks a headless game from a board's settings screen into the kit gallery and back, and checks
 * the active scene, the transition phase and, in two tests, the log. Tests that begin on a board
 * call OnSettings and then OpenGallery, in that order, because the gallery's button sits inside
 * the panel that OnSettings leaves open. The runs of game time after a press give cover, scene
 * switch and reveal time to end before the asserts read the world. One test starts in the gallery
 * itself, and another lays an advert over it.
 */
using SoundBoard.App.Gallery;
using SoundBoard.Platform;
using SoundBoard.Platform.Inputs;
using SoundBoard.Platform.Services;
using SoundBoard.Transitions;

namespace SoundBoard.App.Tests.Kit;

/// <summary>The kit gallery's way in from the settings screen and its ways out, on the real scenes.</summary>
public sealed class GalleryTests
{
    private const string Entry = "Canvas/SettingsPanel/Parents/Card/Gallery";

    private static string Active(RealBoard board) => board.World.Scenes.ActiveScene!.Name;

    /// <summary>A board with its settings screen open and every transition over.</summary>
    private static RealBoard OnSettings(int b)
    {
        RealBoard board = RealBoard.Start(b);
        board.Game.Run(2f);
        board.Click("Canvas/SettingsButton");
        board.Game.Run(3f);
        Assert.True(board.Panel.ActiveSelf);
        return board;
    }

    /// <summary>
    /// Needs the settings panel open. The gate is passed before the entry is clicked, and the wait
    /// ends in Clear, so callers can press keys at once instead of in mid-cover, when the gallery
    /// holds presses back.
    /// </summary>
    private static void OpenGallery(RealBoard board)
    {
        board.PassGate();
        board.Click(Entry);
        board.Game.Run(3f);
        Assert.Equal("kit_demo", Active(board));
        Assert.Equal(Transitioner.TransitionPhase.Clear, Transitioner.Instance(board.World)!.Phase);
    }

    /// <summary>
    /// Each way back is paired with a different board: a return to a fixed board_0 would pass the
    /// backspace row and fail the other two.
    /// </summary>
    [Theory]
    [InlineData(2, "button")]
    [InlineData(3, "escape")]
    [InlineData(0, "backspace")]
    public void The_gallery_opens_from_the_settings_screen_and_every_way_back_returns_to_that_board(int b, string how)
    {
        using RealBoard board = OnSettings(b);
        OpenGallery(board);

        switch (how)
        {
            case "button":
                board.Click("Way Out/Back");
                break;
            case "escape":
                board.Game.Input.Tap(KeyCode.Escape);
                break;
            default:
                board.Game.Input.Tap(KeyCode.Backspace);
                break;
        }

        board.Game.Run(3f);
        Assert.Equal($"board_{b}", Active(board));
        Assert.Equal(Transitioner.TransitionPhase.Clear, Transitioner.Instance(board.World)!.Phase);
        Assert.False(board.Panel.ActiveSelf);
        Assert.True(board.SettingsButton.Enabled);
        // One warning or error anywhere in the run, start-up included, fails the test.
        Assert.DoesNotContain(board.Game.LogSink.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void Back_from_the_second_gallery_scene_also_returns_to_the_board()
    {
        using RealBoard board = OnSettings(4);
        OpenGallery(board);
        // T moves on inside the gallery, so the way back must remember the board across a further
        // scene switch.
        board.Game.Input.Tap(KeyCode.T);
        board.Game.Run(4f);
        Assert.Equal("kit_demo_2", Active(board));

        board.Game.Input.Tap(KeyCode.Escape);
        board.Game.Run(3f);
        Assert.Equal("board_4", Active(board));
    }

    [Fact]
    public void What_the_gallery_changed_on_the_controller_is_put_back_so_the_board_is_never_left_covered()
    {
        using RealBoard board = OnSettings(1);
        // Taken before the gallery opens, so the asserts at the end can compare by reference with
        // what the board had.
        Transitioner controller = Transitioner.Instance(board.World)!;
        SoundBoard.Platform.Objects.SceneObject order = controller._transitionOrderPrefab!;
        SoundBoard.Platform.Objects.SceneObject block = controller._transitionBlockPrefab!;
        OpenGallery(board);

        // Another order and look, and reveals that wait for Y: then leave while a switch waits under its cover.
        foreach (KeyCode k in new[] { KeyCode.O, KeyCode.L, KeyCode.A, KeyCode.T })
        {
            board.Game.Input.Tap(k);
            board.Game.Frames(2);
        }

        board.Game.Run(4f);
        // Four seconds are enough for a whole switch in the test above; here the controller stops
        // short of the reveal because that waits for Y.
        Assert.Equal(Transitioner.TransitionPhase.WaitingForFinish, controller.Phase);
        board.Game.Input.Tap(KeyCode.Backspace);
        board.Game.Run(3f);

        Assert.Equal("board_1", Active(board));
        // Being the same controller matters: a new one would hold its own templates, and the
        // checks below would prove nothing about restoring.
        Assert.Same(controller, Transitioner.Instance(board.World));
        Assert.Equal(Transitioner.TransitionPhase.Clear, controller.Phase);
        Assert.Same(order, controller._transitionOrderPrefab);
        Assert.Same(block, controller._transitionBlockPrefab);
        Assert.True(controller._automaticallyTransitionIn);
    }

    [Fact]
    public void Started_in_the_gallery_Back_goes_to_the_first_board()
    {
        using var game = AppGame.Start("kit_demo");
        game.Run(3f);
        game.Input.Tap(KeyCode.Escape);

        // A second request while the first is under way changes nothing.
        game.Frames(5);
        game.Input.Tap(KeyCode.Backspace);

        // The gallery's own controller is slower: 1.8 s to cover, 1.8 s to reveal.
        game.Run(4f);

        // Cover and reveal take 3.6 s together, so the 4 s run leaves time to spare.
        Assert.Equal("board_0", game.World.Scenes.ActiveScene!.Name);
        Assert.Equal(Transitioner.TransitionPhase.Clear, Transitioner.Instance(game.World)!.Phase);
        Assert.DoesNotContain(game.LogSink.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void While_an_advert_shows_Escape_closes_the_advert_and_only_the_next_Escape_leaves_the_gallery()
    {
        using RealBoard board = OnSettings(0);
        OpenGallery(board);
        board.Ads.Show(Names.AdvertPlacementId);
        Assert.True(board.Ads.AdvertVisible);

        // Before the advert may close, Escape neither closes it nor reaches the gallery.
        board.Game.Input.Tap(KeyCode.Escape);
        board.Game.Run(0.5f);
        Assert.True(board.Ads.AdvertVisible);
        Assert.Equal("kit_demo", Active(board));

        // With the 0.5 s already run, this passes the close delay, so the next Escape comes when
        // the advert may close.
        board.Game.Run(SimulatedAdvertising.CloseDelay);
        board.Game.Input.Tap(KeyCode.Escape);
        board.Game.Run(3f);
        Assert.False(board.Ads.AdvertVisible);
        // Three seconds are enough to leave the gallery, so an Escape that had reached it as well
        // would show here as board_0.
        Assert.Equal("kit_demo", Active(board));

        board.Game.Input.Tap(KeyCode.Escape);
        board.Game.Run(3f);
        Assert.Equal("board_0", Active(board));
    }
}
