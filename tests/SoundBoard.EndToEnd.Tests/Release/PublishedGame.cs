using SoundBoard.Testing;

namespace SoundBoard.EndToEnd.Tests.Release;

/// <summary>
/// The Linux download as tools/publish makes it, once per run: the folder named by SOUNDBOARD_PUBLISHED_GAME
/// (CI publishes into a fresh folder first), else published here into a fresh folder of its own, with its own
/// build outputs so the tree under test is left alone.
/// </summary>
public sealed class PublishedGame
{
    public PublishedGame()
    {
        string? given = Environment.GetEnvironmentVariable("SOUNDBOARD_PUBLISHED_GAME");
        if (!string.IsNullOrEmpty(given))
        {
            Folder = Path.GetFullPath(given);
            Log = $"published before the run into {Folder}";
        }
        else
        {
            string output = GameProcess.NewFolder("release");
            ToolResult r = ExternalTools.Run("bash", [Path.Combine(RepoPaths.Root, "tools", "publish"), "--out", output, "--no-archive", "linux-x64"],
                new Dictionary<string, string?>
                {
                    ["SOUNDBOARD_PUBLISH_ARGS"] = $"--artifacts-path {Path.Combine(output, "build")} --disable-build-servers",
                    ["MSBUILDDISABLENODEREUSE"] = "1",
                    ["DOTNET_NOLOGO"] = "1",
                    ["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1",
                },
                TimeSpan.FromMinutes(8));
            Folder = Path.Combine(output, "linux-x64", "SoundBoard");
            Log = r.StdOut + r.StdErr;
            if (r.ExitCode != 0)
            {
                throw new InvalidOperationException($"tools/publish failed (exit {r.ExitCode}):\n{Log}");
            }
        }

        if (!File.Exists(Program))
        {
            throw new InvalidOperationException($"The published game has no program at {Program}.\n{Log}");
        }
    }

    /// <summary>The download's folder: the program, the runtime, content/, the desktop entry and its icons.</summary>
    public string Folder { get; }

    public string Program => Path.Combine(Folder, "SoundBoard");

    public string Log { get; }
}
