/*
 * Checks what a caller can choose for a single transition and what surrounds it: templates, a held
 * reveal, the grid preview, the input block and reduced motion. A test gets a ControllerWorld
 * whose controller is ready, sends requests to the Transitioner, and moves time on with
 * RunUntilPhase, RunUntilReady or a set number of frames. Results are read from the current order
 * and its blocks, the phase, the recorded progress and Input.Blocked. Several tests end by looking
 * at the controller's own fields or at a second request, because a per-call choice must not
 * outlive its transition.
 */
using SoundBoard.Platform;
using SoundBoard.Platform.Animation;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Inputs;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Services;
using Phase = SoundBoard.Transitions.Transitioner.TransitionPhase;

namespace SoundBoard.Transitions.Tests;

/// <summary>Per-call choices, the grid preview, the input block and reduced motion.</summary>
public sealed class TransitionerChoicesTests
{
    // A block that only fades: its scale channel is off, so blocks built from it say which template was used.
    private static SceneObject FadeOnlyTemplate(World world)
    {
        SceneObject t = KitFixtures.BlockTemplate(world, "Fade");
        TransitionBlock b = t.GetComponent<TransitionBlock>()!;
        b._xScaleOverTime = Curve.Constant(1f);
        b._yScaleOverTime = Curve.Constant(1f);
        return t;
    }

    /// <summary>
    /// A scene switch builds two grids, one for the cover and one for the reveal, and both must use
    /// the call's templates. The order's type shows which order template served, and the scale flag
    /// of one block shows which block template did. The plain request at the end must go back to
    /// the controller's fields.
    /// </summary>
    [Fact]
    public void PerCallTemplatesServeOneTransitionAndASwitchsRevealAndLeaveTheFieldsAlone()
    {
        using ControllerWorld w = ControllerWorld.Ready();
        Transitioner c = w.Controller;
        SceneObject once = KitFixtures.OrderTemplate<TransitionOrderAllAtOnce>(w.World, "Once");
        var choice = new TransitionOptions { OrderTemplate = once, BlockTemplate = FadeOnlyTemplate(w.World) };

        Assert.Equal(TransitionRequestResult.Started, c.TransitionToScene(ControllerWorld.SceneB, choice));
        Assert.IsType<TransitionOrderAllAtOnce>(c.CurrentOrder);
        Assert.False(c.CurrentOrder!.BlockAt(0, 0)._useScale);
        w.RunUntilPhase(Phase.Revealing);
        Assert.Equal(ControllerWorld.SceneB, w.ActiveScene);
        Assert.IsType<TransitionOrderAllAtOnce>(c.CurrentOrder);
        Assert.False(c.CurrentOrder!.BlockAt(0, 0)._useScale);
        w.RunUntilReady();

        Assert.Same(w.OrderTemplate, c._transitionOrderPrefab);
        Assert.Same(w.BlockTemplate, c._transitionBlockPrefab);
        c.TransitionOutNoSceneSwitch();
        Assert.IsType<RowByRowTestOrder>(c.CurrentOrder);
        Assert.True(c.CurrentOrder!.BlockAt(0, 0)._useScale);
        // The row by row order has one group for each of its 17 rows, which an order that releases
        // everything at once would not give.
        Assert.Equal(17, c.CurrentOrder.GroupCount);
    }

    // A destroyed per-call template counts as absent, like every engine reference: the field's template serves.
    [Fact]
    public void ADestroyedPerCallTemplateFallsBackToTheControllers()
    {
        using ControllerWorld w = ControllerWorld.Ready();
        SceneObject gone = KitFixtures.OrderTemplate<TransitionOrderAllAtOnce>(w.World, "Gone");
        // The option still holds a reference that is not null in plain C# terms, so a simple null
        // check would pick the dead template.
        w.World.Destroy(gone);

        Assert.Equal(TransitionRequestResult.Started, w.Controller.TransitionOutNoSceneSwitch(new TransitionOptions { OrderTemplate = gone }));
        Assert.IsType<RowByRowTestOrder>(w.Controller.CurrentOrder);
    }

    // A held reveal waits for a finish given after the request, even if one was given before it.
    [Fact]
    public void AHeldRevealWaitsForAFinishAfterTheRequestAndSaysSoFromItsStart()
    {
        using ControllerWorld w = ControllerWorld.Ready();
        Transitioner c = w.Controller;
        // Given while nothing is waiting. It must not be remembered, or the held reveal below
        // would start at once.
        c.FinishTransition();

        c.TransitionInNoSceneSwitch(new TransitionOptions { HoldReveal = true });
        Assert.Equal(Phase.WaitingForFinish, c.Phase);
        w.Test.Run(2f);
        Assert.Equal(Phase.WaitingForFinish, c.Phase);
        // Two seconds of waiting add nothing: progress is reported once, as 0, when the held
        // reveal begins.
        Assert.Equal([0f], w.Progress);

        c.FinishTransition();
        w.Test.Frames(2);
        Assert.Equal(Phase.Revealing, c.Phase);
        w.RunUntilReady();
    }

