using System.Diagnostics;
using System.Globalization;
using SoundBoard.GameBench;

// Benchmarks of the built release game in a real window, each against a baseline measured in the same run
// (run under a display, e.g. xvfb-run). The game is driven with xdotool and read through its frame log and
// the kernel's process figures. Baselines are a bare Raylib-cs program (bench/SoundBoard.BareWindow):
//   start    first drawn frame of the game (frame log, from process start), warm (disk cache and the content
//            check's record from the start before), against the bare program's
//            first drawn frame on the same clock; for information also against the bare program drawing one
//            textured quad (which makes a software rasteriser compile a shader, as any picture does)
//   memory   resident memory of the still game 3 s after start against the bare window open as long (and, for
//            information, against the bare window drawing one textured quad in every frame)
//   idle     CPU of the still board over 10 s against the bare window that does not redraw (it polls its events at
//            60 frames a second) and, for scale, the bare window clearing at 60 frames a second
//   sound    how long a press of the big button takes to sound: in the game (its --sound-latency log, from the
//            input poll to the first mixed sample) and through the device (from the mouse press to the first
//            sample out of a paced pipe of 4 KiB)
//   talkback how long the microphone button's answer takes to sound once the button is let go: in the game (its
//            --sound-latency log, from the input poll that saw the release to the first mixed sample) and through
//            the device, with a tone fed to the capture device through a paced pipe
//   talkauto the same in the automatic mode: 1 s bursts of the tone with 3 s of silence between, answered once the
//            speech gate hears its end (the log's figure is from the poll of the frame that answers)
//   scenes   first drawn frame of a copy of the game whose build holds 88 scenes against the same copy with the
//            game's own 8, both with content unchanged since their last start (the check's record reused), and
//            each also with no record (the whole build checked); the two copies take turns run by run; for
//            information also the longest frame interval of the opening's first 30 frames
//   switch   the longest frame interval while switching boards, opening and closing settings and choosing a
//            voice, against the median frame interval of the same stretch
// Usage: SoundBoard.GameBench [--game PATH] [--bare PATH] [--runs N] [start|memory|idle|scenes|switch|sound|talkback|talkauto ...]
CultureInfo c = CultureInfo.InvariantCulture;
string root = FindRoot();
string game = Path.Combine(root, "app", "bin", "Release", "net10.0", "SoundBoard");
string bare = Path.Combine(root, "bench", "SoundBoard.BareWindow", "bin", "Release", "net10.0", "SoundBoard.BareWindow");
int runs = 5;
var only = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--game":
            game = args[++i];
            break;
        case "--bare":
            bare = args[++i];
            break;
        case "--runs":
            runs = int.Parse(args[++i], c);
            break;
        default:
            only.Add(args[i]);
            break;
    }
}

foreach (string program in new[] { game, bare })
{
    if (!File.Exists(program))
    {
        Console.Error.WriteLine($"{program} is missing: build it with dotnet build -c Release first.");
        return 1;
    }
}

string work = Path.Combine(Path.GetTempPath(), $"soundboard-gamebench-{Environment.ProcessId}");
Directory.CreateDirectory(work);
Console.WriteLine($"game {game}");
Console.WriteLine($"bare {bare}");
bool Wants(string name) => only.Count == 0 || only.Contains(name);

if (Wants("start"))
{
    var gameMs = new List<double>();
    var firstStartMs = new List<double>();
    var bareMs = new List<double>();
    var texturedMs = new List<double>();

    // A start as a player meets it after the first: the data folder kept from the start before, so the record
    // of the content check is there. The first start after an install or an update checks every scene; that is
    // measured beside it with a data folder of its own each time.
    string kept = Path.Combine(work, "start-data");

    // One run of each first so both start from a warm disk cache (and the kept folder gets its record).
    for (int r = -1; r < runs; r++)
    {
        double again = FirstFrame(kept);
        double first = FirstFrame(null);
        double bareFirst = BareFirstFrame();
        double texturedFirst = BareFirstFrame("textured");
        if (r >= 0)
        {
            gameMs.Add(again);
            firstStartMs.Add(first);
            bareMs.Add(bareFirst);
            texturedMs.Add(texturedFirst);
        }
    }

    Report("start", "first drawn frame", Median(gameMs), "bare window's first drawn frame", Median(bareMs), "ms");
    Report("start", "first drawn frame", Median(gameMs), "the same, drawing one textured quad", Median(texturedMs), "ms");
    Report("start", "first drawn frame of a first start (no record: every scene checked)", Median(firstStartMs), "bare window's first drawn frame", Median(bareMs), "ms");

    double FirstFrame(string? dataFolder)
    {
        using Process p = StartGameWith(out string log, out _, out _, 0, dataFolder: dataFolder);
        List<FrameRow> rows = WaitForRows(log, 1, TimeSpan.FromSeconds(30));
        Tools.Stop(p);
        return rows[0].TimeMs;
    }
}

