/*
 * Checks that a curve interpolates its keyframes as a cubic Hermite spline, holds the end values
 * outside the keys, and keeps its keys sorted and its own. One static curve with hand-computed
 * values serves the sampling cases, while the other tests build small curves. Float results are
 * compared to five decimals, except for constants, which must match bit for bit.
 */
using SoundBoard.Platform;
using SoundBoard.Platform.Animation;

namespace SoundBoard.Platform.Tests;

public sealed class CurveTests
{
    // Rises 0 -> 1 over [0, 1] with flat ends, then falls to -1 at t = 3 along a straight slope of -1.
    private static readonly Curve s_curve = new(
        new Keyframe(0f, 0f, 0f, 0f),
        new Keyframe(1f, 1f, 0f, -1f),
        new Keyframe(3f, -1f, -1f, 0f));

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, -1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(2f, 0f)]
    [InlineData(1.5f, 0.5f)]
    [InlineData(-5f, 0f)]
    [InlineData(10f, -1f)]
    [InlineData(float.NegativeInfinity, 0f)]
    [InlineData(float.PositiveInfinity, -1f)]
    public void Values_at_between_and_beyond_the_keys(float time, float expected)
    {
        Assert.Equal(expected, s_curve.Evaluate(time), 5);
    }

    [Fact]
    public void Hermite_tangents_shape_the_segment()
    {
        // Slope 4 out of the first key over a unit segment: h10(t) * 4 adds to the flat ease.
        var steep = new Curve(new Keyframe(0f, 0f, 0f, 4f), new Keyframe(1f, 1f, 0f, 0f));
        float t = 0.25f;
        float h10 = (t * t * t) - (2f * t * t) + t;
        float h01 = (-2f * t * t * t) + (3f * t * t);

        // At t = 0.25 h01 is 0.15625 and h10 is 0.140625, so the expected value is 0.15625 +
        // 0.5625 = 0.71875. The segment is one unit long, so the slope needs no scaling by its
        // length.
        Assert.Equal(h01 + (4f * h10), steep.Evaluate(t), 5);
        Assert.True(steep.Evaluate(0.1f) > new Curve(new Keyframe(0f, 0f), new Keyframe(1f, 1f)).Evaluate(0.1f));
    }

    [Fact]
    public void No_keys_gives_zero_and_one_key_gives_its_value_everywhere()
    {
        var none = new Curve();
        // The slopes of 3 must have no effect: a single key has no segment to shape, so the value
        // stays 7 at any time.
        var one = new Curve(new Keyframe(0.5f, 7f, 3f, 3f));

        Assert.Equal(0, none.Length);
        Assert.Equal(0f, none.Evaluate(0.3f));
        Assert.Equal(7f, one.Evaluate(-1f));
        Assert.Equal(7f, one.Evaluate(0.5f));
        Assert.Equal(7f, one.Evaluate(9f));
    }

    [Fact]
    public void Keys_are_readable_in_time_order_whatever_order_they_were_given()
    {
        // The later key is given first, so index 0 holds 2 only if the curve sorts by time.
        var c = new Curve(new Keyframe(1f, 5f), new Keyframe(0f, 2f));

        Assert.Equal(2, c.Length);
        Assert.Equal(2f, c[0].Value);
        Assert.Equal(5f, c[1].Value);
        Assert.Equal(2f, c.Evaluate(0f));
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(1f, true)]
    [InlineData(2f, false)]
    [InlineData(0.5f, false)]
    public void Constant_curves_of_zero_and_one_are_shared_and_every_constant_holds_its_value(float value, bool shared)
    {
        Curve a = Curve.Constant(value);
        Curve b = Curve.Constant(value);

        Assert.Equal(shared, ReferenceEquals(a, b));
        Assert.Equal(2, a.Length);
        // Comparing bits rejects even a rounding error from interpolating between the two keys.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(a.Evaluate(0.3f)));
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(b.Evaluate(7f)));
    }

    [Fact]
    public void A_curve_keeps_its_own_keys_when_the_array_it_was_made_from_changes()
    {
        Keyframe[] keys = [new Keyframe(0f, 1f), new Keyframe(1f, 3f)];
        var c = new Curve(keys);
        // A curve that held on to the caller's array would now give 100 at time 0.
        keys[0] = new Keyframe(0f, 100f);

        Assert.Equal(1f, c.Evaluate(0f));
    }
}