    // Widths and views: the preview must match what a build makes, cell for cell.
    [Theory]
    [InlineData(9, 5f, KitFixtures.PortraitAspect, true)]
    [InlineData(8, 5f, KitFixtures.PortraitAspect, true)]
    [InlineData(0, 5f, KitFixtures.PortraitAspect, true)]
    [InlineData(60, 5f, KitFixtures.PortraitAspect, true)]
    [InlineData(15, 3f, 16f / 9f, true)]
    [InlineData(9, 5f, KitFixtures.PortraitAspect, false)]
    public void ThePreviewIsTheGridABuildMakes(int width, float size, float aspect, bool orthographic)
    {
        using ControllerWorld w = ControllerWorld.Ready(t => t._widthOfTransitionInBlocks = width);
        Camera camera = w.World.MainCamera!;
        camera.orthographicSize = size;
        camera.aspect = aspect;
        camera.orthographic = orthographic;
        // Taken before the preview, to show that asking for the grid's size creates no objects.
        int before = w.World.LiveObjectCount;

        TransitionGridSize preview = TransitionSetup.PreviewGrid(width, camera)!.Value;
        // The controller's preview uses its own width field, which the set-up gave the same width
        // as the direct call.
        Assert.Equal(preview, w.Controller.PreviewGrid());
        Assert.Equal(before, w.World.LiveObjectCount);

        w.Controller.TransitionOutNoSceneSwitch();
        TransitionOrder order = w.Controller.CurrentOrder!;
        // The block size must also agree in the perspective case, so it is the size before the
        // grid object's own scale is applied.
        Assert.Equal((order.WidthInBlocks, order.HeightInBlocks, order.BlockSize), (preview.Columns, preview.Rows, preview.BlockSize));
        Assert.Equal(preview.BlockCount, w.Controller.CurrentTransition!.Transform.ChildCount);
    }

