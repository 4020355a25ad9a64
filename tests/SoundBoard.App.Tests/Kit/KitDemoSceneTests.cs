/*
 * Runs the two kit demo scenes, and the boards that lead to them, and checks the key help, the
 * phases, the blocking of input, the scene switches and the stepping of templates. Each test
 * starts its own game through Start and disposes it, so no state passes between tests. Those that
 * drive transitions first wait about 3 s, because a demo scene begins by revealing and the
 * controller must be Clear. Taps and clicks through game.Input show their effect only after frames
 * have run, while some calls on the controls and the controller are checked without a step.
 */
using SoundBoard.App.Gallery;
using SoundBoard.Platform;
using SoundBoard.Platform.Inputs;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Services;
using SoundBoard.Platform.UI;
using SoundBoard.Testing;
using SoundBoard.Transitions;
using Phase = SoundBoard.Transitions.Transitioner.TransitionPhase;

namespace SoundBoard.App.Tests.Kit;

/// <summary>The two kit demo scenes of the build, run headless as the game runs them.</summary>
public sealed class KitDemoSceneTests
{
    /// <summary>
    /// A fixed seed keeps whatever is drawn from it the same on every run.
    /// </summary>
    private static HeadlessGame Start(string scene) =>
        AppGame.Start(scene, seed: 3);

    [Theory]
    [InlineData("kit_demo")]
    [InlineData("kit_demo_2")]
    public void TheDemoScenesLoadCleanlyAndExplainTheKeys(string scene)
    {
        using HeadlessGame game = Start(scene);
        World world = game.World;
        var texts = new List<Text>();
        world.FindComponents(texts);
        string all = string.Join("\n", texts.Select(t => t.text));
        // The space after the letter and the ordinal comparison keep ordinary words from counting:
        // "The" does not contain "T ".
        foreach (string key in new[] { "T ", "Y ", "G ", "H " })
        {
            Assert.Contains(key, all, StringComparison.Ordinal);
        }

        Transitioner controller = Transitioner.Instance(world)!;
        // Read before any step: loading alone leaves the controller revealing. The label is
        // checked only after 0.1 s, once frames have run.
        Assert.Equal(Phase.Revealing, controller.Phase);
        world.StepFor(0.1f);
        Assert.Equal("Phase: Revealing", PhaseText(world));
        world.StepFor(3f);
        Assert.Equal(Phase.Clear, controller.Phase);
        Assert.Equal("Phase: Clear", PhaseText(world));
    }

    /// <summary>
    /// Takes the text a player sees, so a display that lags behind the controller is caught. A
    /// scene without the display or its label fails with a null reference.
    /// </summary>
    private static string PhaseText(World world) => world.FindComponent<KitPhaseDisplay>()!.label!.text;

    // The gallery holds presses mid-cover, the boards never do: their settings flow lets two choices land.
    [Theory]
    [InlineData("kit_demo", true)]
    [InlineData("kit_demo_2", true)]
    [InlineData("board_0", false)]
    [InlineData("board_4", false)]
    public void TheGalleryBlocksInputDuringTransitionsAndTheBoardsDoNot(string scene, bool blocks)
    {
        using HeadlessGame game = Start(scene);
        // No step comes before this, so the flag must be set by the time the scene has started.
        Assert.Equal(blocks, Transitioner.Instance(game.World)!._blockInputDuringTransitions);
    }

    // Reached from a board, the board's controller serves the gallery: it blocks there and not back on the board.
    [Fact]
    public void AControllerFromABoardBlocksInTheGalleryAndNoLongerOnceBackOnTheBoard()
    {
        using HeadlessGame game = Start("board_0");
        World world = game.World;
        world.StepFor(3f);
        Transitioner board = Transitioner.Instance(world)!;

        // Checking the result makes a refused request fail here, and not five seconds later as a
        // wrong scene name.
        Assert.Equal(TransitionRequestResult.Started, board.TransitionToScene("kit_demo", TransitionOptions.Default));
        world.StepFor(5f);
        Assert.Equal("kit_demo", world.Scenes.ActiveScene!.Name);
        Assert.Same(board, Transitioner.Instance(world));
        Assert.True(board._blockInputDuringTransitions);

        board.TransitionToScene("board_0");
        // Half a second falls inside the cover that leads back to the board, while the gallery's
        // blocking still holds.
        world.StepFor(0.5f);
        Assert.True(world.Input.Blocked);
        world.StepFor(5f);
        Assert.Equal("board_0", world.Scenes.ActiveScene!.Name);
        Assert.False(board._blockInputDuringTransitions);
        // The same half second into a cover as above, now started on the board: only the flag
        // differs, so input must stay open.
        board.TransitionOutNoSceneSwitch();
        world.StepFor(0.5f);
        Assert.False(world.Input.Blocked);
    }

