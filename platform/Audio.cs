namespace SoundBoard.Platform;

/// <summary>A sound loaded from a WAV or OGG file under the content folder.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, string? path, float duration = 0f)
    {
        Name = name;
        Path = path;
        Duration = duration;
    }

    /// <summary>Content-relative name, as scene data names it ("sounds/boing_0").</summary>
    public string Name { get; }

    /// <summary>Full path of the file; null for clips made in memory by tests.</summary>
    public string? Path { get; }

    /// <summary>Length in seconds at pitch 1, when known.</summary>
    public float Duration { get; }

    public override string ToString() => Name;
}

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

    void SetPitch(int voice, float pitch);

    bool IsPlaying(int voice);

    void Stop(int voice);

    /// <summary>Called once per frame so the device can recycle finished voices.</summary>
    void Update();
}

/// <summary>
/// Plays clips as overlapping one-shots. Its pitch applies to every clip it is playing, at once.
/// </summary>
public sealed class AudioSource : Component
{
    public float volume = 1f;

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

    protected internal override void OnDestroy()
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

/// <summary>No sound output: every play is silent.</summary>
public sealed class SilentAudioDevice : IAudioDevice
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

/// <summary>Records plays and pitch changes for tests. Voices sound until stopped or finished by the test.</summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    private readonly Dictionary<int, Voice> _voices = [];
    private int _next;

    public sealed class Voice
    {
        public required int Id { get; init; }

        public required AudioClip Clip { get; init; }

        public required float Volume { get; init; }

        public required float StartPitch { get; init; }

        public float Pitch { get; set; }

        public bool Playing { get; set; } = true;

        public List<float> PitchChanges { get; } = [];
    }

    public bool IsAvailable => true;

    /// <summary>Every play, in order.</summary>
    public List<Voice> Plays { get; } = [];

    public int Play(AudioClip clip, float volume, float pitch)
    {
        var v = new Voice { Id = ++_next, Clip = clip, Volume = volume, StartPitch = pitch, Pitch = pitch };
        _voices[v.Id] = v;
        Plays.Add(v);
        return v.Id;
    }

    public void SetPitch(int voice, float pitch)
    {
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

    public void FinishAll()
    {
        foreach (Voice v in _voices.Values)
        {
            v.Playing = false;
        }
    }

    public void Update()
    {
    }
}