if (Wants("memory"))
{
    var gameMiB = new List<double>();
    var bareMiB = new List<double>();
    var texturedMiB = new List<double>();
    for (int r = 0; r < runs; r++)
    {
        using (Process p = StartGame(out _))
        {
            Thread.Sleep(3000);
            gameMiB.Add(ProcessProbe.ResidentMiB(p.Id));
            Tools.Stop(p);
        }

        using (Process p = Tools.Start(bare, ["clear", "4"]))
        {
            Thread.Sleep(3000);
            bareMiB.Add(ProcessProbe.ResidentMiB(p.Id));
            p.WaitForExit();
        }

        using (Process p = Tools.Start(bare, ["clear", "4", "textured"]))
        {
            Thread.Sleep(3000);
            texturedMiB.Add(ProcessProbe.ResidentMiB(p.Id));
            p.WaitForExit();
        }
    }

    Report("memory", "RSS of the still game after 3 s", Median(gameMiB), "RSS of the bare window after 3 s", Median(bareMiB), "MiB");
    Report("memory", "RSS of the still game after 3 s", Median(gameMiB), "the same, drawing one textured quad", Median(texturedMiB), "MiB");
}

if (Wants("idle"))
{
    var gameCpu = new List<double>();
    var stillCpu = new List<double>();
    var bareCpu = new List<double>();
    for (int r = 0; r < Math.Max(2, runs / 2); r++)
    {
        using (Process p = StartGame(out _))
        {
            // The opening reveal is over by then.
            Thread.Sleep(3000);
            Console.Write("  game: ");
            gameCpu.Add(CpuShare(p.Id, 10.0));
            Tools.Stop(p);
        }

        using (Process p = Tools.Start(bare, ["still", "14"]))
        {
            Thread.Sleep(3000);
            Console.Write("  still window: ");
            stillCpu.Add(CpuShare(p.Id, 10.0));
            p.WaitForExit();
        }

        using (Process p = Tools.Start(bare, ["clear", "9"]))
        {
            Thread.Sleep(3000);
            Console.Write("  clearing window: ");
            bareCpu.Add(CpuShare(p.Id, 5.0));
            p.WaitForExit();
        }
    }

    Report("idle", "CPU of the still board", Median(gameCpu) * 100, "bare window that does not redraw", Median(stillCpu) * 100, "% of a core");
    Report("idle", "CPU of the still board", Median(gameCpu) * 100, "bare window clearing at 60 fps", Median(bareCpu) * 100, "% of a core");
}

if (Wants("scenes"))
{
    // The two copies take turns run by run, so a change in the machine's load falls on both alike.
    const int OpeningFrames = 30;
    var firstFrames = new Dictionary<(int Scenes, bool Reused), List<double>>();
    int[] counts = [8, 88];
    var openingWorst = counts.ToDictionary(n => n, _ => new List<double>());
    var copies = counts.ToDictionary(n => n, GameCopyWithScenes);
    foreach (bool reused in new[] { true, false })
    {
        foreach (int scenes in counts)
        {
            firstFrames[(scenes, reused)] = [];
        }

        for (int r = -1; r < runs; r++)
        {
            foreach (int scenes in counts)
            {
                string data = Path.Combine(work, $"scenes-{scenes}-data");
                if (!reused)
                {
                    File.Delete(Path.Combine(data, "content-check.txt"));
                }

                // The first run of each writes the record the others reuse, and warms the disk cache. With the
                // record, the opening's half second is kept too: what the first frame no longer waits for comes after it.
                using Process p = StartGameWith(out string log, out _, out _, 0, copies[scenes], data);
                List<FrameRow> rows = WaitForRows(log, reused ? OpeningFrames : 1, TimeSpan.FromSeconds(30));
                Tools.Stop(p);
                if (r >= 0)
                {
                    firstFrames[(scenes, reused)].Add(rows[0].TimeMs);
                    if (reused)
                    {
                        openingWorst[scenes].Add(rows.Take(OpeningFrames).Skip(1).Max(static row => row.IntervalMs));
                    }
                }
            }
        }

        foreach (int scenes in counts)
        {
            List<double> times = firstFrames[(scenes, reused)];
            Console.WriteLine(string.Create(c, $"  {scenes} scenes, {(reused ? "record reused" : "whole check")}: first frame {string.Join(", ", times.Select(t => t.ToString("F0", c)))} ms"));
        }
    }

    Report("scenes", "first frame, 88 scenes, content unchanged", Median(firstFrames[(88, true)]), "the same with 8 scenes", Median(firstFrames[(8, true)]), "ms");
    Report("scenes", "first frame, 88 scenes, whole check", Median(firstFrames[(88, false)]), "the same with 8 scenes", Median(firstFrames[(8, false)]), "ms");
    Report("scenes", "longest frame interval of the first 30, 88 scenes, content unchanged", Median(openingWorst[88]), "the same with 8 scenes", Median(openingWorst[8]), "ms");
}

