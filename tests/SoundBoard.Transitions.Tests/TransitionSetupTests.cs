/*
 * Checks how TransitionSetup turns a width, a camera and two templates into a grid of blocks. The
 * constructor builds a world with a camera and a setup object plus the templates, and xUnit makes
 * a new instance for each test case, so changes to the camera or templates do not leak into the
 * next. Most tests go through the Create helper and then read the grid's transforms, blocks and
 * renderers; MakeOdd and IsCurveUsed are called directly. The failure cases also compare live
 * object counts and log lines, because a refused build must leave nothing behind.
 */
using System.Numerics;
using SoundBoard.Platform;
using SoundBoard.Platform.Animation;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Services;
using SoundBoard.Testing;

namespace SoundBoard.Transitions.Tests;

public sealed class TransitionSetupTests : IDisposable
{
    private readonly TestWorld _test;
    private readonly TransitionSetup _setup;
    private readonly Camera _camera;
    private readonly SceneObject _block;
    private readonly SceneObject _order;

    public TransitionSetupTests()
    {
        _test = TestWorld.Create().WithScene((w, roots) =>
        {
            roots.Add(KitFixtures.CameraObject(w));
            SceneObject s = w.CreateDormant("Setup");
            // Away from the origin, so a grid placed from the setup's own transform instead of the
            // camera's would miss the positions expected below.
            s.Transform.LocalPosition = new Vector3(3f, 4f, 5f);
            s.AddComponent<TransitionSetup>();
            roots.Add(s);
        });
        _setup = _test.World.FindComponent<TransitionSetup>()!;
        _camera = _test.World.MainCamera!;
        _block = KitFixtures.BlockTemplate(_test.World);
        _order = KitFixtures.OrderTemplate<RowByRowTestOrder>(_test.World);
    }

    public void Dispose() => _test.Dispose();

    /// <summary>
    /// Fills in what a test does not care about: 0.5 s block time, a skip of 3 and a colour with
    /// four different channels, so that a swapped channel shows. A null block or order means the
    /// fixture's template, so this helper cannot be used to pass a missing one.
    /// </summary>
    private SceneObject? Create(int width = 9, SceneObject? block = null, SceneObject? order = null, Sprite? sprite = null, TransitionType type = TransitionType.Out) =>
        _setup.CreateTransition(type, width, 0.5f, sprite, new Color(0.1f, 0.2f, 0.3f, 0.4f), block ?? _block, order ?? _order, 3, _camera);

    /// <summary>
    /// Odd numbers stay as they are. Zero becomes 1, so a width of 0 still gives a column.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(8, 9)]
    [InlineData(9, 9)]
    [InlineData(10, 11)]
    [InlineData(60, 61)]
    public void MakeOddRaisesEvenNumbersByOne(int n, int expected) => Assert.Equal(expected, TransitionSetup.MakeOdd(n));

    // Columns asked for, columns, rows and block size on a 9:16 orthographic view of size 5.
    [Theory]
    [InlineData(9, 9, 17, 0.6875f)]
    [InlineData(8, 9, 17, 0.6875f)]
    [InlineData(0, 1, 3, 6.1875f)]
    [InlineData(60, 61, 109, 6.1875f / 61f)]
    public void TheGridIsSizedFromTheOrthographicView(int width, int columns, int rows, float blockSize)
    {
        // Worked for 9 columns: the view is 10 high and 5.625 wide, and a tenth more makes 11 by
        // 6.1875. A block is 6.1875 / 9 = 0.6875, and 11 / 0.6875 = 16 rows are raised to the odd
        // 17. For a width of 0 the single column is 6.1875 wide, and 3 rows cover the height.
        SceneObject obj = Create(width)!;
        TransitionOrder order = obj.GetComponent<TransitionOrder>()!;
        Assert.Equal(columns * rows, obj.Transform.ChildCount);

        TransitionBlock corner = order.BlockAt(0, 0);
        TransitionBlock opposite = order.BlockAt(columns - 1, rows - 1);
        Assert.Equal(new Vector3(blockSize, blockSize, 0f), corner.Transform.LocalScale);

        // Grid size from the outer edges of the corner blocks.
        float gridWidth = opposite.Transform.LocalPosition.X - corner.Transform.LocalPosition.X + blockSize;
        float gridHeight = opposite.Transform.LocalPosition.Y - corner.Transform.LocalPosition.Y + blockSize;
        Assert.Equal(columns * blockSize, gridWidth, 4);
        Assert.Equal(rows * blockSize, gridHeight, 4);
        // The small allowance is for float rounding in positions that were added and subtracted.
        Assert.True(gridWidth >= 5.625f * 1.1f - 1e-4f && gridHeight >= 10f * 1.1f - 1e-4f, "The grid must overlap the view on every side.");
    }

