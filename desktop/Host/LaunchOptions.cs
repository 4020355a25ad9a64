using System.Globalization;

namespace SoundBoard.Desktop.Host;

/// <summary>The command line every game started by <see cref="DesktopGame"/> understands.</summary>
internal sealed class LaunchOptions
{
    public const string Usage = """
          --check                    check every scene, template and media file of the content; open no window
          --describe TYPE            print a component's designer fields (JSON form, headings, help, defaults, ranges)
          --data DIR                 folder for preferences, log and screenshots
          --seed N                   seed of the game's random source
          --scene NAME               start in this scene of the build instead of the first
          --headless S               run S seconds of game time without a window or sound, then exit
                                     (1 when anything was logged as an error)
          --screenshot-after S PATH  save a screenshot to PATH after S seconds of running
          --frame-log FILE           write one CSV row per frame to FILE
                                     (frame,time_ms,interval_ms,update_ms,draw_ms)
          --sound-latency            log, for each sound, the time from the input that played it
                                     to its first mixed sample
          --help                     show this text
        """;

    public bool Help { get; private set; }

    public bool Check { get; private set; }

    public string? Describe { get; private set; }

    public string? DataFolder { get; private set; }

    public int? Seed { get; private set; }

    public string? Scene { get; private set; }

    public float? HeadlessSeconds { get; private set; }

    public float? ScreenshotAfterSeconds { get; private set; }

    public string? ScreenshotAfterPath { get; private set; }

    public string? FrameLogPath { get; private set; }

    public bool SoundLatency { get; private set; }

    /// <summary>The game's own switches that were given.</summary>
    public HashSet<string> Flags { get; } = new(StringComparer.Ordinal);

    public static bool TryParse(string[] args, IReadOnlyList<GameFlag> gameFlags, out LaunchOptions options, out string? problem)
    {
        options = new LaunchOptions();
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
                case "--headless":
                    if (!float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out float run) || !(run > 0f) || run > 3600f)
                    {
                        problem = "--headless needs seconds of game time (more than 0, at most 3600).";
                        return false;
                    }

                    options.HeadlessSeconds = run;
                    break;
                case "--screenshot-after":
                    if (!float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out float seconds) || !float.IsFinite(seconds) || seconds < 0f)
                    {
                        problem = "--screenshot-after needs seconds (a number, 0 or more) and a file path.";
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
                case "--sound-latency":
                    options.SoundLatency = true;
                    break;
                case "--frame-log":
                    string? log = Next();
                    if (string.IsNullOrWhiteSpace(log))
                    {
                        problem = "--frame-log needs a file path.";
                        return false;
                    }

                    options.FrameLogPath = Path.GetFullPath(log);
                    break;
                default:
                    if (!gameFlags.Any(f => f.Name == a))
                    {
                        problem = $"Unknown option '{a}'.";
                        return false;
                    }

                    options.Flags.Add(a);
                    break;
            }
        }

        return true;
    }
}
