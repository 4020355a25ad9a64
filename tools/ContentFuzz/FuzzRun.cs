/*
 * Tries many damaged copies of a game's content and reports which ones it handles badly. Run lists
 * the content files, starts a virtual display if windows are wanted, lets parallel workers call
 * Try, then writes summary.json and returns 0 for a clean summary or 1. Try takes one copy from
 * its random choices through MakeCopy and the game runs to the tally. The file lists, the Ogg
 * sounds and the display name are filled before the workers start, which only read them. Failing
 * copies stay on disk and the others are deleted.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace SoundBoard.ContentFuzz;

/// <summary>
/// One fuzz run: each copy is the game's build folder made of hard links, with one content file replaced by a
/// mutated copy, tried with the content check, then (when the check accepts it) headless and in a window.
/// </summary>
internal sealed class FuzzRun
{
    // Roughly how often each kind of file is picked, in percent.
    private static readonly (string Kind, int Weight)[] s_weights = [("json", 45), ("png", 22), ("wav", 15), ("ogg", 9), ("ttf", 9)];

    private readonly FuzzOptions _options;
    private readonly string _build;
    private readonly string _out;
    private readonly string _alsa;
    /// <summary>
    /// Paths by kind, relative to the build folder. The Ogg paths name files that do not exist
    /// there.
    /// </summary>
    private readonly Dictionary<string, List<string>> _files = [];
    /// <summary>
    /// The bytes behind those Ogg paths. Try looks here first and reads from the build folder only
    /// what it does not find.
    /// </summary>
    private readonly Dictionary<string, byte[]> _oggs = [];
    private readonly FuzzTally _tally = new();
    /// <summary>
    /// Stays null when no display was started, and Try then leaves out the window run.
    /// </summary>
    private string? _display;

    public FuzzRun(FuzzOptions options)
    {
        _options = options;
        _build = Path.GetDirectoryName(options.Game)!;
        _out = options.Out ?? Directory.CreateTempSubdirectory("content-fuzz-").FullName;
        Directory.CreateDirectory(_out);
        // An ALSA setup whose default device discards the sound. Its path goes into the
        // environment of the game runs.
        _alsa = Path.Combine(_out, "asound-null.conf");
        File.WriteAllText(_alsa, "pcm.!default { type null }\n");
    }

    public int Run()
    {
        FindFiles();
        using Process? xvfb = _options.Window ? StartDisplay() : null;
        var clock = Stopwatch.StartNew();
        // A copy depends on its index and not on the worker that takes it, so the number of jobs
        // does not change which mutations are made.
        Parallel.For(0, _options.Copies, new ParallelOptions { MaxDegreeOfParallelism = _options.Jobs }, Try);
        // The display must outlive the window runs, so it is stopped only after the loop.
        // Disposing the Process object would release the handle but leave the server running.
        try
        {
            xvfb?.Kill();
        }
        catch (InvalidOperationException)
        {
        }

        FuzzSummary summary = _tally.Summary(_options, clock.Elapsed.TotalSeconds, _out);
        File.WriteAllText(Path.Combine(_out, "summary.json"), JsonSerializer.Serialize(summary, FuzzSummaryJson.Default.FuzzSummary));
        Console.WriteLine(summary.Text());
        return summary.Clean ? 0 : 1;
    }

    /// <summary>
    /// Try looks up its list by kind without a test, so the content needs at least one JSON, PNG,
    /// WAV and TTF file.
    /// </summary>
    private void FindFiles()
    {
        string content = Path.Combine(_build, "content");
        foreach (string f in Directory.EnumerateFiles(content, "*", SearchOption.AllDirectories))
        {
            // Lower case lets a file ending in .PNG count as png. Content of other types is still
            // part of a copy but is not mutated.
            string ext = Path.GetExtension(f).TrimStart('.').ToLowerInvariant();
            if (ext is "json" or "png" or "wav" or "ttf")
            {
                string relative = Path.GetRelativePath(_build, f);
                (_files.TryGetValue(ext, out List<string>? list) ? list : _files[ext] = []).Add(relative);
            }
        }

        // Ogg copies of a few of the sounds (the content ships WAV only), made once with sox.
        _files["ogg"] = [];
        foreach (string wav in _files["wav"].Take(4))
        {
            string ogg = Path.Combine(_out, Path.GetFileNameWithoutExtension(wav) + ".ogg");
            using Process sox = Process.Start("sox", [Path.Combine(_build, wav), ogg]);
            sox.WaitForExit();
            if (sox.ExitCode != 0)
            {
                throw new InvalidOperationException("sox could not make an Ogg sound (install sox with Ogg Vorbis support).");
            }

            // Named after the WAV's place in the content and not after the file sox wrote, so that
            // MakeCopy can put the sound there.
            string relative = Path.ChangeExtension(wav, ".ogg");
            _files["ogg"].Add(relative);
            _oggs[relative] = File.ReadAllBytes(ogg);
        }
    }

    private void Try(int index)
    {
        // The kind, the file and the mutation draw from this one generator in that order, so an
        // extra draw in between would change what a seed gives. With --seed 10, index 5 uses seed
        // 15, and "--seed 15 --copies 1" draws the same numbers again.
        var rng = new Random(_options.Seed + index);
        string kind = PickKind(rng);
        List<string> candidates = _files[kind];
        string file = candidates[rng.Next(candidates.Count)];
        byte[] original = _oggs.TryGetValue(file, out byte[]? ogg) ? ogg : File.ReadAllBytes(Path.Combine(_build, file));
        (byte[] mutated, string what) = Mutator.Mutate(original, kind, rng);

        string copy = Path.Combine(_out, $"copy-{_options.Seed + index}");
        string game = MakeCopy(copy, file, mutated);
        var environment = new Dictionary<string, string?>
        {
            ["DISPLAY"] = null,
            ["WAYLAND_DISPLAY"] = null,
            ["ALSA_CONFIG_PATH"] = _alsa,
            ["SOUNDBOARD_DATA"] = null,
        };
        // Lies within the copy, so parallel games do not share it and it disappears when the copy
        // is deleted.
        string data = Path.Combine(copy, "data");
        var outcome = new CopyOutcome(_options.Seed + index, kind, file, what);
        outcome.Check = GameRun.Run(game, ["--data", data, "--check"], environment);
        // The same condition as Accepted. A copy that the check refuses or that runs past a limit
        // is not started again.
        if (outcome.Check is { ExitCode: 0, TimedOut: false, OverMemory: false })
        {
            outcome.Headless = GameRun.Run(game, ["--data", data, "--seed", "1", "--headless", "2"], environment);
            // What is added to the environment below stays in it, so the window run has to come
            // after the two runs without a display.
            if (_display is not null)
            {
                // The frame's screenshot says the window is up and drawing (its font loaded); then a desktop's quit.
                environment["DISPLAY"] = _display;
                environment["SOUNDBOARD_SCREENSHOT_ON_FRAME"] = "20";
                outcome.Window = GameRun.Run(game, ["--data", data, "--seed", "1"], environment, stopWhen: "Screenshot ", runFor: TimeSpan.FromSeconds(0.3));
            }
        }

        _tally.Add(outcome);
        if (outcome.Failed)
        {
            // Put beside the mutated file, so the folder of a failing copy holds both the damaged
            // content and the account of its runs.
            File.WriteAllText(Path.Combine(copy, "what.txt"), outcome.Describe());
        }
        else
        {
            Directory.Delete(copy, recursive: true);
        }
    }

    /// <summary>
    /// Subtracts the weights from a roll of 0 to 99 until it falls below zero. A roll of 50 leaves
    /// 5 after json and -17 after png, so it gives png. The weights add up to 100, so the loop
    /// finds a kind for any roll, and a changed weight must keep that sum.
    /// </summary>
    private static string PickKind(Random rng)
    {
        int roll = rng.Next(100);
        foreach ((string kind, int weight) in s_weights)
        {
            if ((roll -= weight) < 0)
            {
                return kind;
            }
        }

        return "json";
    }

    // The build folder as hard links (nothing is copied but the one changed file); an Ogg takes its WAV's place.
    private string MakeCopy(string copy, string changed, byte[] bytes)
    {
        // Null for the other kinds, and no path equals null, so then only the changed file is left
        // out.
        string? replaced = changed.EndsWith(".ogg", StringComparison.Ordinal) ? Path.ChangeExtension(changed, ".wav") : null;
        foreach (string f in Directory.EnumerateFiles(_build, "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(_build, f);
            // The changed file must not be linked. A hard link shares its contents with the build
            // folder, so writing the mutated bytes through it would damage the game itself.
            if (relative == changed || relative == replaced)
            {
                continue;
            }

            string target = Path.Combine(copy, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // Linking fails, for example, when the output folder is on another file system. The
            // file is then really copied.
            if (link(f, target) != 0)
            {
                File.Copy(f, target);
            }
        }

        string mutated = Path.Combine(copy, changed);
        // Needed when the changed file is the only one in its folder, because the loop has then
        // not created that folder.
        Directory.CreateDirectory(Path.GetDirectoryName(mutated)!);
        File.WriteAllBytes(mutated, bytes);
        // The build folder is the one that holds the game file, so in the copy that file lies at
        // the top.
        return Path.Combine(copy, Path.GetFileName(_options.Game));
    }

    /// <summary>
    /// Tries display numbers 150 to 249 and keeps the first server that stays up. It sets _display
    /// and hands the process to the caller, who has to stop it.
    /// </summary>
    private Process StartDisplay()
    {
        for (int n = 150; n < 250; n++)
        {
            // A socket or a lock file marks the number as taken.
            if (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock"))
            {
                continue;
            }

            Process x = Process.Start(new ProcessStartInfo("Xvfb", [$":{n}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-noreset"])
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            })!;
            // Waits for the server's socket for up to 5 seconds, 100 times 50 ms. The wait ends
            // early if the server exits, and the next number is then tried.
            for (int i = 0; i < 100 && !File.Exists($"/tmp/.X11-unix/X{n}") && !x.HasExited; i++)
            {
                Thread.Sleep(50);
            }

            if (!x.HasExited)
            {
                _display = $":{n}";
                return x;
            }
        }

        throw new InvalidOperationException("No X server could be started (install Xvfb, or pass --no-window).");
    }

    /// <summary>
    /// The hard link call of the Unix C library, which returns 0 on success.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int link(string existing, string name);
}
