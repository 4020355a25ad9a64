using System.Diagnostics;
using System.Reflection;
using System.Text;
using SoundBoard.Platform.Services;
using SoundBoard.Platform.UI;

namespace SoundBoard.EndToEnd;

/// <summary>
/// The real game, started from its build output with a fresh data folder on a chosen display (or none).
/// Keeps its standard output and error, reads its log file, and is killed if a test leaves it running.
/// </summary>
public sealed partial class GameProcess : IDisposable
{
    public const string WindowTitle = "Sound Board";

    private readonly Process _process;
    private readonly StringBuilder _stdout = new();
    private readonly StringBuilder _stderr = new();

    private readonly AudioCapture? _silentSound;

    private GameProcess(Process process, string dataFolder, AudioCapture? silentSound)
    {
        _process = process;
        DataFolder = dataFolder;
        _silentSound = silentSound;
    }

    /// <summary>SoundBoard.dll of the build the tests were built with.</summary>
    public static string GamePath { get; } = FindGame();

    public string DataFolder { get; }

    public string LogPath => Path.Combine(DataFolder, "soundboard.log");

    public string StdOut
    {
        get
        {
            lock (_stdout)
            {
                return _stdout.ToString();
            }
        }
    }

    public string StdErr
    {
        get
        {
            lock (_stderr)
            {
                return _stderr.ToString();
            }
        }
    }

    public bool HasExited => _process.HasExited;

    /// <summary>
    /// Starts the game (or a copy of its build at <paramref name="gamePath"/>, or a published game's program there). <paramref name="display"/> null runs
    /// it with no DISPLAY at all. Environment entries with a null value are removed. <paramref name="fileSizeLimitKiB"/>
    /// starts it under that file-size limit (the shell's ulimit -f). <paramref name="user"/> runs it as that user
    /// (see <see cref="OtherUser"/>); the data folder is then the caller's to hand over.
    /// </summary>
    public static GameProcess Start(string? display, IEnumerable<string>? args = null, string? dataFolder = null,
        IReadOnlyDictionary<string, string?>? environment = null, string? gamePath = null, int? fileSizeLimitKiB = null,
        string? user = null)
    {
        dataFolder ??= NewFolder("data");
        string program = gamePath ?? GamePath;

        // A build's SoundBoard.dll runs under dotnet; a published game's own program runs as it is.
        bool published = !program.EndsWith(".dll", StringComparison.Ordinal);
        var psi = new ProcessStartInfo(fileSizeLimitKiB is not null ? "bash" : published ? program : "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = dataFolder,
        };
        if (fileSizeLimitKiB is int limit)
        {
            psi.ArgumentList.Add("-c");
            psi.ArgumentList.Add(published ? "ulimit -f \"$0\" && exec \"$@\"" : "ulimit -f \"$0\" && exec dotnet \"$@\"");
            psi.ArgumentList.Add(limit.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        if (!published || fileSizeLimitKiB is not null)
        {
            psi.ArgumentList.Add(program);
        }

        psi.ArgumentList.Add("--data");
        psi.ArgumentList.Add(dataFolder);
        foreach (string a in args ?? [])
        {
            psi.ArgumentList.Add(a);
        }

        if (user is not null)
        {
            psi.ArgumentList.Insert(0, psi.FileName);
            psi.ArgumentList.Insert(0, "--");
            psi.ArgumentList.Insert(0, user);
            psi.ArgumentList.Insert(0, "-u");
            psi.FileName = ExternalTools.Require("runuser");
        }

        return Launch(psi, dataFolder, display, environment, user);
    }

    /// <summary>
    /// Starts <paramref name="psi"/> as the game: on <paramref name="display"/> (null: none), silent unless the
    /// environment names a sound device, with the environment's entries set (null values removed). A run as another
    /// <paramref name="user"/> gets the bare null device, since it cannot open this user's pipe.
    /// </summary>
    private static GameProcess Launch(ProcessStartInfo psi, string dataFolder, string? display, IReadOnlyDictionary<string, string?>? environment,
        string? user = null)
    {
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display is not null)
        {
            psi.Environment["DISPLAY"] = display;
        }

        // A run without a capture must not reach a real sound card, but its device must still play in real time
        // as a card does (see AudioCapture.Silent). Another user cannot open this user's pipe: that run gets the
        // bare null device.
        AudioCapture? silentSound = null;
        if (environment?.ContainsKey("ALSA_CONFIG_PATH") != true)
        {
            if (user is null)
            {
                silentSound = AudioCapture.Silent(NewFolder("silent-sound"));
                psi.Environment["ALSA_CONFIG_PATH"] = silentSound.ConfigPath;
            }
            else
            {
                string silent = Path.Combine(dataFolder, "asound-null.conf");
                File.WriteAllText(silent, "pcm.!default { type null }\n");
                psi.Environment["ALSA_CONFIG_PATH"] = silent;
            }
        }

        foreach ((string k, string? v) in environment ?? new Dictionary<string, string?>())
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

        var p = new Process { StartInfo = psi };
        var game = new GameProcess(p, dataFolder, silentSound);
        p.OutputDataReceived += (_, e) => game.Append(game._stdout, e.Data);
        p.ErrorDataReceived += (_, e) => game.Append(game._stderr, e.Data);
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return game;
    }

    /// <summary>
    /// Copies the game's build output to a fresh folder, so a test can change its content; returns the copy's
    /// SoundBoard.dll.
    /// </summary>
    public static string CopyGame(string what)
    {
        string from = Path.GetDirectoryName(GamePath)!;
        string to = NewFolder(what);
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        return Path.Combine(to, Path.GetFileName(GamePath));
    }

    /// <summary>A fresh folder for one run, deleted when the test passes (see <see cref="TestFiles"/>).</summary>
    public static string NewFolder(string what) => TestFiles.NewFolder(what);

    /// <summary>Waits for the game's window on <paramref name="xdo"/>'s display; fails early if the game exits.</summary>
    public string WaitForWindow(Xdo xdo, TimeSpan? timeout = null, string title = WindowTitle)
    {
        try
        {
            return xdo.WaitForWindow(title, timeout ?? TimeSpan.FromSeconds(30), () => _process.HasExited);
        }
        catch (TimeoutException e)
        {
            throw new InvalidOperationException($"{e.Message}\nexited: {_process.HasExited}\nstderr:\n{StdErr}\nstdout:\n{StdOut}", e);
        }
    }

    public string ReadLog() => File.Exists(LogPath) ? ReadShared(LogPath) : "";

    /// <summary>Waits until the log file holds a line with <paramref name="fragment"/>; returns that line.</summary>
    public string WaitForLog(string fragment, TimeSpan? timeout = null, int skipLines = 0)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < (timeout ?? TimeSpan.FromSeconds(10)))
        {
            string[] lines = ReadLog().Split('\n');
            for (int i = skipLines; i < lines.Length; i++)
            {
                if (lines[i].Contains(fragment, StringComparison.Ordinal))
                {
                    return lines[i].TrimEnd('\r');
                }
            }

            Thread.Sleep(50);
        }

