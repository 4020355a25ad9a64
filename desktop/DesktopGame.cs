using System.Globalization;
using System.Reflection;
using Raylib_cs;
using SoundBoard.Desktop.Drawing;
using SoundBoard.Desktop.Host;
using SoundBoard.Desktop.Media;
using SoundBoard.Desktop.Windows;
using SoundBoard.Platform;
using SoundBoard.Platform.Audio;
using SoundBoard.Platform.Scenes;
using SoundBoard.Platform.Scenes.Data;
using SoundBoard.Platform.Services;

namespace SoundBoard.Desktop;

/// <summary>
/// A game's whole start-up in one call: the command line, the content check, the display check, the log, the
/// window and the world, then the first scene until the window closes.
/// <code>public static int Main(string[] args) =&gt; DesktopGame.Run(args, new DesktopGameSetup { Name = "My Game", ComponentAssemblies = [typeof(Program).Assembly] });</code>
/// Exit codes: 0 after a normal close, 1 when the game cannot start (bad content, no display) or a headless run
/// logged an error, 2 for a command line it does not understand.
/// </summary>
public static partial class DesktopGame
{
    /// <summary>
    /// Runs the game: parses the command line, checks the content, opens the window (or runs headless) and steps the
    /// world until the window closes.
    /// </summary>
    /// <param name="args">The program's command line.</param>
    /// <param name="setup">The game's name, component assemblies, flags and install hook.</param>
    /// <returns>
    /// The process exit code: 0 after a normal close, 1 when the game cannot start or a headless run logged an error, 2
    /// for a bad command line.
    /// </returns>
    public static int Run(string[] args, DesktopGameSetup setup)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(setup);
        MemoryTrim.SetUpCHeap();
        bool parsed = LaunchOptions.TryParse(args, setup.Flags, out LaunchOptions options, out string? problem);
        if (!parsed || options.Help || options.Check || options.Describe is not null || options.SchemaFolder is not null)
        {
            // What these print is for the terminal they were started from, on Windows too.
            ParentConsole.Attach();
        }

        if (!parsed)
        {
            Console.Error.WriteLine(problem);
            Console.Error.WriteLine(UsageOf(setup));
            return 2;
        }

        if (options.Help)
        {
            Console.WriteLine(UsageOf(setup));
            return 0;
        }

        if (!TryScreenshotFrame(setup.ScreenshotFrameVariable, out int? screenshotFrame, out problem))
        {
            Console.Error.WriteLine(problem);
            return 2;
        }

        // A write over the file-size limit must fail as an error that the game handles, not end the process.
        FileSizeSignal.Ignore();

        string contentRoot = Path.GetFullPath(setup.ContentRoot ?? Path.Combine(AppContext.BaseDirectory, "content"));
        Assembly[] assemblies = [typeof(World).Assembly, .. setup.ComponentAssemblies];
        if (options.Check)
        {
            return Check(setup, options, contentRoot, assemblies);
        }

        if (options.SchemaFolder is not null)
        {
            return CommandLineTools.Schema(contentRoot, assemblies, options.SchemaFolder, Console.Out);
        }

        if (options.Describe is not null)
        {
            return CommandLineTools.Describe(options.Describe, assemblies, Console.Out);
        }

        // Without a display the window library takes the process down: check before anything else. The check's
        // connection is held until the window has its own, so the X server does not reset itself in between.
        using DisplayProbe? display = options.HeadlessSeconds is null ? DisplayProbe.Open() : null;
        if (display?.Problem is string noDisplay)
        {
            Console.Error.WriteLine($"{setup.Name} needs a display: {noDisplay}");
            return 1;
        }

