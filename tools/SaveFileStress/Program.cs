using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using SoundBoard.Platform;
using SoundBoard.Platform.Scenes.Data;
using SoundBoard.Platform.Services;
using SoundBoard.Platform.UI;

namespace SoundBoard.SaveFileStress;

/// <summary>
/// Stress runs for the save file and the content check, each printing its figures:
/// <list type="bullet">
/// <item><c>kill N</c>: N cycles of a writer process changing a preference every millisecond, killed (SIGKILL) at a
/// random moment; after each kill the file must parse and never hold less than the value the cycle started from.</item>
/// <item><c>share SECONDS</c>: two writer processes on one folder while this process reads the file as fast as it
/// can; no read may see an empty or torn file.</item>
/// <item><c>latency N</c>: N changes, each made in a frame; the time from the end of that frame until the file
/// on disk holds it, and how long the frame's own hand-over took.</item>
/// <item><c>mutate N CONTENT</c>: N copies of the content folder, each with one JSON file mutated at random, run
/// through the content check in process (media headers included, media decoding left out: no media file is
/// mutated); none may throw or print more than the capped list, and every copy the check calls clean must run
/// each scene of its build headless for 2 s without logging an error.</item>
/// </list>
/// </summary>
public static class Program
{
    private const string Key = "counter";

    public static int Main(string[] args) => args switch
    {
        ["kill", string n] => Kill(int.Parse(n, CultureInfo.InvariantCulture)),
        ["share", string s] => Share(double.Parse(s, CultureInfo.InvariantCulture)),
        ["latency", string n] => Latency(int.Parse(n, CultureInfo.InvariantCulture)),
        ["mutate", string n, string content] => Mutate(int.Parse(n, CultureInfo.InvariantCulture), content),
        ["writer", string folder, string step] => Writer(folder, int.Parse(step, CultureInfo.InvariantCulture)),
        _ => Usage(),
    };

    private static int Usage()
    {
        Console.Error.WriteLine("Usage: SaveFileStress kill N | share SECONDS | latency N | mutate N CONTENT_FOLDER");
        return 2;
    }

    /// <summary>Changes the counter by <paramref name="step"/> every millisecond, frame by frame, until killed.</summary>
    private static int Writer(string folder, int step)
    {
        var world = new World(new WorldOptions { DataFolder = folder, Log = new Log() });
        Console.WriteLine("ready");
        while (true)
        {
            world.Preferences.SetInt(Key, world.Preferences.GetInt(Key) + step);
            world.Step(0.001f);
            Thread.Sleep(1);
        }
    }

    private static Process StartWriter(string folder, int step)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet")
        {
            psi.ArgumentList.Add(typeof(Program).Assembly.Location);
        }