        throw new TimeoutException($"The log never showed '{fragment}'. Log:\n{ReadLog()}\nstderr:\n{StdErr}");
    }

    /// <summary>Waits until the game's console (output or error) holds a line with <paramref name="fragment"/>; returns that line.</summary>
    public string WaitForLine(string fragment, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            foreach (string line in (StdOut + "\n" + StdErr).Split('\n'))
            {
                if (line.Contains(fragment, StringComparison.Ordinal))
                {
                    return line.TrimEnd('\r');
                }
            }

            Thread.Sleep(50);
        }

        throw new TimeoutException($"The output never showed '{fragment}'.\nstdout:\n{StdOut}\nstderr:\n{StdErr}");
    }

    public int LogLineCount => ReadLog().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length;

    /// <summary>Waits for the game to end; kills it and fails if it does not in time.</summary>
    public int WaitForExit(TimeSpan? timeout = null)
    {
        if (!_process.WaitForExit(timeout ?? TimeSpan.FromSeconds(20)))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not exit in time.\nstderr:\n{StdErr}");
        }

        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        try
        {
            // Ask first (the game shuts down in order on SIGTERM), then force.
            if (!_process.HasExited)
            {
                _ = kill(_process.Id, 15);
                if (!_process.WaitForExit(3000))
                {
                    _process.Kill(entireProcessTree: true);
                    _process.WaitForExit(5000);
                }
            }
        }
        catch (InvalidOperationException)
        {
        }

        _process.Dispose();
        _silentSound?.Dispose();
    }

    private void Append(StringBuilder to, string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (to)
        {
            to.AppendLine(line);
        }
    }

    private static string ReadShared(string path)
    {
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern int kill(int pid, int signal);

    private static string FindGame()
    {
        foreach (AssemblyMetadataAttribute a in typeof(GameProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
        {
            if (a.Key == "GamePath" && a.Value is { Length: > 0 } path && File.Exists(path))
            {
                return path;
            }
        }

        throw new InvalidOperationException("The game's build output (SoundBoard.dll) was not found; build the test project so it builds the game too.");
    }
}
