using SoundBoard.App.Kit;
using SoundBoard.Platform;
using SoundBoard.Platform.UI;
using SoundBoard.Testing;
using Phase = SoundBoard.Transitions.Transitioner.TransitionPhase;

namespace SoundBoard.Transitions.Tests;

public sealed class KitContentTests
{
    public static TheoryData<string> BlockTemplateNames()
    {
        var data = new TheoryData<string>();
        foreach (string file in Directory.GetFiles(Path.Combine(RepoPaths.Content, "templates", "blocks"), "*.json").Order(StringComparer.Ordinal))
        {
            data.Add("blocks/" + Path.GetFileNameWithoutExtension(file));
        }

        return data;
    }

    [Fact]
    public void ThereAreAtLeastFourBlockLooks() => Assert.True(BlockTemplateNames().Count >= 4);

    // Every look must end covering its cell (full size, in place, square, opaque) and start with the cell clear.
    [Theory]
    [MemberData(nameof(BlockTemplateNames))]
    public void EveryBlockLookCoversAtTheEndAndLeavesTheCellClearAtTheStart(string name)
    {
        Assert.Empty(KitContent.ErrorsIn("templates/" + name + ".json"));
        SceneObject? template = KitContent.Content.Content.GetTemplate(name);
        Assert.NotNull(template);

        using TestWorld test = TestWorld.Create().WithScene((w, roots) =>
        {
            roots.Add(KitFixtures.CameraObject(w));
            SceneObject s = w.CreateDormant("Setup");
            s.AddComponent<TransitionSetup>();
            roots.Add(s);
        });
        TransitionSetup setup = test.World.FindComponent<TransitionSetup>()!;
        SceneObject order = KitFixtures.OrderTemplate<TransitionOrderAllAtOnce>(test.World);
        SceneObject grid = setup.CreateTransition(TransitionType.In, 9, 0.5f, null, Color.White, template, order, 1, test.World.MainCamera)!;
        test.Frames(1);

        foreach (Transform cell in grid.Transform.Children)
        {
            Assert.True(Covers(cell), $"{name}: a block of an In grid does not cover its cell at the start.");
        }

        grid.GetComponent<TransitionOrder>()!.ReleaseUpTo(1f);
        test.Run(0.6f);
        foreach (Transform cell in grid.Transform.Children)
        {
            Assert.True(IsClear(cell), $"{name}: a revealed block still shows in its cell.");
        }
    }

    private static bool Covers(Transform cell)
    {
        const float size = 0.6875f;
        float z = cell.LocalEulerAngles.Z;
        bool square = MathF.Min(z % 90f, 90f - (z % 90f)) < 0.01f;
        return MathF.Abs(cell.LocalScale.X - size) < 1e-4f && MathF.Abs(cell.LocalScale.Y - size) < 1e-4f && square &&
            cell.SceneObject.GetComponent<SpriteRenderer>()!.color.A == 1f && OnGrid(cell, size);
    }

    // On a grid of odd sizes the cell centres are whole blocks from the grid's centre.
    private static bool OnGrid(Transform cell, float size)
    {
        float cx = cell.LocalPosition.X / size;
        float cy = cell.LocalPosition.Y / size;
        return MathF.Abs(cx - MathF.Round(cx)) < 1e-3f && MathF.Abs(cy - MathF.Round(cy)) < 1e-3f;
    }

    private static bool IsClear(Transform cell) =>
        cell.LocalScale.X < 1e-4f || cell.LocalScale.Y < 1e-4f || cell.SceneObject.GetComponent<SpriteRenderer>()!.color.A < 1e-3f;

    [Theory]
    [InlineData("kit_demo")]
    [InlineData("kit_demo_2")]
    public void TheDemoScenesLoadCleanlyAndExplainTheKeys(string scene)
    {
        Assert.Empty(KitContent.ErrorsIn("scenes/" + scene + ".json"));
        (World world, _, _) = KitContent.Start(scene);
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
        (World world, ScriptedInput input, MemoryLogSink log) = KitContent.Start("kit_demo");
        world.StepFor(3f);
        Transitioner controller = Transitioner.Instance(world)!;

        input.Tap(KeyCode.T);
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
        input.Tap(KeyCode.T);
        world.StepFor(5f);
        Assert.Equal("kit_demo", world.Scenes.ActiveScene!.Name);
        Assert.Equal(Phase.Clear, controller.Phase);
        Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void TheStepperSwapsTheTemplatesOfTheNextTransition()
    {
        (World world, ScriptedInput input, _) = KitContent.Start("kit_demo");
        world.StepFor(3f);
        Transitioner controller = Transitioner.Instance(world)!;
        KitDemoControls controls = world.FindComponent<KitDemoControls>()!;
        Assert.Equal(9, controls.orderTemplates.Count);
        Assert.Same(controls.orderTemplates[0], controller._transitionOrderPrefab);

        input.Tap(KeyCode.O);
        world.StepFor(0.05f);
        input.Tap(KeyCode.L);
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
            SceneObject grid = controller.CurrentTransition!;
            Assert.Equal(controls.orderTemplates[controls.OrderIndex].Components.OfType<TransitionOrder>().Single().GetType(),
                grid.GetComponent<TransitionOrder>()!.GetType());
            controls.Reveal();
            world.StepFor(3f);
            Assert.Equal(Phase.Clear, controller.Phase);
        }
    }
}
