using System.Diagnostics;

namespace SoundBoard.EndToEnd;

/// <summary>
/// A private X server (Xvfb) on a free display number, so window tests neither need nor disturb a desktop.
/// </summary>
public sealed class XvfbDisplay : IDisposable
{
    // Test classes start their displays in parallel: one at a time in this process, so two never race for a number.
    private static readonly Lock s_starting = new();
    private readonly Process _process;

    private XvfbDisplay(Process process, int number)
    {
        _process = process;
        Number = number;
    }

    public int Number { get; }

    /// <summary>The DISPLAY value, ":N".</summary>
    public string Name => $":{Number}";

    public static XvfbDisplay Start(int width = 1280, int height = 1024)
    {
        lock (s_starting)
        {
            return StartFree(width, height);
        }
    }

    private static XvfbDisplay StartFree(int width, int height)
    {
        string xvfb = ExternalTools.Require("Xvfb");
        for (int n = 90 + (Environment.ProcessId % 50); n < 400; n++)
        {
            if (InUse(n))
            {
                continue;
            }

            var psi = new ProcessStartInfo(xvfb)
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            // -noreset: a desktop's server always has other clients; this one would otherwise start over each time the
            // last one (a game, xdotool, a screenshot) lets go, and a client connecting just then can be refused.
            foreach (string a in new[] { $":{n}", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "-noreset" })
            {
                psi.ArgumentList.Add(a);
            }

            var p = Process.Start(psi)!;
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited)
            {
                // The socket alone may be another run's server that won the number: ours holds the lock.
                if (File.Exists($"/tmp/.X11-unix/X{n}") && LockHolder(n) == p.Id)
                {
                    return new XvfbDisplay(p, n);
                }

                Thread.Sleep(50);
            }

            if (!p.HasExited)
            {
                p.Kill();
            }

            p.Dispose();
        }

        throw new InvalidOperationException("Xvfb could not be started on any display number.");
    }

    private static int? LockHolder(int n)
    {
        try
        {
            return int.TryParse(File.ReadAllText($"/tmp/.X{n}-lock").Trim(), out int pid) ? pid : null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    /// <summary>A display is taken when its lock names a live process; a stale lock is taken over by the server.</summary>
    private static bool InUse(int n)
    {
        string lockFile = $"/tmp/.X{n}-lock";
        if (!File.Exists(lockFile))
        {
            return File.Exists($"/tmp/.X11-unix/X{n}");
        }

        try
        {
            if (int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid))
            {
                return Directory.Exists($"/proc/{pid}");
            }
        }
        catch (IOException)
        {
        }

        return true;
    }

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern int kill(int pid, int signal);

    public void Dispose()
    {
        try
        {
            // SIGTERM lets the server remove its lock file and socket; a hard kill leaves them behind.
            if (!_process.HasExited)
            {
                _ = kill(_process.Id, 15);
                if (!_process.WaitForExit(5000))
                {
                    _process.Kill();
                    _process.WaitForExit(5000);
                }
            }
        }
        catch (InvalidOperationException)
        {
        }

        _process.Dispose();
    }
}
