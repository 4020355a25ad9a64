using System.Reflection;
using System.Text.Json;
using Xunit.Abstractions;

namespace SoundBoard.EndToEnd.Tests;

/// <summary>
/// The real program's content check on a copy of the build with one file broken as a careless author or a
/// hostile download would: a font with a patched offset and an Ogg sound cut short. Each is refused by name
/// with a finding (exit 1); neither takes the process down. A sound the managed decoder reads is played.
/// </summary>
public sealed class HostileContentEndToEndTests
{
    private readonly ITestOutputHelper _output;

    public HostileContentEndToEndTests(ITestOutputHelper output)
    {
        _output = output;
    }

    private static string ContentOf(string game) => Path.Combine(Path.GetDirectoryName(game)!, "content");

    // The check's tone as an Ogg Vorbis file in place of its WAV.
    private static string ToneAsOgg(string content)
    {
        string wav = Path.Combine(content, "sounds", "tone_440.wav");
        string ogg = Path.ChangeExtension(wav, ".ogg");
        ToolResult sox = ExternalTools.Run("sox", [wav, ogg]);
        Assert.True(sox.ExitCode == 0, sox.StdErr);
        File.Delete(wav);
        return ogg;
    }

    private (int Exit, string Output) Run(string game, params string[] args)
    {
        using var run = GameProcess.Start(null, args, gamePath: game);
        int exit = run.WaitForExit(TimeSpan.FromSeconds(60));
        string output = run.StdOut + run.StdErr;
        _output.WriteLine($"exit {exit}\n{output}");
        return (exit, output);
    }

    [Fact]
    public void A_font_with_a_patched_table_offset_is_refused_by_the_check_and_the_game()
    {
        string game = GameProcess.CopyGame("patched-font");
        string font = Path.Combine(ContentOf(game), "fonts", "DejaVuSans-Bold.ttf");
        using (var f = new FileStream(font, FileMode.Open, FileAccess.Write))
        {
            f.Seek(102, SeekOrigin.Begin);
            f.Write([0xFF, 0xFF]);
        }

        (int check, string found) = Run(game, "--check");
        Assert.Equal(1, check);
        Assert.Contains("DejaVuSans-Bold.ttf: a font whose", found, StringComparison.Ordinal);

        (int headless, string refused) = Run(game, "--headless", "1");
        Assert.Equal(1, headless);
        Assert.Contains("DejaVuSans-Bold.ttf: a font whose", refused, StringComparison.Ordinal);
    }

    [Fact]
    public void An_ogg_sound_cut_in_its_middle_is_refused_and_a_whole_one_is_decoded_and_played()
    {
        string game = GameProcess.CopyGame("ogg-sounds");
        string ogg = ToneAsOgg(ContentOf(game));

        (int whole, string _) = Run(game, "--check");
        Assert.Equal(0, whole);
        (int played, string log) = Run(game, "--headless", "1", "--scene", "desktop_check");
        Assert.Equal(0, played);
        Assert.DoesNotContain("tone_440", log, StringComparison.Ordinal);

        // The reported cut: the first 128 bytes, then everything from byte 165 on.
        byte[] bytes = File.ReadAllBytes(ogg);
        File.WriteAllBytes(ogg, [.. bytes.AsSpan(0, 128), .. bytes.AsSpan(164)]);
        (int check, string found) = Run(game, "--check");
        Assert.Equal(1, check);
        Assert.Contains("tone_440.ogg: ", found, StringComparison.Ordinal);
    }

    [Fact]
    public void A_short_seeded_fuzz_run_finds_no_crash_no_runaway_and_nothing_the_check_passed_failing_later()
    {
        string folder = GameProcess.NewFolder("fuzz");
        ToolResult run = ExternalTools.Run("dotnet", [FuzzPath(), "--game", GameProcess.GamePath, "--copies", "24", "--seed", "4242", "--jobs", "4", "--out", folder],
            timeout: TimeSpan.FromMinutes(3));
        _output.WriteLine(run.StdOut + run.StdErr);

        Assert.True(run.ExitCode == 0, run.StdOut + run.StdErr);
        using JsonDocument summary = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(folder, "summary.json")));
        JsonElement s = summary.RootElement;
        Assert.Equal(24, s.GetProperty("Copies").GetInt32());
        Assert.Equal(0, s.GetProperty("Crashes").GetInt32());
        Assert.Equal(0, s.GetProperty("FailedAfterAcceptance").GetInt32());

        // The seed is fixed so both ways are taken: some copies refused, some run headless and in a window.
        Assert.InRange(s.GetProperty("Accepted").GetInt32(), 1, 23);
        Assert.True(s.GetProperty("WindowStarts").GetBoolean());
    }

    private static string FuzzPath()
    {
        foreach (AssemblyMetadataAttribute a in typeof(HostileContentEndToEndTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
        {
            if (a.Key == "ContentFuzzPath" && a.Value is { Length: > 0 } path && File.Exists(path))
            {
                return path;
            }
        }

        throw new InvalidOperationException("The fuzz tool's build output was not found; build the test project so it builds the tool too.");
    }
}
