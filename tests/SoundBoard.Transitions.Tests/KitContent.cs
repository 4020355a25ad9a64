using System.Reflection;
using SoundBoard.Platform;
using SoundBoard.Platform.Scenes;
using SoundBoard.Platform.Scenes.Data;
using SoundBoard.Platform.Services;
using SoundBoard.Testing;

namespace SoundBoard.Transitions.Tests;

/// <summary>
/// The real content folder, loaded once per test run with the engine's and the kit's components only, so the
/// kit is tested without the game. Files that use the game's components report errors here; tests of the
/// kit's own files assert that those files are free of errors, whatever the state of the rest of the content.
/// </summary>
internal static class KitContent
{
    public static Assembly[] ComponentAssemblies { get; } =
    [
        typeof(World).Assembly,
        typeof(Transitioner).Assembly,
    ];

    private static readonly Lazy<GameContent> s_content = new(() =>
        GameContent.Load(RepoPaths.Content, ComponentAssemblies, new Log()));

    public static GameContent Content => s_content.Value;

    public static IEnumerable<string> ErrorsIn(string relativeFile) =>
        Content.Errors.Select(e => e.ToString()).Where(e => e.Contains(relativeFile, StringComparison.Ordinal));
}
