using SoundBoard.App.Settings;
using SoundBoard.Platform;
using SoundBoard.Testing;
using SoundBoard.Transitions;

namespace SoundBoard.App.Tests;

/// <summary>The game on any scene of its content, headless, with the game's components and its own setup.</summary>
internal static class AppGame
{
    /// <summary>Starts the scene; <paramref name="services"/> runs on the world before the game's own setup.</summary>
    public static HeadlessGame Start(string scene, int seed = 1, string? contentRoot = null, Action<World>? services = null) =>
        HeadlessGame.Start(
            [typeof(GameSystem).Assembly, typeof(Transitioner).Assembly],
            scene,
            seed,
            install: w =>
            {
                services?.Invoke(w);
                AppSetup.Install(w);
            },
            contentRoot: contentRoot);
}
