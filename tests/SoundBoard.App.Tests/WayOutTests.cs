using SoundBoard.Platform.Inputs;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.UI;
using SoundBoard.Testing;
using SoundBoard.Transitions;
using Phase = SoundBoard.Transitions.Transitioner.TransitionPhase;

namespace SoundBoard.App.Tests;

/// <summary>
/// Nothing a child does leaves a screen with no way out: a pause under a cover says so and a tap on it goes on,
/// the gallery's own buttons answer at every phase, and the keys that leave the gallery close the settings too.
/// </summary>
public sealed class WayOutTests
{
    private static Phase PhaseOf(RealBoard board) => Transitioner.Instance(board.World)!.Phase;

    private static void Key(RealBoard board, KeyCode key)
    {
        board.Game.Input.Tap(key);
        board.Game.Frames(1);
    }

    [Theory]
    [InlineData(KeyCode.Q)]
    [InlineData(KeyCode.W)]
    public void A_pause_or_a_slow_down_under_the_settings_cover_is_undone_by_a_tap_on_its_badge(KeyCode key)
    {
        using RealBoard board = RealBoard.Start();
        board.Game.Run(2f);
        board.Tap("Canvas/" + Names.SettingsButtonName);
        board.Game.Run(0.4f);
        Key(board, key);
        board.Game.Run(key == KeyCode.Q ? 5f : 0.2f);
        Assert.NotEqual(Phase.Clear, PhaseOf(board));
        Assert.True(board.Get<Platform.UI.Image>("Way Out/TimeBadge/Pill").SceneObject.ActiveSelf);

        board.Tap("Way Out/TimeBadge/Pill");
        Assert.Equal(1f, board.World.Time.TimeScale);
        board.Game.Run(3f);
        Assert.True(board.Panel.ActiveSelf);
        Assert.Equal(Phase.Clear, PhaseOf(board));
        Assert.False(board.Get<Platform.UI.Image>("Way Out/TimeBadge/Pill").SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(KeyCode.Escape)]
    [InlineData(KeyCode.Backspace)]
    public void Escape_and_Backspace_close_the_settings_screen_as_Back_does(KeyCode key)
    {
        using RealBoard board = RealBoard.Start();
        board.Game.Run(2f);
        board.Tap("Canvas/" + Names.SettingsButtonName);

        // While it opens Back waits, and so do the keys.
        Key(board, key);
        board.Game.Run(3f);
        Assert.True(board.Panel.ActiveSelf);

        Key(board, key);
        Assert.False(board.Back.Enabled);
        board.Game.Run(3f);
        Assert.False(board.Panel.ActiveSelf);
        Assert.True(board.SettingsButton.Enabled);
        Assert.Equal(Phase.Clear, PhaseOf(board));
    }

    // Each row: the phase the gallery is brought to, and the button over the cover that moves it on.
    [Theory]
    [InlineData(Phase.Covering, "Back")]
    [InlineData(Phase.Covered, "Back")]
    [InlineData(Phase.Covered, "Reveal")]
    [InlineData(Phase.WaitingForFinish, "Back")]
    [InlineData(Phase.WaitingForFinish, "Finish")]
    [InlineData(Phase.Revealing, "Back")]
    public void The_galleries_own_buttons_answer_at_every_phase(Phase phase, string button)
    {
        using HeadlessGame game = AppGame.Start("kit_demo", seed: 3);
        game.Run(3f);
        switch (phase)
        {
            case Phase.WaitingForFinish:
                // Automatic reveal off, then a scene switch: the new scene waits covered for Finish.
                game.Input.Tap(KeyCode.A);
                game.Frames(1);
                game.Input.Tap(KeyCode.T);
                game.Run(3f);
                break;
            default:
                game.Input.Tap(KeyCode.G);
                game.Run(phase == Phase.Covering ? 0.3f : 2.5f);
                if (phase == Phase.Revealing)
                {
                    game.Input.Tap(KeyCode.H);
                    game.Run(0.2f);
                }

                break;
        }

        Transitioner controller = Transitioner.Instance(game.World)!;
        Assert.Equal(phase, controller.Phase);
        Assert.True(game.World.Input.Blocked || phase == Phase.Revealing, "the gallery holds its other buttons");

        Tap(game, "Way Out/" + button);
        game.Run(button == "Back" ? 4f : 0.1f);
        if (button == "Back")
        {
            Assert.Equal("board_0", game.World.Scenes.ActiveScene!.Name);
        }
        else
        {
            Assert.Equal(Phase.Revealing, controller.Phase);
        }
    }

    private static void Tap(HeadlessGame game, string path)
    {
        string[] parts = path.Split('/', 2);
        SceneObject root = game.World.Find(parts[0])!;
        UIRect rect = root.Transform.Find(parts[1])!.SceneObject.GetComponent<UIRect>()!;
        game.Input.MovePointer(game.World.GetService<UISystem>()!.ViewPointOf(rect));
        game.Input.PressPointer();
        game.Frames(1);
        game.Input.ReleasePointer();
        game.Frames(1);
    }
}
