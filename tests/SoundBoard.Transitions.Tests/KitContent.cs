using System.Reflection;
using SoundBoard.Platform;
using SoundBoard.Platform.Scenes;
using SoundBoard.Platform.Scenes.Data;
using SoundBoard.Platform.Services;
using SoundBoard.Testing;

namespace SoundBoard.Transitions.Tests;

/// <summary>
/// The kit's own content folder, loaded once per test run with the engine's and the kit's components only, so the
/// kit is tested without any game. It is not a game's whole content (a game brings the settings file), so the
/// load reports that file missing; tests of the kit's files assert that those files are free of errors.
/// </summary>
internal static class KitContent
{
    public static Assembly[] ComponentAssemblies { get; } =
    [
        typeof(World).Assembly,
        typeof(Transitioner).Assembly,
    ];

    private static readonly Lazy<GameContent> s_content = new(() =>
        GameContent.Load(RepoPaths.KitContent, ComponentAssemblies, new Log()));

    public static GameContent Content => s_content.Value;

    public static IEnumerable<string> ErrorsIn(string relativeFile) =>
        Content.Errors.Select(e => e.ToString()).Where(e => e.Contains(relativeFile, StringComparison.Ordinal));
}
