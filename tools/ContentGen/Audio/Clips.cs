/*
 * Synthesises the 25 board clips as mono float buffers: set picks a family of sounds, effect a
 * variant within it. Make hands effect to the family's method, which gets its partial limit from
 * Ceiling, allocates a buffer and lets helpers such as Spring or Quack add tones into it. Helpers
 * add rather than overwrite, so overlapping calls mix, and samples past the buffer's end are
 * dropped. Levels matter only relative to one another within a clip, because SoundSet then passes
 * it to Mastering.Finish, which rescales it to a common RMS.
 */
namespace SoundBoard.ContentGen.Audio;

/// <summary>
/// The 25 board clips. Clip E of each set is played at the effect's pitch (1, 1.5, 2.5, 0.5,
/// 0.25), so each clip is made for where it ends up: the high ones are longer and busier (they
/// come out quick and squeaky), the low ones short and harmonically rich (slowed down four times
/// they still stay short and audible on small speakers).
/// </summary>
internal static class Clips
{
    /// <summary>
    /// Indexed by effect. Ceiling divides by an entry only when it is above 1: 2.5 gives 16000 /
    /// 2.5 = 6400 Hz, while 1, 0.5 and 0.25 all leave 16000 Hz. Changing a pitch here therefore
    /// changes the partials of that effect's clip in every set.
    /// </summary>
    public static readonly double[] EffectPitch = [1.0, 1.5, 2.5, 0.5, 0.25];

    /// <summary>
    /// A set outside 0 to 3 becomes a honk, but an effect outside 0 to 4 throws, since each family
    /// method calls Ceiling first and that indexes EffectPitch. The default branch of each family's
    /// switch thus serves effect 4 alone.
    /// </summary>
    public static float[] Make(int set, int effect) => set switch
    {
        0 => Boing(effect),
        1 => Babble(effect),
        2 => SlideWhistle(effect),
        3 => Bubbles(effect),
        _ => Honk(effect),
    };

    /// <summary>Highest partial allowed, so that after the game's pitch-up nothing folds back.</summary>
    private static double Ceiling(int effect) => 16000.0 / Math.Max(1.0, EffectPitch[effect]);

    // ---- 0: boing, a spring twang whose pitch wobbles and settles ----

    private static float[] Boing(int effect)
    {
        var max = Ceiling(effect);
        switch (effect)
        {
            case 0:
                {
                    var b = Synth.Buffer(0.62);
                    // The 0.30 octave glide takes the settled pitch from 230 Hz to 230 * 2^0.3,
                    // about 283 Hz. The 0.45 octave wobble has shrunk to 0.45 * e^-2.5, about 0.04
                    // octave, by the end.
                    Spring(b, 0.0, 0.62, 230, 13, 0.45, 0.30, 0.30, 1.3, max);
                    return b;
                }
            case 1:
                {
                    var b = Synth.Buffer(0.60);
                    Spring(b, 0.0, 0.30, 300, 16, 0.40, 0.14, 0.2, 1.3, max);
                    // Starts at 0.26 s while the first spring lasts until 0.30 s, so the two mix
                    // for 40 ms instead of leaving a gap. It ends at 0.60 s, exactly the buffer's
                    // length.
                    Spring(b, 0.26, 0.34, 390, 17, 0.45, 0.16, 0.35, 1.3, max);
                    return b;
                }
            case 2:
                {
                    var b = Synth.Buffer(0.92);
                    Spring(b, 0.0, 0.30, 320, 11, 0.35, 0.12, 0.2, 1.4, max);
                    Spring(b, 0.28, 0.30, 360, 11, 0.35, 0.12, 0.25, 1.4, max);
                    Spring(b, 0.56, 0.36, 420, 12, 0.45, 0.16, 0.45, 1.4, max);
                    return b;
                }
            case 3:
                {
                    var b = Synth.Buffer(0.55);
                    Spring(b, 0.0, 0.55, 190, 10, 0.5, 0.28, -0.5, 1.0, max);
                    return b;
                }
            default:
                {
                    var b = Synth.Buffer(0.36);
                    // At a quarter of the speed the 0.36 s last 1.44 s and 320 Hz is heard as 80
                    // Hz. The slope of 0.85 keeps the upper partials strong enough to carry the
                    // sound there.
                    Spring(b, 0.0, 0.36, 320, 15, 0.5, 0.18, -0.35, 0.85, max);
                    return b;
                }
        }
    }

