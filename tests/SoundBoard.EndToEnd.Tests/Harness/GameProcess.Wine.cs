using System.Collections;
using System.Diagnostics;
using System.Globalization;

namespace SoundBoard.EndToEnd;

public sealed partial class GameProcess
{
    /// <summary>
    /// Starts a Windows build's <paramref name="program"/> (SoundBoard.exe) under Wine in <paramref name="prefix"/>,
    /// with the runtime's default settings: no DOTNET_ or COMPlus_ variable of the test's own reaches it. Its
    /// data folder is a fresh one given with --data as a Windows path, or with <paramref name="ownDataFolder"/> the
    /// one the game picks for itself on Windows (%LOCALAPPDATA%\SoundBoard), which <see cref="DataFolder"/> then
    /// names as a Unix path. With <paramref name="terminal"/> it runs in a terminal of its own (a pseudo-terminal
    /// through script(1)), as when started from a shell, and the standard output is what that terminal showed.
    /// With <paramref name="core"/> the program runs on one processor core only (taskset(1)), the one of that index
    /// (wrapped) among the cores the tests may use: its threads then take turns, and a race between them shows far
    /// more often than when each has a core of its own.
    /// </summary>
    public static GameProcess StartUnderWine(WinePrefix prefix, string program, string? display, IEnumerable<string>? args = null,
        bool ownDataFolder = false, IReadOnlyDictionary<string, string?>? environment = null, bool terminal = false, int? core = null)
    {
        string run = NewFolder("wine-run");
        string dataFolder = ownDataFolder ? Path.Combine(prefix.LocalAppData, "SoundBoard") : NewFolder("data");
        List<string> command = core is int c ? [ExternalTools.Require("taskset"), "-c", AllowedCore(c).ToString(CultureInfo.InvariantCulture)] : [];
        command.AddRange([WinePrefix.Loader, program]);
        if (!ownDataFolder)
        {
            command.Add("--data");
            command.Add(WinePrefix.WindowsPath(dataFolder));
        }

        command.AddRange(args ?? []);
        var psi = new ProcessStartInfo(terminal ? ExternalTools.Require("script") : command[0])
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = run,
        };
        if (terminal)
        {
            // -e: script's own exit code is the program's.
            foreach (string a in (string[])["-qefc", string.Join(' ', command.Select(ShellQuoted)), "/dev/null"])
            {
                psi.ArgumentList.Add(a);
            }
        }
        else
        {
            foreach (string a in command.Skip(1))
            {
                psi.ArgumentList.Add(a);
            }
        }

        foreach (DictionaryEntry e in System.Environment.GetEnvironmentVariables())
        {
            string name = (string)e.Key;
            if (name.StartsWith("DOTNET_", StringComparison.OrdinalIgnoreCase) || name.StartsWith("COMPlus_", StringComparison.OrdinalIgnoreCase)
                || name == "SOUNDBOARD_DATA")
            {
                psi.Environment.Remove(name);
            }
        }

        var all = new Dictionary<string, string?>(prefix.Environment);
        if (environment?.ContainsKey("ALSA_CONFIG_PATH") != true)
        {
            // Silent, and kept out of the data folder under test.
            string silent = Path.Combine(run, "asound-null.conf");
            File.WriteAllText(silent, "pcm.!default { type null }\n");
            all["ALSA_CONFIG_PATH"] = silent;
        }

        foreach ((string k, string? v) in environment ?? new Dictionary<string, string?>())
        {
            all[k] = v;
        }

        return Launch(psi, dataFolder, display, all);
    }

    /// <summary>The <paramref name="index"/>-th (wrapped) of the cores this process may run on.</summary>
    private static int AllowedCore(int index)
    {
        // Wine runs these tests only on Linux.
        if (!OperatingSystem.IsLinux())
        {
            return 0;
        }

        long mask = (long)Process.GetCurrentProcess().ProcessorAffinity;
        int allowed = (int)long.PopCount(mask);
        int wanted = index % allowed;
        for (int core = 0; ; core++)
        {
            if ((mask & (1L << core)) != 0 && wanted-- == 0)
            {
                return core;
            }
        }
    }

    private static string ShellQuoted(string s) => "'" + s.Replace("'", "'\\''", StringComparison.Ordinal) + "'";
}
