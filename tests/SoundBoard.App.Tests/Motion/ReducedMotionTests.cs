/*
 * Sets boards with reduced motion against boards with full motion: how far the character moves,
 * what a cover's blocks animate and how long the settings flow lasts. Further tests work the
 * settings switch and read the desktop's setting from GTK lines, which needs no game. StartBoard
 * sets ForcedOn as the services are set up. Play measures one clip of the character, and
 * SettingsFlowSeconds times the flow with FramesUntil; both are run once for each setting, and the
 * results are compared.
 */
using SoundBoard.App.Settings;
using SoundBoard.Desktop;
using SoundBoard.Desktop.Host;
using SoundBoard.Platform;
using SoundBoard.Platform.Animation;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Services;
using SoundBoard.Testing;
using SoundBoard.Transitions;
using Phase = SoundBoard.Transitions.Transitioner.TransitionPhase;

namespace SoundBoard.App.Tests.Motion;

/// <summary>Reduced motion on a real board: fading transitions at half time, a calmer character that never turns.</summary>
public sealed class ReducedMotionTests
{
    /// <summary>
    /// Passing false does not pin motion to full: the switch test below starts this way and still
    /// turns reduction on through the preference.
    /// </summary>
    private static HeadlessGame StartBoard(bool reduced) =>
        AppGame.Start("board_0", seed: 3, services: world => ReducedMotion.Of(world).ForcedOn = reduced);

    private static Animator Character(World world) => world.Find(Names.CharacterObjectName)!.GetComponent<Animator>()!;

    // The largest turn and the largest rise the character makes over one clip.
    private static (float Turn, float Rise) Play(HeadlessGame game, string trigger)
    {
        Animator animator = Character(game.World);
        Transform t = animator.Transform;
        // The resting height is read before the trigger, so the character must stand still when
        // Play is called.
        float restY = t.LocalPosition.Y;
        float turn = 0f;
        float rise = 0f;
        animator.SetTrigger(trigger);
        // The clip must count as playing straight after SetTrigger, or the loop ends at once with
        // zeros. The cap of 90 frames, 1.5 s at 60 a second, stops a clip that never ends.
        for (int i = 0; i < 90 && animator.IsPlaying; i++)
        {
            game.Frames(1);
            float z = t.LocalEulerAngles.Z;
            // A turn to the left can read as an angle just under 360, so the shorter way round is
            // taken: 350 gives min(350, 10) = 10 degrees. The result therefore peaks at 180, even
            // for a full spin.
            turn = MathF.Max(turn, MathF.Min(MathF.Abs(z), MathF.Abs(360f - z)));
            rise = MathF.Max(rise, t.LocalPosition.Y - restY);
        }

        return (turn, rise);
    }

    [Theory]
    [InlineData("spin")]
    [InlineData("wave")]
    [InlineData("hop")]
    public void TheCharacterMovesHalfAsFarAndNeverTurns(string trigger)
    {
        using HeadlessGame full = StartBoard(reduced: false);
        using HeadlessGame calm = StartBoard(reduced: true);
        // Both games run equally long before the clip, so the two measurements start from the same
        // moment.
        full.Run(3f);
        calm.Run(3f);

        (float fullTurn, float fullRise) = Play(full, trigger);
        (float calmTurn, float calmRise) = Play(calm, trigger);

        Assert.Equal(0f, calmTurn, 3);
        // The full board's rise is the yardstick, so changing a clip's height does not break the
        // test.
        Assert.Equal(fullRise * ReducedMotion.Factor, calmRise, 2);
        // Without this, a clip that had lost its turn would let the calm check above pass for
        // nothing. The hop is left out of it.
        if (trigger != "hop")
        {
            Assert.True(fullTurn > 5f, $"the full {trigger} turns ({fullTurn} degrees)");
        }
    }

    [Fact]
    public void TurningTheSettingOffMidRunRestoresTheCharacter()
    {
        using HeadlessGame game = StartBoard(reduced: true);
        float strength = Character(game.World).strength;
        ReducedMotion.Of(game.World).ForcedOn = false;

        // Read with no frame in between: the change must reach the character at once. The strength
        // noted above was already reduced, so dividing by the factor gives the full value.
        Assert.Equal(strength / ReducedMotion.Factor, Character(game.World).strength);
        game.Run(3f);
        Assert.True(Play(game, "spin").Turn > 90f);
    }

    [Fact]
    public void ABoardsCoverOnlyFadesAndTakesHalfItsTime()
    {
        using HeadlessGame game = StartBoard(reduced: true);
        game.Run(3f);
        Transitioner controller = Transitioner.Instance(game.World)!;
        Assert.Equal(Phase.Clear, controller.Phase);

        controller.TransitionOutNoSceneSwitch();
        // The cover's grid exists as soon as the call returns. The block at 0, 0 is checked as a
        // sample of it.
        TransitionBlock block = controller.CurrentOrder!.BlockAt(0, 0);
        // Of scale, position, rotation and alpha, only alpha may be animated.
        Assert.Equal((false, false, false, true), (block._useScale, block._usePosition, block._useRotation, block._useAlpha));
        Assert.Equal(controller._transitionBlockAnimationTime * ReducedMotion.Factor, block._animationTime);
        // Both times shrink by the factor, while the 0.02 s is added unscaled. With times of 1 s
        // and 0.4 s and a factor of 0.5, this gives 0.02 + 0.7 = 0.72 s.
        float covered = 0.02f + ((controller._transitionTime + controller._transitionBlockAnimationTime) * ReducedMotion.Factor);
        game.Run(covered + 0.1f);
        Assert.Equal(Phase.Covered, controller.Phase);
    }