    /// <summary>
    /// Adds one spring. The exponent is in octaves: glideOct is reached linearly at dur, and the
    /// wobble of depthOct dies away with a time constant of 40 % of dur. The wobble's sine is zero
    /// at t = 0, so the note begins at f0. A negative glideOct makes it sag.
    /// </summary>
    private static void Spring(float[] buf, double start, double dur, double f0, double wobbleHz, double depthOct, double decay,
        double glideOct, double slope, double max)
    {
        // Rise(dur - t, 0.03) closes the last 30 ms down to silence; without it a long decay would
        // be cut off at an audible level and click. At most 16 partials sound, fewer when max is
        // reached first.
        Synth.Additive(buf, start, dur,
            t => f0 * Math.Pow(2.0, (glideOct * t / dur) + (depthOct * Math.Exp(-t / (dur * 0.4)) * Math.Sin(2.0 * Math.PI * wobbleHz * t))),
            t => Synth.Pluck(t, 0.005, decay) * Synth.Rise(dur - t, 0.03),
            // Bright twang at the start that mellows as the spring settles; the lowest partials
            // stay so the tail keeps a springy buzz instead of turning into a bare sine.
            (t, k, f) => ((k <= 3 ? 0.35 : 0.0) + Math.Exp(-t * (k - 1) * 8.0)) / Math.Pow(k, slope),
            max, 16);
    }

    // ---- 1: silly "blah" babble from a formant voice ----

    private static readonly (double F1, double F2, double F3) s_vowelA = (800, 1250, 2600);
    private static readonly (double F1, double F2, double F3) s_vowelO = (520, 900, 2450);
    private static readonly (double F1, double F2, double F3) s_vowelU = (350, 760, 2300);
    private static readonly (double F1, double F2, double F3) s_vowelE = (520, 1850, 2550);
    private static readonly (double F1, double F2, double F3) s_vowelI = (320, 2300, 3000);
    /// <summary>
    /// Starting shape of each syllable. Its F1 is the lowest of these tables, so the sound opens up
    /// as the formants move on: towards s_vowelA, F1 climbs from 260 through the 380 of s_tongue to
    /// 800.
    /// </summary>
    private static readonly (double F1, double F2, double F3) s_lips = (260, 700, 2200);
    private static readonly (double F1, double F2, double F3) s_tongue = (380, 1150, 2700);

    private static float[] Babble(int effect)
    {
        var max = Ceiling(effect);
        switch (effect)
        {
            case 0:
                {
                    var b = Synth.Buffer(0.56);
                    Syllable(b, 0.0, 0.54, s_vowelA, 175, 145, true, max);
                    return b;
                }
            case 1:
                {
                    var b = Synth.Buffer(0.58);
                    Syllable(b, 0.0, 0.27, s_vowelA, 205, 190, true, max);
                    Syllable(b, 0.27, 0.30, s_vowelE, 230, 200, true, max);
                    return b;
                }
            case 2:
                {
                    var b = Synth.Buffer(0.90);
                    Syllable(b, 0.00, 0.19, s_vowelI, 200, 210, true, max);
                    // Each syllable starts where the one before it ends (0.19 + 0.17 = 0.36, then
                    // 0.53). Since a syllable's first and last keys have zero loudness, they join
                    // without a click; change one duration and the later starts must move with it.
                    Syllable(b, 0.19, 0.17, s_vowelE, 215, 205, false, max);
                    Syllable(b, 0.36, 0.17, s_vowelI, 205, 215, false, max);
                    Syllable(b, 0.53, 0.35, s_vowelA, 220, 250, true, max);
                    return b;
                }
            case 3:
                {
                    var b = Synth.Buffer(0.52);
                    // With an end vowel the mouth shape moves from s_vowelO to s_vowelU between
                    // 0.12 s and 0.375 s (75 % of 0.50) while the pitch drops.
                    Syllable(b, 0.0, 0.50, s_vowelO, 165, 128, true, max, s_vowelU);
                    return b;
                }
            default:
                {
                    var b = Synth.Buffer(0.35);
                    Syllable(b, 0.0, 0.34, s_vowelA, 240, 200, false, max, s_vowelO);
                    return b;
                }
        }
    }

