using SoundBoard.Platform.Scenes;

namespace SoundBoard.Platform.Audio;

/// <summary>A sound loaded from a WAV or OGG file under the content folder, or made in memory from samples.</summary>
public sealed class AudioClip
{
    /// <summary>Names a sound file of the content folder; the audio device loads it, not this.</summary>
    /// <param name="name">The content-relative name, such as "sounds/click".</param>
    /// <param name="path">The full path of the file; null for a clip made in code.</param>
    /// <param name="duration">Length in seconds, when known beforehand.</param>
    public AudioClip(string name, string? path, float duration = 0f)
    {
        Name = name;
        Path = path;
        Duration = duration;
    }

    /// <summary>
    /// A clip of mono samples in memory (a recording). The clip reads <paramref name="samples"/> without copying
    /// it; the owner keeps the first <paramref name="count"/> unchanged until it hands the clip back through
    /// <see cref="IAudioDevice.Release"/>.
    /// </summary>
    public AudioClip(string name, float[] samples, int count, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(count, samples.Length);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        Samples = samples;
        SampleCount = count;
        SampleRate = sampleRate;
        Duration = (float)count / sampleRate;
    }

    /// <summary>The samples of a clip made in memory; null for a file.</summary>
    public float[]? Samples { get; }

    /// <summary>Number of samples of a clip made in memory; 0 for a file.</summary>
    public int SampleCount { get; }

    /// <summary>Samples per second of a clip made in memory; 0 for a file.</summary>
    public int SampleRate { get; }

    /// <summary>Content-relative name, as scene data names it ("sounds/boing_0").</summary>
    public string Name { get; }

    /// <summary>Full path of the file; null for clips made in memory by tests.</summary>
    public string? Path { get; }

    /// <summary>Length in seconds at pitch 1, when known.</summary>
    public float Duration { get; }

    /// <inheritdoc/>
    public override string ToString() => Name;
}