    /// <summary>
    /// Infinity is the case that a check for positive values alone would let through, so the size
    /// must be finite as well. A missing camera gives no preview either, and does not throw, even
    /// with a negative width.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5625f)]
    [InlineData(5f, 0f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void NoPreviewForAViewThatCannotBeSized(float size, float aspect)
    {
        using ControllerWorld w = ControllerWorld.Ready();
        Camera camera = w.World.MainCamera!;
        camera.orthographicSize = size;
        camera.aspect = aspect;
        Assert.Null(TransitionSetup.PreviewGrid(9, camera));
        Assert.Null(TransitionSetup.PreviewGrid(-1, null));
    }

    // Which phases keep presses from the game, with the block on and off.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheInputBlockHoldsWhileCoveringCoveredOrHeldAndNowhereElse(bool block)
    {
        using ControllerWorld w = ControllerWorld.Ready(t => t._blockInputDuringTransitions = block);
        Transitioner c = w.Controller;
        Input input = w.World.Input;
        var blockedIn = new List<string>();
        // The flag is read inside the handler, so the block has to be set or lifted before the
        // phase event is raised, not just by the end of the frame.
        c.PhaseChanged += (_, to) => blockedIn.Add($"{to} {input.Blocked}");
        Assert.False(input.Blocked);

        c.TransitionToScene(ControllerWorld.SceneB, new TransitionOptions { HoldReveal = true });
        w.RunUntilPhase(Phase.WaitingForFinish);
        // Half a second in the held phase shows that the block does not run out while the
        // controller waits for a finish.
        w.Test.Run(0.5f);
        Assert.Equal(block, input.Blocked);
        Assert.Equal(block, c.IsInputBlocked);
        c.FinishTransition();
        w.RunUntilReady();

        Assert.Equal(
            [$"Covering {block}", $"Covered {block}", $"WaitingForFinish {block}", "Revealing False", "Clear False"],
            blockedIn);
        Assert.False(input.Blocked);
    }

    /// <summary>
    /// Two parties can block input, the controller and whoever sets Input.Blocked, and the property
    /// reads true while either does. The H key goes through the controller's own block and starts
    /// the reveal, but not through a block set from outside; Space, read by the game, goes through
    /// neither.
    /// </summary>
    [Fact]
    public void TheDriversKeysPassTheBlockWhileTheGamesKeysAndAnAdvertsBlockDoNot()
    {
        using ControllerWorld w = ControllerWorld.Ready(
            t => t._blockInputDuringTransitions = true,
            (world, roots) =>
            {
                SceneObject o = world.CreateDormant("Game Logic");
                o.AddComponent<YourGameLogic>();
                o.AddComponent<KeyWatcher>();
                roots.Add(o);
            });
        Transitioner c = w.Controller;
        KeyWatcher game = w.World.FindComponent<KeyWatcher>()!;
        Input input = w.World.Input;

        c.TransitionOutNoSceneSwitch();
        w.RunUntilPhase(Phase.Covered);
        w.Test.Input.Tap(KeyCode.Space);
        w.Test.Frames(1);
        Assert.Equal(0, game.Presses);

        // An advert over the covered screen: its block and the controller's never lift each other.
        input.Blocked = true;
        w.Test.Input.Tap(KeyCode.H);
        w.Test.Frames(1);
        Assert.Equal(Phase.Covered, c.Phase);
        input.Blocked = false;
        // The outside block was just lifted, yet this still reads true, because the controller
        // goes on blocking while the screen is covered.
        Assert.True(input.Blocked);

        w.Test.Input.Tap(KeyCode.H);
        w.Test.Frames(1);
        Assert.Equal(Phase.Revealing, c.Phase);
        Assert.False(input.Blocked);
        w.Test.Input.Tap(KeyCode.Space);
        w.Test.Frames(1);
        Assert.Equal(1, game.Presses);

        w.RunUntilReady();
        // The same overlap with the outside block set while the cover is still running, so it lies
        // across the change to Covered. Lifting it must again leave the controller's block in
        // place.
        c.TransitionOutNoSceneSwitch();
        input.Blocked = true;
        w.RunUntilPhase(Phase.Covered);
        input.Blocked = false;
        Assert.True(input.Blocked);

        // A controller that goes lets the input go with it.
        w.World.Destroy(c.SceneObject);
        Assert.False(input.Blocked);
    }

    // Forced for the run, stored by the player, or asked by the desktop, in that order.
    [Theory]
    [InlineData(false, null, false, false)]
    [InlineData(false, null, true, true)]
    [InlineData(false, false, true, false)]
    [InlineData(false, true, false, true)]
    [InlineData(true, false, false, true)]
    public void ReducedMotionIsForcedStoredOrTheDesktops(bool forced, bool? stored, bool desktop, bool expected)
    {
        using ControllerWorld w = ControllerWorld.Ready();
        // One instance belongs to each world and later calls return the same one, as checked
        // below; otherwise a choice set here would not reach the controller.
        ReducedMotion motion = ReducedMotion.Of(w.World);
        motion.ForcedOn = forced;
        motion.DesktopPrefersReduced = desktop;
        // Null means that the player has stored nothing, which differs from a stored false: a
        // stored false overrules the desktop's wish, null lets it decide.
        if (stored is { } s)
        {
            motion.Store(s);
        }

        Assert.Equal(stored, motion.Stored);
        Assert.Equal(expected, motion.IsOn);
        Assert.Same(motion, ReducedMotion.Of(w.World));
        if (stored is not null)
        {
            // The choice is kept as 1 or 0. The fallback of -1 is neither, so a missing key cannot
            // pass for a stored false.
            Assert.Equal(stored == true ? 1 : 0, w.World.Preferences.GetInt(ReducedMotion.PreferenceKey, -1));
        }
    }

    /// <summary>
    /// The template's scale curves are in use by default, so the scale flag being off shows that
    /// reduced motion overrules the template. The block time of 1 s becomes 0.5 s.
    /// </summary>
    [Fact]
    public void UnderReducedMotionBlocksOnlyFadeAndTransitionsTakeHalfTheirTimes()
    {
        using ControllerWorld w = ControllerWorld.Ready();
        ReducedMotion.Of(w.World).ForcedOn = true;
        Transitioner c = w.Controller;
        double start = w.World.Time.GameTime;

        c.TransitionOutNoSceneSwitch();
        TransitionOrder order = c.CurrentOrder!;
        TransitionBlock block = order.BlockAt(0, 0);
        Assert.Equal((false, false, false, true), (block._useScale, block._usePosition, block._useRotation, block._useAlpha));
        Assert.Equal(0.5f, block._animationTime);
        w.RunUntilPhase(Phase.Covered);

        // One fixed step, half the transition time, half the block time (the fixture's are 1 s each).
        Assert.InRange(w.World.Time.GameTime - start, 1.0 - 0.001, 1.0 + 0.02 + 0.041);
        Assert.Equal(1f, w.Progress[^1]);
        // One fixed step of 0.02 s over the halved 0.5 s gives 0.04; over the full second it would
        // be 0.02.
        Assert.Equal(0.02f / 0.5f, w.Progress[2], 5);
        foreach (Transform cell in c.CurrentTransition!.Transform.Children)
        {
            // Full size, no turn and full alpha: once covered, the cells must close the screen as
            // completely as they do with motion.
            Assert.Equal(order.BlockSize, cell.LocalScale.X);
            Assert.Equal(0f, cell.LocalEulerAngles.Z);
            Assert.Equal(1f, cell.SceneObject.GetComponent<SpriteRenderer>()!.color.A);
        }

        // The controller's fields are left as the designer set them.
        Assert.Equal((1f, 1f), (c._transitionTime, c._transitionBlockAnimationTime));
    }

    /// <summary>Counts Space presses the way a game's own key handler reads them.</summary>
    public sealed class KeyWatcher : Component
    {
        public int Presses { get; private set; }

        protected override void Update()
        {
            // True only in the frame in which the key goes down, so a tap counts once however long
            // the key is held.
            if (Input.GetKeyDown(KeyCode.Space))
            {
                Presses++;
            }
        }
    }
}
