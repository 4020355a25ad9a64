using System.Numerics;
using SoundBoard.Platform;
using SoundBoard.Platform.Animation;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Services;
using SoundBoard.Platform.Timing;
using SoundBoard.Platform.UI;
using SoundBoard.Testing;

namespace SoundBoard.Transitions.Tests;

public sealed class TransitionBlockTests : IDisposable
{
    private readonly TestWorld _test = TestWorld.Create();

    public void Dispose() => _test.Dispose();

    // A block in a cell at (1, 3) of size 2, made live and started by one frame.
    private TransitionBlock MakeBlock(TransitionType type, float animationTime = 1f, int skip = 1, Action<TransitionBlock>? curves = null)
    {
        SceneObject o = _test.World.CreateDormant("Block");
        o.Transform.LocalPosition = new Vector3(1f, 3f, 0.5f);
        o.Transform.LocalScale = new Vector3(2f, 2f, 0f);
        TransitionBlock b = o.AddComponent<TransitionBlock>();
        o.GetComponent<SpriteRenderer>()!.color = new Color(0.2f, 0.4f, 0.6f, 0.9f);
        b._xScaleOverTime = Curve.Linear(0f, 0f, 1f, 1f);
        b._yScaleOverTime = Curve.Linear(0f, 0.5f, 1f, 1f);
        b._xPositionOverTime = Curve.Linear(0f, 1f, 1f, 0f);
        b._yPositionOverTime = Curve.Linear(0f, -2f, 1f, 0f);
        b._rotationOverTime = Curve.Linear(0f, 0.25f, 1f, 1f);
        b._alphaOverTime = Curve.Linear(0f, 0f, 1f, 1f);
        b._transitionType = type;
        b._animationTime = animationTime;
        b._skipEveryXBlockUpdates = skip;
        curves?.Invoke(b);
        _test.World.BringToLife(o);
        _test.Frames(1);
        return b;
    }

    private static float Alpha(TransitionBlock b) => b.GetComponent<SpriteRenderer>()!.color.A;

    // Pose at curve time t for the fixture's curves: scale (2t, 2(0.5 + 0.5t)), position (1 + 2(1 - t), 3 - 4(1 - t)),
    // rotation 90 + 270t degrees, alpha t.
    private static void AssertPoseAt(TransitionBlock b, float t)
    {
        Transform tr = b.Transform;
        Assert.Equal(2f * t, tr.LocalScale.X, 4);
        Assert.Equal(2f * (0.5f + (0.5f * t)), tr.LocalScale.Y, 4);
        Assert.Equal(0f, tr.LocalScale.Z);
        Assert.Equal(1f + (2f * (1f - t)), tr.LocalPosition.X, 4);
        Assert.Equal(3f - (4f * (1f - t)), tr.LocalPosition.Y, 4);
        Assert.Equal(0.5f, tr.LocalPosition.Z);
        float expectedZ = (90f + (270f * t)) % 360f;
        Assert.Equal(expectedZ, tr.LocalEulerAngles.Z, 2);
        Assert.Equal(t, Alpha(b), 4);
    }

    [Theory]
    [InlineData(TransitionType.In, 1f, 0f)]
    [InlineData(TransitionType.Out, 0f, 1f)]
    public void StartsAtItsStartPoseAndEndsExactlyOnTheFinalPose(TransitionType type, float start, float final)
    {
        TransitionBlock b = MakeBlock(type);
        AssertPoseAt(b, start);

        b.Play();
        _test.Run(0.5f);
        float mid = Alpha(b);
        Assert.InRange(mid, 0.3f, 0.7f);

        _test.Run(0.7f);
        AssertPoseAt(b, final);
        Assert.Equal(final, Alpha(b));
        Assert.Equal(0, _test.World.Routines.RunningCount);
    }

