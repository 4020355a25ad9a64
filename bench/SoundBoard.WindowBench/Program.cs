using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using SoundBoard.Desktop;
using SoundBoard.Desktop.Drawing;
using SoundBoard.Desktop.Host;
using SoundBoard.Platform;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Scenes;
using SoundBoard.Platform.Services;
using SoundBoard.WindowBench;
using PColor = SoundBoard.Platform.Drawing.Color;

// Window benchmarks, each in one window under one display, both sides in the same run:
//   draw [FRAMES]   frame time of 6,649 moving, turning, fading sprites drawn through the engine (world step,
//                   sort, vertex buffer) against a loop that only calls the drawing library for the same quads;
//                   rounds alternate so drift of the machine hits both sides alike; the figure is the ratio of
//                   the medians, with the engine's bytes allocated per frame.
//   transition [W] [GARBAGE]
//                   the frame that builds and first draws a transition W blocks wide (60 by default: 61 x 109;
//                   120: 121 x 217) against the median frame of the run, paced at 60 frames a second.
//                   [GARBAGE] kilobytes of short-lived garbage made every frame, as a game's own frame makes
//                   some: it moves which frames the collector falls in.
if (args.Length > 0 && args[0] == "transition")
{
    return TransitionFirstFrame.Run(
        args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 60,
        args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 0);
}

int frames = args.Length > 1 && args[0] == "draw" ? int.Parse(args[1], CultureInfo.InvariantCulture)
    : args.Length > 0 && args[0] != "draw" ? int.Parse(args[0], CultureInfo.InvariantCulture) : 60;
const int Rounds = 10;
const int Warmup = 20;

string? noDisplay = DisplayProbe.FindProblem();
if (noDisplay is not null)
{
    Console.Error.WriteLine("The window bench needs a display: " + noDisplay);
    return 1;
}

string png = Path.Combine(AppContext.BaseDirectory, "content", "sprites", "block_square.png");
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(540, 960, "Sound Board window bench");
Raylib.SetTargetFPS(0);

var log = new Log();
Atlas atlas = Atlas.Build([png], log);
var fonts = new FontCache(Path.Combine(AppContext.BaseDirectory, "missing.ttf"), []);
Texture2D plain = Raylib.LoadTexture(png);
Raylib.SetTextureFilter(plain, TextureFilter.Bilinear);

// Engine side: a world of tiles with sprite renderers, through an orthographic camera.
var world = new World(new WorldOptions { Settings = new ProjectSettings { SortingLayers = ["Default", "Transition"] }, Log = log });
var sprite = new Sprite("sprites/block_square", png, plain.Width, plain.Height, plain.Height / TileMotion.TileSize * 1.1f);
SceneObject cam = world.CreateObject("Main Camera");
cam.Tag = Camera.MainCameraTag;
cam.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
Camera camera = cam.AddComponent<Camera>();
camera.orthographicSize = TileMotion.ViewHeight / 2f;
camera.backgroundColor = new PColor(0.1f, 0.1f, 0.15f);
for (int i = 0; i < TileMotion.Count; i++)
{
    SceneObject o = world.CreateObject("Tile");
    SpriteRenderer sr = o.AddComponent<SpriteRenderer>();
    sr.sprite = sprite;
    sr.sortingLayerName = "Transition";
    o.AddComponent<BenchTile>().index = i;
}

var renderer = new Renderer(world, atlas, fonts);
var engineTimes = new List<double>(Rounds * frames);
var rawTimes = new List<double>(Rounds * frames);
Vector2[] bases = new Vector2[TileMotion.Count];
for (int i = 0; i < bases.Length; i++)
{
    bases[i] = TileMotion.BasePosition(i);
}

var clock = new Stopwatch();
double t = 0;
long engineBytes = 0;
for (int round = 0; round < Rounds && !Raylib.WindowShouldClose(); round++)
{
    for (int f = 0; f < Warmup + frames; f++)
    {
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        clock.Restart();
        int rw = Raylib.GetRenderWidth();
        int rh = Raylib.GetRenderHeight();
        Letterbox view = Letterbox.Fit(rw, rh);
        world.Step(1f / 60f);
        Raylib.BeginDrawing();
        renderer.Draw(view, rw, rh);
        Raylib.EndDrawing();
        if (f >= Warmup)
        {
            engineTimes.Add(clock.Elapsed.TotalMilliseconds);
            engineBytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
        }
    }

    if (round == 0)
    {
        SaveShot("engine");
    }

    for (int f = 0; f < Warmup + frames; f++)
    {
        clock.Restart();
        int rw = Raylib.GetRenderWidth();
        int rh = Raylib.GetRenderHeight();
        Letterbox view = Letterbox.Fit(rw, rh);
        t += 1.0 / 60.0;
        DrawRaw(view, (float)t);
        if (f >= Warmup)
        {
            rawTimes.Add(clock.Elapsed.TotalMilliseconds);
        }
    }

    if (round == 0)
    {
        SaveShot("raylib-only");
    }
}

renderer.Dispose();
Raylib.UnloadTexture(plain);
fonts.Dispose();
atlas.Dispose();
Raylib.CloseWindow();

double engine = Median(engineTimes);
double raw = Median(rawTimes);
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"{TileMotion.Count} sprites, {frames} frames x {Rounds} rounds, window 540 x 960"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"engine       median {engine:F2} ms/frame"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"raylib only  median {raw:F2} ms/frame"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio engine / raylib-only = {engine / raw:F2}"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"engine allocated {engineBytes / (double)engineTimes.Count:F1} bytes/frame"));
return 0;

void DrawRaw(Letterbox view, float time)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Raylib_cs.Color.Black);
    Raylib.BeginScissorMode(view.X, view.Y, view.Width, view.Height);
    Raylib.DrawRectangle(view.X, view.Y, view.Width, view.Height, new Raylib_cs.Color(26, 26, 38, 255));
    float pxPerUnit = view.Height / TileMotion.ViewHeight;
    float size = TileMotion.TileSize / 1.1f * pxPerUnit;
    var src = new Rectangle(0, 0, plain.Width, plain.Height);
    for (int i = 0; i < TileMotion.Count; i++)
    {
        TileMotion.At(i, time, bases[i], out Vector2 p, out float angle, out float alpha);
        float x = view.X + ((p.X + (TileMotion.ViewWidth * 0.5f)) * pxPerUnit);
        float y = view.Y + (((TileMotion.ViewHeight * 0.5f) - p.Y) * pxPerUnit);
        var c = new PColor(0.35f + (0.6f * (i % TileMotion.Columns) / TileMotion.Columns), 0.6f, 0.9f, alpha);
        (byte r, byte g, byte b, byte a) = c.ToBytes();
        Raylib.DrawTexturePro(plain, src, new Rectangle(x, y, size, size), new Vector2(size / 2f, size / 2f), -angle, new Raylib_cs.Color(r, g, b, a));
    }

    Raylib.EndScissorMode();
    Raylib.EndDrawing();
}

static double Median(List<double> values)
{
    if (values.Count == 0)
    {
        return double.NaN;
    }

    values.Sort();
    return values[values.Count / 2];
}

static void SaveShot(string name)
{
    string? folder = Environment.GetEnvironmentVariable("WINDOW_BENCH_SHOTS");
    if (string.IsNullOrEmpty(folder))
    {
        return;
    }

    Directory.CreateDirectory(folder);
    Image image = Raylib.LoadImageFromScreen();
    Raylib.ExportImage(image, Path.Combine(folder, name + ".png"));
    Raylib.UnloadImage(image);
}