if (Wants("switch"))
{
    var worst = new List<double>();
    var medians = new List<double>();
    for (int r = 0; r < Math.Max(1, runs / 2); r++)
    {
        using Process p = StartGame(out string log);
        string window = Tools.WaitForWindow(p.Id, TimeSpan.FromSeconds(30));
        DateTime started = p.StartTime;
        Thread.Sleep(3000);
        double from = (DateTime.Now - started).TotalMilliseconds;
        Tools.Click(window, 0.884, 0.852);   // next board
        Thread.Sleep(2500);
        Tools.Click(window, 0.884, 0.852);   // and the next
        Thread.Sleep(2500);
        Tools.Click(window, 0.884, 0.065);   // settings
        Thread.Sleep(2500);
        Tools.Click(window, 0.5, 0.234);     // a voice
        Thread.Sleep(1000);
        Tools.Click(window, 0.731, 0.797);   // back
        Thread.Sleep(2500);
        double to = (DateTime.Now - started).TotalMilliseconds;
        Tools.Stop(p);
        List<FrameRow> rows = FrameRow.Read(log).Where(row => row.TimeMs >= from && row.TimeMs <= to).ToList();
        FrameRow longest = rows.MaxBy(row => row.IntervalMs);
        foreach (FrameRow row in rows.Where(row => row.Frame >= longest.Frame - 3 && row.Frame <= longest.Frame))
        {
            Console.WriteLine(string.Create(c, $"    {row}"));
        }

        // An interval runs from one frame's start to the next's: what filled it is the earlier frame's work
        // (its step, its drawing, the trim of a still picture), then that frame's wait.
        FrameRow before = rows.LastOrDefault(row => row.Frame == longest.Frame - 1);
        Console.WriteLine(string.Create(c, $"  run {r + 1}: {rows.Count} frames, {rows.Count(row => row.DrawMs > 0)} drawn; longest {longest.IntervalMs:F1} ms, after frame {before.Frame} (update {before.UpdateMs:F1}, draw {before.DrawMs:F1})"));
        worst.Add(longest.IntervalMs);
        medians.Add(Median([.. rows.Select(row => row.IntervalMs)]));
    }

    Report("switch", "longest frame interval while switching", worst.Max(), "median frame interval of the same stretch", Median(medians), "ms");
}

if (Wants("sound"))
{
    var inProcess = new List<double>();
    var throughDevice = new List<double>();
    int pipe = 0;
    for (int r = 0; r < Math.Max(1, runs / 2); r++)
    {
        using Process p = StartGameWith(out _, out PacedSoundOutput sound, out string data, 4096, extra: "--sound-latency");
        string window = Tools.WaitForWindow(p.Id, TimeSpan.FromSeconds(30));
        Thread.Sleep(3000);
        for (int k = 0; k < 5; k++)
        {
            sound.Arm();
            long pressed = Tools.Press(window, 0.5, 0.708);
            Thread.Sleep(1500);
            if (sound.FirstSound > 0)
            {
                throughDevice.Add(Stopwatch.GetElapsedTime(pressed, sound.FirstSound).TotalMilliseconds);
            }
        }

        pipe = sound.PipeBytes;
        Tools.Stop(p);
        foreach (string line in File.ReadLines(Path.Combine(data, "soundboard.log")))
        {
            int at = line.IndexOf("Sound latency: ", StringComparison.Ordinal);
            if (at >= 0)
            {
                inProcess.Add(double.Parse(line[(at + "Sound latency: ".Length)..].Split(' ')[0], c));
            }
        }
    }

    Console.WriteLine(string.Create(c, $"sound   input poll to first mixed sample (in process): median {Median(inProcess):F1} ms, worst {inProcess.DefaultIfEmpty(double.NaN).Max():F1} ms over {inProcess.Count} presses; budget 30 ms"));
    Console.WriteLine(string.Create(c, $"sound   mouse press to first sample out of the device through a {pipe} B pipe: median {Median(throughDevice):F1} ms over {throughDevice.Count} presses"));
}

