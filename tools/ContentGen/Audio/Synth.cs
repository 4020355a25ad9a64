namespace SoundBoard.ContentGen.Audio;

/// <summary>One key of a voice's trajectory: formants (Hz), loudness and pitch (Hz) at a time (s).</summary>
internal readonly record struct VoiceKey(double T, double F1, double F2, double F3, double Amp, double Pitch);

/// <summary>
/// Additive synthesis building blocks. Partials are summed directly, never filtered, so nothing
/// aliases; each clip gets a ceiling for its partials so that the game's pitch shift (up to 2.5x)
/// does not push them past the output's Nyquist limit either.
/// </summary>
internal static class Synth
{
    public const int Rate = 48000;

    public static float[] Buffer(double seconds) => new float[(int)Math.Round(seconds * Rate)];

    /// <summary>
    /// Adds a tone whose pitch, loudness and partial weights vary over time. weight(t, k, f) gives
    /// the amplitude of partial k (1-based) sounding at f Hz.
    /// </summary>
    public static void Additive(float[] buf, double start, double duration, Func<double, double> pitch, Func<double, double> gain,
        Func<double, int, double, double> weight, double maxFreq, int maxPartials = 48)
    {
        var n0 = (int)Math.Round(start * Rate);
        var count = (int)Math.Round(duration * Rate);
        var phase = 0.0;
        for (var i = 0; i < count && n0 + i < buf.Length; i++)
        {
            var t = i / (double)Rate;
            var f0 = pitch(t);
            phase += 2.0 * Math.PI * f0 / Rate;
            var g = gain(t);
            if (g <= 0.0)
            {
                continue;
            }
            var sum = 0.0;
            for (var k = 1; k <= maxPartials; k++)
            {
                var f = k * f0;
                if (f > maxFreq)
                {
                    break;
                }
                // Partials close to the ceiling fade out rather than vanish, so a glide past the
                // ceiling does not click.
                var edge = Math.Clamp((maxFreq - f) / (maxFreq * 0.15), 0.0, 1.0);
                sum += weight(t, k, f) * edge * Math.Sin(k * phase);
            }
            buf[n0 + i] += (float)(g * sum);
        }
    }

    /// <summary>Resonance curve of one formant.</summary>
    public static double Formant(double f, double centre, double bandwidth) => 1.0 / (1.0 + (((f - centre) / bandwidth) * ((f - centre) / bandwidth)));

    /// <summary>
    /// A formant voice following keys (smoothly interpolated): glottal-like partials falling off as
    /// 1/k^slope shaped by three formants. Vibrato in Hz and depth (fraction of pitch).
    /// </summary>
    public static void Voice(float[] buf, double start, VoiceKey[] keys, double maxFreq, double slope = 1.0, double bandwidth = 1.0,
        double vibratoHz = 5.5, double vibratoDepth = 0.012, double oddBoost = 0.0)
    {
        var duration = keys[^1].T;
        Additive(buf, start, duration,
            t => Key(keys, t).Pitch * (1.0 + (vibratoDepth * Math.Sin(2.0 * Math.PI * vibratoHz * t))),
            t => Key(keys, t).Amp,
            (t, k, f) =>
            {
                var key = Key(keys, t);
                var shape = 0.08 + Formant(f, key.F1, 90.0 * bandwidth) + (0.7 * Formant(f, key.F2, 120.0 * bandwidth)) + (0.35 * Formant(f, key.F3, 180.0 * bandwidth));
                var odd = k % 2 == 1 ? 1.0 + oddBoost : 1.0;
                return shape * odd / Math.Pow(k, slope);
            },
            maxFreq);
    }

    private static VoiceKey Key(VoiceKey[] keys, double t)
    {
        if (t <= keys[0].T)
        {
            return keys[0];
        }
        for (var i = 1; i < keys.Length; i++)
        {
            if (t <= keys[i].T)
            {
                var a = keys[i - 1];
                var b = keys[i];
                var u = (t - a.T) / (b.T - a.T);
                u = u * u * (3.0 - (2.0 * u));
                return new VoiceKey(t, L(a.F1, b.F1, u), L(a.F2, b.F2, u), L(a.F3, b.F3, u), L(a.Amp, b.Amp, u), L(a.Pitch, b.Pitch, u));
            }
        }
        return keys[^1];
    }

    /// <summary>Linear interpolation through (time, value) points.</summary>
    public static double Path(double t, params (double T, double V)[] pts)
    {
        if (t <= pts[0].T)
        {
            return pts[0].V;
        }
        for (var i = 1; i < pts.Length; i++)
        {
            if (t <= pts[i].T)
            {
                var u = (t - pts[i - 1].T) / (pts[i].T - pts[i - 1].T);
                return L(pts[i - 1].V, pts[i].V, u);
            }
        }
        return pts[^1].V;
    }

    /// <summary>Pitch glide through points, interpolated on a log scale so slides sound even.</summary>
    public static double Glide(double t, params (double T, double Hz)[] pts)
    {
        var logPts = new (double T, double V)[pts.Length];
        for (var i = 0; i < pts.Length; i++)
        {
            logPts[i] = (pts[i].T, Math.Log(pts[i].Hz));
        }
        return Math.Exp(Path(t, logPts));
    }

    /// <summary>Attack then exponential decay, in seconds.</summary>
    public static double Pluck(double t, double attack, double decay) => (1.0 - Math.Exp(-t / attack)) * Math.Exp(-t / decay);

    /// <summary>Raised-cosine rise over the given time.</summary>
    public static double Rise(double t, double time) => t >= time ? 1.0 : 0.5 - (0.5 * Math.Cos(Math.PI * t / time));

    /// <summary>Band of noise added into buf: a two-pole resonator around centre Hz.</summary>
    public static void NoiseBurst(float[] buf, double start, double duration, double centre, double q, Func<double, double> gain, Noise noise)
    {
        var n0 = (int)Math.Round(start * Rate);
        var count = (int)Math.Round(duration * Rate);
        var w = 2.0 * Math.PI * centre / Rate;
        var r = Math.Exp(-w / (2.0 * q));
        var a1 = 2.0 * r * Math.Cos(w);
        var a2 = -r * r;
        var norm = (1.0 - r) * 2.0;
        double y1 = 0.0, y2 = 0.0;
        for (var i = 0; i < count && n0 + i < buf.Length; i++)
        {
            var x = noise.Next();
            var y = (norm * x) + (a1 * y1) + (a2 * y2);
            y2 = y1;
            y1 = y;
            buf[n0 + i] += (float)(y * gain(i / (double)Rate));
        }
    }

    private static double L(double a, double b, double u) => a + ((b - a) * u);
}