    [Fact]
    public void InTheGalleryACoverHoldsTheButtonsButTheTransitionAndTimeKeysStillWork()
    {
        using HeadlessGame game = Start("kit_demo");
        World world = game.World;
        world.StepFor(3f);
        Transitioner controller = Transitioner.Instance(world)!;
        UISystem ui = UISystem.Install(world);

        game.Input.Tap(KeyCode.G);
        // The gallery's cover takes 1.8 s, so at 2.5 s it is complete. It stays Covered until a
        // reveal is asked for.
        world.StepFor(2.5f);
        Assert.Equal(Phase.Covered, controller.Phase);
        Assert.True(world.Input.Blocked);
        Assert.Equal("Phase: Covered (H or Reveal)", PhaseText(world));

        // The buttons under the cover wait.
        Tap(world.Find("Next Order")!.GetComponent<Button>()!);
        // The index starts at 0, so a press that got through the block would have moved it.
        Assert.Equal(0, world.FindComponent<KitDemoControls>()!.OrderIndex);

        // Q freezes time over the cover, E resumes it, H reveals.
        game.Input.Hold(KeyCode.Q);
        // Frames go on while the time scale is 0, which is why the E pressed below can still be
        // read.
        game.Frames(2);
        Assert.Equal(0f, world.Time.TimeScale);
        game.Input.Release(KeyCode.Q);
        game.Input.Hold(KeyCode.E);
        game.Frames(2);
        game.Input.Release(KeyCode.E);
        Assert.Equal(1f, world.Time.TimeScale);
        game.Input.Tap(KeyCode.H);
        game.Frames(2);
        Assert.Equal(Phase.Revealing, controller.Phase);
        // Two frames after H the reveal has only begun, so the block ends with the cover and not
        // with the return to Clear.
        Assert.False(world.Input.Blocked);
        world.StepFor(3f);

        // Clear again, the same button takes the press.
        Tap(world.Find("Cover")!.GetComponent<Button>()!);
        world.StepFor(0.2f);
        Assert.Equal(Phase.Covering, controller.Phase);

        // Goes through the pointer and not the button's handler, because only real input meets the
        // block. The press lasts one frame, and the frames after the release let the click run.
        void Tap(Button button)
        {
            game.Input.MovePointer(ui.ViewPointOf(button));
            game.Input.PressPointer();
            game.Frames(1);
            game.Input.ReleasePointer();
            game.Frames(2);
        }
    }

    [Fact]
    public void TSwitchesToTheSecondSceneAndBackWithTheSameController()
    {
        using HeadlessGame game = Start("kit_demo");
        World world = game.World;
        world.StepFor(3f);
        Transitioner controller = Transitioner.Instance(world)!;

        game.Input.Tap(KeyCode.T);
        world.StepFor(0.1f);
        Assert.Equal(Phase.Covering, controller.Phase);
        // Together with the 0.1 s above this makes 2.3 s: past the 1.8 s cover and the switch, but
        // before the reveal ends at about 3.6 s.
        world.StepFor(2.2f);
        Assert.Equal("kit_demo_2", world.Scenes.ActiveScene!.Name);
        Assert.Same(controller, Transitioner.Instance(world));
        Assert.Equal(Phase.Revealing, controller.Phase);

        // The second scene's own controller gave way to the surviving one.
        var all = new List<Transitioner>();
        world.FindComponents(all);
        Assert.Single(all);

        world.StepFor(3f);
        game.Input.Tap(KeyCode.T);
        world.StepFor(5f);
        Assert.Equal("kit_demo", world.Scenes.ActiveScene!.Name);
        Assert.Equal(Phase.Clear, controller.Phase);
        Assert.DoesNotContain(game.LogSink.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void TheStepperSwapsTheTemplatesOfTheNextTransition()
    {
        using HeadlessGame game = Start("kit_demo");
        World world = game.World;
        world.StepFor(3f);
        Transitioner controller = Transitioner.Instance(world)!;
        KitDemoControls controls = world.FindComponent<KitDemoControls>()!;
        Assert.Equal(9, controls.orderTemplates.Count);
        // The controller must start on the list's first entry, or the first step of O would not
        // lead to entry 1 as checked below.
        Assert.Same(controls.orderTemplates[0], controller._transitionOrderPrefab);

        game.Input.Tap(KeyCode.O);
        world.StepFor(0.05f);
        game.Input.Tap(KeyCode.L);
        world.StepFor(0.05f);
        Assert.Same(controls.orderTemplates[1], controller._transitionOrderPrefab);
        // L steps the looks in a list of their own, apart from the orders that O steps.
        Assert.Same(controls.blockTemplates[1], controller._transitionBlockPrefab);
        Assert.Contains(controls.orderTemplates[1].Name, controls.orderLabel!.text, StringComparison.Ordinal);

        // Every order of the list builds a grid with every look.
        for (int o = 0; o < controls.orderTemplates.Count; o++)
        {
            // OrderIndex is 1 when the loop begins, so the first pass builds order 2. Nine passes
            // can reach all nine orders only by going round from 8 to 0 and 1.
            controls.NextOrder();
            controls.NextLook();
            controls.Cover();

            // The cover just built is the only transition object standing.
            TransitionOrder grid = world.FindComponent<TransitionOrder>()!;
            // The search asks for the base type, so the concrete types are compared to show that
            // the grid came from the chosen template. Single also fails a template with no order
            // component or with two.
            Assert.Equal(controls.orderTemplates[controls.OrderIndex].Components.OfType<TransitionOrder>().Single().GetType(), grid.GetType());
            controls.Reveal();
            // The old grid must be gone before the next pass, or FindComponent could return it in
            // place of the new one.
            world.StepFor(3f);
            Assert.Equal(Phase.Clear, controller.Phase);
        }
    }
}
