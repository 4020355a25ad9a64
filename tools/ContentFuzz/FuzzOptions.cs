/*
 * Turns the command line into one settings object with defaults for what is not given. Parse
 * returns either that object with a null problem, or null with a message for the user.
 */
using System.Globalization;

namespace SoundBoard.ContentFuzz;

/// <summary>The command line: how many copies, from which seed, on how many workers, against which game.</summary>
internal sealed class FuzzOptions
{
    /// <summary>
    /// The shares of the file kinds are only text here. FuzzRun picks by its own weights, so a
    /// change there has to be repeated here.
    /// </summary>
    public const string Usage = """
        ContentFuzz [--game PATH] [--copies N] [--seed N] [--jobs N] [--out DIR] [--no-window]
          --game PATH   the game's SoundBoard.dll (run with dotnet) or a published game's program
                        (default: app/bin/Debug/net10.0/SoundBoard.dll under the current folder)
          --copies N    mutated copies of the content to try (default 200)
          --seed N      first seed; copy i is made from seed + i, so any copy can be made again (default 1)
          --jobs N      copies tried at once (default: half the processors)
          --out DIR     where the copies are made and the failing ones kept (default: a new temporary folder)
          --no-window   skip the window start of accepted copies (no X server needed)
        Each copy changes one file of the content (JSON 45 %, PNG 22, WAV 15, Ogg 9, TTF 9) and is run with
        --check; a copy the check accepts is run headless, then started in a window. Exit 0 when no run
        crashed, grew past 2 GB resident, ran past 60 s, or failed after the check accepted its copy.
        """;

    public string Game { get; private set; } = Path.GetFullPath(Path.Combine("app", "bin", "Debug", "net10.0", "SoundBoard.dll"));

    public int Copies { get; private set; } = 200;

    public int Seed { get; private set; } = 1;

    /// <summary>
    /// Half of a single processor would round down to 0, which the parallel loop does not accept as
    /// its number of workers, so the least is 1.
    /// </summary>
    public int Jobs { get; private set; } = Math.Max(1, Environment.ProcessorCount / 2);

    /// <summary>
    /// Null makes FuzzRun create a temporary folder.
    /// </summary>
    public string? Out { get; private set; }

    public bool Window { get; private set; } = true;

    /// <summary>
    /// A repeated option overwrites the earlier one: "--seed 1 --seed 5" gives 5. One argument that
    /// is not understood ends the parsing.
    /// </summary>
    public static FuzzOptions? Parse(string[] args, out string? problem)
    {
        var o = new FuzzOptions();
        problem = null;
        for (int i = 0; i < args.Length; i++)
        {
            // Null after the last argument. An option that lacks its value then fails its
            // condition and reaches the default case, which names the option.
            string? next = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--game" when next is not null:
                    o.Game = Path.GetFullPath(next);
                    // Steps over the value, which would otherwise be read as the next option.
                    i++;
                    break;
                // Parsing fails on null, on text and on numbers too large for an int, so "--copies
                // 0" and "--copies many" both end in the default case.
                case "--copies" when int.TryParse(next, CultureInfo.InvariantCulture, out int n) && n > 0:
                    o.Copies = n;
                    i++;
                    break;
                // Unlike the number of copies or jobs, a seed may be zero or negative.
                case "--seed" when int.TryParse(next, CultureInfo.InvariantCulture, out int s):
                    o.Seed = s;
                    i++;
                    break;
                case "--jobs" when int.TryParse(next, CultureInfo.InvariantCulture, out int j) && j > 0:
                    o.Jobs = j;
                    i++;
                    break;
                case "--out" when next is not null:
                    o.Out = Path.GetFullPath(next);
                    i++;
                    break;
                case "--no-window":
                    o.Window = false;
                    break;
                default:
                    problem = $"Not understood: {args[i]}";
                    return null;
            }
        }

        // Checked after the loop, when a --game anywhere on the line has taken effect. The default
        // path must exist as well.
        if (!File.Exists(o.Game))
        {
            problem = $"No game at {o.Game} (build it first, or name it with --game).";
            return null;
        }

        return o;
    }
}
