using System.Reflection;
using SoundBoard.Desktop.Host;
using SoundBoard.Platform;
using SoundBoard.Platform.Services;

namespace SoundBoard.Desktop;

/// <summary>What <see cref="DesktopGame.Run"/> needs to know about a game; everything else has a default.</summary>
public sealed class DesktopGameSetup
{
    /// <summary>
    /// The game's name: its window's class and first title (the settings' <c>window.title</c> may give another
    /// title), its messages ("NAME needs a display: ...", "NAME cannot start: ..."), and by default its data
    /// folder and that folder's environment variable.
    /// </summary>
    public required string Name { get; init; }

    /// <summary>
    /// The assemblies whose components the game's scene data names, besides the engine's own (for example the
    /// game's and the transition kit's).
    /// </summary>
    public IReadOnlyList<Assembly> ComponentAssemblies { get; init; } = [];

    /// <summary>
    /// Installs the game's world services before the first scene loads (the UI system is installed already); it
    /// gets the names of the game's own <see cref="Flags"/> given on the command line.
    /// </summary>
    public Action<World, IReadOnlySet<string>>? Install { get; init; }

    /// <summary>The game's own command-line switches, besides the host's.</summary>
    public IReadOnlyList<GameFlag> Flags { get; init; } = [];

    /// <summary>The content folder; by default <c>content/</c> beside the game's program.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>
    /// Content-relative path of the TTF the UI's text is drawn in. The desktop package ships one under this name;
    /// a game puts its own at the same place or names another here.
    /// </summary>
    public string FontName { get; init; } = DesktopHostOptions.DefaultFontName;

    /// <summary>The log file's name in the data folder.</summary>
    public string LogFileName { get; init; } = "game.log";

    /// <summary>
    /// The environment variable that names the data folder when <c>--data</c> is not given; by default one made
    /// from <see cref="Name"/> ("Star Hop" reads <c>STAR_HOP_DATA</c>, see <see cref="DataFolder.VariableFor"/>).
    /// </summary>
    public string? DataFolderVariable { get; init; }

    /// <summary>
    /// The folder name under the user's data folder when neither <c>--data</c> nor the variable names one; by
    /// default the letters and digits of <see cref="Name"/>.
    /// </summary>
    public string? DataFolderName { get; init; }

    /// <summary>The environment variable whose value N saves a screenshot into the data folder on frame N.</summary>
    public string? ScreenshotFrameVariable { get; init; }
}
