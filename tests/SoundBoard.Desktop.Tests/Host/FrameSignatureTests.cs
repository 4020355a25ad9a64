using System.Globalization;
using SoundBoard.Desktop.Host;

namespace SoundBoard.Desktop.Tests.Host;

public sealed class FrameSignatureTests
{
    // A frame as the renderer feeds it: i int, f float, b bool, s:text, n a missing text; space between values.
    private static ulong Of(string values)
    {
        var sig = new FrameSignature();
        foreach (string v in values.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (v[0])
            {
                case 'i': sig.Add(int.Parse(v[1..], CultureInfo.InvariantCulture)); break;
                case 'f': sig.Add(float.Parse(v[1..], CultureInfo.InvariantCulture)); break;
                case 'b': sig.Add(v[1] == '1'); break;
                case 's': sig.Add(v[2..]); break;
                case 'n': sig.Add((string?)null); break;
                default: throw new ArgumentException(v);
            }
        }

        return sig.Value;
    }

    [Theory]
    [InlineData("i1 i2", "i2 i1")] // the same things in another draw order
    [InlineData("f0", "f-0")] // the bits count, not the value
    [InlineData("f1", "f1.0000001")] // the smallest move of a sprite
    [InlineData("s:Paused", "s:Slow")]
    [InlineData("n", "s:")]
    [InlineData("", "i0")] // one more thing drawn, even a zero
    [InlineData("b0", "b1")]
    [InlineData("i1 f0.5 s:x b1", "i1 f0.5 s:y b1")]
    public void Frames_that_would_look_different_have_different_signatures(string a, string b)
    {
        Assert.NotEqual(Of(a), Of(b));
    }

    [Theory]
    [InlineData("")]
    [InlineData("i1 f0.5 s:Paused b1 n")]
    [InlineData("fNaN")]
    public void The_same_frame_twice_has_the_same_signature(string frame)
    {
        Assert.Equal(Of(frame), Of(frame));
    }
}
