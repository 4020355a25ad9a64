/*
 * Holds the results of one mutated copy and derives the verdict from them. Check is expected to be
 * set before the verdict is read, while Headless and Window stay null when those runs were not
 * made. Describe writes the same results out as text.
 */
using System.Text;

namespace SoundBoard.ContentFuzz;

/// <summary>What happened to one mutated copy in each of its runs.</summary>
internal sealed class CopyOutcome(int seed, string kind, string file, string what)
{
    public int Seed { get; } = seed;

    public string Kind { get; } = kind;

    public RunResult Check { get; set; }

    public RunResult? Headless { get; set; }

    public RunResult? Window { get; set; }

    /// <summary>
    /// The exit code alone does not decide: a check that ran past the time or memory limit is not
    /// accepted even with code 0.
    /// </summary>
    public bool Accepted => Check is { ExitCode: 0, TimedOut: false, OverMemory: false };

    public IEnumerable<RunResult> Runs => [Check, .. Headless is RunResult h ? [h] : Array.Empty<RunResult>(), .. Window is RunResult w ? [w] : Array.Empty<RunResult>()];

    /// <summary>A check that gave neither "good" (0) nor "refused" (1), or an accepted copy that did not run cleanly.</summary>
    public bool CheckMisbehaved => Check.Crashed || Check.TimedOut || Check.OverMemory || Check.ExitCode is not (0 or 1);

    /// <summary>
    /// A null run does not match the pattern, so a run that was not made cannot count as failed.
    /// </summary>
    public bool FailedAfterAcceptance => Accepted && (Headless is { ExitCode: not 0 } || Window is { ExitCode: not 0 });

    public bool Failed => CheckMisbehaved || FailedAfterAcceptance;

    public string Describe()
    {
        var text = new StringBuilder($"seed {Seed}: {file} ({Kind}), {what}\n");
        Add(text, "check", Check);
        if (Headless is RunResult h)
        {
            Add(text, "headless", h);
        }

        if (Window is RunResult w)
        {
            Add(text, "window", w);
        }

        return text.ToString();
    }

    /// <summary>
    /// Shifting by 20 bits divides by 1,048,576 and drops the rest: 300,000,000 bytes print as 286
    /// MiB.
    /// </summary>
    private static void Add(StringBuilder text, string name, RunResult r) =>
        text.Append($"--- {name}: exit {r.ExitCode}{(r.TimedOut ? ", past the time limit" : "")}{(r.OverMemory ? ", past the memory limit" : "")}, peak {r.PeakRssBytes >> 20} MiB, {r.Seconds:F1} s\n{r.Output}\n");
}
