using Raylib_cs;
using SoundBoard.Desktop.Host;
using SoundBoard.Desktop.Linux;
using SoundBoard.Desktop.Media;
using SoundBoard.Platform;
using SoundBoard.Platform.Audio;
using SoundBoard.Platform.Services;

namespace SoundBoard.Desktop.Audio;

/// <summary>
/// Sound output through the window library. A clip is loaded at its first play and kept while the scene that
/// played it lasts (see <see cref="ReleaseIdleFileSounds"/>); every one-shot plays on its own alias
/// of it (shared samples, own pitch), so plays overlap and a pitch change reaches one voice only. Finished
/// aliases are freed in <see cref="Update"/>; a clip's samples are freed only after its aliases. A clip made in
/// memory becomes a sound from a wave built over its samples at its first play.
/// The whole mix passes a limiter (<see cref="MixLimiter"/>), so a storm of taps never clips.
/// Without a device every play is silent and nothing is loaded. While nothing plays the device rests (see
/// <see cref="RestAfter"/>).
/// </summary>
internal sealed unsafe partial class RaylibAudioDevice : IAudioDevice, IDisposable
{
    // Clips made in memory (recordings), by the clip itself; released ones wait here until their voices end.
    private readonly Dictionary<AudioClip, Sound> _memorySounds = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioClip> _released = [];
    private readonly Dictionary<string, Sound> _sounds = new(StringComparer.Ordinal);
    private readonly HashSet<string> _failed = new(StringComparer.Ordinal);
    private readonly List<Voice> _voices = [];
    private readonly Log _log;
    private int _nextId;
    private bool _disposed;
    private bool _muted;
    private float _volume = 1f;

    private struct Voice
    {
        public int Id;
        public Sound Alias;
        public AudioClip Clip;

        // The sound the alias shares samples with: it is freed only after its last alias.
        public Sound Source;
    }

    public RaylibAudioDevice(Log log, bool available)
    {
        _log = log;
        IsAvailable = available;
        _open = available;
    }

    /// <summary>Opens the default sound device; an absent one gives a silent device.</summary>
    public static RaylibAudioDevice Open(Log log)
    {
        // Without a device the libraries print their own warnings; the world reports it once, in the game's log.
        AlsaErrorSilencer.Silence();
        using (LibraryLogLevel.Quiet(TraceLogLevel.Error))
        {
            Raylib.InitAudioDevice();
        }

        bool ready = Raylib.IsAudioDeviceReady();
        if (ready)
        {
            MixLimiter.Attach();
        }

        return new RaylibAudioDevice(log, ready);
    }

    public bool IsAvailable { get; }

    public int VoiceCount => _voices.Count;

    /// <summary>The library's master volume at 0: every voice goes on, unheard.</summary>
    public bool Muted
    {
        get => _muted;
        set
        {
            _muted = value;
            ApplyMasterVolume();
        }
    }