if (Wants("talkback"))
{
    var inProcess = new List<double>();
    var throughDevice = new List<double>();
    for (int r = 0; r < Math.Max(1, runs / 2); r++)
    {
        string run = Path.Combine(work, Guid.NewGuid().ToString("N"));
        string data = Path.Combine(run, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "preferences.json"), "{\n  \"microphone_mode\": 1\n}\n");
        using var microphone = new PacedMicrophoneInput(run);
        var sound = new PacedSoundOutput(run, 4096, microphone.PipePath);
        using Process p = Tools.Start(game, ["--data", data, "--seed", "1", "--sound-latency"],
            new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = sound.ConfigPath });
        string window = Tools.WaitForWindow(p.Id, TimeSpan.FromSeconds(30));
        Thread.Sleep(3000);
        for (int k = 0; k < 5; k++)
        {
            long released = Tools.Hold(window, 955 / 1080.0, 1360 / 1920.0, TimeSpan.FromSeconds(1), sound.Arm);
            Thread.Sleep(1800);
            if (sound.FirstSound > 0)
            {
                throughDevice.Add(Stopwatch.GetElapsedTime(released, sound.FirstSound).TotalMilliseconds);
            }
        }

        Tools.Stop(p);
        sound.Dispose();
        foreach (string line in File.ReadLines(Path.Combine(data, "soundboard.log")))
        {
            int at = line.IndexOf("Sound latency: ", StringComparison.Ordinal);
            if (at >= 0)
            {
                inProcess.Add(double.Parse(line[(at + "Sound latency: ".Length)..].Split(' ')[0], c));
            }
        }
    }

    Console.WriteLine(string.Create(c, $"talkback release poll to first mixed sample of the answer (in process): median {Median(inProcess):F1} ms, worst {inProcess.DefaultIfEmpty(double.NaN).Max():F1} ms over {inProcess.Count} answers; budget 30 ms"));
    Console.WriteLine(string.Create(c, $"talkback mouse release to first sample out of the device through a 4096 B pipe: median {Median(throughDevice):F1} ms over {throughDevice.Count} answers"));
}

if (Wants("talkauto"))
{
    var inProcess = new List<double>();
    var fromPlay = new List<double>();
    for (int r = 0; r < Math.Max(1, runs / 2); r++)
    {
        string run = Path.Combine(work, Guid.NewGuid().ToString("N"));
        string data = Path.Combine(run, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "preferences.json"), "{\n  \"microphone_mode\": 2\n}\n");
        using var microphone = new PacedMicrophoneInput(run, burstSeconds: 1, gapSeconds: 3);
        var sound = new PacedSoundOutput(run, 4096, microphone.PipePath);
        using Process p = Tools.Start(game, ["--data", data, "--seed", "1", "--sound-latency"],
            new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = sound.ConfigPath });
        _ = Tools.WaitForWindow(p.Id, TimeSpan.FromSeconds(30));
        Thread.Sleep(TimeSpan.FromSeconds(2 + (5 * 4)));
        Tools.Stop(p);
        sound.Dispose();
        foreach (string line in File.ReadLines(Path.Combine(data, "soundboard.log")))
        {
            int at = line.IndexOf("Sound latency: ", StringComparison.Ordinal);
            if (at >= 0)
            {
                string[] words = line[(at + "Sound latency: ".Length)..].Split(' ');
                inProcess.Add(double.Parse(words[0], c));
                fromPlay.Add(double.Parse(words[^6].TrimStart('('), c));
            }
        }
    }

    Console.WriteLine(string.Create(c, $"talkauto answer's frame poll to first mixed sample (in process): median {Median(inProcess):F1} ms, worst {inProcess.DefaultIfEmpty(double.NaN).Max():F1} ms over {inProcess.Count} answers; budget 30 ms"));
    Console.WriteLine(string.Create(c, $"talkauto of which from the play call: median {Median(fromPlay):F1} ms, worst {fromPlay.DefaultIfEmpty(double.NaN).Max():F1} ms"));
}

try
{
    Directory.Delete(work, recursive: true);
}
catch (IOException)
{
}

