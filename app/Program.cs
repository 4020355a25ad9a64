using System.Globalization;
using System.Reflection;
using SoundBoard.Desktop;
using SoundBoard.Platform;
using SoundBoard.Platform.Inputs;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Scenes;
using SoundBoard.Platform.Scenes.Data;
using SoundBoard.Platform.Services;

namespace SoundBoard.App;

/// <summary>
/// The game's entry point. Checks the content, then the display, then opens the window and runs the first
/// scene until the window is closed. Exit codes: 0 after a normal close, 1 when the game cannot start
/// (bad content, no display), 2 for a command line it does not understand.
/// </summary>
public static class Program
{
    public const string DisplayProblemPrefix = "Sound Board needs a display: ";
    public const string ScreenshotFrameVariable = "SOUNDBOARD_SCREENSHOT_ON_FRAME";

    private const string Usage = """
        Usage: SoundBoard [options]
          --check                    check every scene, template and media file of the content; open no window
          --describe TYPE            print a component's designer fields (headings, help, defaults, ranges)
          --data DIR                 folder for preferences, log and screenshots
                                     (else $SOUNDBOARD_DATA, else the user's data folder)
          --seed N                   seed of the game's random source
          --scene NAME               start in this scene of the build instead of the first
          --screenshot-after S PATH  save a screenshot to PATH after S seconds of running
          --flashing-colours         random backgrounds change on every frame (flashes the whole window
                                     many times a second: not for anyone sensitive to flashing light)
          --help                     show this text
        Environment: SOUNDBOARD_SCREENSHOT_ON_FRAME=N saves a screenshot into the data folder on frame N.
        F12 saves a screenshot into the data folder at any time.
        """;

    public static int Main(string[] args)
    {
        if (!Options.TryParse(args, out Options options, out string? problem))
        {
            Console.Error.WriteLine(problem);
            Console.Error.WriteLine(Usage);
            return 2;
        }

        if (options.Help)
        {
            Console.WriteLine(Usage);
            return 0;
        }

        string contentRoot = Path.Combine(AppContext.BaseDirectory, "content");
        Assembly[] assemblies = ComponentAssemblies();
        if (options.Check)
        {
            return CommandLineTools.Check(contentRoot, assemblies, Console.Out, ContentDecoding.Check);
        }

        if (options.Describe is not null)
        {
            return CommandLineTools.Describe(options.Describe, assemblies, Console.Out);
        }

        return RunGame(options, contentRoot, assemblies);
    }

    private static int RunGame(Options options, string contentRoot, Assembly[] assemblies)
    {
        // Without a display the window library takes the process down: check before anything else.
        string? noDisplay = DisplayProbe.FindProblem();
        if (noDisplay is not null)
        {
            Console.Error.WriteLine(DisplayProblemPrefix + noDisplay);
            return 1;
        }

        string dataFolder = DataFolder.Resolve(options.DataFolder);
        var log = new Log();
        log.AddSink(new ConsoleLogSink());
        FileLogSink? fileSink = null;
        try
        {
            fileSink = new FileLogSink(Path.Combine(dataFolder, "soundboard.log"));
            log.AddSink(fileSink);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"No log file in {dataFolder}: {e.Message}");
        }