    /// <summary>The library's master volume while not muted; the limited mix is scaled by it.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            ApplyMasterVolume();
        }
    }

    /// <summary>Clips loaded from their files and held in the device's format.</summary>
    public int LoadedFileSounds => _sounds.Count;

    /// <summary>
    /// Frees every clip loaded from a file that no voice is playing. A clip loads at its first play (a short
    /// sound file reads and converts in well under a millisecond); the host calls this when a scene is
    /// replaced, so what the last scene played does not stay converted for the rest of the run.
    /// </summary>
    public void ReleaseIdleFileSounds()
    {
        if (_sounds.Count == 0)
        {
            return;
        }

        var idle = new List<string>();
        foreach (string path in _sounds.Keys)
        {
            if (!IsPathSounding(path))
            {
                idle.Add(path);
            }
        }

        foreach (string path in idle)
        {
            Raylib.UnloadSound(_sounds[path]);
            _sounds.Remove(path);
        }
    }

    public int Play(AudioClip clip, float volume, float pitch)
    {
        if (!IsAvailable || _disposed || !Wake() || !TryGetSound(clip, out Sound sound))
        {
            return 0;
        }

        Sound alias = Raylib.LoadSoundAlias(sound);
        Raylib.SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));
        if (pitch > 0f)
        {
            Raylib.SetSoundPitch(alias, pitch);
        }

        Raylib.PlaySound(alias);
        SoundLatencyProbe.SoundStarted();
        int id = ++_nextId;
        _voices.Add(new Voice { Id = id, Alias = alias, Clip = clip, Source = sound });
        return id;
    }

    public void SetPitch(int voice, float pitch)
    {
        int i = IndexOf(voice);
        if (i >= 0 && pitch > 0f)
        {
            Raylib.SetSoundPitch(_voices[i].Alias, pitch);
        }
    }

    public bool IsPlaying(int voice)
    {
        int i = IndexOf(voice);
        return i >= 0 && Raylib.IsSoundPlaying(_voices[i].Alias);
    }

    public void Stop(int voice)
    {
        int i = IndexOf(voice);
        if (i >= 0)
        {
            Raylib.StopSound(_voices[i].Alias);
        }
    }

    public void Update()
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            if (!Raylib.IsSoundPlaying(_voices[i].Alias))
            {
                Raylib.UnloadSoundAlias(_voices[i].Alias);
                _voices.RemoveAt(i);
            }
        }

        FreeRetiredSounds();
        for (int i = _released.Count - 1; i >= 0; i--)
        {
            if (!IsClipSounding(_released[i]))
            {
                Raylib.UnloadSound(_memorySounds[_released[i]]);
                _memorySounds.Remove(_released[i]);
                _released.RemoveAt(i);
            }
        }

        RestWhenQuiet();
    }

    public void Release(AudioClip clip)
    {
        if (_memorySounds.ContainsKey(clip) && !_released.Contains(clip))
        {
            _released.Add(clip);
        }
    }

    /// <summary>Frees aliases, then clips, then closes the device: the only safe order.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (Voice v in _voices)
        {
            Raylib.StopSound(v.Alias);
            Raylib.UnloadSoundAlias(v.Alias);
        }

        _voices.Clear();
        FreeRetiredSounds();
        UnloadAllSounds();
        _released.Clear();
        if (IsAvailable && _open)
        {
            SoundLatencyProbe.Detach();
            MixLimiter.Detach();
            Raylib.CloseAudioDevice();
        }

        FinishClosing();
    }

    private void ApplyMasterVolume()
    {
        if (_open && !_disposed)
        {
            Raylib.SetMasterVolume(_muted ? 0f : _volume);
        }
    }

    private int IndexOf(int voice)
    {
        for (int i = 0; i < _voices.Count; i++)
        {
            if (_voices[i].Id == voice)
            {
                return i;
            }
        }

        return -1;
    }

    private bool IsClipSounding(AudioClip clip)
    {
        foreach (Voice v in _voices)
        {
            if (ReferenceEquals(v.Clip, clip))
            {
                return true;
            }
        }

        return false;
    }

    private bool IsPathSounding(string path)
    {
        foreach (Voice v in _voices)
        {
            if (string.Equals(v.Clip.Path, path, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    // The sound copies the samples, so the wave only borrows the clip's array for the call.
    private bool TryGetMemorySound(AudioClip clip, out Sound sound)
    {
        if (_memorySounds.TryGetValue(clip, out sound))
        {
            return true;
        }

        if (clip.Samples is null || clip.SampleCount == 0 || _released.Contains(clip))
        {
            return false;
        }

        sound = SoundFromSamples(clip.Samples, clip.SampleCount, clip.SampleRate, channels: 1);

        if (!Raylib.IsSoundValid(sound))
        {
            _log.Error($"Sound '{clip.Name}' could not be made from its samples; it stays silent.");
            sound = default;
            return false;
        }

        _memorySounds[clip] = sound;
        return true;
    }

    // Decoded in managed code, as the content check decodes it; the sound copies the samples.
    private Sound LoadOgg(AudioClip clip, string path)
    {
        if (OggSound.Decode(path, out string? problem) is not DecodedSound decoded)
        {
            _log.Error($"Sound '{clip.Name}' at {path} is {problem}");
            return default;
        }

        return SoundFromSamples(decoded.Samples, decoded.Frames, decoded.SampleRate, decoded.Channels);
    }

    // The wave only borrows the array for the call: the sound copies the samples.
    private static Sound SoundFromSamples(float[] samples, int frames, int rate, int channels)
    {
        fixed (float* data = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)frames,
                SampleRate = (uint)rate,
                SampleSize = 32,
                Channels = (uint)channels,
                Data = data,
            };
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    private bool TryGetSound(AudioClip clip, out Sound sound)
    {
        if (clip.Samples is not null)
        {
            sound = default;
            return IsAvailable && TryGetMemorySound(clip, out sound);
        }

        string? path = clip.Path;
        if (path is null || !IsAvailable)
        {
            sound = default;
            return false;
        }

        if (_sounds.TryGetValue(path, out sound))
        {
            return true;
        }

        if (_failed.Contains(path))
        {
            return false;
        }

        sound = ContentDecoding.IsOgg(path) ? LoadOgg(clip, path) : Raylib.LoadSound(path);

        // An alias of an invalid sound takes the process down; refuse it here.
        if (!Raylib.IsSoundValid(sound))
        {
            _failed.Add(path);
            _log.Error($"Sound '{clip.Name}' could not be loaded from {path}; it stays silent.");
            sound = default;
            return false;
        }

        _sounds[path] = sound;
        return true;
    }
}
