using SoundBoard.Platform;
using SoundBoard.Platform.Audio;
using SoundBoard.Platform.Objects;

namespace SoundBoard.App.Board;

/// <summary>
/// One audio source per world that outlives scene loads, for a sound that starts as its scene goes: the click
/// of a button that loads another scene would otherwise be cut off with its button.
/// </summary>
public static class SurvivingSounds
{
    /// <summary>The source, made on first use.</summary>
    public static AudioSource Source(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        Holder? holder = world.GetService<Holder>();
        if (holder?.Source.IsAlive() == true)
        {
            return holder.Source;
        }

        SceneObject obj = world.CreateObject(Names.SurvivingSoundsName);
        world.Scenes.DontDestroyOnLoad(obj);
        AudioSource source = obj.AddComponent<AudioSource>();
        world.SetService(new Holder { Source = source });
        return source;
    }

    private sealed class Holder
    {
        public AudioSource? Source { get; init; }
    }
}
