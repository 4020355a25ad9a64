using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Services;

namespace SoundBoard.Platform.Audio;

/// <summary>
/// Plays clips as overlapping one-shots. Its pitch applies to every clip it is playing, at once.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>Loudness of what this source plays, 0 (silent) to 1 (as recorded).</summary>
    public float volume = 1f;

    /// <summary>Playback rate: 1 as recorded, 2 an octave up and twice as fast, 0.5 an octave down.</summary>
    [Range(0.01f, 10f)]
    public float pitch = 1f;

    private readonly List<int> _voices = [];

    /// <summary>Pitch of everything this source plays; a change reaches the clips already sounding.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            if (value == pitch)
            {
                return;
            }

            pitch = value;
            IAudioDevice device = World.AudioDevice;
            for (int i = _voices.Count - 1; i >= 0; i--)
            {
                if (device.IsPlaying(_voices[i]))
                {
                    device.SetPitch(_voices[i], value);
                }
                else
                {
                    _voices.RemoveAt(i);
                }
            }
        }
    }

    /// <summary>Voices of this source that are still sounding.</summary>
    public int PlayingCount
    {
        get
        {
            Prune();
            return _voices.Count;
        }
    }

    /// <summary>Plays the clip once over whatever is sounding, at volume × scale and the source's pitch.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            Log.Warning($"AudioSource on '{Name}': no clip to play.");
            return;
        }

        Prune();
        int voice = World.AudioDevice.Play(clip, volume * volumeScale, pitch);
        if (voice != 0)
        {
            _voices.Add(voice);
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        foreach (int v in _voices)
        {
            World.AudioDevice.Stop(v);
        }

        _voices.Clear();
    }

    private void Prune()
    {
        // A loop rather than RemoveAll: a lambda over the device would be a new closure on every play.
        IAudioDevice device = World.AudioDevice;
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            if (!device.IsPlaying(_voices[i]))
            {
                _voices.RemoveAt(i);
            }
        }
    }
}
