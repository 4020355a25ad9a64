using SoundBoard.App.Board;
using SoundBoard.Platform;
using SoundBoard.Platform.Audio;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Services;

namespace SoundBoard.App.Settings;

/// <summary>The click of a settings button. Each click also counts towards the next advert of the sound button.</summary>
[RequireComponent(typeof(AudioSource))]
public sealed class OtherSound : Component
{
#pragma warning disable IDE1006 // names as the board's documents give them
    private AudioSource? Audio;
#pragma warning restore IDE1006

    [Help("The click.")]
    public AudioClip? Sound;

    [Help("Play on a source that outlives scene loads: for a button that loads another scene, whose own source goes with it.")]
    public bool surviveSceneLoads;

    protected override void Start()
    {
        Audio = GetComponent<AudioSource>();
        if (Audio is null)
        {
            Log.Error($"OtherSound on '{Name}': no AudioSource on the object; clicks are silent.");
        }
    }

    /// <summary>A button's handler: the click, and one more on the press counter.</summary>
    public void PlaySound()
    {
        AudioSource? source = surviveSceneLoads ? SurvivingSounds.Source(World) : Audio;
        if (source.IsAlive())
        {
            source.PlayOneShot(Sound, 1f);
        }

        Preferences.SetInt(Names.PressCountKey, Preferences.GetInt(Names.PressCountKey, 0) + 1);
    }
}
