/*
 * Holds the totals of a run as fixed values and renders them two ways: Text builds a few lines for
 * people, and FuzzSummaryJson supplies generated code for indented JSON.
 */
using System.Text.Json.Serialization;

namespace SoundBoard.ContentFuzz;

/// <summary>The figures of a run (also written as summary.json in the output folder).</summary>
internal sealed record FuzzSummary(
    int Copies,
    int FirstSeed,
    SortedDictionary<string, int> ByKind,
    int Accepted,
    int Refused,
    int Runs,
    int Crashes,
    int OverMemory,
    int OverTime,
    int FailedAfterAcceptance,
    int OtherCheckExits,
    long PeakRssMiB,
    double LongestRunSeconds,
    double Seconds,
    bool WindowStarts,
    int[] FailedSeeds,
    string Folder)
{
    /// <summary>
    /// Refused copies do not count against a run, but one hit in any of these five counters does.
    /// </summary>
    public bool Clean => Crashes == 0 && OverMemory == 0 && OverTime == 0 && FailedAfterAcceptance == 0 && OtherCheckExits == 0;

    /// <summary>
    /// The 2 GB and 60 s are literal text repeating GameRun.MemoryLimit and TimeLimit, so change
    /// them together. At most 50 failed seeds are printed; FailedSeeds itself is not shortened.
    /// </summary>
    public string Text() =>
        $"{Copies} copies from seed {FirstSeed} ({string.Join(", ", ByKind.Select(k => $"{k.Key} {k.Value}"))}): "
        + $"{Accepted} accepted by the check, {Refused} refused; {Runs} runs{(WindowStarts ? " (check, headless, window)" : " (check, headless)")}.\n"
        + $"Crashes {Crashes}, over 2 GB resident {OverMemory}, over 60 s {OverTime}, accepted but failed at run time {FailedAfterAcceptance}, "
        + $"other check exits {OtherCheckExits}. Peak resident {PeakRssMiB} MiB, longest run {LongestRunSeconds} s, {Seconds} s in all.\n"
        + (FailedSeeds.Length == 0 ? "No failures." : $"Failed seeds (kept in {Folder}): {string.Join(' ', FailedSeeds.Take(50))}");
}

[JsonSerializable(typeof(FuzzSummary))]
[JsonSourceGenerationOptions(WriteIndented = true)]
internal sealed partial class FuzzSummaryJson : JsonSerializerContext;
