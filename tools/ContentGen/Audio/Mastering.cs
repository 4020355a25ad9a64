namespace SoundBoard.ContentGen.Audio;

/// <summary>Loudness and click safety applied to every board clip.</summary>
internal static class Mastering
{
    /// <summary>Every board clip ends at this RMS, so no button is louder than another.</summary>
    public const double TargetRmsDb = -16.0;

    /// <summary>Peaks stay under this (dBFS); the soft limiter takes care of spiky sounds.</summary>
    public const double CeilingDb = -1.5;

    public static void Finish(float[] x, double fadeIn = 0.004, double fadeOut = 0.02)
    {
        RemoveDc(x);
        Fade(x, fadeIn, fadeOut);
        var target = Math.Pow(10.0, TargetRmsDb / 20.0);
        var ceiling = Math.Pow(10.0, CeilingDb / 20.0);
        var source = (float[])x.Clone();
        var gain = target / Math.Max(Rms(source), 1e-9);
        for (var pass = 0; pass < 16; pass++)
        {
            for (var i = 0; i < x.Length; i++)
            {
                x[i] = (float)Limit(source[i] * gain, ceiling);
            }
            gain *= target / Math.Max(Rms(x), 1e-9);
        }
        x[0] = 0f;
        x[^1] = 0f;
    }

    public static void RemoveDc(float[] x)
    {
        var mean = 0.0;
        foreach (var v in x)
        {
            mean += v;
        }
        mean /= x.Length;
        for (var i = 0; i < x.Length; i++)
        {
            x[i] -= (float)mean;
        }
    }

    /// <summary>Raised-cosine fades so a clip starts and ends at zero without a click.</summary>
    public static void Fade(float[] x, double fadeIn, double fadeOut)
    {
        var nIn = Math.Max(1, (int)(fadeIn * Synth.Rate));
        var nOut = Math.Max(1, (int)(fadeOut * Synth.Rate));
        for (var i = 0; i < nIn && i < x.Length; i++)
        {
            x[i] *= (float)(0.5 - (0.5 * Math.Cos(Math.PI * i / nIn)));
        }
        for (var i = 0; i < nOut && i < x.Length; i++)
        {
            x[x.Length - 1 - i] *= (float)(0.5 - (0.5 * Math.Cos(Math.PI * i / nOut)));
        }
    }

    /// <summary>Transparent below 70 % of the ceiling, then a tanh knee up to the ceiling.</summary>
    private static double Limit(double v, double ceiling)
    {
        var knee = ceiling * 0.7;
        var a = Math.Abs(v);
        if (a <= knee)
        {
            return v;
        }
        var room = ceiling - knee;
        return Math.Sign(v) * (knee + (room * Math.Tanh((a - knee) / room)));
    }

    public static double Rms(float[] x)
    {
        var s = 0.0;
        foreach (var v in x)
        {
            s += v * (double)v;
        }
        return Math.Sqrt(s / x.Length);
    }

    public static double Peak(float[] x)
    {
        var p = 0.0;
        foreach (var v in x)
        {
            p = Math.Max(p, Math.Abs(v));
        }
        return p;
    }

    public static string Describe(float[] x) =>
        FormattableString.Invariant($"{x.Length / (double)Synth.Rate,5:0.000} s  rms {20.0 * Math.Log10(Rms(x)),6:0.0} dBFS  peak {20.0 * Math.Log10(Peak(x)),5:0.0} dBFS");
}
