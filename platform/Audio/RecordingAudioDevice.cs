/*
 * Keeps one Voice record per play, reachable by id through a dictionary and in play order through
 * Plays. SetPitch, IsPlaying and Stop look the voice up by id and pass over unknown ids. No time
 * runs here, so a voice ends only through Stop, FinishAll or a direct write to Playing.
 */
namespace SoundBoard.Platform.Audio;

/// <summary>Records plays and pitch changes for tests. Voices sound until stopped or finished by the test.</summary>
internal sealed class RecordingAudioDevice : IAudioDevice
{
    private readonly Dictionary<int, Voice> _voices = [];
    private int _next;

    public sealed class Voice
    {
        public required int Id { get; init; }

        public required AudioClip Clip { get; init; }

        public required float Volume { get; init; }

        public required float StartPitch { get; init; }

        /// <summary>The device was muted when this voice started.</summary>
        public bool StartedMuted { get; init; }

        public float Pitch { get; set; }

        public bool Playing { get; set; } = true;

        /// <summary>
        /// Leaves out the starting pitch: a play at 1 followed by SetPitch to 2 holds just 2.
        /// </summary>
        public List<float> PitchChanges { get; } = [];
    }

    public bool IsAvailable => true;

    public bool Muted { get; set; }

    public float Volume { get; set; } = 1f;

    /// <summary>Every play, in order.</summary>
    public List<Voice> Plays { get; } = [];

    public int Play(AudioClip clip, float volume, float pitch)
    {
        // Incrementing first makes the first id 1, since callers read 0 as nothing playing.
        var v = new Voice { Id = ++_next, Clip = clip, Volume = volume, StartPitch = pitch, Pitch = pitch, StartedMuted = Muted };
        _voices[v.Id] = v;
        Plays.Add(v);
        return v.Id;
    }

    public void SetPitch(int voice, float pitch)
    {
        // An ended voice keeps its last pitch and logs no change.
        if (_voices.TryGetValue(voice, out Voice? v) && v.Playing)
        {
            v.Pitch = pitch;
            v.PitchChanges.Add(pitch);
        }
    }

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out Voice? v) && v.Playing;

    public void Stop(int voice)
    {
        if (_voices.TryGetValue(voice, out Voice? v))
        {
            v.Playing = false;
        }
    }

    /// <summary>Clips handed back, in order.</summary>
    public List<AudioClip> Released { get; } = [];

    public void Release(AudioClip clip) => Released.Add(clip);

    public void FinishAll()
    {
        // Ended voices stay in the dictionary and in Plays, so their records remain readable.
        foreach (Voice v in _voices.Values)
        {
            v.Playing = false;
        }
    }

    public void Update()
    {
    }
}
