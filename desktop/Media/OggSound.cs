using System.Diagnostics;
using NVorbis;

namespace SoundBoard.Desktop.Media;

/// <summary>
/// Ogg Vorbis decoded in managed code, so a broken or hostile file can fail only with an exception, never take
/// the process down. Bounded: the file's size, its channels and rate, the length decoded and the time taken, so
/// nothing the file says can exhaust memory or hang the start. The content check and the game both decode here.
/// </summary>
internal static class OggSound
{
    public const long MaxFileBytes = 32L << 20;
    public const int MaxChannels = 2;
    public const int MaxSeconds = 120;
    public static readonly TimeSpan MaxDecodeTime = TimeSpan.FromSeconds(20);

    /// <summary>The sound, or null with the problem in the content check's words.</summary>
    public static DecodedSound? Decode(string path, out string? problem)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.Length > MaxFileBytes)
            {
                problem = $"an Ogg sound larger than {MaxFileBytes >> 20} MiB.";
                return null;
            }

            return Decode(File.ReadAllBytes(path), out problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"not readable ({e.Message}).";
            return null;
        }
    }

    public static DecodedSound? Decode(byte[] bytes, out string? problem)
    {
        try
        {
            return DecodeOrThrow(bytes, out problem);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder's own complaint about a broken stream, of whatever kind it throws.
            problem = $"not a readable OGG sound ({e.GetType().Name}: {e.Message}).";
            return null;
        }
    }

    private static DecodedSound? DecodeOrThrow(byte[] bytes, out string? problem)
    {
        using var reader = new VorbisReader(new MemoryStream(bytes, writable: false), closeOnDispose: true);
        int channels = reader.Channels;
        int rate = reader.SampleRate;
        if (channels is < 1 or > MaxChannels || rate is < 8000 or > 192_000)
        {
            problem = $"an OGG sound of {channels} channels at {rate} Hz (1 or {MaxChannels} channels at 8000 to 192000 Hz are played).";
            return null;
        }

        long maxSamples = (long)MaxSeconds * rate * channels;
        var clock = Stopwatch.StartNew();
        float[] chunk = new float[4096 * channels];
        // The length the stream claims is a hint only: room for ten seconds at most until the samples come.
        float[] samples = new float[Math.Clamp(reader.TotalSamples * channels, chunk.Length, 10L * rate * channels)];
        int count = 0;
        int n;
        while ((n = reader.ReadSamples(chunk, 0, chunk.Length)) > 0)
        {
            if (count + (long)n > maxSamples)
            {
                problem = $"an OGG sound longer than {MaxSeconds} s.";
                return null;
            }

            if (clock.Elapsed > MaxDecodeTime)
            {
                problem = $"an OGG sound that takes longer than {MaxDecodeTime.TotalSeconds:0} s to decode.";
                return null;
            }

            if (count + n > samples.Length)
            {
                Array.Resize(ref samples, (int)Math.Min(Math.Max(samples.Length * 2L, count + n), maxSamples));
            }

            Array.Copy(chunk, 0, samples, count, n);
            count += n;
        }

        count -= count % channels;
        if (count == 0)
        {
            problem = "an OGG sound with no samples.";
            return null;
        }

        Array.Resize(ref samples, count);
        problem = null;
        return new DecodedSound(samples, channels, rate);
    }
}
