using SoundBoard.Platform;

namespace SoundBoard.App.Parent;

/// <summary>
/// The loudness of everything the game plays, 0 to 100 %, kept in the preferences (100 % when nothing is stored)
/// and put on the sound output at start and at every change. Mute stays its own switch: muting and unmuting keep
/// the volume.
/// </summary>
public static class VolumeSetting
{
    public const int Step = 10;

    /// <summary>The stored volume in percent.</summary>
    public static int Percent(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Preferences.HasKey(Names.VolumeKey) ? Math.Clamp(world.Preferences.GetInt(Names.VolumeKey), 0, 100) : 100;
    }

    /// <summary>Stores a volume (clamped to 0 to 100) and puts it on the sound output.</summary>
    public static void Store(World world, int percent)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Preferences.SetInt(Names.VolumeKey, Math.Clamp(percent, 0, 100));
        Apply(world);
    }

    /// <summary>Puts the stored volume on the world's sound output.</summary>
    public static void Apply(World world) => world.AudioDevice.Volume = Percent(world) / 100f;
}
