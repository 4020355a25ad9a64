using SoundBoard.EndToEnd;
using SoundBoard.Testing;

namespace SoundBoard.EndToEnd.Tests.Sample;

/// <summary>
/// The sample game under samples/ built once per run as its README says: the engine packed into the folder
/// feed, the sample restored from it and built into a folder of its own.
/// </summary>
public sealed class SampleBuild
{
#if DEBUG
    private const string Configuration = "Debug";
#else
    private const string Configuration = "Release";
#endif

    public SampleBuild()
    {
        Output = GameProcess.NewFolder("sample-build");
        string script = Path.Combine(RepoPaths.Root, "samples", "TwoScenes", "build.sh");
        // The tree is built already (the tests run on it): pack what is there rather than build it again under
        // the feet of the other test assemblies.
        ToolResult r = ExternalTools.Run("bash", [script, "-o", Output, "--disable-build-servers"],
            new Dictionary<string, string?>
            {
                ["SOUNDBOARD_PACK_ARGS"] = $"--no-build -c {Configuration}",
                ["MSBUILDDISABLENODEREUSE"] = "1",
                ["DOTNET_NOLOGO"] = "1",
                ["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1",
            },
            TimeSpan.FromMinutes(8));
        Log = r.StdOut + r.StdErr;
        GamePath = Path.Combine(Output, "TwoScenes.dll");
        if (r.ExitCode != 0 || !File.Exists(GamePath))
        {
            throw new InvalidOperationException($"The sample did not build (exit {r.ExitCode}):\n{Log}");
        }
    }

    public string Output { get; }

    public string GamePath { get; }

    public string Log { get; }
}
