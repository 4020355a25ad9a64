using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace SoundBoard.ContentFuzz;

/// <summary>How one run of the game ended.</summary>
internal readonly record struct RunResult(int ExitCode, bool TimedOut, bool OverMemory, long PeakRssBytes, double Seconds, string Output)
{
    /// <summary>Ended by a signal of its own (a crash or an abort), not by the limits here.</summary>
    public bool Crashed => !TimedOut && !OverMemory && ExitCode >= 128;
}

/// <summary>
/// Runs the game under the fuzz's limits: killed past <see cref="TimeLimit"/> or <see cref="MemoryLimit"/>
/// resident (the peak is read from the kernel while it runs), its output kept.
/// </summary>
internal static class GameRun
{
    public static readonly TimeSpan TimeLimit = TimeSpan.FromSeconds(60);
    public const long MemoryLimit = 2L << 30;

    private const int SigTerm = 15;

    /// <param name="stopWhen">For a window start: once the output holds this, the game runs on for
    /// <paramref name="runFor"/> and is asked to quit as a desktop asks it (SIGTERM).</param>
    public static RunResult Run(string game, IEnumerable<string> args, IReadOnlyDictionary<string, string?> environment, string? stopWhen = null, TimeSpan runFor = default)
    {
        bool published = !game.EndsWith(".dll", StringComparison.Ordinal);
        var psi = new ProcessStartInfo(published ? game : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (!published)
        {
            psi.ArgumentList.Add(game);
        }

        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }

        foreach ((string k, string? v) in environment)
        {
            if (v is null)
            {
                psi.Environment.Remove(k);
            }
            else
            {
                psi.Environment[k] = v;
            }
        }

        var output = new StringBuilder();
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) => Append(output, e.Data);
        p.ErrorDataReceived += (_, e) => Append(output, e.Data);
        var clock = Stopwatch.StartNew();
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();

        long peak = 0;
        bool timedOut = false;
        bool overMemory = false;
        DateTime? stopAt = null;
        bool asked = false;
        while (!p.WaitForExit(50))
        {
            peak = Math.Max(peak, PeakRss(p.Id));
            if (peak > MemoryLimit || clock.Elapsed > TimeLimit)
            {
                overMemory = peak > MemoryLimit;
                timedOut = !overMemory;
                Kill(p);
                break;
            }

            if (stopWhen is not null && stopAt is null && Contains(output, stopWhen))
            {
                stopAt = DateTime.UtcNow + runFor;
            }

            if (stopAt is DateTime at && !asked && DateTime.UtcNow >= at)
            {
                asked = true;
                kill(p.Id, SigTerm);
            }
        }

        p.WaitForExit();
        return new RunResult(p.ExitCode, timedOut, overMemory, peak, clock.Elapsed.TotalSeconds, Text(output));
    }

    private static void Kill(Process p)
    {
        try
        {
            p.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // Gone already.
        }
    }

    // VmHWM: the most the process has had resident so far; 0 once it is gone.
    private static long PeakRss(int pid)
    {
        try
        {
            foreach (string line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                {
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture) * 1024;
                }
            }
        }
        catch (IOException)
        {
        }

        return 0;
    }

    private static void Append(StringBuilder output, string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (output)
        {
            // Enough to see why; a runaway writer is not kept whole.
            if (output.Length < 64 * 1024)
            {
                output.AppendLine(line);
            }
        }
    }

    private static bool Contains(StringBuilder output, string fragment)
    {
        lock (output)
        {
            return output.ToString().Contains(fragment, StringComparison.Ordinal);
        }
    }

    private static string Text(StringBuilder output)
    {
        lock (output)
        {
            return output.ToString();
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
