/*
 * Parses a RIFF/WAVE file into interleaved 16-bit samples and measures their length and loudness.
 * Read is the way to get an instance: it walks the chunks, checks the format and passes the result
 * to the private constructor. The measuring members work from Samples, scaling by 32768 so that
 * full scale is 1, and Decibels turns such a ratio into dB.
 */
using System.Buffers.Binary;
using System.Text;
using SoundBoard.Platform.UI;

namespace SoundBoard.Testing.Media;

/// <summary>A RIFF/WAVE file with 16-bit PCM samples, read without an audio library.</summary>
public sealed class WavAudio
{
    private WavAudio(int sampleRate, int channels, short[] samples)
    {
        SampleRate = sampleRate;
        Channels = channels;
        Samples = samples;
    }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Interleaved samples of all channels.</summary>
    public short[] Samples { get; }

    /// <summary>
    /// Samples counts every channel, so 88200 samples in 2 channels at 44100 Hz last 1 second.
    /// </summary>
    public double Seconds => (double)Samples.Length / Channels / SampleRate;

    /// <summary>Reads a file; anything but uncompressed 16-bit PCM is rejected.</summary>
    public static WavAudio Read(string path)
    {
        byte[] data = File.ReadAllBytes(path);
        // The length test comes first so that Tag never reads past a short file.
        if (data.Length < 12 || Tag(data, 0) != "RIFF" || Tag(data, 8) != "WAVE")
        {
            throw new InvalidDataException($"{path} is not a RIFF/WAVE file.");
        }

        int sampleRate = 0;
        int channels = 0;
        short[]? samples = null;
        int pos = 12;
        // A chunk header takes 8 bytes; a shorter remainder at the end is ignored.
        while (pos + 8 <= data.Length)
        {
            string id = Tag(data, pos);
            int size = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(pos + 4));
            // The size is read as signed, so a stored value of 2 GiB or more shows up as negative
            // and is rejected here.
            if (size < 0 || pos + 8 + size > data.Length)
            {
                throw new InvalidDataException($"{path}: chunk '{id}' runs past the end of the file.");
            }

            ReadOnlySpan<byte> body = data.AsSpan(pos + 8, size);
            if (id == "fmt ")
            {
                int format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                int bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                if (format != 1 || bits != 16 || channels < 1)
                {
                    throw new InvalidDataException($"{path}: format {format}, {bits} bits, {channels} channels is not 16-bit PCM.");
                }
            }
            else if (id == "data")
            {
                // An odd last byte is dropped by the division.
                samples = new short[size / 2];
                for (int i = 0; i < samples.Length; i++)
                {
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(2 * i)..]);
                }
            }

            // Chunks are padded to an even length.
            pos += 8 + size + (size & 1);
        }

        // Zero channels can only mean that no fmt chunk was seen, since one declaring zero is
        // rejected above.
        if (channels == 0 || samples is null)
        {
            throw new InvalidDataException($"{path}: missing its fmt or data chunk.");
        }

        return new WavAudio(sampleRate, channels, samples);
    }

    /// <summary>The samples as -1..1, still interleaved.</summary>
    public float[] ToFloats()
    {
        float[] floats = new float[Samples.Length];
        for (int i = 0; i < floats.Length; i++)
        {
            // -32768 maps to exactly -1, while 32767 stays just below 1.
            floats[i] = Samples[i] / 32768f;
        }

        return floats;
    }

    public double Peak()
    {
        int peak = 0;
        foreach (short s in Samples)
        {
            // Widened to int because Math.Abs throws on a short of -32768.
            peak = Math.Max(peak, Math.Abs((int)s));
        }

        return peak / 32768.0;
    }

    /// <summary>
    /// Takes all channels together; with no samples the result is NaN.
    /// </summary>
    public double Rms()
    {
        double sum = 0;
        foreach (short s in Samples)
        {
            sum += (double)s * s;
        }

        return Math.Sqrt(sum / Samples.Length) / 32768.0;
    }

    /// <summary>
    /// Amplitude 1 gives 0 dB, 0.5 about -6 dB and 0 negative infinity.
    /// </summary>
    public static double Decibels(double amplitude) => 20 * Math.Log10(amplitude);

    private static string Tag(byte[] data, int offset) => Encoding.ASCII.GetString(data, offset, 4);
}
