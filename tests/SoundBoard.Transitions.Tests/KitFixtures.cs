using System.Numerics;
using SoundBoard.Platform;
using SoundBoard.Platform.Animation;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Scenes;
using SoundBoard.Testing;

namespace SoundBoard.Transitions.Tests;

/// <summary>Templates and cameras made in code, so the kit's tests need no content folder.</summary>
internal static class KitFixtures
{
    public const float PortraitAspect = 0.5625f;

    /// <summary>A block that grows from nothing to its cell and fades in: every step of a released block writes.</summary>
    public static SceneObject BlockTemplate(World world, string name = "Block")
    {
        SceneObject t = world.CreateDormant(name);
        TransitionBlock b = t.AddComponent<TransitionBlock>();
        b._xScaleOverTime = Curve.Linear(0f, 0f, 1f, 1f);
        b._yScaleOverTime = Curve.Linear(0f, 0f, 1f, 1f);
        b._xPositionOverTime = Curve.Constant(0f);
        b._yPositionOverTime = Curve.Constant(0f);
        b._rotationOverTime = Curve.Constant(0f);
        b._alphaOverTime = Curve.Linear(0f, 0f, 1f, 1f);
        world.Content.AddTemplate("test/" + name, t);
        return t;
    }

    public static SceneObject OrderTemplate<T>(World world, string name = "Order")
        where T : TransitionOrder, new()
    {
        SceneObject t = world.CreateDormant(name);
        t.AddComponent<T>();
        world.Content.AddTemplate("test/" + name, t);
        return t;
    }

    public static SceneObject CameraObject(World world, string name = "Main Camera", float size = 5f, float aspect = PortraitAspect, bool orthographic = true)
    {
        SceneObject o = world.CreateDormant(name);
        o.Tag = Camera.MainCameraTag;
        o.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        Camera c = o.AddComponent<Camera>();
        c.orthographicSize = size;
        c.aspect = aspect;
        c.orthographic = orthographic;
        return o;
    }
}

/// <summary>One group per row, bottom row first: a grid of 17 rows releases over most of the progress.</summary>
public sealed class RowByRowTestOrder : TransitionOrder
{
    public override void BuildGroups()
    {
        for (int r = 0; r < _heightInBlocks; r++)
        {
            Enqueue([.. _blocks[r]]);
        }
    }
}

/// <summary>
/// A world with three scenes: "kit_a" holds a camera and the controller, "kit_b" only a camera, "kit_c" a camera
/// and a controller of its own. The first scene is loaded at once, so its reveal is already under way.
/// </summary>
internal sealed class ControllerWorld : IDisposable
{
    public const string SceneA = "kit_a";
    public const string SceneB = "kit_b";
    public const string SceneC = "kit_c";

    private ControllerWorld(TestWorld test)
    {
        Test = test;
        BlockTemplate = KitFixtures.BlockTemplate(test.World);
        OrderTemplate = KitFixtures.OrderTemplate<RowByRowTestOrder>(test.World);
    }

    public TestWorld Test { get; }

    public World World => Test.World;

    public SceneObject BlockTemplate { get; }

    public SceneObject OrderTemplate { get; }

    public List<float> Progress { get; } = [];

    /// <summary>The registered controller (kept while it lives).</summary>
    public Transitioner Controller => Transitioner.RegisteredInstance(World) ?? throw new InvalidOperationException("No controller is registered.");

    public string ActiveScene => World.Scenes.ActiveScene?.Name ?? "";

    public static ControllerWorld Create(Action<Transitioner>? configure = null, bool load = true, Action<World, List<SceneObject>>? extraInA = null)
    {
        var w = new ControllerWorld(TestWorld.Create(build: [SceneA, SceneB, SceneC]));
        w.Test.Scenes.Define(SceneA, (world, roots) =>
        {
            roots.Add(KitFixtures.CameraObject(world, "Camera A"));
            roots.Add(w.MakeController(world, "Transitions", configure));
            extraInA?.Invoke(world, roots);
        });
        w.Test.Scenes.Define(SceneB, (world, roots) => roots.Add(KitFixtures.CameraObject(world, "Camera B")));
        w.Test.Scenes.Define(SceneC, (world, roots) =>
        {
            roots.Add(KitFixtures.CameraObject(world, "Camera C"));
            roots.Add(w.MakeController(world, "Second Transitions", configure));
        });
        if (load)
        {
            Assert.True(w.World.LoadFirstScene());
            w.Controller.ProgressObserver = w.Progress.Add;
        }

        return w;
    }

    /// <summary>A loaded world whose first reveal has finished, with the progress and the log cleared after it.</summary>
    public static ControllerWorld Ready(Action<Transitioner>? configure = null, Action<World, List<SceneObject>>? extraInA = null)
    {
        ControllerWorld w = Create(configure, extraInA: extraInA);
        w.RunUntilReady();
        w.Progress.Clear();
        w.Test.LogSink.Clear();
        return w;
    }

    public SceneObject MakeController(World world, string name, Action<Transitioner>? configure)
    {
        SceneObject o = world.CreateDormant(name);
        Transitioner t = o.AddComponent<Transitioner>();
        t._transitionBlockPrefab = BlockTemplate;
        t._transitionOrderPrefab = OrderTemplate;
        t._transitionTime = 1f;
        t._transitionBlockAnimationTime = 1f;
        configure?.Invoke(t);
        return o;
    }

    /// <summary>Runs frames of one fixed step each until the controller is ready again (or the time runs out).</summary>
    public void RunUntilReady(float maxSeconds = 10f)
    {
        for (float t = 0f; t < maxSeconds && !Controller.IsReady(); t += 0.02f)
        {
            Test.Frames(1);
        }

        Assert.True(Controller.IsReady(), "The controller did not become ready.");
    }

    public void RunUntilPhase(Transitioner.TransitionPhase phase, float maxSeconds = 10f)
    {
        for (float t = 0f; t < maxSeconds && Controller.Phase != phase; t += 0.02f)
        {
            Test.Frames(1);
        }

        Assert.Equal(phase, Controller.Phase);
    }

    /// <summary>Live transition objects: the order objects standing under any camera.</summary>
    public int TransitionObjectCount()
    {
        int n = 0;
        foreach (SceneObject o in World.LiveObjects)
        {
            if (!o.IsDestroyed && o.GetComponent<TransitionOrder>() is not null)
            {
                n++;
            }
        }

        return n;
    }

    public void Dispose() => Test.Dispose();
}
