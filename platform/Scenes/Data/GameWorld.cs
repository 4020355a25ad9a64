using SoundBoard.Platform.Audio;
using SoundBoard.Platform.Inputs;
using SoundBoard.Platform.Services;
using SoundBoard.Platform.UI;

namespace SoundBoard.Platform.Scenes.Data;

/// <summary>
/// A world for a game's loaded content, set up as every host sets it up: the content's settings, scenes and
/// media, the host's input and sound, then the engine's UI, then the game's own services, all before the first
/// scene loads. The desktop game and the tests' headless game both start here, so a test runs the world a
/// player gets.
/// </summary>
internal static class GameWorld
{
    /// <summary>
    /// The world, not yet in a scene. <paramref name="input"/> null reads no input, <paramref name="audio"/> null plays nothing; <paramref name="install"/>
    /// adds the game's own services (advertising and the like). <paramref name="silentByChoice"/> says that a
    /// missing sound device is meant (a headless run), so it is logged as information rather than a warning.
    /// </summary>
    public static World Create(GameContent game, IInputSource? input, IAudioDevice? audio, string dataFolder, int? seed, Log log,
        Action<World>? install, bool silentByChoice = false)
    {
        ArgumentNullException.ThrowIfNull(game);
        var world = new World(new WorldOptions
        {
            Settings = game.Settings,
            Content = game.Content,
            SceneSource = game.Scenes,
            Input = input,
            Audio = audio,
            SilentByChoice = silentByChoice,
            DataFolder = dataFolder,
            Seed = seed,
            Log = log,
        });

        // A start that took an earlier check's verdict prepared only its first scene: the others are prepared
        // when their load is asked for or announced, so an announced switch only copies.
        if (game.Scenes is SceneDataSource source)
        {
            world.Scenes.LoadRequested += source.PrepareAhead;
        }

        // The engine's UI first: a game's services may hang on it.
        UISystem.Install(world);
        install?.Invoke(world);
        return world;
    }
}