return 0;

// The bare window prints its own first frame's end, on the frame log's clock.
double BareFirstFrame(params string[] more)
{
    string said = Tools.Run(bare, ["start", .. more]);
    int at = said.LastIndexOf("first frame: ", StringComparison.Ordinal);
    if (at < 0)
    {
        throw new InvalidOperationException($"The bare window told no first frame: {said}");
    }

    return double.Parse(said[(at + "first frame: ".Length)..].Split('\n')[0], c);
}

// The game with its own frame log and a paced sound output, as on a machine with a sound card.
Process StartGame(out string frameLog) => StartGameWith(out frameLog, out _, out _, 0);

Process StartGameWith(out string frameLog, out PacedSoundOutput sound, out string data, int pipeBytes, string? program = null,
    string? dataFolder = null, params string[] extra)
{
    string run = Path.Combine(work, Guid.NewGuid().ToString("N"));
    Directory.CreateDirectory(run);
    frameLog = Path.Combine(run, "frames.csv");
    data = dataFolder ?? Path.Combine(run, "data");
    sound = new PacedSoundOutput(run, pipeBytes);
    PacedSoundOutput output = sound;
    Process p = Tools.Start(program ?? game, ["--data", data, "--seed", "1", "--frame-log", frameLog, .. extra],
        new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = output.ConfigPath });
    p.EnableRaisingEvents = true;
    p.Exited += (_, _) => output.Dispose();
    return p;
}

// A copy of the game's folder whose build holds the given number of scenes: its own, then copies of them in turn.
string GameCopyWithScenes(int count)
{
    string from = Path.GetDirectoryName(Path.GetFullPath(game))!;
    string to = Path.Combine(work, $"game-{count}-scenes");
    foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
    {
        string target = Path.Combine(to, Path.GetRelativePath(from, file));
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.Copy(file, target);
    }

    string settingsPath = Path.Combine(to, "content", "settings.json");
    var settings = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(settingsPath))!.AsObject();
    var build = settings["build"]!.AsArray();
    string[] own = [.. build.Select(n => n!.GetValue<string>())];
    for (int i = own.Length; i < count; i++)
    {
        string source = own[i % own.Length];
        string name = $"{source}_copy_{i}";
        File.Copy(Path.Combine(to, "content", "scenes", source + ".json"), Path.Combine(to, "content", "scenes", name + ".json"));
        build.Add(name);
    }

    File.WriteAllText(settingsPath, settings.ToJsonString());
    return Path.Combine(to, Path.GetFileName(game));
}

static List<FrameRow> WaitForRows(string log, int count, TimeSpan timeout)
{
    var clock = Stopwatch.StartNew();
    while (clock.Elapsed < timeout)
    {
        List<FrameRow> rows = FrameRow.Read(log);
        if (rows.Count >= count)
        {
            return rows;
        }

        Thread.Sleep(20);
    }

    throw new TimeoutException($"The game wrote no frame log rows to {log}.");
}

static double CpuShare(int pid, double seconds)
{
    double before = ProcessProbe.CpuSeconds(pid);
    var threadsBefore = ProcessProbe.CpuSecondsByThread(pid);
    var clock = Stopwatch.StartNew();
    Thread.Sleep(TimeSpan.FromSeconds(seconds));
    double share = (ProcessProbe.CpuSeconds(pid) - before) / clock.Elapsed.TotalSeconds;
    Dictionary<string, double> kinds = ProcessProbe.CpuSecondsByKindBetween(threadsBefore, ProcessProbe.CpuSecondsByThread(pid));
    Console.WriteLine(string.Join(", ", kinds.Select(k => string.Create(CultureInfo.InvariantCulture,
        $"{k.Key} {k.Value / clock.Elapsed.TotalSeconds * 100:F1} %"))));
    return share;
}

static double Median(List<double> values)
{
    values.Sort();
    return values.Count == 0 ? double.NaN : values[values.Count / 2];
}

void Report(string name, string what, double value, string against, double baseline, string unit) =>
    Console.WriteLine(string.Create(c, $"{name,-7} {what}: {value:F1} {unit}; {against}: {baseline:F1} {unit}; ratio {value / baseline:F2}"));

static string FindRoot()
{
    for (string? d = AppContext.BaseDirectory; d is not null; d = Path.GetDirectoryName(d))
    {
        if (File.Exists(Path.Combine(d, "SoundBoard.slnx")))
        {
            return d;
        }
    }

    return Directory.GetCurrentDirectory();
}
