using System.Diagnostics;
using SoundBoard.Platform.Timing;

namespace SoundBoard.Platform.Animation;

/// <summary>
/// A keyframed function of time: cubic Hermite between keys, clamped to the first and last key's value
/// beyond them; a curve without keys is 0 everywhere.
/// </summary>
/// <remarks>
/// A curve never changes once made, so one instance may serve any number of fields: the constant curves of 0
/// and 1 that components start with are shared, and copying a component shares its curves.
/// </remarks>
public sealed class Curve
{
    private static readonly Curve s_zero = new([new Keyframe(0f, 0f), new Keyframe(1f, 0f)], inOrder: true);
    private static readonly Curve s_one = new([new Keyframe(0f, 1f), new Keyframe(1f, 1f)], inOrder: true);

    private readonly Keyframe[] _keys;

    /// <summary>
    /// Makes a curve through the given keys; they are sorted by time, and the curve keeps its own copy.
    /// </summary>
    /// <param name="keys">The keys, in any order.</param>
    public Curve(params Keyframe[] keys)
    {
        _keys = (Keyframe[])keys.Clone();
        if (!IsSorted(_keys))
        {
            Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
        }
    }

    // Takes keys already in time order as they are: for the curves made here.
    private Curve(Keyframe[] keys, bool inOrder)
    {
        Debug.Assert(inOrder && IsSorted(keys), "keys in time order");
        _keys = keys;
    }

    /// <summary>A two-key straight line from (t0, v0) to (t1, v1).</summary>
    public static Curve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new Curve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    /// <summary>A two-key curve that holds one value; the curves of 0 and 1 are shared instances.</summary>
    public static Curve Constant(float value)
    {
        uint bits = BitConverter.SingleToUInt32Bits(value);
        if (bits == BitConverter.SingleToUInt32Bits(0f))
        {
            return s_zero;
        }

        if (bits == BitConverter.SingleToUInt32Bits(1f))
        {
            return s_one;
        }

        return new Curve([new Keyframe(0f, value), new Keyframe(1f, value)], inOrder: true);
    }

    /// <summary>A smooth ease in and out from (t0, v0) to (t1, v1): flat tangents at both keys.</summary>
    public static Curve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>The number of keys.</summary>
    public int Length => _keys.Length;

    /// <summary>The key at that position, in time order.</summary>
    /// <param name="index">0 up to <see cref="Length"/> minus 1.</param>
    public Keyframe this[int index] => _keys[index];

    /// <summary>The keys in time order.</summary>
    public ReadOnlySpan<Keyframe> Keys => _keys;

    private static bool IsSorted(Keyframe[] keys)
    {
        for (int i = 1; i < keys.Length; i++)
        {
            if (!(keys[i - 1].Time <= keys[i].Time))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// The curve's value at a time: cubic Hermite between keys, the first or last key's value beyond them.
    /// </summary>
    /// <param name="time">The time, in the keys' units (usually 0..1 or seconds).</param>
    /// <returns>The value at that time; 0 for a curve without keys.</returns>
    public float Evaluate(float time)
    {
        Keyframe[] k = _keys;
        int n = k.Length;
        if (n == 0)
        {
            return 0f;
        }

        // NaN compares false everywhere: give it the first key rather than a NaN.
        if (n == 1 || time <= k[0].Time || float.IsNaN(time))
        {
            return k[0].Value;
        }

        if (time >= k[n - 1].Time)
        {
            return k[n - 1].Value;
        }

        // Binary search for the segment [lo, lo + 1] holding time.
        int lo = 0;
        int hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].Time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        Keyframe a = k[lo];
        Keyframe b = k[hi];
        float dt = b.Time - a.Time;
        if (dt <= 0f)
        {
            return b.Value;
        }

        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent))
        {
            // A stepped key holds its value until the next key.
            return a.Value;
        }

        float t = (time - a.Time) / dt;
        float t2 = t * t;
        float t3 = t2 * t;
        float h00 = (2f * t3) - (3f * t2) + 1f;
        float h10 = t3 - (2f * t2) + t;
        float h01 = (-2f * t3) + (3f * t2);
        float h11 = t3 - t2;
        return (h00 * a.Value) + (h10 * dt * a.OutTangent) + (h01 * b.Value) + (h11 * dt * b.InTangent);
    }
}