    [Fact]
    public void NineColumnsOnAPortraitViewMake153BlocksOf0_6875()
    {
        SceneObject obj = Create()!;
        TransitionOrder order = obj.GetComponent<TransitionOrder>()!;
        Assert.Equal(153, obj.Transform.ChildCount);
        Assert.Equal(0.6875f, order.BlockAt(0, 0).Transform.LocalScale.X);
        // Half the grid back from the centre and half a block in again: x is -3.09375 + 0.34375 =
        // -2.75, four blocks left, and y is -5.84375 + 0.34375 = -5.5, eight blocks down.
        Assert.Equal(new Vector3(-6.1875f / 2f + 0.34375f, -11.6875f / 2f + 0.34375f, 0f), order.BlockAt(0, 0).Transform.LocalPosition);
        // With odd counts both ways there is a middle cell, and it sits exactly on the grid's
        // origin.
        Assert.Equal(Vector3.Zero, order.BlockAt(4, 8).Transform.LocalPosition);
    }

    [Fact]
    public void TheGridStandsJustInFrontOfTheCameraAndMovesWithIt()
    {
        // A turn about the view axis leaves the forward direction alone, so only the rotation
        // check below can notice a grid that ignores it.
        _camera.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
        SceneObject obj = Create()!;
        Assert.Same(_camera.Transform, obj.Transform.Parent);
        Vector3 expected = _camera.Transform.Position + (_camera.Transform.Forward * (0.3f + 1e-5f));
        Assert.True(Vector3.Distance(expected, obj.Transform.Position) < 1e-5f);
        // The dot product of two unit quaternions is 1 when they are equal, so a value this close
        // to 1 means the same orientation within rounding.
        Assert.True(Quaternion.Dot(_camera.Transform.Rotation, obj.Transform.Rotation) > 0.99999f);
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);

