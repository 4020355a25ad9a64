/*
 * Turns a program's argument array into typed settings in one left-to-right pass that stops at the
 * first problem. TryParse looks each argument up in the static table, then among the game's own
 * switches; a matched table entry's reader stores the values on the options object and pulls
 * further arguments through a callback that moves the parser's own index. Readers report bad input
 * by returning a sentence, which TryParse hands to its caller as the problem. UsageOf walks the
 * same table to lay out the help text.
 */
using System.Globalization;
using System.Text;

namespace SoundBoard.Desktop.Host;

/// <summary>
/// The command line every game started by <see cref="DesktopGame"/> understands. One table holds each option's
/// name, what it takes, its help and how it is read, so the parser and <c>--help</c> cannot drift apart.
/// </summary>
internal sealed class LaunchOptions
{
    // Where the help column starts: two spaces, then the option and its arguments.
    private const int HelpColumn = 29;

    // In the order --help lists them. A reader is given the options and the next argument (null at the end of
    // the line) and returns null, or why the line cannot be followed.
    private static readonly Option[] s_table =
    [
        new("--check", null, "", ["check every scene, template and media file of the content; open no window"],
            static (o, _) => Switch(o.Check = true)),
        new("--describe", null, "TYPE", ["print a component's designer fields (JSON form, headings, help, defaults, ranges)"],
            static (o, next) => (o.Describe = next()) is null ? "--describe needs a component type name." : null),
        new("--schema", null, "DIR", ["write the JSON Schemas of scene, template and settings files into DIR", "(an editor completes names and marks mistakes in files that name them)"],
            static (o, next) => string.IsNullOrWhiteSpace(o.SchemaFolder = next()) ? "--schema needs a folder to write the schemas into." : null),
        new("--data", null, "DIR", ["folder for preferences, log and screenshots"],
            static (o, next) => string.IsNullOrWhiteSpace(o.DataFolder = next()) ? "--data needs a folder." : null),
        new("--seed", null, "N", ["seed of the game's random source"], ReadSeed),
        new("--scene", null, "NAME", ["start in this scene of the build instead of the first"],
            static (o, next) => string.IsNullOrWhiteSpace(o.Scene = next()) ? "--scene needs a scene name of the build." : null),
        new("--headless", null, "S", ["run S seconds of game time without a window or sound, then exit", "(1 when anything was logged as an error)"], ReadHeadless),
        new("--screenshot-after", null, "S PATH", ["save a screenshot to PATH after S seconds of running", "(whatever PATH names is written over, through a link too)"], ReadScreenshotAfter),
        new("--frame-log", null, "FILE", ["write one CSV row per frame to FILE", "(frame,time_ms,interval_ms,update_ms,draw_ms;", "whatever FILE names is written over, through a link too)"], ReadFrameLog),
        new("--sound-latency", null, "", ["log, for each sound, the time from the input that played it", "to its first mixed sample"],
            static (o, _) => Switch(o.SoundLatency = true)),
        new("--reduced-motion", null, "", ["less motion for this run, whatever is stored or the desktop asks:", "transitions only fade, at half their times"],
            static (o, _) => Switch(o.ReducedMotion = true)),
        new("--help", "-h", "", ["show this text"], static (o, _) => Switch(o.Help = true)),
    ];

    /// <summary>
    /// Each call of next consumes one argument, so a reader calls it once for every argument its
    /// option takes; ReadScreenshotAfter calls it twice.
    /// </summary>
    private delegate string? Reader(LaunchOptions options, Func<string?> next);

    public bool Help { get; private set; }

    public bool Check { get; private set; }

    public string? Describe { get; private set; }

    public string? SchemaFolder { get; private set; }

    public string? DataFolder { get; private set; }

    /// <summary>
    /// Null when not given, which keeps an explicit seed of 0 distinct from no seed.
    /// </summary>
    public int? Seed { get; private set; }

    public string? Scene { get; private set; }

    /// <summary>
    /// When set, more than 0 and at most 3600; ReadHeadless refuses the rest.
    /// </summary>
    public float? HeadlessSeconds { get; private set; }

    /// <summary>
    /// Finite and 0 or more when set. After a successful parse it is set exactly when
    /// ScreenshotAfterPath is.
    /// </summary>
    public float? ScreenshotAfterSeconds { get; private set; }

    public string? ScreenshotAfterPath { get; private set; }

    public string? FrameLogPath { get; private set; }

    public bool SoundLatency { get; private set; }

    public bool ReducedMotion { get; private set; }

    /// <summary>The game's own switches that were given.</summary>
    public HashSet<string> Flags { get; } = new(StringComparer.Ordinal);

    /// <summary>The engine's options as --help lists them, one per line (help that runs on continues below it).</summary>
    public static string Usage { get; } = UsageOf([]);

