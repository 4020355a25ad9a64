using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;
using SoundBoard.Desktop.Audio;
using SoundBoard.Desktop.Drawing;
using SoundBoard.Desktop.Inputs;
using SoundBoard.Desktop.Linux;
using SoundBoard.Desktop.Windows;
using SoundBoard.Platform;
using SoundBoard.Platform.Audio;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Inputs;
using SoundBoard.Platform.Scenes;
using SoundBoard.Platform.Scenes.Data;
using SoundBoard.Platform.Services;

namespace SoundBoard.Desktop.Host;

/// <summary>
/// The native window around a world: opens the window and the sound device, packs the sprites, runs the frame
/// loop (step, draw, screenshot) until the window is closed or the game quits, and frees everything in the only
/// order the native side survives: textures and fonts before the window, sound aliases before their sounds,
/// sounds before the device. The window is never turned: the game's orientation request
/// (<see cref="Screen.RequestedOrientation"/>) has nothing to act on in a desktop window, so a window dragged
/// into another shape keeps the view's aspect (<see cref="Screen.ViewAspect"/>), letterboxed between bars.
/// </summary>
internal sealed partial class DesktopHost : IDisposable
{
    private readonly DesktopHostOptions _options;
    private ProjectSettings _settings;
    private readonly RaylibInputSource _input;
    private readonly RaylibAudioDevice _audio;
    private readonly AlsaMicrophone _microphone;
    private Atlas? _atlas;
    private AtlasImages? _startImages;
    private (string Scene, AtlasPageImage? Page)? _firstScenePage;
    private Task<AtlasPageImage?>? _sharedPage;
    private SceneMedia? _media;
    private ScenePages? _pages;
    private FontCache? _fonts;
    private volatile bool _quitRequested;
    private bool _disposed;

    private DesktopHost(DesktopHostOptions options, RaylibInputSource input, RaylibAudioDevice audio)
    {
        _options = options;
        _settings = options.Settings;
        _input = input;
        _audio = audio;
        _microphone = new AlsaMicrophone();
    }

    public IInputSource Input => _input;

    public IAudioDevice Audio => _audio;

    /// <summary>The packed sprites; there once <see cref="Show"/> has run.</summary>
    public Atlas Atlas => _atlas ?? throw new InvalidOperationException("The window is not shown yet: call Show first.");

    /// <summary>The default capture device; it stays closed until the game opens it.</summary>
    public IMicrophone Microphone => _microphone;

    /// <summary>
    /// Opens the window, hidden until <see cref="Show"/>, and the sound device beside it; the caller has checked that a
    /// display exists (see <see cref="DisplayProbe"/>). Opening takes a while and needs nothing of the content,
    /// so it can go on while the content is loaded and checked: <see cref="Show"/> then gives the window the
    /// content's settings; content that turns out broken closes it unseen. <paramref name="probe"/>, the display
    /// check's connection, is closed once the window's own connection is open.
    /// </summary>
    public static DesktopHost Open(DesktopHostOptions options, DisplayProbe? probe = null)
    {
        ProjectSettings s = options.Settings;
        LibraryLogLevel.Warnings();

        // The sound device is wanted at the first press, not the first frame: it opens on a worker while the
        // window does (the library keeps the two apart), and is waited for only once the window is there.
        Task<RaylibAudioDevice> opening = Task.Run(() => RaylibAudioDevice.Open(options.Log));
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);

        // No working-folder change around the window: the library writes its own F12 copies only from
        // EndDrawing, which this host never calls.
        (int width, int height) = WindowSetup.OpeningSize(s);
        Raylib.InitWindow(width, height, options.GameName);
        probe?.Dispose();
        ControllerLibraryPin.Apply();

        Raylib.SetExitKey(KeyboardKey.Null);

        // Frames are paced by the host (see Run); the library's own pacing lives in EndDrawing, which is not used.
        Raylib.SetTargetFPS(0);