        // Moved after the build: the grid has to follow through its parent, without being placed
        // again.
        _camera.Transform.LocalPosition += new Vector3(2f, 0f, 0f);
        Assert.Equal(_camera.Transform.Position.X, obj.Transform.Position.X, 4);
    }

    /// <summary>
    /// The blocks keep their orthographic sizes and the grid object is scaled instead. At distance
    /// 0.30001 a 60 degree view is 2 * 0.30001 * tan(30°) = 0.346422 high, against 10 for the
    /// orthographic view, which gives the factor 0.0346422. Depth keeps its scale of 1.
    /// </summary>
    [Fact]
    public void APerspectiveGridIsScaledToTheViewAtTheNearPlane()
    {
        _camera.orthographic = false;
        _camera.fieldOfView = 60f;
        _camera.nearClipPlane = 0.3f;
        SceneObject obj = Create()!;
        Vector3 s = obj.Transform.LocalScale;
        Assert.Equal(0.0346422f, s.X, 6);
        Assert.Equal(s.X, s.Y);
        Assert.Equal(1f, s.Z);

        // 1.1 view widths at distance 0.30001.
        float viewWidth = 2f * 0.30001f * MathF.Tan(MathF.PI / 6f) * 0.5625f;
        Assert.Equal(viewWidth * 1.1f, 6.1875f * s.X, 5);
    }

    [Fact]
    public void BlocksTakeTheSettingsAndDrawOverEverything()
    {
        // These flags contradict the template's constant curves on purpose: the build must work
        // them out from the curves and not copy them.
        TransitionBlock tb = _block.GetComponent<TransitionBlock>()!;
        tb._useRotation = true;
        tb._usePosition = true;

        SceneObject obj = Create(type: TransitionType.In)!;
        foreach (Transform child in obj.Transform.Children)
        {
            TransitionBlock b = child.SceneObject.GetComponent<TransitionBlock>()!;
            SpriteRenderer r = child.SceneObject.GetComponent<SpriteRenderer>()!;
            Assert.Equal("Transition", r.sortingLayerName);
            Assert.Equal(32767, r.sortingOrder);
            Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), r.color);
            Assert.Null(r.sprite);
            Assert.Equal((TransitionType.In, 0.5f, 3), (b._transitionType, b._animationTime, b._skipEveryXBlockUpdates));

            // Constant curves switch their channels off, whatever the template said.
            Assert.Equal((true, false, false, true), (b._useScale, b._usePosition, b._useRotation, b._useAlpha));
        }

        // Nothing but the grid was left behind: the configured template copy is gone.
        Assert.Equal(1 + 1 + 1 + 153, _test.World.LiveObjectCount);
    }

    [Fact]
    public void ASpriteReplacesTheTemplatesOwnAndNoSpriteKeepsIt()
    {
        var own = new Sprite("own", null, 1, 1);
        var given = new Sprite("given", null, 1, 1);
        _block.GetComponent<SpriteRenderer>()!.sprite = own;
        SceneObject kept = Create()!;
        SceneObject replaced = Create(sprite: given)!;
        Assert.Same(own, kept.Transform.Children[0].SceneObject.GetComponent<SpriteRenderer>()!.sprite);
        Assert.Same(given, replaced.Transform.Children[0].SceneObject.GetComponent<SpriteRenderer>()!.sprite);
    }

    /// <summary>
    /// Fewer than two keys, or two keys of equal value, leave a curve unused. In the third case the
    /// slopes bend the curve between its equal ends, and it still counts as unused, since the
    /// values decide. Three keys count as used even when all are 1, as the last case shows.
    /// </summary>
    public static TheoryData<Keyframe[], bool> CurveCases => new()
    {
        { [], false },
        { [new Keyframe(0f, 1f)], false },
        { [new Keyframe(0f, 1f, 3f, 3f), new Keyframe(1f, 1f, -2f, -2f)], false },
        { [new Keyframe(0f, 0f), new Keyframe(1f, 1f)], true },
        { [new Keyframe(0f, 1f), new Keyframe(0.5f, 1f), new Keyframe(1f, 1f)], true },
    };

    [Theory]
    [MemberData(nameof(CurveCases))]
    public void ACurveIsUsedWhenItsKeysChange(Keyframe[] keys, bool used) => Assert.Equal(used, TransitionSetup.IsCurveUsed(new Curve(keys)));

    /// <summary>
    /// Only the y curve of each pair changes here, which must be enough to switch the whole channel
    /// on. The empty alpha curve switches fading off.
    /// </summary>
    [Fact]
    public void ScaleAndPositionAreOnWhenEitherOfTheirCurvesIsUsed()
    {
        TransitionBlock tb = _block.GetComponent<TransitionBlock>()!;
        tb._xScaleOverTime = Curve.Constant(1f);
        tb._yScaleOverTime = Curve.Linear(0f, 0f, 1f, 1f);
        tb._xPositionOverTime = Curve.Constant(0f);
        tb._yPositionOverTime = Curve.Linear(0f, 1f, 1f, 0f);
        tb._alphaOverTime = new Curve();
        TransitionBlock b = Create()!.Transform.Children[0].SceneObject.GetComponent<TransitionBlock>()!;
        Assert.Equal((true, true, false, false), (b._useScale, b._usePosition, b._useRotation, b._useAlpha));
    }

    public enum BadTemplate
    {
        BlockWithoutTransitionBlock,
        OrderWithoutOrder,
        Both,
    }

    /// <summary>
    /// Both templates are checked even when the first is bad, so the Both case logs two warnings
    /// and the others one.
    /// </summary>
    [Theory]
    [InlineData(BadTemplate.BlockWithoutTransitionBlock)]
    [InlineData(BadTemplate.OrderWithoutOrder)]
    [InlineData(BadTemplate.Both)]
    public void ABadTemplateGivesItsOwnWarningAndLeavesNoCopies(BadTemplate bad)
    {
        // It has a renderer but neither transition component, so it can stand in for either
        // template. It is made before the count is taken and does not disturb the comparison.
        SceneObject plain = _test.World.CreateDormant("Plain");
        plain.AddComponent<SpriteRenderer>();
        int before = _test.World.LiveObjectCount;
        bool badBlock = bad != BadTemplate.OrderWithoutOrder;
        bool badOrder = bad != BadTemplate.BlockWithoutTransitionBlock;

        SceneObject? obj = Create(block: badBlock ? plain : null, order: badOrder ? plain : null);

        Assert.Null(obj);
        Assert.Equal(before, _test.World.LiveObjectCount);
        Assert.Equal(badBlock, _test.LogSink.Contains(LogLevel.Warning, "has no TransitionBlock component"));
        Assert.Equal(badOrder, _test.LogSink.Contains(LogLevel.Warning, "has no TransitionOrder component"));
        Assert.Equal(badBlock && badOrder ? 2 : 1, _test.LogSink.Count(LogLevel.Warning));
    }

    /// <summary>
    /// Besides zero and negative values this covers NaN, for which every ordered comparison is
    /// false: a check for 'zero or less' would let it through, a check for 'not above zero' does
    /// not.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5625f)]
    [InlineData(-5f, 0.5625f)]
    [InlineData(5f, 0f)]
    [InlineData(5f, float.NaN)]
    public void ACameraWithoutAPositiveSizeOrAspectBuildsNothing(float size, float aspect)
    {
        _camera.orthographicSize = size;
        _camera.aspect = aspect;
        int before = _test.World.LiveObjectCount;
        Assert.Null(Create());
        Assert.Equal(before, _test.World.LiveObjectCount);
        Assert.True(_test.LogSink.Contains(LogLevel.Warning, "must both be positive"));
    }
}
