/*
 * Runs a timed benchmark in a real window and prints what it found. Run opens the window, builds
 * the atlas, the scene and the renderer, and hands them to Measure, which plays a fixed number of
 * frames and sorts a record of each into a Frames object; Report turns that into text once the
 * window is closed, so no printing falls inside a measured frame. CoverScene owns the world and
 * makes the covers Measure asks for. One Stopwatch, started in Measure, gives every timestamp, so
 * they can be subtracted from each other.
 */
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

    /// <summary>
    /// Holding each array in a static field makes it reachable from outside MakeGarbage, so the
    /// allocations can't be optimised away.
    /// </summary>
    private static byte[]? s_sink;

    /// <summary>
    /// Returns 0 after a report and 1 when there is no usable display, in which case no window is
    /// opened. A garbageKilobytes of 0 leaves only the allocations of the frame itself.
    /// </summary>
    public static int Run(int width = 60, int garbageKilobytes = 0)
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
        // Needs the open window, because packing ends in a texture upload. The blocks' sprite is
        // given the same png, so its image is already on a page when the first cover is drawn and
        // no late load lands in a measured frame.
        Atlas atlas = Atlas.Build([png], log);
        var fonts = new FontCache(Path.Combine(AppContext.BaseDirectory, "missing.ttf"), []);
        var scene = new CoverScene(log, png, width);
        var renderer = new Renderer(scene.World, atlas, fonts);
        Frames frames = Measure(scene, renderer, garbageKilobytes);
        // What lives on the GPU is released while the window's graphics context still exists;
        // CloseWindow ends that context, so it has to come last.
        renderer.Dispose();
        fonts.Dispose();
        atlas.Dispose();
        Raylib.CloseWindow();
        Report(frames, width);
        return 0;
    }

    /// <summary>
    /// Each pass makes a cover if one is due, steps the world, draws and swaps, reading the clock
    /// between the stages. The cover is made before the step and the draw, so its first drawing
    /// falls in the same interval as its making.
    /// </summary>
    private static Frames Measure(CoverScene scene, Renderer renderer, int garbageKilobytes)
    {
        var frames = new Frames();
        SceneObject? current = null;
        var clock = Stopwatch.StartNew();
        double last = 0;
        int firstFrameIndex = -1;
        // On the stack, so that keeping the counts adds nothing to the allocations being measured.
        Span<int> before = stackalloc int[3];
        FramePart part = default;
        // (6 + 1) * 90 = 630 frames, f from 0 to 629. Covers are made at f = 90, 180, ... 540,
        // which is six, and the last one still gets its 90 frames.
        for (int f = 0; f < (Transitions + 1) * FramesBetween && !Raylib.WindowShouldClose(); f++)
        {
            for (int g = 0; g < 3; g++)
            {
                before[g] = GC.CollectionCount(g);
            }

            TimeSpan pausedBefore = GC.GetTotalPauseDuration();
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            double t0 = clock.Elapsed.TotalMilliseconds;
            bool making = f > 0 && f % FramesBetween == 0;
            // Cleared each frame, so Destroy, Build and Release read zero in frames that make no
            // cover.
            part = default;
            if (making)
            {
                // At f = 90 no cover exists yet and current is null; from f = 180 on it is the
                // cover made 90 frames earlier.
                scene.World.Destroy(current);
                double t1 = clock.Elapsed.TotalMilliseconds;
                current = scene.MakeCover(clock, out double built);
                double t2 = clock.Elapsed.TotalMilliseconds;
                part.Destroy = t1 - t0;
                part.Build = built - t1;
                part.Release = t2 - built;
                frames.Blocks = current.Transform.ChildCount;
                // The index this frame's interval will get when it is added below. At f = 90 the
                // list holds frames 46 to 89, 44 entries, so the index is 44.
                firstFrameIndex = frames.Intervals.Count;
            }

            double t3 = clock.Elapsed.TotalMilliseconds;
            scene.World.Step(1f / 60f);
            // Runs before t4 is read, so its cost is counted in Step.
            MakeGarbage(garbageKilobytes);
            double t4 = clock.Elapsed.TotalMilliseconds;
            int rw = Raylib.GetRenderWidth();
            int rh = Raylib.GetRenderHeight();
            Raylib.BeginDrawing();
            renderer.Draw(Letterbox.Fit(rw, rh), rw, rh);
            double t5 = clock.Elapsed.TotalMilliseconds;
            // Besides swapping the buffers, this waits out the rest of the 1/60 s that
            // SetTargetFPS asks for, so Swap is mostly idle time in a light frame.
            Raylib.EndDrawing();
            double t6 = clock.Elapsed.TotalMilliseconds;
            part.Step = t4 - t3;
            part.Draw = t5 - t4;
            part.Swap = t6 - t5;
            part.Gen0 = GC.CollectionCount(0) - before[0];
            part.Gen1 = GC.CollectionCount(1) - before[1];
            part.Gen2 = GC.CollectionCount(2) - before[2];
            part.Paused = (GC.GetTotalPauseDuration() - pausedBefore).TotalMilliseconds;
            part.Allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

            // The interval that holds the making ends when the frame after it begins.
            double now = clock.Elapsed.TotalMilliseconds;
            // Frames 0 to 45 are left out, so start-up costs don't weigh on the median.
            if (f > FramesBetween / 2)
            {
                part.Interval = now - last;
                frames.Intervals.Add(now - last);
                // A making frame goes to Firsts even if it also collected, so the three lists
                // never share a frame.
                if (frames.Intervals.Count - 1 == firstFrameIndex)
                {
                    frames.Firsts.Add(part);
                }
                else if (part.Gen0 > 0)
                {
                    // The generation 0 count also rises with collections of older generations, so
                    // this test catches them all.
                    frames.Collecting.Add(part);
                }
                else
                {
                    frames.Others.Add(part);
                }
            }

            last = now;
        }

        return frames;
    }

    // What a game's own frame leaves behind (texts, lists, closures), in small pieces that die at once: it moves
    // where in the run the young generation fills up, and so which frames collect.
    private static void MakeGarbage(int kilobytes)
    {
        // On a 64-bit runtime an array of 104 bytes takes 128 with its header and length, so eight
        // make one kilobyte.
        for (int i = 0; i < kilobytes * 8; i++)
        {
            s_sink = new byte[104];
        }
    }

    private static void Report(Frames frames, int width)
    {
        List<double> intervals = frames.Intervals;
        List<FramePart> firsts = frames.Firsts;
        // Sorting in place loses the frame order, which is no longer needed here. With an even
        // count the median is the upper of the two middle values.
        intervals.Sort();
        double median = intervals[intervals.Count / 2];
        CultureInfo c = CultureInfo.InvariantCulture;
        Console.WriteLine("first frames (ms; destroying the last, building, releasing, step, draw list, swap; collections gen0/1/2, their pause; MB allocated):");
        double worst = 0;
        var sorted = new List<double>(firsts.Count);
        foreach (FramePart p in firsts)
        {
            Console.WriteLine("  " + p.ToText());
            worst = Math.Max(worst, p.Interval);
            sorted.Add(p.Interval);
        }

        Console.WriteLine(string.Create(c, $"other frames that collected: {frames.Collecting.Count}"));
        foreach (FramePart p in frames.Collecting)
        {
            Console.WriteLine("  " + p.ToText());
        }

        frames.Others.Sort(static (a, b) => a.Interval.CompareTo(b.Interval));
        if (frames.Others.Count > 0)
        {
            Console.WriteLine("median and longest of the frames that neither made a grid nor collected:");
            Console.WriteLine("  " + frames.Others[frames.Others.Count / 2].ToText());
            Console.WriteLine("  " + frames.Others[^1].ToText());
        }

        sorted.Sort();
        // Makes an even width odd: 60 gives 61 columns, 120 gives 121. With 6649 blocks, 6649 / 61
        // gives the 109 rows.
        int columns = width | 1;
        // These totals count from the start of the process, so they include setting up the scene
        // and the atlas.
        Console.WriteLine(string.Create(c, $"garbage collections in the whole run: {GC.CollectionCount(0)} ({GC.CollectionCount(1)} gen1, {GC.CollectionCount(2)} gen2), paused {GC.GetTotalPauseDuration().TotalMilliseconds:F1} ms"));
        Console.WriteLine(string.Create(c, $"{columns} x {frames.Blocks / columns} transition made {firsts.Count} times, paced at 60 fps, window 540 x 960"));
        Console.WriteLine(string.Create(c, $"first frame  median {sorted[sorted.Count / 2]:F2} ms, worst {worst:F2} ms"));
        Console.WriteLine(string.Create(c, $"all frames   median {median:F2} ms"));
        Console.WriteLine(string.Create(c, $"ratio worst first frame / median frame = {worst / median:F2}"));
    }

    private sealed class Frames
    {
        public List<double> Intervals { get; } = new(Transitions * FramesBetween);

        public List<FramePart> Firsts { get; } = new(Transitions);

        public List<FramePart> Collecting { get; } = new(Transitions * FramesBetween);

        public List<FramePart> Others { get; } = new(Transitions * FramesBetween);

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
            // The same ratio as the 540 x 960 window.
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
            // Comes last, once the block template has its sprite and curves.
            _setup.PrepareTransition(width, _blockTemplate, _camera);
        }

        public World World { get; }

        /// <summary>A cover of the whole view with every block released.</summary>
        public SceneObject MakeCover(Stopwatch clock, out double built)
        {
            SceneObject cover = _setup.CreateTransition(TransitionType.Out, _width, 1f, null, SoundBoard.Platform.Drawing.Color.White, _blockTemplate, _orderTemplate, 1, _camera)
                ?? throw new InvalidOperationException("The grid was not built.");
            // Read between building and releasing, so the caller can time the two apart.
            built = clock.Elapsed.TotalMilliseconds;
            cover.GetComponent<TransitionOrder>()!.ReleaseUpTo(1f);
            return cover;
        }
    }
}
