using System.Diagnostics;
using System.Globalization;

namespace SoundBoard.GameBench;

/// <summary>Programs the bench drives: the game or a baseline, xdotool, kill.</summary>
internal static class Tools
{
    public static Process Start(string program, IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var psi = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }

        foreach ((string k, string v) in environment ?? new Dictionary<string, string>())
        {
            psi.Environment[k] = v;
        }

        Process p = Process.Start(psi) ?? throw new InvalidOperationException($"{program} did not start.");
        p.OutputDataReceived += static (_, _) => { };
        p.ErrorDataReceived += static (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    public static string Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }

        using Process p = Process.Start(psi) ?? throw new InvalidOperationException($"{program} did not start.");
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output.Trim();
    }

    /// <summary>Asks a process to end as a user's logout would (the game shuts down in order) and waits.</summary>
    public static void Stop(Process p)
    {
        if (!p.HasExited)
        {
            Run("kill", "-TERM", p.Id.ToString(CultureInfo.InvariantCulture));
        }

        if (!p.WaitForExit(10_000))
        {
            p.Kill(entireProcessTree: true);
        }
    }

    /// <summary>The window of a process, once it is mapped.</summary>
    public static string WaitForWindow(int pid, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            string found = Run("xdotool", "search", "--onlyvisible", "--pid", pid.ToString(CultureInfo.InvariantCulture));
            if (found.Length > 0)
            {
                return found.Split('\n')[0].Trim();
            }

            Thread.Sleep(50);
        }

        throw new TimeoutException($"No window of process {pid} appeared.");
    }

    /// <summary>Presses and releases at a point of the view; returns the moment the press had been sent.</summary>
    public static long Press(string window, double u, double v)
    {
        (int x, int y) = ViewPoint(window, u, v);
        Run("xdotool", "mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        Run("xdotool", "mousedown", "1");
        long pressed = Stopwatch.GetTimestamp();
        Thread.Sleep(80);
        Run("xdotool", "mouseup", "1");
        return pressed;
    }

    /// <summary>
    /// Holds the pointer down on a point of the view for <paramref name="held"/>, calls <paramref name="beforeRelease"/>
    /// and lets go; returns the moment the release had been sent.
    /// </summary>
    public static long Hold(string window, double u, double v, TimeSpan held, Action beforeRelease)
    {
        (int x, int y) = ViewPoint(window, u, v);
        Run("xdotool", "mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        Run("xdotool", "mousedown", "1");
        Thread.Sleep(held);
        beforeRelease();
        Run("xdotool", "mouseup", "1");
        return Stopwatch.GetTimestamp();
    }

    /// <summary>Clicks a point of the 9:16 view, given 0..1 across and down, held as a finger would.</summary>
    public static void Click(string window, double u, double v)
    {
        (int x, int y) = ViewPoint(window, u, v);
        Run("xdotool", "mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        Run("xdotool", "mousedown", "1");
        Thread.Sleep(80);
        Run("xdotool", "mouseup", "1");
        Thread.Sleep(120);
        Run("xdotool", "mousemove", "--window", window, "2", "2");
    }

    private static (int X, int Y) ViewPoint(string window, double u, double v)
    {
        string[] geometry = Run("xdotool", "getwindowgeometry", "--shell", window).Split('\n');
        int w = int.Parse(Value(geometry, "WIDTH"), CultureInfo.InvariantCulture);
        int h = int.Parse(Value(geometry, "HEIGHT"), CultureInfo.InvariantCulture);
        double viewW = Math.Min(w, h * 9.0 / 16.0);
        double viewH = viewW * 16.0 / 9.0;
        return ((int)(((w - viewW) / 2) + (u * viewW)), (int)(((h - viewH) / 2) + (v * viewH)));
    }

    private static string Value(string[] lines, string key) =>
        lines.First(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..];
}
