using System.Globalization;
using Raylib_cs;

// The baselines of the game benchmarks: a bare Raylib-cs program with nothing of the engine or the game.
//   start        open a 540 x 960 window, draw two frames, close, exit (what a start costs at the least)
//   clear S      keep the window open for S seconds, clearing it at 60 frames a second
//   still S      keep the window open for S seconds, drawing it once and then only polling its events at 60 frames
//                a second, paced as the game paces its frames (sleep, then the library's timer for the last stretch)
string mode = args.Length > 0 ? args[0] : "start";
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(540, 960, "Bare window");
Raylib.SetTargetFPS(mode == "still" ? 0 : 60);
if (mode == "start")
{
    for (int i = 0; i < 2; i++)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.White);
        Raylib.EndDrawing();
    }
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
    double seconds = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 5.0;
    double end = Raylib.GetTime() + seconds;
    while (!Raylib.WindowShouldClose() && Raylib.GetTime() < end)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.White);
        Raylib.EndDrawing();
    }
}

Raylib.CloseWindow();
return 0;
