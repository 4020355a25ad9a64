/*
 * Converts float samples to 16-bit integers and writes them after a 44-byte header, replacing any
 * file already at the path.
 */
using System.Buffers.Binary;

namespace SoundBoard.ContentGen.Audio;

/// <summary>Writes mono 16-bit PCM WAV files.</summary>
internal static class Wav
{
    public static void Write(string path, float[] samples, int rate)
    {
        var data = new byte[samples.Length * 2];
        for (var i = 0; i < samples.Length; i++)
        {
            // Full scale 1.0 maps to 32767. Clamping before the cast makes an overshoot such as
            // 1.2 (39320) stick at 32767 instead of wrapping to a negative value.
            var v = (short)Math.Clamp((int)Math.Round(samples[i] * 32767.0), -32768, 32767);
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), v);
        }
        var header = new byte[44];
        var h = header.AsSpan();
        "RIFF"u8.CopyTo(h);
        // Counts everything after this field: the 44 header bytes less the first 8, plus the
        // samples.
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], 36 + data.Length);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1);      // PCM
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], 1);      // mono
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], data.Length);
        using var f = File.Create(path);
        f.Write(header);
        f.Write(data);
    }
}
