namespace SoundBoard.Platform.Audio;

/// <summary>
/// The backend's sound input: 48 kHz mono samples in -1..1. Nothing is captured until <see cref="Open"/>; what
/// arrives after it waits in a short queue for <see cref="Read"/>, which the game calls once per frame. The
/// samples never leave memory.
/// </summary>
public interface IMicrophone
{
    /// <summary>The rate of every sample a microphone gives.</summary>
    const int SampleRate = 48000;

    /// <summary>True while capture runs.</summary>
    bool IsOpen { get; }

    /// <summary>Starts capture; false when there is no capture device (<see cref="Problem"/> says why).</summary>
    bool Open();

    /// <summary>Why the last <see cref="Open"/> failed, in a few words; null when it did not.</summary>
    string? Problem { get; }

    /// <summary>Stops capture and drops whatever was not read.</summary>
    void Close();

    /// <summary>Copies the samples that arrived since the last call, oldest first; returns how many.</summary>
    int Read(Span<float> destination);
}
