using SoundBoard.App.Kit;
using SoundBoard.Platform;
using SoundBoard.Platform.Inputs;
using SoundBoard.Platform.Services;
using SoundBoard.Platform.UI;
using SoundBoard.Testing;
using SoundBoard.Transitions;
using Phase = SoundBoard.Transitions.Transitioner.TransitionPhase;

namespace SoundBoard.App.Tests.Kit;

/// <summary>The two kit demo scenes of the build, run headless as the game runs them.</summary>
public sealed class KitDemoSceneTests
{
    private static HeadlessGame Start(string scene) =>
        HeadlessGame.Start([typeof(GameSystem).Assembly, typeof(Transitioner).Assembly], scene, seed: 3, install: AppSetup.Install);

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
        foreach (string key in new[] { "T ", "Y ", "G ", "H " })
        {
            Assert.Contains(key, all, StringComparison.Ordinal);
        }

        Transitioner controller = Transitioner.Instance(world)!;
        Assert.Equal(Phase.Revealing, controller.Phase);
        world.StepFor(0.1f);
        Assert.Equal("Phase: Revealing", PhaseText(world));
        world.StepFor(3f);
        Assert.Equal(Phase.Clear, controller.Phase);
        Assert.Equal("Phase: Clear", PhaseText(world));
    }

    private static string PhaseText(World world) => world.FindComponent<KitPhaseDisplay>()!.label!.text;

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
        Assert.Same(controls.orderTemplates[0], controller._transitionOrderPrefab);

        game.Input.Tap(KeyCode.O);
        world.StepFor(0.05f);
        game.Input.Tap(KeyCode.L);
        world.StepFor(0.05f);
        Assert.Same(controls.orderTemplates[1], controller._transitionOrderPrefab);
        Assert.Same(controls.blockTemplates[1], controller._transitionBlockPrefab);
        Assert.Contains(controls.orderTemplates[1].Name, controls.orderLabel!.text, StringComparison.Ordinal);

        // Every order of the list builds a grid with every look.
        for (int o = 0; o < controls.orderTemplates.Count; o++)
        {
            controls.NextOrder();
            controls.NextLook();
            controls.Cover();

            // The cover just built is the only transition object standing.
            TransitionOrder grid = world.FindComponent<TransitionOrder>()!;
            Assert.Equal(controls.orderTemplates[controls.OrderIndex].Components.OfType<TransitionOrder>().Single().GetType(), grid.GetType());
            controls.Reveal();
            world.StepFor(3f);
            Assert.Equal(Phase.Clear, controller.Phase);
        }
    }
}
