namespace SoundBoard.Platform.Audio;

/// <summary>
/// The backend's sound output. Voices are one-shot plays that overlap freely; a voice's pitch can change while
/// it sounds.
/// </summary>
public interface IAudioDevice
{
    /// <summary>False when there is no sound output; plays then do nothing.</summary>
    bool IsAvailable { get; }

    /// <summary>Starts a one-shot; returns a voice id (0 when nothing plays).</summary>
    int Play(AudioClip clip, float volume, float pitch);

    /// <summary>Changes the rate of a playing voice (1 as recorded); an ended voice ignores it.</summary>
    /// <param name="voice">The voice's number from its play.</param>
    /// <param name="pitch">The new rate.</param>
    void SetPitch(int voice, float pitch);

    /// <summary>Whether a voice still sounds.</summary>
    /// <param name="voice">The voice's number from its play.</param>
    bool IsPlaying(int voice);

    /// <summary>Stops a voice at once; an ended voice ignores it.</summary>
    /// <param name="voice">The voice's number from its play.</param>
    void Stop(int voice);

    /// <summary>
    /// Silences the whole output, the voices sounding now and those started later, without stopping them, so
    /// that sound comes back where the voices are. A device with nothing to silence ignores it.
    /// </summary>
    bool Muted
    {
        get => false;
        set { }
    }

    /// <summary>
    /// The whole output's loudness, 0 (silent) to 1 (as the clips are), for the voices sounding now and those
    /// started later. Independent of <see cref="Muted"/>: muting and unmuting keep the volume. A device with
    /// nothing to scale ignores it.
    /// </summary>
    float Volume
    {
        get => 1f;
        set { }
    }

    /// <summary>
    /// The owner of a clip made in memory is done with it: the device lets go of its copy of the samples once
    /// the voices playing it have ended. A file clip or an unknown clip is ignored.
    /// </summary>
    void Release(AudioClip clip)
    {
    }

    /// <summary>Called once per frame so the device can recycle finished voices.</summary>
    void Update();
}
