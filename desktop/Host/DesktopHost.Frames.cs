using Raylib_cs;
using SoundBoard.Desktop.Audio;
using SoundBoard.Desktop.Drawing;
using SoundBoard.Platform;
using SoundBoard.Platform.Inputs;
using SoundBoard.Platform.Scenes;

namespace SoundBoard.Desktop.Host;

// One frame of the window, step by step: the window's size, the world's step, the screenshots due, the redraw
// decision and the drawing, the memory trim of a still picture, the frame log, and the wait for the next frame.
internal sealed partial class DesktopHost
{
    private const double MaxFrameSeconds = 0.1;
    private const double StillRedrawSeconds = 1.0;

    private sealed class Frames
    {
        private readonly DesktopHost _host;
        private readonly World _world;
        private readonly Renderer _renderer;
        private readonly FrameLog? _frameLog;
        private readonly double _started;
        private long _frame;
        private double _frameStart;
        private double _deadline;
        private double _lastDrawn = double.NegativeInfinity;
        private ulong _lastSignature;
        private bool _timedShotDone;
        private readonly WindowMode _windowMode = new();

        // Start-up's garbage, and each scene load's, goes once the picture has stood still for two frames.
        private bool _trimDue = true;
        private int _stillFrames;

        public Frames(DesktopHost host, World world, Renderer renderer, FrameLog? frameLog)
        {
            _host = host;
            _world = world;
            _renderer = renderer;
            _frameLog = frameLog;
            _started = Raylib.GetTime();
            _frameStart = _started;
            _deadline = _started;
        }

        // Read every frame: a content edit may change the settings' rate.
        private double Period => 1.0 / (_host._settings.TargetFps > 0 ? _host._settings.TargetFps : 60);

        public bool KeepGoing() => !Raylib.WindowShouldClose() && !_host._quitRequested;

        public void OnSceneLoaded(Scene _, LoadSceneMode __)
        {
            _host._audio.ReleaseIdleFileSounds();
            _trimDue = true;
        }

        public void Next()
        {
            _frame++;
            double now = Raylib.GetTime();
            double interval = _frame == 1 ? 0.0 : now - _frameStart;
            _frameStart = now;
            (Letterbox view, int rw, int rh, bool resized) = FollowWindow();

            _world.Step((float)Math.Clamp(interval, 0.0, MaxFrameSeconds));
            double stepped = Raylib.GetTime();
            _windowMode.Follow(_world.Screen, stepped);
            SoundLatencyProbe.Report(_world.Log);

            bool screenshot = _world.Input.Raw.PressedKeys.Contains(KeyCode.F12) || _frame == _host._options.ScreenshotOnFrame;
            string? timedShot = TimedShotDue(stepped);
            double preparing = Raylib.GetTime();
            _renderer.Prepare(view, rw, rh);

            // A still picture is drawn again when the window system says it was lost (uncovered, mapped again);
            // where nothing says so, now and then, in case it was.
            bool exposed = _host._input.TakeRepaint() | _host.TakeContentRepaint();
            bool draw = _renderer.Signature != _lastSignature || _frame == 1 || resized || screenshot || timedShot is not null
                || exposed || (!_host._input.KnowsWhenToRepaint && stepped - _lastDrawn >= StillRedrawSeconds);
            double drawn = draw ? Draw(screenshot, timedShot) : preparing;
            if (!draw)
            {
                TrimWhenStill();
            }

            // The time is the frame's end: for the first row, when the first picture went to the screen.
            _frameLog?.Write(_frame, ProcessClock.NowMs(), interval * 1000.0, (stepped - now) * 1000.0, (drawn - preparing) * 1000.0);
            if (_host._pages is { Uploading: true } pages)
            {
                pages.AfterFrame(_deadline + Period - Raylib.GetTime(), Period);
            }
            Pace();
        }

        // The view follows the window: its render size, a resize's smallest size and fonts, the letterbox.
        private (Letterbox View, int Width, int Height, bool Resized) FollowWindow()
        {
            int rw = Raylib.GetRenderWidth();
            int rh = Raylib.GetRenderHeight();
            bool resized = Raylib.IsWindowResized();
            if (resized)
            {
                WindowSetup.KeepMinimumSize(_host._settings);
                _host._fonts!.Clear();
            }

            Letterbox view = Letterbox.Fit(rw, rh, _world.Screen.ViewAspect);
            _host._input.View = view;
            _world.Screen.WindowWidth = rw;
            _world.Screen.WindowHeight = rh;
            return (view, rw, rh, resized);
        }

        private string? TimedShotDue(double stepped)
        {
            DesktopHostOptions o = _host._options;
            if (_timedShotDone || o.ScreenshotAfterSeconds is not float after || o.ScreenshotAfterPath is not string path
                || stepped - _started < after)
            {
                return null;
            }

            _timedShotDone = true;
            return Path.GetFullPath(path);
        }

        // Draws the prepared frame, saves the screenshots asked for before the swap, and says when it was done.
        private double Draw(bool screenshot, string? timedShot)
        {
            Raylib.BeginDrawing();
            _renderer.DrawPrepared();
            Rlgl.DrawRenderBatchActive();
            if (screenshot)
            {
                _host.SaveScreenshot(_world.Log, userPath: null);
            }

            if (timedShot is not null)
            {
                _host.SaveScreenshot(_world.Log, timedShot);
            }

            Raylib.SwapScreenBuffer();
            double drawn = Raylib.GetTime();
            _lastDrawn = drawn;
            _lastSignature = _renderer.Signature;
            _stillFrames = 0;
            return drawn;
        }

        private void TrimWhenStill()
        {
            if (_trimDue && ++_stillFrames >= 2)
            {
                _trimDue = false;
                MemoryTrim.Soon();
            }
        }

        // The next frame is due one period after this one was; a frame that ran late starts the count anew rather
        // than hurrying the ones after it. Input is polled after the wait, so what arrived during it is seen by the
        // very next step.
        private void Pace()
        {
            _deadline = Math.Max(_deadline + Period, Raylib.GetTime());
            FrameWait.Until(_deadline);
            Raylib.PollInputEvents();
            SoundLatencyProbe.InputPolled();
        }
    }
}
