using System.Globalization;

namespace SoundBoard.GameBench;

/// <summary>What the kernel says about a running process: CPU time used and resident memory.</summary>
internal static class ProcessProbe
{
    private const double TicksPerSecond = 100.0;

    /// <summary>User plus system CPU seconds of every thread of the process so far.</summary>
    public static double CpuSeconds(int pid)
    {
        string stat = File.ReadAllText($"/proc/{pid}/stat");

        // The command name may hold spaces: the fields that matter follow its closing parenthesis.
        string[] f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        long utime = long.Parse(f[11], CultureInfo.InvariantCulture);
        long stime = long.Parse(f[12], CultureInfo.InvariantCulture);
        return (utime + stime) / TicksPerSecond;
    }

    /// <summary>
    /// CPU seconds so far of each live thread, by thread id, with its kind: "main", "rasteriser" (the software GL's
    /// threads) or "other".
    /// </summary>
    public static Dictionary<string, (string Kind, double Seconds)> CpuSecondsByThread(int pid)
    {
        var threads = new Dictionary<string, (string Kind, double Seconds)>(StringComparer.Ordinal);
        foreach (string task in Directory.EnumerateDirectories($"/proc/{pid}/task"))
        {
            try
            {
                string comm = File.ReadAllText(Path.Combine(task, "comm")).Trim();
                string stat = File.ReadAllText(Path.Combine(task, "stat"));
                string[] f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                double seconds = (long.Parse(f[11], CultureInfo.InvariantCulture) + long.Parse(f[12], CultureInfo.InvariantCulture)) / TicksPerSecond;
                string tid = Path.GetFileName(task);
                string kind = tid == pid.ToString(CultureInfo.InvariantCulture) ? "main"
                    : comm.StartsWith("llvmpipe", StringComparison.Ordinal) ? "rasteriser" : "other";
                threads[tid] = (kind, seconds);
            }
            catch (IOException)
            {
                // A thread that ended meanwhile.
            }
        }

        return threads;
    }

    /// <summary>
    /// CPU seconds each kind of thread used between two samples. A thread is charged only what it used after the
    /// first sample (a thread that ended in between takes its earlier time with it, which made the sum of a kind
    /// go negative); what threads that ended in between used is not seen.
    /// </summary>
    public static Dictionary<string, double> CpuSecondsByKindBetween(
        Dictionary<string, (string Kind, double Seconds)> before, Dictionary<string, (string Kind, double Seconds)> after)
    {
        var kinds = new Dictionary<string, double>(StringComparer.Ordinal) { ["main"] = 0, ["rasteriser"] = 0, ["other"] = 0 };
        foreach ((string tid, (string kind, double seconds)) in after)
        {
            kinds[kind] += seconds - (before.TryGetValue(tid, out var earlier) ? earlier.Seconds : 0);
        }

        return kinds;
    }

    /// <summary>Resident set size in MiB.</summary>
    public static double ResidentMiB(int pid)
    {
        foreach (string line in File.ReadLines($"/proc/{pid}/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
            {
                string kb = line["VmRSS:".Length..].Trim().Split(' ')[0];
                return long.Parse(kb, CultureInfo.InvariantCulture) / 1024.0;
            }
        }

        return double.NaN;
    }
}