    /// <summary>The option list with the game's own switches after the engine's.</summary>
    public static string UsageOf(IReadOnlyList<GameFlag> gameFlags)
    {
        // Usage calls this during static initialisation, which runs in textual order, so s_table
        // has to stay declared above Usage; below it, this loop would meet a null table.
        var s = new StringBuilder();
        foreach (Option o in s_table)
        {
            AppendRow(s, o.Args.Length > 0 ? o.Name + " " + o.Args : o.Name, o.Help);
        }

        foreach (GameFlag f in gameFlags)
        {
            AppendRow(s, f.Name, [f.Help]);
        }

        return s.ToString().TrimEnd('\n');
    }

    /// <summary>
    /// On false, options still holds whatever was read before the problem, so it is only complete
    /// when this returns true. An option given twice keeps its last value.
    /// </summary>
    public static bool TryParse(string[] args, IReadOnlyList<GameFlag> gameFlags, out LaunchOptions options, out string? problem)
    {
        options = new LaunchOptions();
        problem = null;
        int i = 0;
        // Shares i with the loop, so a consumed argument is not looked up as an option afterwards.
        // For "--seed 7 --check", the reader moves i from 0 to 1 and gets "7", then the loop's i++
        // goes on to "--check" at 2. Arguments are handed over as typed, leading dash included,
        // which lets "--seed -5" work.
        string? Next() => i + 1 < args.Length ? args[++i] : null;
        for (; i < args.Length; i++)
        {
            string a = args[i];
            // The table is asked first, so a game switch named like one of its options never
            // reaches Flags.
            if (Find(a) is Option option)
            {
                problem = option.Read(options, Next);
            }
            else if (IsGameFlag(gameFlags, a))
            {
                options.Flags.Add(a);
            }
            else
            {
                problem = $"Unknown option '{a}'.";
            }

            if (problem is not null)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Compares the whole argument, case included: "--seed=7" and "--Seed" match nothing and end as
    /// unknown options.
    /// </summary>
    private static Option? Find(string arg)
    {
        foreach (Option o in s_table)
        {
            if (o.Name == arg || o.Alias == arg)
            {
                return o;
            }
        }

        return null;
    }

    private static bool IsGameFlag(IReadOnlyList<GameFlag> gameFlags, string arg)
    {
        foreach (GameFlag f in gameFlags)
        {
            if (f.Name == arg)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Pads to 28 characters and adds one space, so help starts after 29. "--screenshot-after S
    /// PATH" with its indent is 27 long and just fits; a longer head is not cut, its help merely
    /// starts further right. help needs at least one line.
    /// </summary>
    private static void AppendRow(StringBuilder s, string option, string[] help)
    {
        string head = "  " + option;
        s.Append(head.PadRight(HelpColumn - 1)).Append(' ').Append(help[0]).Append('\n');
        for (int line = 1; line < help.Length; line++)
        {
            s.Append(' ', HelpColumn).Append(help[line]).Append('\n');
        }
    }

    // A switch takes no argument and cannot be wrong.
    private static string? Switch(bool _) => null;

    private static string? ReadSeed(LaunchOptions o, Func<string?> next)
    {
        // A missing argument arrives as null, which fails to parse just like text or a number
        // outside int's range, so one message covers them all.
        if (!int.TryParse(next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed))
        {
            return "--seed needs a whole number.";
        }

        o.Seed = seed;
        return null;
    }

    private static string? ReadHeadless(LaunchOptions o, Func<string?> next)
    {
        // Written as !(run > 0f) because "NaN" parses as a float and compares false with
        // everything; run <= 0f would let it through. Infinity is caught by the upper limit.
        if (!float.TryParse(next(), NumberStyles.Float, CultureInfo.InvariantCulture, out float run) || !(run > 0f) || run > 3600f)
        {
            return "--headless needs seconds of game time (more than 0, at most 3600).";
        }

        o.HeadlessSeconds = run;
        return null;
    }

    private static string? ReadScreenshotAfter(LaunchOptions o, Func<string?> next)
    {
        // IsFinite is needed since neither NaN nor positive infinity is below 0. Zero is accepted
        // here, unlike for --headless.
        if (!float.TryParse(next(), NumberStyles.Float, CultureInfo.InvariantCulture, out float seconds) || !float.IsFinite(seconds) || seconds < 0f)
        {
            return "--screenshot-after needs seconds (a number, 0 or more) and a file path.";
        }

        o.ScreenshotAfterSeconds = seconds;
        string? shot = next();
        if (string.IsNullOrWhiteSpace(shot))
        {
            return "--screenshot-after needs seconds and a file path.";
        }

        // Made absolute while parsing, so a later change of the working directory does not move
        // the file. The --data and --schema folders are kept as typed.
        o.ScreenshotAfterPath = Path.GetFullPath(shot);
        return null;
    }

    private static string? ReadFrameLog(LaunchOptions o, Func<string?> next)
    {
        string? log = next();
        if (string.IsNullOrWhiteSpace(log))
        {
            return "--frame-log needs a file path.";
        }

        o.FrameLogPath = Path.GetFullPath(log);
        return null;
    }

    /// <summary>
    /// Args is only text for the help; how many arguments are really consumed is up to Read, so the
    /// two must be changed together.
    /// </summary>
    private sealed record Option(string Name, string? Alias, string Args, string[] Help, Reader Read);
}