    /// <summary>"bla"/"ba": lips closed, optional l glide, vowel, then a falling tail.</summary>
    private static void Syllable(float[] buf, double start, double dur, (double F1, double F2, double F3) vowel, double p0, double p1,
        bool withL, double max, (double F1, double F2, double F3)? endVowel = null)
    {
        // Without an end vowel the formants stay put from the vowel key to 75 % of dur, and only
        // loudness and pitch move.
        var end = endVowel ?? vowel;
        // Keys must be in ascending time, because Synth.Voice interpolates towards the first key
        // at or after t. The vowel key at 0.12 s has to come before dur * 0.75, so a syllable with
        // the l needs dur above 0.16 s, and one without it above about 0.093 s. The shortest ones
        // used, 0.19 s and 0.17 s, satisfy this; a shorter one would make formants and pitch jump.
        var keys = new List<VoiceKey>
        {
            new(0.0, s_lips.F1, s_lips.F2, s_lips.F3, 0.0, p0 * 0.92),
            new(0.025, s_lips.F1, s_lips.F2, s_lips.F3, 0.45, p0),
        };
        if (withL)
        {
            keys.Add(new VoiceKey(0.06, s_tongue.F1, s_tongue.F2, s_tongue.F3, 0.7, p0 * 1.05));
        }
        // Loudness and pitch both peak here: for p0 = 175 the voice reaches 189 Hz, then heads for
        // p1. Leaving out the l brings the vowel forward by 50 ms.
        keys.Add(new VoiceKey(withL ? 0.12 : 0.07, vowel.F1, vowel.F2, vowel.F3, 1.0, p0 * 1.08));
        keys.Add(new VoiceKey(dur * 0.75, end.F1, end.F2, end.F3, 0.8, p1));
        // Synth.Voice takes its duration from the last key's time, so this key sets the syllable's
        // length as well as fading it to silence.
        keys.Add(new VoiceKey(dur, end.F1 * 0.9, end.F2 * 0.95, end.F3, 0.0, p1 * 0.9));
        Synth.Voice(buf, start, [.. keys], max, slope: 0.9, vibratoHz: 6.0, vibratoDepth: 0.02);
    }

    // ---- 2: slide whistle, a breathy near-sine that glides ----

    private static float[] SlideWhistle(int effect)
    {
        var max = Ceiling(effect);
        // The seed depends on effect, so each variant gets its own breath noise, yet the same one
        // on every run.
        var noise = new Noise(0x5A1D + (ulong)effect);
        // Each glide's last point lies before the clip's end and its pitch is held from there on:
        // effect 0 stays at 980 Hz from 0.55 s to 0.62 s, mostly under Whistle's 60 ms closing
        // fade.
        return effect switch
        {
            0 => Whistle(0.62, t => Synth.Glide(t, (0.0, 470), (0.08, 480), (0.55, 980)), 0.12, max, noise),
            1 => Whistle(0.56, t => Synth.Glide(t, (0.0, 600), (0.28, 1150), (0.52, 700)), 0.12, max, noise),
            2 => Whistle(0.90, t => Synth.Glide(t, (0.0, 380), (0.22, 600), (0.45, 420), (0.70, 660), (0.88, 560)), 0.10, max, noise),
            3 => Whistle(0.55, t => Synth.Glide(t, (0.0, 740), (0.06, 760), (0.52, 300)), 0.35, max, noise),
            _ => Whistle(0.36, t => Synth.Glide(t, (0.0, 520), (0.13, 780), (0.34, 380)), 0.5, max, noise),
        };
    }

    /// <summary>
    /// The fundamental has weight 1 and body sets the second partial, each later one being 0.55
    /// times the last: 0.12 gives 0.12, 0.066, 0.036, nearly a sine, while 0.5 gives 0.5, 0.275,
    /// 0.151 for the slowed clips. The breath's gain starts near 0.06 * 1.4 = 0.084 and settles at
    /// 0.024.
    /// </summary>
    private static float[] Whistle(double dur, Func<double, double> pitch, double body, double max, Noise noise)
    {
        var b = Synth.Buffer(dur);
        Synth.Additive(b, 0.0, dur,
            t => pitch(t) * (1.0 + (0.012 * Math.Sin(2.0 * Math.PI * 5.5 * t))),
            t => Synth.Rise(t, 0.03) * Synth.Rise(dur - t, 0.06),
            (t, k, f) => k == 1 ? 1.0 : body * Math.Pow(0.55, k - 2),
            max, 8);
        // A little breath, mostly at the start like a real whistle being blown.
        Synth.NoiseBurst(b, 0.0, dur, 2200, 1.5, t => 0.06 * (0.4 + Math.Exp(-t / 0.05)) * Synth.Rise(dur - t, 0.06), noise);
        return b;
    }

