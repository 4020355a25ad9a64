/*
 * Produces the whole sound folder: 25 board clips from Clips, levelled by Mastering.Finish, plus a
 * button click and a test tone that skip that step and keep their own levels. Write goes through
 * them one at a time, and Save stores each as a WAV file and returns its path with measured
 * statistics.
 */
namespace SoundBoard.ContentGen.Audio;

internal static class SoundSet
{
    /// <summary>
    /// Runs lazily: folder and files appear only as the caller enumerates, and stopping early
    /// leaves the rest unwritten.
    /// </summary>
    public static IEnumerable<(string Path, string Stats)> Write(string folder)
    {
        Directory.CreateDirectory(folder);
        for (var set = 0; set < 5; set++)
        {
            for (var effect = 0; effect < 5; effect++)
            {
                var clip = Clips.Make(set, effect);
                Mastering.Finish(clip);
                yield return Save(folder, $"set{set}_{effect}", clip);
            }
        }
        yield return Save(folder, "click", Click());
        yield return Save(folder, "tone_440", Tone440());
    }

    private static (string, string) Save(string folder, string name, float[] clip)
    {
        var path = System.IO.Path.Combine(folder, name + ".wav");
        Wav.Write(path, clip, Synth.Rate);
        return (path, Mastering.Describe(clip));
    }

    /// <summary>A soft, rounded tick for UI buttons: quieter than the board clips on purpose.</summary>
    private static float[] Click()
    {
        var b = Synth.Buffer(0.04);
        // Falls from 1500 to 1125 Hz over the 40 ms; one partial makes it a pure sine.
        Synth.Additive(b, 0.0, 0.04, t => 1500.0 * (1.0 - (0.25 * t / 0.04)), t => Synth.Pluck(t, 0.0008, 0.006), (t, k, f) => k == 1 ? 1.0 : 0.0, 20000, 1);
        Synth.Additive(b, 0.0, 0.04, t => 700.0, t => 0.6 * Synth.Pluck(t, 0.0012, 0.01), (t, k, f) => k == 1 ? 1.0 : 0.0, 20000, 1);
        Mastering.Fade(b, 0.0005, 0.01);
        var peak = Mastering.Peak(b);
        // Brings the peak to -9 dBFS, about 0.355.
        var gain = Math.Pow(10.0, -9.0 / 20.0) / peak;
        for (var i = 0; i < b.Length; i++)
        {
            b[i] = (float)(b[i] * gain);
        }
        b[0] = 0f;
        b[^1] = 0f;
        return b;
    }

    /// <summary>Exactly 1.5 s of 440 Hz at amplitude 0.5 with 10 ms fades, for pitch measurement.</summary>
    private static float[] Tone440()
    {
        var b = Synth.Buffer(1.5);
        for (var i = 0; i < b.Length; i++)
        {
            b[i] = (float)(0.5 * Math.Sin(2.0 * Math.PI * 440.0 * i / Synth.Rate));
        }
        Mastering.Fade(b, 0.01, 0.01);
        b[^1] = 0f;
        return b;
    }
}
