using SoundBoard.Platform.Scenes;

namespace SoundBoard.Platform.Audio;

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
