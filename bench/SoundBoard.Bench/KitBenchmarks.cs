using System.Numerics;
using BenchmarkDotNet.Attributes;
using SoundBoard.Platform;
using SoundBoard.Platform.Animation;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Scenes;
using SoundBoard.Platform.Timing;
using SoundBoard.Transitions;

namespace SoundBoard.Bench;

/// <summary>
/// A 9:16 orthographic view with a grid of a chosen width; by default the largest the controller allows: 60
/// asked, 61 x 109 blocks.
/// </summary>
internal sealed class KitBenchWorld
{
    public const int Columns = 61;
    public const int Rows = 109;
    public const int BlockCount = Columns * Rows;

    public KitBenchWorld(int width = Columns - 1)
    {
        Width = width;
        World = new World(new WorldOptions
        {
            Settings = new ProjectSettings
            {
                Build = ["bench"],
                SortingLayers = ["Background", "Default", "Character", "UI", "Transition"],
            },
            Seed = 1,
        });
        SceneObject cam = World.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        Camera = cam.AddComponent<Camera>();
        Camera.orthographicSize = 5f;
        Camera.aspect = 0.5625f;
        Setup = World.CreateObject("Setup").AddComponent<TransitionSetup>();

        BlockTemplate = World.CreateDormant("Block");
        Block = BlockTemplate.AddComponent<TransitionBlock>();
        Block._xScaleOverTime = Curves.XScale;
        Block._yScaleOverTime = Curves.YScale;
        Block._xPositionOverTime = Curves.XPosition;
        Block._yPositionOverTime = Curves.YPosition;
        Block._rotationOverTime = Curves.Rotation;
        Block._alphaOverTime = Curves.Alpha;

        OrderTemplate = World.CreateDormant("Order");
        OrderTemplate.AddComponent<TransitionOrderAllAtOnce>();
    }

    /// <summary>The width asked of the setup; the grid has one more column (widths are made odd).</summary>
    public int Width { get; }

    public World World { get; }

    public Camera Camera { get; }

    public TransitionSetup Setup { get; }

    public SceneObject BlockTemplate { get; }

    public TransitionBlock Block { get; }

    public SceneObject OrderTemplate { get; }

    public SceneObject? Build(float animationTime) =>
        Setup.CreateTransition(TransitionType.Out, Width, animationTime, null, Color.White, BlockTemplate, OrderTemplate, 1, Camera);

    /// <summary>
    /// The blocks of a grid made by hand, as a game would without the kit: under one parent, an object with a
    /// sprite renderer and a block each, placed and scaled in its cell, brought to life. The parent goes into
    /// <paramref name="made"/>; returns the number of blocks.
    /// </summary>
    public int BuildByHand(int columns, int rows, List<SceneObject> made)
    {
        World world = World;
        SceneObject root = world.CreateObject("Grid");
        made.Add(root);
        float size = 10f * 0.5625f * 1.1f / columns;
        for (int row = 0; row < rows; row++)
        {
            for (int column = 0; column < columns; column++)
            {
                SceneObject o = world.CreateObject("Block", root.Transform);
                o.Transform.LocalPosition = new Vector3(size * column, size * row, 0f);
                o.Transform.LocalScale = new Vector3(size, size, 0f);
                SpriteRenderer sr = o.AddComponent<SpriteRenderer>();
                sr.sortingLayerName = "Transition";
                sr.sortingOrder = TransitionSetup.SortingOrderInFront;
                TransitionBlock block = o.AddComponent<TransitionBlock>();
                block._xScaleOverTime = Curves.XScale;
                block._yScaleOverTime = Curves.YScale;
                block._xPositionOverTime = Curves.XPosition;
                block._yPositionOverTime = Curves.YPosition;
                block._rotationOverTime = Curves.Rotation;
                block._alphaOverTime = Curves.Alpha;
                block._animationTime = 1f;
            }
        }

        return root.Transform.ChildCount;
    }
}

/// <summary>The curves of both sides of the step comparison: every channel changes at every curve time.</summary>
internal static class Curves
{
    public static readonly Curve XScale = new(new Keyframe(0f, 0f, 0f, 3f), new Keyframe(0.65f, 1.12f), new Keyframe(1f, 1f));
    public static readonly Curve YScale = new(new Keyframe(0f, 0f, 0f, 3f), new Keyframe(0.65f, 1.12f), new Keyframe(1f, 1f));
    public static readonly Curve XPosition = Curve.Linear(0f, 0.5f, 1f, 0f);
    public static readonly Curve YPosition = Curve.Linear(0f, 2f, 1f, 0f);
    public static readonly Curve Rotation = Curve.Linear(0f, -0.25f, 1f, 0f);
    public static readonly Curve Alpha = Curve.Linear(0f, 0f, 1f, 1f);
}

