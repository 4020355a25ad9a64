/*
 * Answers each play with 0, the id for no voice, so an AudioSource stores nothing to re-pitch or
 * stop later.
 */
namespace SoundBoard.Platform.Audio;

/// <summary>No sound output: every play is silent.</summary>
internal sealed class SilentAudioDevice : IAudioDevice
{
    public bool IsAvailable => false;

    public int Play(AudioClip clip, float volume, float pitch) => 0;

    public void SetPitch(int voice, float pitch)
    {
    }

    public bool IsPlaying(int voice) => false;

    public void Stop(int voice)
    {
    }

    public void Update()
    {
    }
}
