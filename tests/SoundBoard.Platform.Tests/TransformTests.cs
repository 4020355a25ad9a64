/*
 * Pins how Transform behaves: re-parenting that keeps the world pose, Euler angles turned into
 * quaternions and back, the forward direction, and the refusal of a parent loop. Tests that need a
 * hierarchy build it in their own TestWorld, which is disposed when the test ends; the conversion
 * tests call the static FromEuler and ToEuler without a world. Results mostly go through the
 * tolerance helpers, since the arithmetic rounds, with exact equality kept for the case where a
 * pose must be carried over unchanged.
 */
using System.Numerics;
using SoundBoard.Platform;
using SoundBoard.Platform.Objects;
using SoundBoard.Testing;

namespace SoundBoard.Platform.Tests;

public sealed class TransformTests
{
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negation describe the same rotation, so the sign of the dot product is
    /// dropped. The limit of 1 - 1e-5 lets the two rotations differ by about half a degree.
    /// </summary>
    private static void AssertSameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) >= 1f - 1e-5f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares all sixteen cells, so skew shows up as well as a wrong position, rotation or scale.
    /// The message counts from 1 as the Matrix4x4 fields do: a mismatch at [3, 0] is reported as
    /// M41, the X translation.
    /// </summary>
    private static void AssertSameMatrix(Matrix4x4 expected, Matrix4x4 actual)
    {
        for (int r = 0; r < 4; r++)
        {
            for (int c = 0; c < 4; c++)
            {
                Assert.True(MathF.Abs(expected[r, c] - actual[r, c]) <= 1e-4f, $"M{r + 1}{c + 1}: expected {expected[r, c]}, got {actual[r, c]}");
            }
        }
    }

    // Parent pose (euler, scale), child's world pose (euler, scale). Rotations a parent can carry without skewing
    // the child: any rotation under uniform scale, quarter turns under non-uniform scale.
    [Theory]
    [InlineData(0f, 0f, 37f, 1f, 1f, 1f, 10f, 20f, 0f, 1f, 1f, 1f)]
    [InlineData(30f, 60f, 90f, 2f, 2f, 2f, 0f, 0f, 45f, 1f, 3f, 1f)]
    [InlineData(0f, 0f, 0f, 2f, 0.5f, 4f, 0f, 0f, 0f, 1f, 1f, 1f)]
    [InlineData(0f, 0f, 90f, 2f, 1f, 1f, 0f, 0f, 0f, 1f, 1f, 1f)]
    [InlineData(0f, 0f, 90f, 2f, 1f, 3f, 0f, 0f, 180f, 0.5f, 2f, 1f)]
    [InlineData(90f, 0f, 0f, 1f, 4f, 2f, 0f, 90f, 0f, 1f, 1f, 2f)]
    public void SetParent_keeps_the_world_pose(float prx, float pry, float prz, float psx, float psy, float psz, float crx, float cry, float crz, float csx, float csy, float csz)
    {
        using var t = TestWorld.Create();
        Transform grand = t.World.CreateObject("grand").Transform;
        grand.LocalPosition = new Vector3(1f, -2f, 3f);
        // The half turn makes the grandparent matter: the parent's local (4, 5, -6) becomes (-4,
        // -5, -6), and adding (1, -2, 3) puts it at (-3, -7, -3) in the world.
        grand.LocalEulerAngles = new Vector3(0f, 0f, 180f);
        Transform parent = t.World.CreateObject("parent", grand).Transform;
        parent.LocalPosition = new Vector3(4f, 5f, -6f);
        parent.LocalEulerAngles = new Vector3(prx, pry, prz);
        parent.LocalScale = new Vector3(psx, psy, psz);
        Transform child = t.World.CreateObject("child").Transform;
        // The child has no parent yet, so its world and local values agree and LocalScale sets its
        // world scale directly.
        child.Position = new Vector3(-7f, 8f, 9f);
        child.EulerAngles = new Vector3(crx, cry, crz);
        child.LocalScale = new Vector3(csx, csy, csz);
        Matrix4x4 before = child.LocalToWorld;
        Quaternion rotation = child.Rotation;

        // Keeping the world pose means working out a new local one. In the fourth row the parent's
        // doubled x axis runs along the child's y axis, so the child's local scale has to become
        // (1, 0.5, 1) for its world scale to stay (1, 1, 1).
        child.SetParent(parent);

        Assert.Same(parent, child.Parent);
        AssertClose(new Vector3(-7f, 8f, 9f), child.Position);
        AssertSameRotation(rotation, child.Rotation);
        AssertSameMatrix(before, child.LocalToWorld);
        AssertClose(new Vector3(csx, csy, csz), child.LossyScale);

        // Without a parent the local scale is the world scale again, so the compensation made
        // while attaching must be undone completely.
        child.SetParent(null);
        AssertSameMatrix(before, child.LocalToWorld);
        AssertClose(new Vector3(csx, csy, csz), child.LocalScale);
    }

    // A parent at the origin, unturned, of unit scale, under a grandparent that is the same (the pose is taken
    // over as it is) or that stands elsewhere (the pose must still be worked out through the grandparent).
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(5f, 0f, 1f)]
    [InlineData(0f, 90f, 1f)]
    [InlineData(0f, 0f, 2f)]
    public void SetParent_under_a_parent_at_the_origin_keeps_the_world_pose(float grandX, float grandTurn, float grandScale)
    {
        using var t = TestWorld.Create();
        Transform grand = t.World.CreateObject("grand").Transform;
        // Each row after the first changes one thing about the grandparent: its position, its turn
        // or its scale. The parent's own local pose is the identity in each row, so a shortcut
        // that looked at the parent alone would pass the first row and fail the others.
        grand.LocalPosition = new Vector3(grandX, 0f, 0f);
        grand.LocalEulerAngles = new Vector3(0f, 0f, grandTurn);
        grand.LocalScale = new Vector3(grandScale, grandScale, grandScale);
        Transform parent = t.World.CreateObject("parent", grand).Transform;
        Transform child = t.World.CreateObject("child").Transform;
        child.LocalPosition = new Vector3(0.1f, -7.3f, 2f);
        child.LocalEulerAngles = new Vector3(10f, 20f, 33f);
        // A z scale of zero leaves the child's matrix without an inverse, so the pose must survive
        // without inverting that matrix.
        child.LocalScale = new Vector3(0.3f, 0.7f, 0f);
        (Vector3 position, Quaternion rotation, Vector3 scale) = (child.LocalPosition, child.LocalRotation, child.LocalScale);

        child.SetParent(parent);

        Assert.Same(parent, child.Parent);
        AssertClose(position, child.Position);
        AssertSameRotation(rotation, child.Rotation);
        // With nothing to compensate for, the local values must match exactly, without a
        // tolerance: numbers such as -7.3 or a 33 degree turn would show the rounding of a
        // needless conversion.
        if (grandX == 0f && grandTurn == 0f && grandScale == 1f)
        {
            Assert.Equal((position, rotation, scale), (child.LocalPosition, child.LocalRotation, child.LocalScale));
        }
        else
        {
            // Here the local position has to change: the shift by 5 gives (-4.9, -7.3, 2), the
            // quarter turn (-7.3, -0.1, 2) and the doubled scale (0.05, -3.65, 1).
            Assert.NotEqual(position, child.LocalPosition);
        }

        child.SetParent(null);
        AssertClose(position, child.LocalPosition);
        AssertSameRotation(rotation, child.LocalRotation);
    }

    /// <summary>
    /// A parent stretched along x shears a child turned by 30 degrees, and position, rotation and
    /// scale together cannot express the inverse of that shear. Only position and rotation are
    /// therefore compared, not the matrix or the scale.
    /// </summary>
    [Fact]
    public void SetParent_under_a_skewing_parent_still_keeps_position_and_rotation()
    {
        using var t = TestWorld.Create();
        Transform parent = t.World.CreateObject("parent").Transform;
        parent.LocalScale = new Vector3(3f, 1f, 1f);
        Transform child = t.World.CreateObject("child").Transform;
        child.Position = new Vector3(2f, 1f, 0f);
        child.EulerAngles = new Vector3(0f, 0f, 30f);

        // The child's local x must become 2 / 3, because the parent's scale multiplies it by 3.
        child.SetParent(parent);

        AssertClose(new Vector3(2f, 1f, 0f), child.Position);
        AssertSameRotation(Transform.FromEuler(new Vector3(0f, 0f, 30f)), child.Rotation);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(45f)]
    [InlineData(90f)]
    [InlineData(180f)]
    [InlineData(270f)]
    [InlineData(359.5f)]
    [InlineData(-90f)]
    [InlineData(-720f)]
    [InlineData(725f)]
    public void LocalEulerAngles_round_trip_a_turn_about_z(float r)
    {
        using var t = TestWorld.Create();
        Transform tr = t.World.CreateObject("o").Transform;

        tr.LocalEulerAngles = new Vector3(0f, 0f, r);
        Vector3 read = tr.LocalEulerAngles;

        // The remainder operator keeps the sign of its left side, so 360 is added and the
        // remainder taken again: -90 gives 270, -720 gives 0 and 725 gives 5.
        float expected = ((r % 360f) + 360f) % 360f;
        Assert.Equal(0f, read.X, 3);
        Assert.Equal(0f, read.Y, 3);
        // Angles wrap, so a reading just below 360 also counts as 0; the second half of the
        // condition accepts a difference of one full turn.
        Assert.True(MathF.Abs(read.Z - expected) < 1e-3f || MathF.Abs(MathF.Abs(read.Z - expected) - 360f) < 1e-3f, $"z {read.Z} for {r}");
        Assert.InRange(read.Z, 0f, 360f);
    }

    /// <summary>
    /// Angles are not compared directly because several triples describe one rotation: (170, 0, 0)
    /// equals (10, 180, 180). With x at 90 the y and z turns share an axis, so only their combined
    /// effect can be recovered, and the rows close to 90 and -90 test the approach to that case.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(-45f, 120f, 200f)]
    [InlineData(89.8f, 30f, 40f)]
    [InlineData(-89.9f, 10f, 70f)]
    [InlineData(90f, 30f, 0f)]
    [InlineData(170f, 0f, 0f)]
    public void Euler_angles_read_back_describe_the_same_rotation(float x, float y, float z)
    {
        Quaternion q = Transform.FromEuler(new Vector3(x, y, z));

        Quaternion again = Transform.FromEuler(Transform.ToEuler(q));

        // Compare what the rotations do to the axes: near straight up a sloppy read-back is off by milliradians, float rounding by far less.
        AssertClose(Vector3.Transform(Vector3.UnitX, q), Vector3.Transform(Vector3.UnitX, again), 1e-4f);
        AssertClose(Vector3.Transform(Vector3.UnitY, q), Vector3.Transform(Vector3.UnitY, again), 1e-4f);
        AssertClose(Vector3.Transform(Vector3.UnitZ, q), Vector3.Transform(Vector3.UnitZ, again), 1e-4f);
    }

    // Turned z first, then x, then y: each row tells the orders apart.
    [Theory]
    [InlineData(0f, 0f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(90f, 0f, 90f, 1f, 0f, 0f, 0f, 0f, 1f)]
    [InlineData(0f, 90f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(90f, 90f, 0f, 0f, 1f, 0f, 1f, 0f, 0f)]
    public void Euler_angles_turn_about_z_then_x_then_y(float x, float y, float z, float vx, float vy, float vz, float ex, float ey, float ez)
    {
        // Second row traced: the z turn takes (1, 0, 0) to (0, 1, 0), and the x turn takes that to
        // (0, 0, 1). With x first, the vector would lie on the x axis and stay put, and the z turn
        // would end at (0, 1, 0).
        Vector3 turned = Vector3.Transform(new Vector3(vx, vy, vz), Transform.FromEuler(new Vector3(x, y, z)));

        AssertClose(new Vector3(ex, ey, ez), turned);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f)]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    [InlineData(-90f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 90f, 0f, 0f, 1f)]
    public void Forward_is_the_rotated_plus_z(float x, float y, float z, float fx, float fy, float fz)
    {
        using var t = TestWorld.Create();
        Transform parent = t.World.CreateObject("p").Transform;
        parent.LocalEulerAngles = new Vector3(x, y, z);
        // The child has no turn of its own, so its forward must equal its parent's, which shows
        // that Forward is a world direction. A turn about z leaves forward where it was, as the
        // last row checks.
        Transform child = t.World.CreateObject("c", parent).Transform;

        AssertClose(new Vector3(fx, fy, fz), parent.Forward);
        AssertClose(new Vector3(fx, fy, fz), child.Forward);
    }

    [Fact]
    public void An_object_cannot_become_a_child_of_its_own_descendant()
    {
        using var t = TestWorld.Create();
        Transform a = t.World.CreateObject("a").Transform;
        Transform b = t.World.CreateObject("b", a).Transform;

        // Since b already hangs under a, accepting this call would close a loop of parents. The
        // refused call must also leave the hierarchy as it was, so a is still a root afterwards.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        Assert.Null(a.Parent);
    }
}