    // ---- 3: bubbles and pops ----

    private static float[] Bubbles(int effect)
    {
        var max = Ceiling(effect);
        var noise = new Noise(0xB0B + (ulong)effect);
        switch (effect)
        {
            case 0:
                {
                    var b = Synth.Buffer(0.60);
                    Bubble(b, 0.00, 420, 0.07, 1.6, 0.1, max);
                    Bubble(b, 0.13, 520, 0.07, 1.6, 0.1, max);
                    Bubble(b, 0.26, 640, 0.07, 1.6, 0.1, max);
                    Pop(b, 0.40, 320, noise, 1.2, max);
                    return b;
                }
            case 1:
                {
                    var b = Synth.Buffer(0.58);
                    for (var i = 0; i < 5; i++)
                    {
                        // Pitches step from 450 to 830 Hz. The last bubble starts at 0.42 s, so
                        // Bubble shortens it from 0.30 s to the 0.16 s that remain.
                        Bubble(b, i * 0.105, 450 + (i * 95), 0.06, 1.8, 0.1, max);
                    }
                    return b;
                }
            case 2:
                {
                    var b = Synth.Buffer(0.88);
                    var t = 0.0;
                    for (var i = 0; i < 9; i++)
                    {
                        // Pitch and gap come from the same noise sequence, so reordering or adding
                        // a draw alters every later bubble. Eight gaps of at most 0.1 s put the
                        // last start at 0.8 s or earlier, leaving it 80 ms of the buffer.
                        Bubble(b, t, noise.Range(380, 640), 0.045, 1.8, 0.08, max);
                        t += noise.Range(0.07, 0.1);
                    }
                    return b;
                }
            case 3:
                {
                    var b = Synth.Buffer(0.52);
                    Bubble(b, 0.00, 220, 0.12, 2.2, 0.3, max);
                    Bubble(b, 0.22, 280, 0.12, 2.2, 0.3, max);
                    return b;
                }
            default:
                {
                    var b = Synth.Buffer(0.36);
                    Bubble(b, 0.0, 260, 0.11, 2.5, 0.4, max);
                    Pop(b, 0.24, 240, noise, 0.9, max);
                    return b;
                }
        }
    }

    /// <summary>A bubble "bloop": a decaying tone whose pitch rises as it shrinks.</summary>
    private static void Bubble(float[] buf, double start, double f0, double tau, double rise, double h2, double max)
    {
        // After five time constants the tone is down to e^-5, under 1 %. Near the end of the
        // buffer the remaining time is used instead, so that the closing fade still fits inside
        // it. A start beyond the buffer gives a negative duration and adds nothing.
        var dur = Math.Min(tau * 5.0, ((buf.Length - 1) / (double)Synth.Rate) - start);
        // The pitch approaches f0 * rise without quite reaching it: 420 Hz with rise 1.6 heads for
        // 672 Hz and is near 663 Hz after five tau.
        Synth.Additive(buf, start, dur,
            t => f0 * (1.0 + ((rise - 1.0) * (1.0 - Math.Exp(-t / (tau * 1.5))))),
            t => Synth.Pluck(t, 0.002, tau) * Synth.Rise(dur - t, 0.01),
            (t, k, f) => k == 1 ? 1.0 : k == 2 ? h2 : h2 * 0.3,
            max, 3);
    }

    /// <summary>A pop: quick upward chirp with a burst of air.</summary>
    private static void Pop(float[] buf, double start, double f0, Noise noise, double level, double max)
    {
        // Capped like a bubble: 0.16 s fits after the pop at 0.40 s of a 0.60 s clip, but the one
        // at 0.24 s of 0.36 s gets only 0.12 s.
        var dur = Math.Min(0.16, ((buf.Length - 1) / (double)Synth.Rate) - start);
        // The chirp climbs towards five times f0, most of it within 40 ms: 320 Hz heads for 1600
        // Hz.
        Synth.Additive(buf, start, dur,
            t => f0 * (1.0 + (4.0 * (1.0 - Math.Exp(-t / 0.02)))),
            t => level * Synth.Pluck(t, 0.001, 0.035) * Synth.Rise(dur - t, 0.01),
            (t, k, f) => 1.0 / k,
            max, 4);
        // The centre drops below 2500 Hz only when max is under 6250 Hz. The gain decays in 8 ms,
        // so at 50 ms the air is already inaudible and needs no closing fade.
        Synth.NoiseBurst(buf, start, Math.Min(0.05, dur), Math.Min(2500, max * 0.4), 1.2, t => level * 0.5 * Synth.Pluck(t, 0.0008, 0.008), noise);
    }