    [Fact]
    public void TheWholeSettingsFlowTakesHalfAsLongWithLessMotion()
    {
        float full = SettingsFlowSeconds(reduced: false);
        float calm = SettingsFlowSeconds(reduced: true);
        // The margin leaves room for whole frames and for any part of the flow that does not
        // shrink: a full flow of 4 s allows 1.8 to 2.2 s.
        Assert.InRange(calm / full, 0.45f, 0.55f);
    }

    // From the gear's click to the settings screen shown and uncovered, then from Back's to the board uncovered.
    private static float SettingsFlowSeconds(bool reduced)
    {
        using HeadlessGame game = StartBoard(reduced);
        game.Run(3f);
        Transitioner controller = Transitioner.Instance(game.World)!;
        GameSystem system = game.World.Find(Names.SystemObjectName)!.GetComponent<GameSystem>()!;
        const float frame = 1f / 60f;
        int frames = 0;
        system.OnSettingButton();
        // Both conditions are needed: the phase can be Clear before the cover begins, and the
        // panel can be showing while still covered.
        frames += FramesUntil(game, () => system.UI_2!.ActiveSelf && controller.Phase == Phase.Clear);
        system.OnSettingButtonBack();
        frames += FramesUntil(game, () => !system.UI_2!.ActiveSelf && controller.Phase == Phase.Clear);
        // The frame length only turns the count into seconds; it cancels out when the caller
        // divides one result by the other.
        return frames * frame;
    }

    /// <summary>
    /// Runs a frame before each check, so the result is at least 1. After 599 frames, about 10 s,
    /// it throws, so a flow that hangs fails the test instead of blocking it.
    /// </summary>
    private static int FramesUntil(HeadlessGame game, Func<bool> done)
    {
        for (int i = 1; i < 600; i++)
        {
            game.Frames(1);
            if (done())
            {
                return i;
            }
        }

        throw new TimeoutException("the settings flow never ended");
    }

    // Lines of a GTK settings file: what the desktop says about animations.
    [Theory]
    [InlineData(new[] { "[Settings]", "gtk-enable-animations=0" }, true)]
    [InlineData(new[] { "[Settings]", "gtk-enable-animations = false" }, true)]
    [InlineData(new[] { "[Settings]", "gtk-enable-animations=1" }, false)]
    [InlineData(new[] { "[Settings]", "# gtk-enable-animations=0", "gtk-theme-name=Adwaita" }, null)]
    [InlineData(new[] { "gtk-enable-animations=maybe" }, null)]
    [InlineData(new string[0], null)]
    public void TheDesktopsAnimationSwitchIsReadFromGtkSettings(string[] lines, bool? off) =>
        Assert.Equal(off, DesktopMotionSetting.AnimationsOff(lines));

    // The settings screen's switch: stores the opposite, says so, and a forced run stays reduced.
    [Fact]
    public void TheSwitchStoresTheOppositeAndSaysWhichItIs()
    {
        using HeadlessGame game = StartBoard(reduced: false);
        World world = game.World;
        SceneObject o = world.CreateObject("Motion Switch");
        ReducedMotionButton button = o.AddComponent<ReducedMotionButton>();
        // The label is set before the first frame, after which the button's text is expected in
        // it.
        button.label = o.AddComponent<SoundBoard.Platform.UI.Text>();
        game.Frames(1);
        Assert.Equal(ReducedMotionButton.OffText, button.label.text);
        float strength = Character(world).strength;

        // The character on screen calms down at once.
        button.ToggleReducedMotion();
        // No frame runs between the toggle and these checks, so preference, label and character
        // must all follow within the call.
        Assert.Equal(1, world.Preferences.GetInt(ReducedMotion.PreferenceKey));
        Assert.Equal(ReducedMotionButton.OnText, button.label.text);
        Assert.Equal(strength * ReducedMotion.Factor, Character(world).strength);

        button.ToggleReducedMotion();
        // The default of -1 tells a stored 0 from a missing entry.
        Assert.Equal(0, world.Preferences.GetInt(ReducedMotion.PreferenceKey, -1));
        Assert.Equal(ReducedMotionButton.OffText, button.label.text);

        // The stored choice is 0 here, so this shows that forcing wins over it and that the label
        // follows without a click.
        ReducedMotion.Of(world).ForcedOn = true;
        Assert.Equal(ReducedMotionButton.OnText, button.label.text);
    }

    // Every board's settings screen has the switch; Back then closes the screen behind a fading cover.
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void TheSettingsScreensSwitchMakesTheNextTransitionFade(int b)
    {
        using RealBoard board = RealBoard.Start(b);
        board.Game.Run(2f);
        board.Click("Canvas/SettingsButton");
        board.Game.Run(3f);
        // The switch lies on the settings card itself, so no gate is passed first, unlike the way
        // into the gallery.
        const string path = "Canvas/SettingsPanel/Card/Motion";
        Assert.Equal(ReducedMotionButton.OffText, board.Get<SoundBoard.Platform.UI.Text>(path + "/Label").text);

        board.Click(path);
        Assert.Equal(ReducedMotionButton.OnText, board.Get<SoundBoard.Platform.UI.Text>(path + "/Label").text);
        Assert.True(ReducedMotion.Of(board.World).IsOn);
        board.Click("Canvas/SettingsPanel/Card/Back");
        // One frame lets the click on Back start its cover, whose blocks are then read while it
        // stands.
        board.Game.Frames(1);
        TransitionBlock block = Transitioner.Instance(board.World)!.CurrentOrder!.BlockAt(0, 0);
        // The board started with full motion, so these flags show that the choice is taken up by
        // the next cover without a restart.
        Assert.Equal((false, false, false, true), (block._useScale, block._usePosition, block._useRotation, block._useAlpha));
        board.Game.Run(4f);
        Assert.False(board.Panel.ActiveSelf);
    }
}