        RaylibAudioDevice audio = opening.GetAwaiter().GetResult();
        var input = new RaylibInputSource(options.Log);
        return new DesktopHost(options, input, audio);
    }

    /// <summary>
    /// Gives the window the content's <paramref name="settings"/> (size, title, smallest size, icon), packs the
    /// sprite images (<paramref name="images"/>, decoded ahead; null decodes the content's now), loads the font
    /// with the glyphs of <paramref name="texts"/> (the texts the content can show) and shows the window.
    /// With <paramref name="media"/> (which images each scene uses), the atlas's first page holds only what is
    /// always wanted; the rest of what was decoded waits for the first scene's page (see <see cref="Run"/>), and
    /// from then on each scene's own images are on the GPU only while it is loaded. Without it every image is
    /// packed on one page for the whole run.
    /// </summary>
    public void Show(ProjectSettings settings, AtlasImages? images, IReadOnlyCollection<string> texts, SceneMedia? media = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        AtlasImages decoded = images ?? AtlasImages.Decode(_options.ContentRoot);
        using AtlasPageImage first = Atlas.ComposeFirstPage(decoded, ResidentImages(media));
        using WindowIcons? icons = WindowSetup.ReadIcons(settings, _options.ContentRoot, _options.Log);
        ShowPrepared(settings, decoded, first, icons, texts, media);
    }

    /// <summary>
    /// <see cref="Show"/> with the atlas's
    /// first page composed (<see cref="Atlas.ComposeFirstPage"/> with <see cref="ResidentImages"/>), the icons and
    /// the font file (null: found here) read ahead, off this thread; this uploads and applies them. The caller
    /// frees the page and the icons afterwards.
    /// </summary>
    internal void ShowPrepared(ProjectSettings settings, AtlasImages decoded, AtlasPageImage first, WindowIcons? icons, IReadOnlyCollection<string> texts, SceneMedia? media,
        FontFile? font = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(decoded);
        ArgumentNullException.ThrowIfNull(texts);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_atlas is not null)
        {
            throw new InvalidOperationException("The window is shown already.");
        }

        _settings = settings;
        (int width, int height) = WindowSetup.OpeningSize(settings);
        if (width != Raylib.GetScreenWidth() || height != Raylib.GetScreenHeight())
        {
            Raylib.SetWindowSize(width, height);
        }

        Raylib.SetWindowTitle(settings.WindowTitle ?? _options.GameName);
        WindowSetup.Apply(settings, icons);
        _atlas = Atlas.Build(first, decoded.Unreadable, _options.Log);
        _media = media;
        _startImages = decoded;
        if (media is null)
        {
            decoded.Dispose();
        }

        _fonts = new FontCache(font ?? FontFile.Find(_options.ContentRoot, _options.FontName, _options.Log), texts);
        if (_fonts.Problem is string fontProblem)
        {
            _options.Log.Warning($"The font {_fonts.Path} is {fontProblem} Text is drawn in the built-in pixel font.");
        }

        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
    }

    /// <summary>
    /// The first scene's own page, laid out ahead (off this thread, from the images given to <see cref="ShowPrepared"/>);
    /// <see cref="Run"/> uploads it when that scene has loaded. The host frees it.
    /// </summary>
    internal void GiveFirstScenePage(string scene, AtlasPageImage? page)
    {
        _firstScenePage?.Page?.Dispose();
        _firstScenePage = (scene, page);
    }

    /// <summary>
    /// The resident images the first scene does not use, being laid out off this thread; <see cref="Run"/> uploads
    /// them after the first frame, or before another scene loads if that comes first. The host frees the page.
    /// </summary>
    internal void GiveSharedPage(Task<AtlasPageImage?> page)
    {
        ScenePages.Drop(_sharedPage);
        _sharedPage = page;
    }

    /// <summary>What goes on the atlas's first page: what several scenes use (<paramref name="media"/>), or everything without it.</summary>
    internal static Func<string, bool> ResidentImages(SceneMedia? media) =>
        media is null ? static _ => true : path => media.Resident.Images.Contains(Path.GetFullPath(path));

    /// <summary>
    /// Runs frames until the window closes or the world quits; returns the exit code (0). Every frame steps the
    /// world; a frame that would look exactly like the last drawn one is not drawn (a still board leaves the
    /// rasteriser idle) unless the window system says the window's picture was lost, and the first frame that
    /// differs is drawn at once. Frames are paced here rather than
    /// by the window library: wait out the frame, then poll input, so what arrived during the wait is seen by
    /// the very next step.
    /// </summary>
    public int Run(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (_atlas is null || _fonts is null)
        {
            throw new InvalidOperationException("The window is not shown yet: call Show first.");
        }

        using var renderer = new Renderer(world, _atlas, _fonts);
        using ScenePages? pages = _media is null ? null : new ScenePages(_atlas, _media, _startImages, _firstScenePage, _sharedPage);
        if (pages is null)
        {
            _firstScenePage?.Page?.Dispose();
            ScenePages.Drop(_sharedPage);
        }

        _firstScenePage = null;
        _sharedPage = null;
        pages?.Attach(world.Scenes);
        _startImages?.Dispose();
        using PosixSignalRegistration term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        using PosixSignalRegistration interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        using FrameLog? frameLog = OpenFrameLog(world.Log);
        if (_options.SoundLatency && _audio.IsAvailable)
        {
            SoundLatencyProbe.Attach();
        }

        var frames = new Frames(this, world, renderer, frameLog);
        world.Scenes.SceneLoaded += frames.OnSceneLoaded;
        _pages = pages;
        try
        {
            return HostLoop.Run(world, frames.KeepGoing, frames.Next);
        }
        finally
        {
            _pages = null;
            world.Scenes.SceneLoaded -= frames.OnSceneLoaded;
        }
    }

    private FrameLog? OpenFrameLog(Log log)
    {
        if (_options.FrameLogPath is null)
        {
            return null;
        }

        try
        {
            return FrameLog.Create(_options.FrameLogPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"No frame log: {_options.FrameLogPath} cannot be written ({e.Message}).");
            return null;
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _startImages?.Dispose();
        _firstScenePage?.Page?.Dispose();
        ScenePages.Drop(_sharedPage);
        _fonts?.Dispose();
        _atlas?.Dispose();
        _microphone.Dispose();
        _audio.Dispose();
        _input.Dispose();
        Raylib.CloseWindow();
    }

    private void OnSignal(PosixSignalContext context)
    {
        // Let the loop end the frame and shut down in order rather than dying mid-frame.
        context.Cancel = true;
        _quitRequested = true;
    }

    private string ScreenshotStem() => $"screenshot-{DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture)}";

    /// <summary>
    /// Reads the finished frame back (the batch is flushed, the buffers not yet swapped) and writes it as a PNG:
    /// into the data folder under a new name of its own (<paramref name="userPath"/> null), or to the path the
    /// user named on the command line, which is written over.
    /// </summary>
    private void SaveScreenshot(Log log, string? userPath)
    {
        string? path = null;
        try
        {
            byte[] png = ScreenPng();
            if (userPath is null)
            {
                path = NewFile.Write(_options.DataFolder, ScreenshotStem(), ".png", png);
            }
            else
            {
                path = userPath;
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(userPath))!);
                File.WriteAllBytes(userPath, png);
            }

            log.Info($"Screenshot saved: {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            log.Error($"Screenshot could not be written to {path ?? _options.DataFolder}: {e.Message}");
        }
    }

    private static unsafe byte[] ScreenPng()
    {
        Image image = Raylib.LoadImageFromScreen();
        if (!Raylib.IsImageValid(image))
        {
            throw new InvalidOperationException("the screen could not be read");
        }

        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
            {
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            }

            return PngEncoder.Encode(image.Width, image.Height, new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
