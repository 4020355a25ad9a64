using System.Globalization;
using Raylib_cs;
using SoundBoard.Desktop.Host;

// The baselines of the game benchmarks: a bare Raylib-cs program with nothing of the engine or the game.
//   start        open a 540 x 960 window, draw two frames, close, exit (what a start costs at the least); prints
//                "first frame: MS" with the end of the first drawn frame counted from the start of the process,
//                as the game's frame log counts it
//   clear S      keep the window open for S seconds, clearing it at 60 frames a second
//   still S      keep the window open for S seconds, drawing it once and then only polling its events at 60 frames
//                a second, paced as the game paces its frames (sleep, then the library's timer for the last stretch)
// A last argument "textured" makes start and clear draw one textured quad over the cleared window in each frame
// (a texture made in memory and uploaded once): the least a window that shows a picture does, and what makes a
// software rasteriser compile a shader, which a window that only clears never does.
string mode = args.Length > 0 ? args[0] : "start";
bool textured = args.Length > 1 && args[^1] == "textured";
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(540, 960, "Bare window");
Texture2D texture = default;
if (textured)
{
    Image checks = Raylib.GenImageChecked(256, 256, 32, 32, Color.Red, Color.Blue);
    texture = Raylib.LoadTextureFromImage(checks);
    Raylib.UnloadImage(checks);
}
if (mode == "start")
{
    // No frame pacing: the first frame's end is when its picture went to the screen, as in the game.
    double firstMs = 0;
    for (int i = 0; i < 2; i++)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.White);
        DrawPicture();
        Raylib.EndDrawing();
        if (i == 0)
        {
            firstMs = ProcessClock.NowMs();
        }
    }

    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first frame: {firstMs:F3}"));
}
else if (mode == "still")
{
    double seconds = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 5.0;
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.White);
    Raylib.EndDrawing();
    double end = Raylib.GetTime() + seconds;
    double deadline = Raylib.GetTime();
    while (!Raylib.WindowShouldClose() && Raylib.GetTime() < end)
    {
        deadline = Math.Max(deadline + (1.0 / 60.0), Raylib.GetTime());
        double left = deadline - Raylib.GetTime();
        if (left > 0.002)
        {
            Thread.Sleep(TimeSpan.FromSeconds(left - 0.0015));
        }

        left = deadline - Raylib.GetTime();
        if (left > 0)
        {
            Raylib.WaitTime(left);
        }

        Raylib.PollInputEvents();
    }
}
else
{
    Raylib.SetTargetFPS(60);
    double seconds = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 5.0;
    double end = Raylib.GetTime() + seconds;
    while (!Raylib.WindowShouldClose() && Raylib.GetTime() < end)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.White);
        DrawPicture();
        Raylib.EndDrawing();
    }
}

if (textured)
{
    Raylib.UnloadTexture(texture);
}

Raylib.CloseWindow();
return 0;

void DrawPicture()
{
    if (textured)
    {
        Raylib.DrawTexture(texture, 142, 352, Color.White);
    }
}
