/*
 * Gathers the outcomes of single copies into running totals and turns them into a FuzzSummary.
 * Each call of Add counts one copy together with its runs, and Summary reads the totals out. Both
 * hold _gate throughout, so a summary cannot catch a copy half counted and progress lines show
 * figures that belong together.
 */
namespace SoundBoard.ContentFuzz;

/// <summary>The counts of a run, added to by every worker.</summary>
internal sealed class FuzzTally
{
    private readonly object _gate = new();
    private readonly Dictionary<string, int> _byKind = [];
    private readonly List<int> _failedSeeds = [];
    private int _copies;
    private int _accepted;
    private int _runs;
    private int _crashes;
    private int _overMemory;
    private int _overTime;
    private int _failedAfterAcceptance;
    private int _otherCheckExits;
    private long _peakRss;
    private double _longest;

    public void Add(CopyOutcome o)
    {
        lock (_gate)
        {
            _copies++;
            _byKind[o.Kind] = _byKind.GetValueOrDefault(o.Kind) + 1;
            _accepted += o.Accepted ? 1 : 0;
            foreach (RunResult r in o.Runs)
            {
                _runs++;
                _crashes += r.Crashed ? 1 : 0;
                _overMemory += r.OverMemory ? 1 : 0;
                _overTime += r.TimedOut ? 1 : 0;
                _peakRss = Math.Max(_peakRss, r.PeakRssBytes);
                _longest = Math.Max(_longest, r.Seconds);
            }

            _failedAfterAcceptance += o.FailedAfterAcceptance ? 1 : 0;
            // Counts a check that ended by itself with an unexpected code: 2 is counted, 0 and 1
            // are not, and 139 is left out because Crashed covers codes from 128 up.
            _otherCheckExits += !o.Check.Crashed && !o.Check.TimedOut && !o.Check.OverMemory && o.Check.ExitCode is not (0 or 1) ? 1 : 0;
            if (o.Failed)
            {
                _failedSeeds.Add(o.Seed);
                Console.Error.WriteLine($"Failed: seed {o.Seed} ({o.Kind}).");
            }

            if (_copies % 100 == 0)
            {
                Console.Error.WriteLine($"{_copies} copies, {_accepted} accepted, {_failedSeeds.Count} failed.");
            }
        }
    }

    public FuzzSummary Summary(FuzzOptions options, double seconds, string folder)
    {
        lock (_gate)
        {
            // Workers may finish in any order; sorting keeps the reported list independent of
            // that.
            _failedSeeds.Sort();
            // Refused is derived as copies less accepted, so the two add up. The shift by 20 turns
            // bytes into whole MiB, rounding down.
            return new FuzzSummary(_copies, options.Seed, new SortedDictionary<string, int>(_byKind, StringComparer.Ordinal), _accepted, _copies - _accepted,
                _runs, _crashes, _overMemory, _overTime, _failedAfterAcceptance, _otherCheckExits, _peakRss >> 20, Math.Round(_longest, 1),
                Math.Round(seconds), options.Window, [.. _failedSeeds], folder);
        }
    }
}
