using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;
using SoundBoard.Platform;
using SoundBoard.Platform.Audio;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Inputs;
using SoundBoard.Platform.Scenes;
using SoundBoard.Platform.Services;

namespace SoundBoard.Desktop;

/// <summary>
/// The native window around a world: opens the window and the sound device, packs the sprites, runs the frame
/// loop (step, draw, screenshot) until the window is closed or the game quits, and frees everything in the only
/// order the native side survives: textures and fonts before the window, sound aliases before their sounds,
/// sounds before the device. The window is never turned: the game's orientation request
/// (<see cref="Screen.RequestedOrientation"/>) has nothing to act on in a desktop window, so a window dragged
/// into another shape keeps the view's aspect (<see cref="Screen.ViewAspect"/>), letterboxed between bars.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private const float MaxFrameSeconds = 0.1f;

    private readonly DesktopHostOptions _options;
    private readonly RaylibInputSource _input = new();
    private readonly RaylibAudioDevice _audio;
    private readonly Atlas _atlas;
    private readonly FontCache _fonts;
    private volatile bool _quitRequested;
    private string? _scratch;
    private bool _disposed;

    private DesktopHost(DesktopHostOptions options, RaylibAudioDevice audio, Atlas atlas, FontCache fonts)
    {
        _options = options;
        _audio = audio;
        _atlas = atlas;
        _fonts = fonts;
    }

    public IInputSource Input => _input;

    public IAudioDevice Audio => _audio;

    public Atlas Atlas => _atlas;

    /// <summary>Opens the window; the caller has checked that a display exists (see <see cref="DisplayProbe"/>).</summary>
    public static DesktopHost Open(DesktopHostOptions options)
    {
        ProjectSettings s = options.Settings;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);

        // The window library writes its own numbered copy of every F12 screenshot into the working directory of
        // the moment the window opens. Point that at a private scratch folder, emptied as copies appear.
        string scratch = Path.Combine(Path.GetTempPath(), $"soundboard-{Environment.ProcessId}");
        string previous = Directory.GetCurrentDirectory();
        Directory.CreateDirectory(scratch);
        Directory.SetCurrentDirectory(scratch);
        try
        {
            Raylib.InitWindow(Math.Max(1, s.WindowWidth), Math.Max(1, s.WindowHeight), s.WindowTitle);
        }
        finally
        {
            Directory.SetCurrentDirectory(previous);
        }

        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(s.TargetFps > 0 ? s.TargetFps : 60);

        RaylibAudioDevice audio = RaylibAudioDevice.Open(options.Log);
        Atlas atlas = Atlas.Build(FindImages(options.ContentRoot), options.Log);
        var fonts = new FontCache(FindFont(options), ContentTexts.Collect(options.ContentRoot));
        return new DesktopHost(options, audio, atlas, fonts) { _scratch = scratch };
    }

    /// <summary>Runs frames until the window closes or the world quits; returns the exit code (0).</summary>
    public int Run(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var renderer = new Renderer(world, _atlas, _fonts);
        foreach (AudioClip clip in world.Content.Clips.Values)
        {
            _audio.Preload(clip);
        }

        using PosixSignalRegistration term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        using PosixSignalRegistration interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);

        long frame = 0;
        double started = Raylib.GetTime();
        bool timedShotDone = false;
        while (!Raylib.WindowShouldClose() && !world.HasQuit && !_quitRequested)
        {
            frame++;
            int rw = Raylib.GetRenderWidth();
            int rh = Raylib.GetRenderHeight();
            if (Raylib.IsWindowResized())
            {
                _fonts.Clear();
            }

            Letterbox view = Letterbox.Fit(rw, rh, world.Screen.ViewAspect);
            _input.View = view;
            world.Screen.WindowWidth = rw;
            world.Screen.WindowHeight = rh;

            float dt = Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameSeconds);
            world.Step(dt);

            Raylib.BeginDrawing();
            renderer.Draw(view, rw, rh);
            Rlgl.DrawRenderBatchActive();

            if (world.Input.Raw.PressedKeys.Contains(KeyCode.F12) || frame == _options.ScreenshotOnFrame)
            {
                SaveScreenshot(world.Log, NewScreenshotPath());
            }

            if (!timedShotDone && _options.ScreenshotAfterSeconds is float after && _options.ScreenshotAfterPath is string path
                && Raylib.GetTime() - started >= after)
            {
                timedShotDone = true;
                SaveScreenshot(world.Log, Path.GetFullPath(path));
            }

            Raylib.EndDrawing();
            if (frame % 30 == 0 || world.Input.Raw.HeldKeys.Contains(KeyCode.F12))
            {
                ClearScratch(deleteFolder: false);
            }
        }

        world.Quit();
        return 0;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _fonts.Dispose();
        _atlas.Dispose();
        _audio.Dispose();
        Raylib.CloseWindow();
        ClearScratch(deleteFolder: true);
    }

    private void ClearScratch(bool deleteFolder)
    {
        if (_scratch is null || !Directory.Exists(_scratch))
        {
            return;
        }

        try
        {
            foreach (string f in Directory.EnumerateFiles(_scratch, "screenshot*.png"))
            {
                File.Delete(f);
            }

            if (deleteFolder)
            {
                Directory.Delete(_scratch, recursive: false);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only the library's stray copies are at stake.
        }
    }

    private static string? FindFont(DesktopHostOptions options)
    {
        string path = Path.GetFullPath(Path.Combine(options.ContentRoot, options.FontName));
        if (File.Exists(path))
        {
            return path;
        }

        options.Log.Warning($"No font at {path}: text is drawn in the built-in pixel font. Put a TTF file there or name another (FontName).");
        return null;
    }

    private static List<string> FindImages(string contentRoot)
    {
        var files = new List<string>();
        if (Directory.Exists(contentRoot))
        {
            files.AddRange(Directory.EnumerateFiles(contentRoot, "*.png", SearchOption.AllDirectories));
        }

        files.Sort(StringComparer.Ordinal);
        return files;
    }

    private void OnSignal(PosixSignalContext context)
    {
        // Let the loop end the frame and shut down in order rather than dying mid-frame.
        context.Cancel = true;
        _quitRequested = true;
    }

    private string NewScreenshotPath()
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        return Path.Combine(_options.DataFolder, $"screenshot-{stamp}.png");
    }

    /// <summary>Reads the finished frame back (the batch is flushed, the buffers not yet swapped) and writes a PNG.</summary>
    private static void SaveScreenshot(Log log, string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Screenshot not saved: {e.Message}");
            return;
        }

        Image image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.IsImageValid(image) && Raylib.ExportImage(image, path);
        if (Raylib.IsImageValid(image))
        {
            Raylib.UnloadImage(image);
        }

        if (ok)
        {
            log.Info($"Screenshot saved: {path}");
        }
        else
        {
            log.Error($"Screenshot could not be written to {path}");
        }
    }
}