        try
        {
            GameContent game;
            try
            {
                game = GameContent.Load(contentRoot, assemblies, log);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // A loader fault must still end in one readable line, not a trace.
                Console.Error.WriteLine($"Sound Board cannot start: the content could not be loaded ({e.GetType().Name}: {e.Message}).");
                return 1;
            }

            // Every fault is listed before the refusal: the data's have gone to the log already, the media's follow.
            int errors = game.Errors.Count + ReportDecodingErrors(contentRoot);
            if (errors > 0)
            {
                Console.Error.WriteLine($"Sound Board cannot start: {errors} error(s) in the content.");
                return 1;
            }

            int firstScene = 0;
            if (options.Scene is not null)
            {
                firstScene = game.Settings.Build.IndexOf(options.Scene);
                if (firstScene < 0)
                {
                    Console.Error.WriteLine($"Scene '{options.Scene}' is not in the build ({string.Join(", ", game.Settings.Build)}).");
                    return 1;
                }
            }

            using DesktopHost host = DesktopHost.Open(new DesktopHostOptions
            {
                ContentRoot = contentRoot,
                DataFolder = dataFolder,
                Log = log,
                Settings = game.Settings,
                ScreenshotAfterSeconds = options.ScreenshotAfterSeconds,
                ScreenshotAfterPath = options.ScreenshotAfterPath,
                ScreenshotOnFrame = ScreenshotFrameFromEnvironment(),
            });
            var world = new World(new WorldOptions
            {
                Settings = game.Settings,
                Content = game.Content,
                SceneSource = game.Scenes,
                Input = host.Input,
                Audio = host.Audio,
                DataFolder = dataFolder,
                Seed = options.Seed,
                Log = log,
            });
            AppSetup.Install(world, new BoardOptions { FlashingColours = options.FlashingColours });
            if (!world.LoadFirstScene(firstScene))
            {
                return 1;
            }

            return host.Run(world);
        }
        finally
        {
            fileSink?.Dispose();
        }
    }

    /// <summary>Platform, the transition kit and the game: every assembly whose components scene data may name.</summary>
    private static Assembly[] ComponentAssemblies() =>
    [
        typeof(World).Assembly,
        typeof(SoundBoard.Transitions.TransitionType).Assembly,
        typeof(Program).Assembly,
    ];

    /// <summary>Writes one line per media file that cannot be decoded; returns how many there are.</summary>
    private static int ReportDecodingErrors(string contentRoot)
    {
        List<string> errors = ContentDecoding.Check(contentRoot);
        foreach (string e in errors)
        {
            Console.Error.WriteLine(e);
        }

        return errors.Count;
    }

    private static int? ScreenshotFrameFromEnvironment()
    {
        string? text = Environment.GetEnvironmentVariable(ScreenshotFrameVariable);
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : null;
    }

    private sealed class Options
    {
        public bool Help { get; private set; }

        public bool Check { get; private set; }

        public string? Describe { get; private set; }

        public string? DataFolder { get; private set; }

        public int? Seed { get; private set; }

        public string? Scene { get; private set; }

        public bool FlashingColours { get; private set; }

        public float? ScreenshotAfterSeconds { get; private set; }

        public string? ScreenshotAfterPath { get; private set; }

        public static bool TryParse(string[] args, out Options options, out string? problem)
        {
            options = new Options();
            problem = null;
            for (int i = 0; i < args.Length; i++)
            {
                string a = args[i];
                string? Next()
                {
                    return i + 1 < args.Length ? args[++i] : null;
                }

                switch (a)
                {
                    case "--help" or "-h":
                        options.Help = true;
                        break;
                    case "--check":
                        options.Check = true;
                        break;
                    case "--flashing-colours":
                        options.FlashingColours = true;
                        break;
                    case "--describe":
                        options.Describe = Next();
                        if (options.Describe is null)
                        {
                            problem = "--describe needs a component type name.";
                            return false;
                        }

                        break;
                    case "--data":
                        options.DataFolder = Next();
                        if (string.IsNullOrWhiteSpace(options.DataFolder))
                        {
                            problem = "--data needs a folder.";
                            return false;
                        }

                        break;
                    case "--seed":
                        if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed))
                        {
                            problem = "--seed needs a whole number.";
                            return false;
                        }

                        options.Seed = seed;
                        break;
                    case "--scene":
                        options.Scene = Next();
                        if (string.IsNullOrWhiteSpace(options.Scene))
                        {
                            problem = "--scene needs a scene name of the build.";
                            return false;
                        }

                        break;
                    case "--screenshot-after":
                        if (!float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out float seconds) || seconds < 0f)
                        {
                            problem = "--screenshot-after needs seconds and a file path.";
                            return false;
                        }

                        options.ScreenshotAfterSeconds = seconds;
                        string? shot = Next();
                        if (string.IsNullOrWhiteSpace(shot))
                        {
                            problem = "--screenshot-after needs seconds and a file path.";
                            return false;
                        }

                        options.ScreenshotAfterPath = Path.GetFullPath(shot);

                        break;
                    default:
                        problem = $"Unknown option '{a}'.";
                        return false;
                }
            }

            return true;
        }
    }
}
