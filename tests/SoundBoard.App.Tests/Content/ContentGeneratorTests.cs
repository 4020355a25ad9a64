/*
 * Runs the content generator as a separate process into a scratch folder and compares its output
 * with the committed sounds and sprites. The test calls RunGenerator once for the app's sounds and
 * sprites and once for the kit's tiles, and a non-zero exit code fails it before any file is
 * compared. Both runs build into the same artifacts folder under the scratch folder, which Dispose
 * removes with everything in it.
 */
using System.Diagnostics;
using SoundBoard.Platform.Scenes;
using SoundBoard.Platform.Services;
using SoundBoard.Testing;

namespace SoundBoard.App.Tests.Content;

/// <summary>The committed content must be exactly what the generator in tools/ makes today.</summary>
public sealed class ContentGeneratorTests : IDisposable
{
    private readonly string _scratch = Directory.CreateTempSubdirectory("soundboard-contentgen-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(_scratch, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void Running_the_generator_again_reproduces_the_committed_sounds_and_sprites_byte_for_byte()
    {
        string output = Path.Combine(_scratch, "content");
        string kitOutput = Path.Combine(_scratch, "kit");
        // The font part only copies a system package's file, so it is left out: the test does not
        // depend on that package being installed.
        (int exitCode, string log) = RunGenerator(output, "sounds", "sprites");
        Assert.True(exitCode == 0, $"the generator exited with {exitCode}:\n{log}");
        (exitCode, log) = RunGenerator(kitOutput, "tiles");
        Assert.True(exitCode == 0, $"the generator exited with {exitCode} for the kit's tiles:\n{log}");

        foreach ((string committed, string generated) in new[]
        {
            (Path.Combine(RepoPaths.AppContent, "sounds"), Path.Combine(output, "sounds")),
            (Path.Combine(RepoPaths.AppContent, "sprites"), Path.Combine(output, "sprites")),
            (Path.Combine(RepoPaths.KitContent, "sprites"), Path.Combine(kitOutput, "sprites")),
        })
        {
            string part = Path.GetRelativePath(RepoPaths.Root, committed);
            // The name lists are compared first, so a file that exists on one side only fails here
            // and each read below finds its partner.
            Assert.Equal(FileNames(committed), FileNames(generated));
            foreach (string name in FileNames(generated))
            {
                byte[] expected = File.ReadAllBytes(Path.Combine(committed, name));
                byte[] actual = File.ReadAllBytes(Path.Combine(generated, name));
                Assert.True(expected.AsSpan().SequenceEqual(actual), $"{part}/{name} differs from the committed file: regenerate and commit it");
            }
        }
    }

    private (int ExitCode, string Log) RunGenerator(string output, params string[] parts)
    {
        // The pattern rejects an unset or empty variable; a path with no file behind it also falls
        // back to the "dotnet" found through the search path.
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
        var start = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = RepoPaths.Root,
        };
        // Its own build folder, so a parallel build of the tree is not disturbed; no build servers, so
        // nothing outlives the run holding the output pipes open.
        foreach (string arg in new[]
        {
            "run", "--project", Path.Combine(RepoPaths.Root, "tools", "ContentGen"),
            "--artifacts-path", Path.Combine(_scratch, "artifacts"), "--disable-build-servers", "--",
            output,
        })
        {
            start.ArgumentList.Add(arg);
        }

        foreach (string part in parts)
        {
            // The parts follow "--" and the output folder, so they reach the generator as its own
            // arguments instead of being read by "dotnet run".
            start.ArgumentList.Add(part);
        }

        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        start.Environment["DOTNET_NOLOGO"] = "1";
        start.Environment["MSBUILDDISABLENODEREUSE"] = "1";

        using Process process = Process.Start(start)!;
        // Both pipes are drained while the process runs. If they were read only after the wait, a
        // child that filled one pipe's buffer would block and the wait would run into its timeout.
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            // "dotnet run" starts the generator as a child, so the whole tree is killed: a
            // surviving child would keep the error pipe open and stderr.Result would not return.
            process.Kill(entireProcessTree: true);
            return (-1, "timed out after 5 minutes\n" + stderr.Result);
        }

        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>
    /// Directory listings have no promised order, so names are sorted ordinally to let two folders
    /// compare as sequences. Only files directly in the folder are listed.
    /// </summary>
    private static string[] FileNames(string folder) =>
        Directory.GetFiles(folder).Select(Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal).ToArray();
}