        string dataFolder = DataFolder.Resolve(options.DataFolder, setup.DataFolderVariable ?? DataFolder.VariableFor(setup.Name),
            setup.DataFolderName ?? DataFolder.FolderNameFor(setup.Name), out string? folderWarning);
        Log log = OpenLog(Path.Combine(dataFolder, setup.LogFileName), folderWarning, out FileLogSink? fileSink);
        try
        {
            return Start(setup, options, contentRoot, assemblies, dataFolder, log, screenshotFrame, display);
        }
        finally
        {
            fileSink?.Dispose();
        }
    }

    /// <summary>
    /// The content check alone: its lines on the standard output as they stand, and in the log file too, where
    /// they can be read on a system that shows the program no console (the findings as errors).
    /// </summary>
    private static int Check(DesktopGameSetup setup, LaunchOptions options, string contentRoot, Assembly[] assemblies)
    {
        // The check also wants the game's font: without it the game falls back to a pixel font nobody chose.
        using var found = new StringWriter(CultureInfo.InvariantCulture);
        int result = CommandLineTools.Check(contentRoot, assemblies, found, content =>
            File.Exists(Path.Combine(contentRoot, setup.FontName))
                ? ContentDecoding.Check(content)
                : [$"{setup.FontName}: missing: the game's font (FontName) is not in the content", .. ContentDecoding.Check(content)]);
        string text = found.ToString();
        Console.Out.Write(text);
        Console.Out.Flush();

        string dataFolder = DataFolder.Resolve(options.DataFolder, setup.DataFolderVariable ?? DataFolder.VariableFor(setup.Name),
            setup.DataFolderName ?? DataFolder.FolderNameFor(setup.Name), out string? folderWarning);
        Log log = OpenLog(Path.Combine(dataFolder, setup.LogFileName), folderWarning, out FileLogSink? fileSink, toConsole: false);
        using (fileSink)
        {
            foreach (string line in text.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries))
            {
                if (result == 0)
                {
                    log.Info(line);
                }
                else
                {
                    log.Error(line);
                }
            }
        }

        return result;
    }

    // The console (unless the caller writes it itself); the log file beside the preferences when it can be
    // written, else a warning says why.
    private static Log OpenLog(string logFile, string? folderWarning, out FileLogSink? fileSink, bool toConsole = true)
    {
        var log = new Log();
        if (toConsole)
        {
            log.AddSink(new ConsoleLogSink());
        }

        if (folderWarning is not null)
        {
            log.Warning(folderWarning);
        }

        fileSink = null;
        try
        {
            fileSink = new FileLogSink(logFile);
            log.AddSink(fileSink);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"No log file in {Path.GetDirectoryName(logFile)}: {e.Message}");
        }

        return log;
    }

    private static int Start(DesktopGameSetup setup, LaunchOptions options, string contentRoot, Assembly[] assemblies, string dataFolder, Log log, int? screenshotFrame,
        DisplayProbe? display)
    {
        if (options.HeadlessSeconds is float seconds)
        {
            GameContent? checkedContent = Checked(setup, () => GameContent.Load(contentRoot, assemblies, log), ContentDecoding.Check);
            return checkedContent is not null && FirstScene(checkedContent, options) is int first
                ? RunHeadless(setup, options, checkedContent, dataFolder, log, first, seconds)
                : 1;
        }

        // The start goes on in two lines at once. Here: the window opens (hidden; the sound device opens beside it),
        // then the pages are uploaded and the window shown. Beside it: the sprite images decode, the content is
        // loaded and checked (taking the decoder's verdict on the images rather than decoding them twice), the
        // pages the first frame draws are laid out and the font read, and the world and its first scene are made;
        // they need the host's input and sound, not its window. Broken content closes the window unseen.
        LibraryLogLevel.Warnings();
        // One decoding thread: the images are wanted once the window is open, and more threads beside its opening
        // took from it (the window library maps its drivers in while each decoded image's memory is mapped and
        // unmapped across the process) more than they gave.
        Task<AtlasImages> images = Task.Run(() => AtlasImages.Decode(contentRoot, threads: 1));
        var passed = new TaskCompletionSource<StartMedia?>(TaskCreationOptions.RunContinuationsAsynchronously);
        var opened = new TaskCompletionSource<DesktopHost?>(TaskCreationOptions.RunContinuationsAsynchronously);
        Task<(World World, bool Loaded)?> preparing = Task.Run(() => Prepare(setup, options, contentRoot, assemblies, dataFolder, log, images, passed, opened));

        try
        {
            using DesktopHost host = DesktopHost.Open(HostOptions(setup, options, contentRoot, dataFolder, log, screenshotFrame), display);
            try
            {
                opened.SetResult(host);
                if (passed.Task.GetAwaiter().GetResult() is not { } start)
                {
                    return 1;
                }

                using (start)
                {
                    start.Show(host, images.Result);
                }

                if (preparing.GetAwaiter().GetResult() is not (World world, true))
                {
                    return 1;
                }

                using IDisposable? watching = WatchedContent(setup, options, contentRoot, out IReadOnlyList<string> sources)
                    ? ContentWatcher.Watch(contentRoot, sources, assemblies, world, host.TakeContentEdit)
                    : null;
                return host.Run(world);
            }
            finally
            {
                // The host is not closed under a world still being made with its sound device.
                ((IAsyncResult)preparing).AsyncWaitHandle.WaitOne();
            }
        }
        finally
        {
            opened.TrySetResult(null);
            images.Result.Dispose();
        }
    }

    /// <summary>
    /// The start's second line: the content loaded and checked, the first page laid out for the opening window
    /// (<paramref name="passed"/>; null when the game cannot start), then the world and its first scene once the
    /// window's host is there (<paramref name="opened"/>).
    /// </summary>
    private static async Task<(World World, bool Loaded)?> Prepare(DesktopGameSetup setup, LaunchOptions options, string contentRoot, Assembly[] assemblies,
        string dataFolder, Log log, Task<AtlasImages> images, TaskCompletionSource<StartMedia?> passed,
        TaskCompletionSource<DesktopHost?> opened)
    {
        try
        {
            // A start with content and code unchanged since the last clean check takes that check's verdict
            // (kept in the data folder) and builds only its first scene; --check and headless runs check all.
            GameContent? game = Checked(setup, () => GameContent.Load(contentRoot, assemblies, log, dataFolder, options.Scene),
                content => ContentDecoding.Check(content, () => images.Result.Unreadable));
            if (game is null || FirstScene(game, options) is not int first)
            {
                return null;
            }

            // The window is still opening: what it shows first is laid out, and the font read and checked, here
            // meanwhile; the window's thread only uploads.
            passed.SetResult(StartMedia.Prepare(game, game.Settings.Build[first], images.Result, contentRoot, setup.FontName, log));
            if (await opened.Task.ConfigureAwait(false) is not DesktopHost host)
            {
                return null;
            }

            World world = NewWorld(setup, options, game, dataFolder, log, host.Input, host.Audio);
            world.SetService(host.Microphone);
            return (world, world.LoadFirstScene(first));
        }
        finally
        {
            passed.TrySetResult(null);
        }
    }

    private static DesktopHostOptions HostOptions(DesktopGameSetup setup, LaunchOptions options, string contentRoot, string dataFolder, Log log,
        int? screenshotFrame) => new()
        {
            GameName = setup.Name,
            ContentRoot = contentRoot,
            DataFolder = dataFolder,
            Log = log,
            FontName = setup.FontName,
            ScreenshotAfterSeconds = options.ScreenshotAfterSeconds,
            ScreenshotAfterPath = options.ScreenshotAfterPath,
            FrameLogPath = options.FrameLogPath,
            SoundLatency = options.SoundLatency,
            ScreenshotOnFrame = screenshotFrame,
        };

    /// <summary>
    /// The content, or null when it cannot start the game (a loader fault, or faults in the data or the media),
    /// with every fault listed before the one line that says so.
    /// </summary>
    private static GameContent? Checked(DesktopGameSetup setup, Func<GameContent> load, Func<Content, List<string>> decodingErrors)
    {
        GameContent game;
        try
        {
            game = load();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A loader fault must still end in one readable line, not a trace.
            Console.Error.WriteLine($"{setup.Name} cannot start: the content could not be loaded ({e.GetType().Name}: {e.Message}).");
            return null;
        }

        // The data's faults have gone to the log already; the media's follow.
        List<string> media = decodingErrors(game.Content);
        foreach (string e in media)
        {
            Console.Error.WriteLine(e);
        }

        int errors = game.ErrorCount + media.Count;
        if (errors > 0)
        {
            Console.Error.WriteLine($"{setup.Name} cannot start: {errors} error(s) in the content.");
            return null;
        }

        return game;
    }

    /// <summary>
    /// Whether content edits are taken while the game runs: always with <c>--watch-content</c>, and in a
    /// development run, one started from its build output (not a published download, nor a copy of the output
    /// elsewhere), where <paramref name="sources"/> are the project's own content folder and those of the projects
    /// it takes content from (the kit's), whose edits are copied beside the program as they are saved.
    /// </summary>
    private static bool WatchedContent(DesktopGameSetup setup, LaunchOptions options, string contentRoot, out IReadOnlyList<string> sources)
    {
        sources = setup.ContentRoot is null ? DevelopmentContent.SourcesOf(Assembly.GetEntryAssembly()?.GetName().Name, contentRoot) : [];
        return options.WatchContent || sources.Count > 0;
    }

    /// <summary>The build index of the scene the command line asks for (the first by default); null after saying it is not there.</summary>
    private static int? FirstScene(GameContent game, LaunchOptions options)
    {
        if (options.Scene is null)
        {
            return 0;
        }

        int index = game.Settings.Build.IndexOf(options.Scene);
        if (index < 0)
        {
            Console.Error.WriteLine($"Scene '{options.Scene}' is not in the build ({string.Join(", ", game.Settings.Build)}).");
            return null;
        }

        return index;
    }

    private static World NewWorld(DesktopGameSetup setup, LaunchOptions options, GameContent game, string dataFolder, Log log,
        Platform.Inputs.IInputSource? input, IAudioDevice audio, bool silentByChoice = false) =>
        GameWorld.Create(game, input, audio, dataFolder, options.Seed, log, world =>
        {
            // Before the game's own services and the first scene, so its first reveal already follows the setting.
            ReducedMotion motion = ReducedMotion.Of(world);
            motion.DesktopPrefersReduced = DesktopMotionSetting.PrefersReducedMotion();
            motion.ForcedOn = options.ReducedMotion;
            if (motion.ForcedOn)
            {
                log.Info("Reduced motion is on for this run (--reduced-motion).");
            }
            else if (motion.IsOn)
            {
                log.Info(motion.Stored is true
                    ? "Reduced motion is on: the player chose it."
                    : "Reduced motion is on: the desktop asks for less animation.");
            }

            setup.Install?.Invoke(world, options.Flags);
        }, silentByChoice);
}
