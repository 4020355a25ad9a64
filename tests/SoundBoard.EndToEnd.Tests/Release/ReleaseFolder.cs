using SoundBoard.Testing;

namespace SoundBoard.EndToEnd.Tests.Release;

/// <summary>
/// The downloads as tools/publish makes them, one folder per system: taken from SOUNDBOARD_RELEASE (CI publishes
/// every system into a fresh folder before the tests) where it holds that system, else published here once per
/// run into a fresh folder of its own (kept to the end of the run), with its own build outputs so the tree under test is left alone.
/// </summary>
public static class ReleaseFolder
{
    public const string Variable = "SOUNDBOARD_RELEASE";

    private static readonly Dictionary<string, (string Folder, string Log)> s_published = [];

    /// <summary>The folder tools/publish made for <paramref name="rid"/> (it holds SoundBoard or Sound Board.app), and how it came.</summary>
    public static (string Folder, string Log) For(string rid)
    {
        string? given = Environment.GetEnvironmentVariable(Variable);
        if (!string.IsNullOrEmpty(given) && Directory.Exists(Path.Combine(given, rid)))
        {
            string folder = Path.GetFullPath(Path.Combine(given, rid));
            return (folder, $"published before the run into {folder}");
        }

        lock (s_published)
        {
            if (s_published.TryGetValue(rid, out (string Folder, string) done))
            {
                TestFiles.Use(done.Folder);
                return done;
            }

            // Later classes reuse it: it stays until the run ends.
            string output = TestFiles.NewSharedFolder("release-" + rid);
            ToolResult r = ExternalTools.Run("bash", [Path.Combine(RepoPaths.Root, "tools", "publish"), "--out", output, "--no-archive", rid],
                new Dictionary<string, string?>
                {
                    ["SOUNDBOARD_PUBLISH_ARGS"] = $"--artifacts-path {Path.Combine(output, "build")} --disable-build-servers",
                    ["MSBUILDDISABLENODEREUSE"] = "1",
                    ["DOTNET_NOLOGO"] = "1",
                    ["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1",
                },
                TimeSpan.FromMinutes(8));
            string log = r.StdOut + r.StdErr;
            if (r.ExitCode != 0)
            {
                throw new InvalidOperationException($"tools/publish {rid} failed (exit {r.ExitCode}):\n{log}");
            }

            s_published[rid] = (Path.Combine(output, rid), log);
            return s_published[rid];
        }
    }
}
