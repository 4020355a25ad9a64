using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using SoundBoard.Desktop;
using SoundBoard.Desktop.Drawing;
using SoundBoard.Desktop.Host;
using SoundBoard.Platform;
using SoundBoard.Platform.Animation;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Scenes;
using SoundBoard.Platform.Services;
using SoundBoard.Transitions;

namespace SoundBoard.WindowBench;

/// <summary>
/// The frame in which a transition is made (the last one destroyed, setup, copies, starts) and first drawn, against
/// the median frame interval of the same paced run: 61 x 109 blocks by default, or the grid of another width (120:
/// 121 x 217). A cover is made every 90 frames, the way a game makes one per switch, and every block is released at
/// once so each frame animates and draws all of them. The grid's blocks are prepared over the frames before the
/// first cover, as a game that knows its grid does (later grids get theirs from the setup after each build).
/// </summary>
internal static class TransitionFirstFrame
{
    private const int Transitions = 6;
    private const int FramesBetween = 90;

    public static int Run(int width = 60)
    {
        string? noDisplay = DisplayProbe.FindProblem();
        if (noDisplay is not null)
        {
            Console.Error.WriteLine("The window bench needs a display: " + noDisplay);
            return 1;
        }

        string png = Path.Combine(AppContext.BaseDirectory, "content", "sprites", "block_square.png");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "Sound Board window bench");
        Raylib.SetTargetFPS(60);
        var log = new Log();
        Atlas atlas = Atlas.Build([png], log);
        var fonts = new FontCache(Path.Combine(AppContext.BaseDirectory, "missing.ttf"), []);
        var scene = new CoverScene(log, png, width);
        var renderer = new Renderer(scene.World, atlas, fonts);
        Frames frames = Measure(scene, renderer);
        renderer.Dispose();
        fonts.Dispose();
        atlas.Dispose();
        Raylib.CloseWindow();
        Report(frames, width);
        return 0;
    }

    private static Frames Measure(CoverScene scene, Renderer renderer)
    {
        var frames = new Frames();
        SceneObject? current = null;
        var clock = Stopwatch.StartNew();
        double last = 0;
        int firstFrameIndex = -1;
        int collections = 0;
        for (int f = 0; f < (Transitions + 1) * FramesBetween && !Raylib.WindowShouldClose(); f++)
        {
            if (f > 0 && f % FramesBetween == 0)
            {
                double before = clock.Elapsed.TotalMilliseconds;
                collections = GC.CollectionCount(0);
                scene.World.Destroy(current);
                current = scene.MakeCover();
                frames.Making.Add(clock.Elapsed.TotalMilliseconds - before);
                frames.Blocks = current.Transform.ChildCount;
                firstFrameIndex = frames.Intervals.Count;
            }

            scene.World.Step(1f / 60f);
            int rw = Raylib.GetRenderWidth();
            int rh = Raylib.GetRenderHeight();
            Raylib.BeginDrawing();
            renderer.Draw(Letterbox.Fit(rw, rh), rw, rh);
            Raylib.EndDrawing();

            // The interval that holds the making ends when the frame after it begins.
            double now = clock.Elapsed.TotalMilliseconds;
            if (f > FramesBetween / 2)
            {
                frames.Intervals.Add(now - last);
                if (frames.Intervals.Count - 1 == firstFrameIndex)
                {
                    frames.Firsts.Add(now - last);
                    frames.Collections.Add(GC.CollectionCount(0) - collections);
                }
            }

            last = now;
        }

        return frames;
    }

    private static void Report(Frames frames, int width)
    {
        List<double> intervals = frames.Intervals;
        List<double> firsts = frames.Firsts;
        intervals.Sort();
        double median = intervals[intervals.Count / 2];
        CultureInfo c = CultureInfo.InvariantCulture;
        Console.WriteLine("first frames in order: " + Joined(firsts) + " ms");
        Console.WriteLine("of which making (destroying the last, building, releasing): " + Joined(frames.Making) + " ms");
        Console.WriteLine("garbage collections in each: " + string.Join(", ", frames.Collections) + string.Create(CultureInfo.InvariantCulture, $" (in the whole run {GC.CollectionCount(0)})"));
        firsts.Sort();
        double worst = firsts[^1];
        int columns = width | 1;
        Console.WriteLine(string.Create(c, $"{columns} x {frames.Blocks / columns} transition made {firsts.Count} times, paced at 60 fps, window 540 x 960"));
        Console.WriteLine(string.Create(c, $"first frame  median {firsts[firsts.Count / 2]:F2} ms, worst {worst:F2} ms"));
        Console.WriteLine(string.Create(c, $"all frames   median {median:F2} ms"));
        Console.WriteLine(string.Create(c, $"ratio worst first frame / median frame = {worst / median:F2}"));
    }

    private static string Joined(List<double> values)
    {
        var text = new System.Text.StringBuilder();
        foreach (double v in values)
        {
            text.Append(text.Length == 0 ? string.Empty : ", ").Append(v.ToString("F1", CultureInfo.InvariantCulture));
        }

        return text.ToString();
    }

    private sealed class Frames
    {
        public List<double> Intervals { get; } = new(Transitions * FramesBetween);

        public List<double> Firsts { get; } = new(Transitions);

        public List<double> Making { get; } = new(Transitions);

        public List<int> Collections { get; } = new(Transitions);

        public int Blocks { get; set; }
    }

    /// <summary>A portrait camera, a setup and the two templates of a cover, in a world of their own.</summary>
    private sealed class CoverScene
    {
        private readonly TransitionSetup _setup;
        private readonly Camera _camera;
        private readonly SceneObject _blockTemplate;
        private readonly SceneObject _orderTemplate;
        private readonly int _width;

        public CoverScene(Log log, string png, int width)
        {
            _width = width;
            World = new World(new WorldOptions
            {
                Settings = new ProjectSettings { SortingLayers = ["Default", "Transition"] },
                Log = log,
                Seed = 1,
            });
            SceneObject cam = World.CreateObject("Main Camera");
            cam.Tag = Camera.MainCameraTag;
            cam.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
            _camera = cam.AddComponent<Camera>();
            _camera.orthographicSize = 5f;
            _camera.aspect = 0.5625f;
            _setup = World.CreateObject("Setup").AddComponent<TransitionSetup>();
            _blockTemplate = World.CreateDormant("Block");
            _blockTemplate.AddComponent<SpriteRenderer>().sprite = new Sprite("sprites/block_square", png, 64, 64, 64);
            TransitionBlock block = _blockTemplate.AddComponent<TransitionBlock>();
            block._xScaleOverTime = new Curve(new Keyframe(0f, 0f, 0f, 3f), new Keyframe(0.65f, 1.12f), new Keyframe(1f, 1f));
            block._yScaleOverTime = block._xScaleOverTime;
            block._rotationOverTime = Curve.Linear(0f, -0.25f, 1f, 0f);
            block._alphaOverTime = Curve.Linear(0f, 0f, 1f, 1f);
            _orderTemplate = World.CreateDormant("Order");
            _orderTemplate.AddComponent<TransitionOrderAllAtOnce>();
            _setup.PrepareTransition(width, _blockTemplate, _camera);
        }

        public World World { get; }

        /// <summary>A cover of the whole view with every block released.</summary>
        public SceneObject MakeCover()
        {
            SceneObject cover = _setup.CreateTransition(TransitionType.Out, _width, 1f, null, SoundBoard.Platform.Drawing.Color.White, _blockTemplate, _orderTemplate, 1, _camera)
                ?? throw new InvalidOperationException("The grid was not built.");
            cover.GetComponent<TransitionOrder>()!.ReleaseUpTo(1f);
            return cover;
        }
    }
}