/// <summary>
/// Building the largest grid through the setup against building the same blocks by hand: under one parent, an
/// object with a sprite renderer and a block each, placed and scaled in its cell, brought to life.
/// </summary>
[MemoryDiagnoser]
public class KitBuildBenchmarks
{
    private readonly List<SceneObject> _made = new(KitBenchWorld.BlockCount);
    private KitBenchWorld _kit = null!;

    [GlobalSetup]
    public void Setup() => _kit = new KitBenchWorld();

    [IterationCleanup]
    public void Cleanup()
    {
        foreach (SceneObject o in _made)
        {
            _kit.World.Destroy(o);
        }

        _made.Clear();
    }

    [Benchmark(Baseline = true, Description = "6,649 blocks by hand")]
    public int BlocksByHand() => _kit.BuildByHand(KitBenchWorld.Columns, KitBenchWorld.Rows, _made);

    [Benchmark(Description = "CreateTransition 61 x 109")]
    public int CreateTransition()
    {
        SceneObject grid = _kit.Build(1f) ?? throw new InvalidOperationException("The grid was not built.");
        _made.Add(grid);
        return grid.Transform.ChildCount;
    }
}

/// <summary>
/// One fixed step of the largest grid with every block released and all four channels on, against a tight loop
/// over arrays that evaluates the same curves and writes the same values. The allocation column is the bytes per
/// fixed step.
/// </summary>
[MemoryDiagnoser]
public class KitStepBenchmarks
{
    // Long enough that no block finishes within a run, short enough that each step changes every value.
    private const float AnimationTime = 5000f;
    private const float Step = 0.02f;

    private KitBenchWorld _kit = null!;

    private Vector3[] _baseScale = null!;
    private Vector3[] _basePosition = null!;
    private Vector3[] _scale = null!;
    private Vector3[] _position = null!;
    private Quaternion[] _rotation = null!;
    private Color[] _color = null!;
    private float _elapsed;

    [GlobalSetup]
    public void Setup()
    {
        _kit = new KitBenchWorld();
        SceneObject grid = _kit.Build(AnimationTime) ?? throw new InvalidOperationException("The grid was not built.");
        TransitionBlock first = grid.Transform.Children[0].SceneObject.GetComponent<TransitionBlock>()!;
        if (!(first._useScale && first._usePosition && first._useRotation && first._useAlpha))
        {
            throw new InvalidOperationException("Every channel must be on.");
        }

        // One step for the blocks' first start, then release every group.
        _kit.World.Step(Step);
        grid.GetComponent<TransitionOrder>()!.ReleaseUpTo(1f);

        int n = KitBenchWorld.BlockCount;
        _baseScale = new Vector3[n];
        _basePosition = new Vector3[n];
        _scale = new Vector3[n];
        _position = new Vector3[n];
        _rotation = new Quaternion[n];
        _color = new Color[n];
        for (int i = 0; i < n; i++)
        {
            Transform t = grid.Transform.Children[i];
            _baseScale[i] = new Vector3(t.LocalScale.X, t.LocalScale.X, 0f);
            _basePosition[i] = t.LocalPosition;
            _color[i] = Color.White;
        }
    }

    [Benchmark(Baseline = true, Description = "array loop, 6,649 poses")]
    public float ArrayLoop()
    {
        _elapsed += Step;
        float t = _elapsed / AnimationTime;
        Vector3[] baseScale = _baseScale;
        Vector3[] basePosition = _basePosition;
        Vector3[] scale = _scale;
        Vector3[] position = _position;
        Quaternion[] rotation = _rotation;
        Color[] color = _color;
        for (int i = 0; i < baseScale.Length; i++)
        {
            Vector3 bs = baseScale[i];
            Vector3 bp = basePosition[i];
            scale[i] = new Vector3(bs.X * Curves.XScale.Evaluate(t), bs.Y * Curves.YScale.Evaluate(t), bs.Z);
            position[i] = new Vector3(bp.X + (Curves.XPosition.Evaluate(t) * bs.X), bp.Y + (Curves.YPosition.Evaluate(t) * bs.Y), bp.Z);
            rotation[i] = Transform.FromEuler(new Vector3(0f, 0f, Curves.Rotation.Evaluate(t) * 360f));
            Color c = color[i];
            color[i] = new Color(c.R, c.G, c.B, Curves.Alpha.Evaluate(t));
        }

        return scale[0].X;
    }

    [Benchmark(Description = "world fixed step, 6,649 blocks")]
    public long WorldFixedStep()
    {
        _kit.World.Step(Step);
        return _kit.World.Time.FixedStepCount;
    }
}