        psi.ArgumentList.Add("writer");
        psi.ArgumentList.Add(folder);
        psi.ArgumentList.Add(step.ToString(CultureInfo.InvariantCulture));
        Process p = Process.Start(psi)!;
        p.StandardOutput.ReadLine();
        return p;
    }

    private static int? ReadCounter(string file, out bool broken)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (FileNotFoundException)
        {
            broken = false;
            return null;
        }

        return ParseCounter(bytes, out broken);
    }

    private static int? ParseCounter(byte[] bytes, out bool broken)
    {
        broken = false;
        try
        {
            return JsonSerializer.Deserialize<Dictionary<string, int>>(bytes)!.GetValueOrDefault(Key);
        }
        catch (Exception e) when (e is JsonException or NullReferenceException)
        {
            broken = true;
            return null;
        }
    }

    private static int Kill(int cycles)
    {
        string folder = Directory.CreateTempSubdirectory("save-kill-").FullName;
        string file = Path.Combine(folder, Preferences.FileName);
        var random = new Random(13);
        int broken = 0, wentBack = 0, strays = 0;
        int last = 0;
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < cycles; i++)
        {
            using Process p = StartWriter(folder, 1);
            Thread.Sleep(random.Next(5, 120));
            p.Kill();
            p.WaitForExit();
            int value = ReadCounter(file, out bool torn) ?? 0;
            broken += torn ? 1 : 0;
            wentBack += value < last ? 1 : 0;
            last = Math.Max(last, value);
            strays = Directory.GetFiles(folder, "*.tmp").Length;
        }

        Console.WriteLine($"{cycles} kill cycles in {watch.Elapsed.TotalSeconds:F0} s: {broken} files that did not parse, {wentBack} went back past an earlier value, counter reached {last}, {strays} stray temporaries after the last kill (swept at the next start).");
        Directory.Delete(folder, recursive: true);
        return broken + wentBack == 0 ? 0 : 1;
    }

    private static int Share(double seconds)
    {
        string folder = Directory.CreateTempSubdirectory("save-share-").FullName;
        string file = Path.Combine(folder, Preferences.FileName);
        using Process a = StartWriter(folder, 1);
        using Process b = StartWriter(folder, 1000);
        long reads = 0, empty = 0, broken = 0, missing = 0;
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            byte[] bytes;
            try
            {
                bytes = File.ReadAllBytes(file);
            }
            catch (FileNotFoundException)
            {
                missing++;
                continue;
            }

            reads++;
            if (bytes.Length == 0)
            {
                empty++;
            }
            else if (ParseCounter(bytes, out bool torn) is null && torn)
            {
                broken++;
            }
        }

        a.Kill();
        b.Kill();
        Console.WriteLine($"two writers, {seconds} s: {reads} reads, {empty} empty, {broken} that did not parse, {missing} with no file (before the first write).");
        Directory.Delete(folder, recursive: true);
        return empty + broken == 0 ? 0 : 1;
    }

    private static int Latency(int changes)
    {
        string folder = Directory.CreateTempSubdirectory("save-latency-").FullName;
        string file = Path.Combine(folder, Preferences.FileName);
        var world = new World(new WorldOptions { DataFolder = folder, Log = new Log() });
        var onDisk = new List<double>();
        var inFrame = new List<double>();
        for (int i = 1; i <= changes; i++)
        {
            world.Preferences.SetInt(Key, i);
            long start = Stopwatch.GetTimestamp();
            world.Step(0.016f);
            long handedOver = Stopwatch.GetTimestamp();
            while (ReadCounter(file, out _) != i)
            {
                Thread.SpinWait(200);
            }

            // The first change pays for compiling the paths; it is not what a player feels afterwards.
            if (i > 1)
            {
                inFrame.Add(Stopwatch.GetElapsedTime(start, handedOver).TotalMilliseconds);
                onDisk.Add(Stopwatch.GetElapsedTime(handedOver).TotalMilliseconds);
            }

            Thread.Sleep(10);
        }

        world.Quit();
        onDisk.Sort();
        inFrame.Sort();
        static double At(List<double> l, double q) => l[Math.Min(l.Count - 1, (int)(q * l.Count))];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{changes} changes: on disk after the frame in median {At(onDisk, 0.5):F2} ms, 99th percentile {At(onDisk, 0.99):F2} ms, max {onDisk[^1]:F2} ms; the frame's step with the hand-over median {At(inFrame, 0.5):F3} ms, max {inFrame[^1]:F3} ms."));
        Directory.Delete(folder, recursive: true);
        return onDisk[^1] <= 100 ? 0 : 1;
    }

    private static int Mutate(int runs, string content)
    {
        var random = new Random(29);
        string[] files = Directory.GetFiles(content, "*.json", SearchOption.AllDirectories);
        System.Reflection.Assembly[] assemblies = [typeof(World).Assembly, typeof(Transitions.TransitionType).Assembly, typeof(App.Names).Assembly];
        int crashed = 0, ok = 0, refused = 0, overlong = 0, ranWithErrors = 0;
        long maxLines = 0;
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < runs; i++)
        {
            string copy = Directory.CreateTempSubdirectory("save-mutate-").FullName;
            // Data files are copied; media files, never mutated here, are linked.
            foreach (string f in Directory.GetFiles(content, "*", SearchOption.AllDirectories))
            {
                string target = Path.Combine(copy, Path.GetRelativePath(content, f));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                if (f.EndsWith(".json", StringComparison.Ordinal))
                {
                    File.Copy(f, target);
                }
                else
                {
                    File.CreateSymbolicLink(target, Path.GetFullPath(f));
                }
            }

            string victim = Path.Combine(copy, Path.GetRelativePath(content, files[random.Next(files.Length)]));
            File.WriteAllBytes(victim, Mutated(File.ReadAllBytes(victim), random));
            var output = new StringWriter();
            try
            {
                int code = CommandLineTools.Check(copy, assemblies, output);
                string[] lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
                maxLines = Math.Max(maxLines, lines.Length);

                // The first errors, a count of the rest and a summary, one line each.
                overlong += lines.Length > GameContent.MaxListed + 2 ? 1 : 0;
                if (code == 0)
                {
                    ok++;
                    ranWithErrors += RunsClean(copy, assemblies) ? 0 : 1;
                }
                else
                {
                    refused++;
                }
            }
            catch (Exception e)
            {
                crashed++;
                Console.WriteLine($"{victim}: {e.GetType().Name}: {e.Message}");
            }

            Directory.Delete(copy, recursive: true);
        }

        Console.WriteLine($"{runs} mutated content folders in {watch.Elapsed.TotalSeconds:F0} s: {refused} refused with errors, {ok} still clean ({ranWithErrors} of them logged an error when every scene ran for 2 s), {crashed} threw, {overlong} printed more than {GameContent.MaxListed + 2} lines; at most {maxLines} output lines.");
        return crashed + overlong + ranWithErrors == 0 ? 0 : 1;
    }

    /// <summary>What the check accepts, the game runs: every scene of the build loaded headless and stepped 2 s, no error logged.</summary>
    private static bool RunsClean(string contentRoot, System.Reflection.Assembly[] assemblies)
    {
        var errors = new MemoryLogSink();
        var log = new Log();
        log.AddSink(errors);
        GameContent game = GameContent.Load(contentRoot, assemblies, log);
        for (int scene = 0; scene < game.Settings.Build.Count; scene++)
        {
            string data = Directory.CreateTempSubdirectory("save-mutate-data-").FullName;
            World world = GameWorld.Create(game, input: null, audio: null, data, seed: null, log, App.AppSetup.Install);
            if (world.LoadFirstScene(scene))
            {
                world.StepFor(2f);
            }

            world.Quit();
            Directory.Delete(data, recursive: true);
        }

        foreach (LogLine line in errors.Lines.Where(static l => l.Level == LogLevel.Error))
        {
            Console.WriteLine($"{contentRoot}: accepted by the check, then: {line.Text}");
        }

        return errors.Count(LogLevel.Error) == 0;
    }

    // One of the mistakes an editor or a careless author makes: a byte changed, removed or doubled, a cut-off
    // file, a stray comma, quote or comment, a number too large, a duplicated span.
    private static byte[] Mutated(byte[] b, Random r)
    {
        if (b.Length == 0)
        {
            return b;
        }

        int at = r.Next(b.Length);
        List<byte> list = [.. b];
        switch (r.Next(9))
        {
            case 0:
                list[at] = (byte)r.Next(256);
                break;
            case 1:
                list.RemoveAt(at);
                break;
            case 2:
                return b[..at];
            case 3:
                list.InsertRange(at, ","u8.ToArray());
                break;
            case 4:
                list.InsertRange(at, "'"u8.ToArray());
                break;
            case 5:
                list.InsertRange(at, "/* note */"u8.ToArray());
                break;
            case 6:
                list.InsertRange(at, "1e999"u8.ToArray());
                break;
            case 7:
                int len = Math.Min(r.Next(1, 200), b.Length - at);
                list.InsertRange(at, b[at..(at + len)]);
                break;
            default:
                list.InsertRange(at, Encoding.UTF8.GetBytes(r.Next(2) == 0 ? "\"Nope\"" : "-3.4e39"));
                break;
        }

        return [.. list];
    }
}