    // ---- 4: duck quacks and goose/horn honks ----

    private static float[] Honk(int effect)
    {
        var max = Ceiling(effect);
        switch (effect)
        {
            case 0:
                {
                    var b = Synth.Buffer(0.44);
                    Quack(b, 0.0, 0.42, 290, 1.0, max);
                    return b;
                }
            case 1:
                {
                    var b = Synth.Buffer(0.52);
                    Quack(b, 0.0, 0.22, 300, 1.0, max);
                    Quack(b, 0.27, 0.24, 320, 1.0, max);
                    return b;
                }
            case 2:
                {
                    var b = Synth.Buffer(0.88);
                    Quack(b, 0.00, 0.20, 330, 1.25, max);
                    Quack(b, 0.26, 0.20, 350, 1.25, max);
                    // The highest scaled formant, 2900 * 1.3 = 3770 Hz, stays well below this
                    // effect's 6400 Hz ceiling, so the nasal colour survives the limit.
                    Quack(b, 0.52, 0.34, 370, 1.3, max);
                    return b;
                }
            case 3:
                {
                    var b = Synth.Buffer(0.52);
                    // The last key ends the voice at 0.50 s, inside the 0.52 s buffer. Played at
                    // half speed, the 235 Hz peak is heard near 118 Hz.
                    Synth.Voice(b, 0.0,
                    [
                        new(0.0, 450, 1000, 2500, 0.0, 215),
                    new(0.03, 500, 1100, 2500, 1.0, 235),
                    new(0.30, 520, 1150, 2500, 0.9, 245),
                    new(0.50, 480, 1000, 2400, 0.0, 200),
                ], max, slope: 0.55, bandwidth: 1.6, vibratoHz: 7.0, vibratoDepth: 0.015, oddBoost: 0.3);
                    return b;
                }
            default:
                {
                    // Clown horn: a squeezed bulb, odd partials strong, bends up into the note.
                    var b = Synth.Buffer(0.36);
                    // An oddBoost of 1.2 makes odd partials 2.2 times as strong as the slope and
                    // formants alone would. The bend from 250 to 300 Hz takes 30 ms here but 120
                    // ms at quarter speed.
                    Synth.Voice(b, 0.0,
                    [
                        new(0.0, 600, 1400, 2600, 0.0, 250),
                    new(0.03, 640, 1450, 2700, 1.0, 300),
                    new(0.26, 640, 1450, 2700, 0.95, 305),
                    new(0.34, 600, 1300, 2600, 0.0, 285),
                ], max, slope: 0.5, bandwidth: 2.0, vibratoHz: 9.0, vibratoDepth: 0.01, oddBoost: 1.2);
                    return b;
                }
        }
    }

    /// <summary>"Qua-ack": a nasal buzz that jumps up and falls, ending with a quick closure.</summary>
    private static void Quack(float[] buf, double start, double dur, double pitch, double formantScale, double max)
    {
        var s = formantScale;
        // Middle keys scale with dur while the attack stays at 20 ms, so dur must exceed about 45
        // ms to keep the keys in order. For pitch 290 the voice runs 261, 325, 290, 247 and 232
        // Hz.
        Synth.Voice(buf, start,
        [
            new(0.0, 700 * s, 1500 * s, 2800 * s, 0.0, pitch * 0.9),
            new(0.02, 900 * s, 1700 * s, 2900 * s, 1.0, pitch * 1.12),
            new(dur * 0.45, 950 * s, 1650 * s, 2850 * s, 0.95, pitch),
            new(dur * 0.85, 800 * s, 1500 * s, 2700 * s, 0.7, pitch * 0.85),
            new(dur, 600 * s, 1300 * s, 2600 * s, 0.0, pitch * 0.8),
        ], max, slope: 0.45, bandwidth: 0.8, vibratoHz: 24.0, vibratoDepth: 0.03);
    }
}