    // Each step poses at the time elapsed before that step's delta is added, so the pose inside Play is the start
    // pose and the first fixed step after it is one step in; the last step clamps to the final curve time.
    [Theory]
    [InlineData(TransitionType.Out)]
    [InlineData(TransitionType.In)]
    public void EveryStepPosesAtTheElapsedTimeBeforeItsDeltaIsAdded(TransitionType type)
    {
        const float time = 0.1f;
        TransitionBlock b = MakeBlock(type, animationTime: time);
        var expected = new List<float>();
        for (float e = 0f; e < time; e += 0.02f)
        {
            float p = e / time;
            expected.Add(type == TransitionType.Out ? p : 1f - p);
        }

        expected.Add(type == TransitionType.Out ? 1f : 0f);

        var seen = new List<float>();
        b.Play();
        seen.Add(Alpha(b));
        for (int step = 1; step < expected.Count; step++)
        {
            _test.FixedSteps();
            seen.Add(Alpha(b));
        }

        Assert.Equal(expected.Count, seen.Count);
        for (int i = 0; i < expected.Count; i++)
        {
            Assert.Equal(expected[i], seen[i], 5);
        }

        Assert.Equal(0, _test.World.Routines.RunningCount);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void AnAnimationTimeOfZeroOrLessWritesTheFinalPoseInsidePlay(float time)
    {
        TransitionBlock b = MakeBlock(TransitionType.Out, animationTime: time);
        AssertPoseAt(b, 0f);
        b.Play();
        AssertPoseAt(b, 1f);
        Assert.Equal(0, _test.World.Routines.RunningCount);
    }

    // W writes a pose, S skips the step, for the fixed steps after the one run inside Play (that one writes the
    // start pose's own values again, so it cannot be seen).
    [Theory]
    [InlineData(1, 0, "WWWWWWWWW")]
    [InlineData(2, 0, "WSWSWSWSW")]
    [InlineData(2, 1, "SWSWSWSWS")]
    [InlineData(3, 0, "WWSWWSWWS")]
    [InlineData(3, 2, "SWWSWWSWW")]
    [InlineData(0, 0, "SSSSSSSSS")]
    [InlineData(-2, 0, "SSSSSSSSS")]
    public void SkipCadenceFollowsTheDrawnCounter(int skip, int drawn, string expected)
    {
        var random = new FixedRng(drawn);
        using TestWorld test = TestWorld.Create(random: random);
        SceneObject o = test.World.CreateDormant("Block");
        TransitionBlock b = o.AddComponent<TransitionBlock>();
        b._alphaOverTime = Curve.Linear(0f, 0f, 1f, 1f);
        b._useScale = b._usePosition = b._useRotation = false;
        b._transitionType = TransitionType.Out;
        b._animationTime = 1f;
        b._skipEveryXBlockUpdates = skip;
        test.World.BringToLife(o);
        test.Frames(1);

        var seen = new System.Text.StringBuilder();
        float last = Alpha(b);
        b.Play();

        // Every step on (1) draws nothing; thinning draws its counter once, from 0 up to but not including X.
        List<(int Min, int Max)> draws = skip == 1 ? [] : [(0, skip)];
        Assert.Equal(draws, random.Draws);
        for (int step = 0; step < expected.Length; step++)
        {
            test.Frames(1);
            float now = Alpha(b);
            seen.Append(now != last ? 'W' : 'S');
            last = now;
        }

        Assert.Equal(expected, seen.ToString());

        // However the steps were thinned, the block ends on time at its final pose.
        test.Run(1f);
        Assert.Equal(1f, Alpha(b));
    }

    [Fact]
    public void RotationWritesXAndYEulerAnglesAsZero()
    {
        TransitionBlock b = MakeBlock(TransitionType.Out, curves: blk => blk.Transform.LocalEulerAngles = new Vector3(30f, 40f, 10f));
        Vector3 e = b.Transform.LocalEulerAngles;
        Assert.Equal(0f, e.X, 3);
        Assert.Equal(0f, e.Y, 3);

        // The base z angle of the first start is kept under the curve's turns.
        Assert.Equal(10f + 90f, e.Z, 2);
    }

    [Fact]
    public void ChannelsThatAreOffAreNeverWrittenAndAlphaKeepsTheColour()
    {
        TransitionBlock b = MakeBlock(TransitionType.In, curves: blk =>
        {
            blk._useScale = false;
            blk._usePosition = false;
            blk._useRotation = false;
        });
        Assert.Equal(new Vector3(2f, 2f, 0f), b.Transform.LocalScale);
        Assert.Equal(new Vector3(1f, 3f, 0.5f), b.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, b.Transform.LocalRotation);

        b.Play();
        _test.Run(0.5f);
        Color c = b.GetComponent<SpriteRenderer>()!.color;
        Assert.Equal((0.2f, 0.4f, 0.6f), (c.R, c.G, c.B));
        Assert.InRange(c.A, 0.3f, 0.7f);
    }

    [Fact]
    public void PositionOffsetsAreInBaseBlockSizesNotInTheAnimatedScale()
    {
        // Scale animates to 0 at curve time 0 while the x offset is 1: the block still moves a whole base block (2).
        TransitionBlock b = MakeBlock(TransitionType.Out, curves: blk => blk._xScaleOverTime = Curve.Linear(0f, 0f, 1f, 1f));
        Assert.Equal(0f, b.Transform.LocalScale.X);
        Assert.Equal(1f + 2f, b.Transform.LocalPosition.X, 5);
        Assert.Equal(3f - 4f, b.Transform.LocalPosition.Y, 5);
    }

    [Fact]
    public void AWriteIsSkippedOnlyWhenTheValueIsUnchanged()
    {
        Assert.True(TransitionBlock.IsUnchanged(0.5f, 0.5f));
        Assert.False(TransitionBlock.IsUnchanged(1f, MathF.BitIncrement(1f)));
        Assert.False(TransitionBlock.IsUnchanged(0f, float.Epsilon));
        Assert.False(TransitionBlock.IsUnchanged(0f, float.MaxValue));
    }

    [Fact]
    public void DestroyingTheBlockEndsItsAnimation()
    {
        TransitionBlock b = MakeBlock(TransitionType.Out);
        b.Play();
        Assert.Equal(1, _test.World.Routines.RunningCount);
        _test.World.Destroy(b.SceneObject);
        _test.Frames(2);
        Assert.Equal(0, _test.World.Routines.RunningCount);
    }

    // A block keeps one routine object for its animation: played again once it has ended it runs from the start on
    // that object (making nothing, as a grid's release must not), and played again while it runs it gets a second
    // one, so both run through, as two starts of the routine always did.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void PlayedAgainItAnimatesFromTheStartEachTime(int skip)
    {
        TransitionBlock b = MakeBlock(TransitionType.Out, animationTime: 0.1f, skip: skip);
        b.Play();
        _test.Run(0.2f);
        AssertPoseAt(b, 1f);
        Assert.Equal(0, _test.World.Routines.RunningCount);

        long before = GC.GetAllocatedBytesForCurrentThread();
        b.Play();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        AssertPoseAt(b, 0f);
        _test.FixedSteps(2);
        Assert.InRange(Alpha(b), 0.1f, 0.9f);

        b.Play();
        Assert.Equal(2, _test.World.Routines.RunningCount);
        AssertPoseAt(b, 0f);
        _test.Run(0.2f);
        AssertPoseAt(b, 1f);
        Assert.Equal(0, _test.World.Routines.RunningCount);
    }

    // Stopped part-way, the routine is free again and nothing of the stopped run carries over.
    [Fact]
    public void AStoppedAnimationLeavesTheBlockFreeToPlayAgain()
    {
        TransitionBlock b = MakeBlock(TransitionType.In, animationTime: 0.1f);
        b.Play();
        _test.FixedSteps(2);
        b.StopAllRoutines();
        Assert.Equal(0, _test.World.Routines.RunningCount);

        long before = GC.GetAllocatedBytesForCurrentThread();
        b.Play();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        AssertPoseAt(b, 1f);
        _test.Run(0.2f);
        AssertPoseAt(b, 0f);
    }

    // Always draws the same counter, so a cadence can be checked exactly, and keeps the ranges asked for.
    private sealed class FixedRng(int value) : Rng(1)
    {
        public List<(int Min, int Max)> Draws { get; } = [];

        public override int Range(int minInclusive, int maxExclusive)
        {
            Draws.Add((minInclusive, maxExclusive));
            return maxExclusive <= minInclusive ? minInclusive : value;
        }
    }
}
