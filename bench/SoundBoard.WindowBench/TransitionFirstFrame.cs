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
/// The frame in which a transition is made (setup, copies, starts) and first drawn, against the median frame
/// interval of the same paced run: 61 x 109 blocks by default, or the grid of another width (120: 121 x 217). A cover is made every 90 frames, the way a game makes one per switch,
/// and every block is released at once so each frame animates and draws all of them.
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

        var world = new World(new WorldOptions
        {
            Settings = new ProjectSettings { SortingLayers = ["Default", "Transition"] },
            Log = log,
            Seed = 1,
        });
        SceneObject cam = world.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        Camera camera = cam.AddComponent<Camera>();
        camera.orthographicSize = 5f;
        camera.aspect = 0.5625f;
        TransitionSetup setup = world.CreateObject("Setup").AddComponent<TransitionSetup>();
        SceneObject blockTemplate = world.CreateDormant("Block");
        blockTemplate.AddComponent<SpriteRenderer>().sprite = new Sprite("sprites/block_square", png, 64, 64, 64);
        TransitionBlock block = blockTemplate.AddComponent<TransitionBlock>();
        block._xScaleOverTime = new Curve(new Keyframe(0f, 0f, 0f, 3f), new Keyframe(0.65f, 1.12f), new Keyframe(1f, 1f));
        block._yScaleOverTime = block._xScaleOverTime;
        block._rotationOverTime = Curve.Linear(0f, -0.25f, 1f, 0f);
        block._alphaOverTime = Curve.Linear(0f, 0f, 1f, 1f);
        SceneObject orderTemplate = world.CreateDormant("Order");
        orderTemplate.AddComponent<TransitionOrderAllAtOnce>();

        using var renderer = new Renderer(world, atlas, fonts);
        var intervals = new List<double>(Transitions * FramesBetween);
        int blocks = 0;
        var firsts = new List<double>(Transitions);
        SceneObject? current = null;
        var clock = Stopwatch.StartNew();
        double last = 0;
        int firstFrameIndex = -1;
        for (int f = 0; f < (Transitions + 1) * FramesBetween && !Raylib.WindowShouldClose(); f++)
        {
            if (f > 0 && f % FramesBetween == 0)
            {
                world.Destroy(current);
                current = setup.CreateTransition(TransitionType.Out, width, 1f, null, SoundBoard.Platform.Drawing.Color.White, blockTemplate, orderTemplate, 1, camera)
                    ?? throw new InvalidOperationException("The grid was not built.");
                current.GetComponent<TransitionOrder>()!.ReleaseUpTo(1f);
                blocks = current.Transform.ChildCount;
                firstFrameIndex = intervals.Count;
            }

            world.Step(1f / 60f);
            int rw = Raylib.GetRenderWidth();
            int rh = Raylib.GetRenderHeight();
            Raylib.BeginDrawing();
            renderer.Draw(Letterbox.Fit(rw, rh), rw, rh);
            Raylib.EndDrawing();

            // The interval that holds the making ends when the frame after it begins.
            double now = clock.Elapsed.TotalMilliseconds;
            if (f > FramesBetween / 2)
            {
                intervals.Add(now - last);
                if (intervals.Count - 1 == firstFrameIndex)
                {
                    firsts.Add(now - last);
                }
            }

            last = now;
        }

        renderer.Dispose();
        fonts.Dispose();
        atlas.Dispose();
        Raylib.CloseWindow();

        intervals.Sort();
        double median = intervals[intervals.Count / 2];
        CultureInfo c = CultureInfo.InvariantCulture;
        Console.WriteLine("first frames in order: " + string.Join(", ", firsts.Select(v => v.ToString("F1", c))) + " ms");
        firsts.Sort();
        double worst = firsts[^1];
        int columns = width | 1;
        Console.WriteLine(string.Create(c, $"{columns} x {blocks / columns} transition made {firsts.Count} times, paced at 60 fps, window 540 x 960"));
        Console.WriteLine(string.Create(c, $"first frame  median {firsts[firsts.Count / 2]:F2} ms, worst {worst:F2} ms"));
        Console.WriteLine(string.Create(c, $"all frames   median {median:F2} ms"));
        Console.WriteLine(string.Create(c, $"ratio worst first frame / median frame = {worst / median:F2}"));
        return 0;
    }
}
