namespace SoundBoard.Desktop.Media;

/// <summary>Samples decoded in managed code: interleaved floats, frames of <see cref="Channels"/> samples each.</summary>
internal sealed record DecodedSound(float[] Samples, int Channels, int SampleRate)
{
    public int Frames => Samples.Length / Channels;
}
