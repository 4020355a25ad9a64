using SoundBoard.EndToEnd;
using SoundBoard.Testing;

namespace SoundBoard.EndToEnd.Tests.Template;

/// <summary>
/// A game made as a developer makes one, once per run: templates/try-game.sh packs the engine and the template
/// into the folder feed, installs the template into a store of its own, runs `dotnet new soundboard-game -n
/// MyGame` in a scratch folder, builds the game from the feed, checks its content and runs it headless.
/// </summary>
public sealed class TemplateGame
{
#if DEBUG
    private const string Configuration = "Debug";
#else
    private const string Configuration = "Release";
#endif

    public TemplateGame()
    {
        Scratch = GameProcess.NewFolder("template-game");
        string script = Path.Combine(RepoPaths.Root, "templates", "try-game.sh");
        ToolResult r = ExternalTools.Run("bash", [script, Scratch], Environment(), TimeSpan.FromMinutes(8));
        Log = r.StdOut + r.StdErr;
        ExitCode = r.ExitCode;
        GamePath = Path.Combine(Scratch, "MyGame", "out", "MyGame.dll");
    }

    public string Scratch { get; }

    public string ProjectFolder => Path.Combine(Scratch, "MyGame");

    public string GamePath { get; }

    public int ExitCode { get; }

    /// <summary>Everything the script printed: the pack, the template, the build, --check and the headless run.</summary>
    public string Log { get; }

    /// <summary>What a build of the made game needs: the scratch folder's own package folder, as the script used.</summary>
    public Dictionary<string, string?> Environment() => new()
    {
        // The tree is built already (the tests run on it): pack what is there rather than build it again.
        ["SOUNDBOARD_PACK_ARGS"] = $"--no-build -c {Configuration}",
        ["NUGET_PACKAGES"] = Path.Combine(Scratch, "packages"),
        ["MSBUILDDISABLENODEREUSE"] = "1",
        ["DOTNET_NOLOGO"] = "1",
        ["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1",
    };
}
