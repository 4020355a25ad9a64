/*
 * Checks what the orders have in common: laying out the block grid, releasing groups as progress
 * rises, following the camera's zoom and coping with an empty queue. Tests build an order through
 * a fixture, often from a text such as SideWipe Top, and the threshold tests run one frame before
 * the first release. Progress goes in through ReleaseUpTo, and AssertReleased compares the
 * released count with the blocks that have played. With n groups, group k, counted from zero,
 * starts at (k + 0.5) / n.
 */
using System.Numerics;
using SoundBoard.Platform;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Services;

namespace SoundBoard.Transitions.Tests.Orders;

public sealed class TransitionOrderTests
{
    // Width 3, height 5, block size 2: half 1, x origin -2, y origin -4.
    [Theory]
    [InlineData(0, 0, -2f, -4f)]
    [InlineData(4, 2, 2f, 4f)]
    [InlineData(2, 1, 0f, 0f)]
    [InlineData(1, 2, 2f, -2f)]
    [InlineData(3, 0, -2f, 2f)]
    public void Initialise_lays_the_grid_around_the_order_origin(int row, int column, float x, float y)
    {
        using var f = OrderFixture.Create();
        TransitionOrder order = f.Build<TransitionOrderAllAtOnce>(3, 5, blockSize: 2f);

        // BlockAt takes the column first, while the theory rows list the row first. Row 1, column
        // 2 gives x = -2 + 2 * 2 = 2 and y = -4 + 1 * 2 = -2.
        TransitionBlock block = order.BlockAt(column, row);
        Assert.Equal(new Vector3(x, y, 0f), block.Transform.LocalPosition);
        Assert.Equal(new Vector3(2f, 2f, 0f), block.Transform.LocalScale);
        Assert.Same(order.Transform, block.Transform.Parent);
        Assert.Equal(15, order.Transform.ChildCount);
    }

    // The diamond's first outward ring is the centre block alone, which shows where the centre is.
    [Theory]
    [InlineData(4, 1, 2, 0)]
    [InlineData(4, 2, 2, 1)]
    [InlineData(3, 5, 1, 2)]
    [InlineData(1, 1, 0, 0)]
    public void The_centre_is_the_right_and_upper_middle_for_even_sizes(int width, int height, int column, int row)
    {
        using var f = OrderFixture.Create();
        TransitionOrder order = f.Build("Diamond Outward", width, height);

        List<List<(int Column, int Row)>> groups = OrderFixture.Cells(order, width, height);
        // The expected cell is size / 2 in integer division, counted from zero: width 4 gives
        // column 2, and height 5 gives row 2.
        Assert.Equal([(column, row)], groups[0]);
    }

    [Fact]
    public void Four_groups_start_at_their_half_step_thresholds_in_queue_order()
    {
        using var f = OrderFixture.Create();
        TransitionOrder order = f.Build("SideWipe Top", 3, 4);
        f.Test.Frames(1);
        IReadOnlyList<IReadOnlyList<TransitionBlock>> groups = order.Groups;
        Assert.Equal(4, groups.Count);
        // One group per row makes the step 1 / 4, so the thresholds are 0.125, 0.375, 0.625 and
        // 0.875.
        Assert.Equal(0.25f, order.ProgressStepForTests);
        Assert.Equal(0.125f, order.NextThresholdForTests);

        order.ReleaseUpTo(0f);
        AssertReleased(order, groups, 0);

        // A progress equal to the threshold already releases the group.
        order.ReleaseUpTo(0.125f);
        AssertReleased(order, groups, 1);
        Assert.Equal(0.375f, order.NextThresholdForTests);

        order.ReleaseUpTo(0.5f);
        AssertReleased(order, groups, 2);
        Assert.Equal(0.625f, order.NextThresholdForTests);

        // One call can release several groups: 0.625 and 0.875 are both passed here.
        order.ReleaseUpTo(1f);
        AssertReleased(order, groups, 4);

        // A progress that falls back takes no released group back.
        order.ReleaseUpTo(0.3f);
        AssertReleased(order, groups, 4);
    }

    [Theory]
    [InlineData(0.1249f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.NegativeInfinity)]
    public void A_progress_below_the_first_threshold_or_not_a_number_starts_nothing(float progress)
    {
        using var f = OrderFixture.Create();
        TransitionOrder order = f.Build("SideWipe Top", 3, 4);
        f.Test.Frames(1);
        IReadOnlyList<IReadOnlyList<TransitionBlock>> groups = order.Groups;

        // Comparisons with NaN are false, so a condition of the form threshold <= progress holds
        // the groups back, whereas a negated less-than would let them go.
        order.ReleaseUpTo(progress);

        AssertReleased(order, groups, 0);
    }

    [Fact]
    public void A_single_group_starts_at_half_progress()
    {
        using var f = OrderFixture.Create();
        TransitionOrder order = f.Build("AllAtOnce", 3, 3);
        f.Test.Frames(1);
        IReadOnlyList<IReadOnlyList<TransitionBlock>> groups = order.Groups;

        // With one group the step is 1, which puts its threshold at 0.5 and not at 0.
        order.ReleaseUpTo(0.4999f);
        AssertReleased(order, groups, 0);
        order.ReleaseUpTo(0.5f);
        AssertReleased(order, groups, 1);
    }

    [Fact]
    public void With_six_thousand_groups_the_last_one_still_starts_at_progress_one()
    {
        using var f = OrderFixture.Create();
        TransitionOrder order = f.Build("Lines BottomLeft Horizontal", 75, 80);
        f.Test.Frames(1);
        Assert.Equal(6000, order.GroupCount);

        // Each progress k / 6000 passes group k - 1's threshold but not group k's.
        for (int k = 0; k < 6000; k++)
        {
            // The distance to either threshold is half a step, about 0.00008, so a small rounding
            // drift would already release a group one call early or late.
            order.ReleaseUpTo(k / 6000f);
            Assert.Equal(k, order.ReleasedGroupCount);
        }

        // Taken from the count released, the last threshold carries no rounding from 5,999 additions.
        Assert.Equal((5999 + 0.5f) * (1f / 6000f), order.NextThresholdForTests);
        // Column and row count from zero, so this is the far corner of the 75 by 80 grid, still
        // waiting after 5999 releases.
        TransitionBlock last = order.BlockAt(74, 79);
        Assert.False(OrderFixture.IsPlayed(last));
        order.ReleaseUpTo(1f);
        Assert.Equal(6000, order.ReleasedGroupCount);
        Assert.True(OrderFixture.IsPlayed(last));
    }

    [Fact]
    public void The_grid_follows_a_zooming_orthographic_camera()
    {
        using var f = OrderFixture.Create();
        TransitionOrder order = f.Build("AllAtOnce", 3, 3);
        f.Test.Frames(1);
        Assert.Equal(Vector3.One, order.Transform.LocalScale);

        // The scale is the current size over the size at Initialise, here 6 / 5 = 1.2. Back at
        // size 5 it must be exactly 1 again, with nothing carried over from the zoom.
        f.Camera.orthographicSize = 6f;
        f.Test.Frames(1);
        Assert.Equal(new Vector3(1.2f, 1.2f, 1.2f), order.Transform.LocalScale);

        f.Camera.orthographicSize = 5f;
        f.Test.Frames(1);
        Assert.Equal(Vector3.One, order.Transform.LocalScale);
    }

    // A perspective camera keeps the setup's scale; with no size taken at Initialise (an empty order, or a
    // camera that was perspective then) the quotient has no finite value and the scale is left alone.
    [Theory]
    [InlineData(3, false, false)]
    [InlineData(3, false, true)]
    [InlineData(0, true, true)]
    public void Without_a_remembered_orthographic_size_the_scale_is_left_alone(int size, bool orthographicAtStart, bool orthographicLater)
    {
        using var f = OrderFixture.Create();
        f.Camera.orthographic = orthographicAtStart;
        TransitionOrder order = f.Build("AllAtOnce", size, size);
        // The unequal axes make an overwrite visible, since following the camera gives all three
        // the same number. Setting it after Build keeps the setup from replacing it.
        var setupScale = new Vector3(0.03f, 0.03f, 1f);
        order.Transform.LocalScale = setupScale;

        f.Camera.orthographic = orthographicLater;
        f.Camera.orthographicSize = 6f;
        f.Test.Frames(2);

        Assert.Equal(setupScale, order.Transform.LocalScale);
    }

    [Fact]
    public void An_order_that_queues_only_empty_groups_warns_and_stays_harmless()
    {
        using var f = OrderFixture.Create();
        TransitionOrder order = f.Build<EmptyGroupsOrder>(3, 3);

        // Groups without blocks don't count, so two Enqueue calls leave nothing to release
        // although the grid holds 9 blocks.
        Assert.Empty(order.Groups);
        Assert.True(f.Log.Contains(LogLevel.Warning, TransitionOrder.EmptyOrderWarning));
        order.ReleaseUpTo(1f);
        Assert.Equal(9, order.Transform.ChildCount);
        Assert.False(OrderFixture.IsPlayed(order.BlockAt(1, 1)));
    }

    [Theory]
    [MemberData(nameof(OrderCatalogue.Defaults), MemberType = typeof(OrderCatalogue))]
    public void A_grid_without_blocks_warns_for_every_order(string description)
    {
        using var f = OrderFixture.Create();
        TransitionOrder order = f.Build(description, 0, 0);

        Assert.Empty(order.Groups);
        Assert.True(f.Log.Contains(LogLevel.Warning, TransitionOrder.EmptyOrderWarning));
    }

    // The groups that a call has started are the first ones, in order, and only their blocks play.
    private static void AssertReleased(TransitionOrder order, IReadOnlyList<IReadOnlyList<TransitionBlock>> all, int released)
    {
        Assert.Equal(released, order.ReleasedGroupCount);
        // GroupCount keeps the full total while groups are released.
        Assert.Equal(all.Count, order.GroupCount);
        for (int g = 0; g < all.Count; g++)
        {
            foreach (TransitionBlock block in all[g])
            {
                // With 2 of 4 released, groups 0 and 1 must have played and groups 2 and 3 must
                // not, so a release out of order fails even when the count is right.
                Assert.Equal(g < released, OrderFixture.IsPlayed(block));
            }
        }
    }

    /// <summary>
    /// Has a grid full of blocks but queues none of them, which reaches the empty-order warning by
    /// another path than a grid of size zero.
    /// </summary>
    internal sealed class EmptyGroupsOrder : TransitionOrder
    {
        public override void BuildGroups()
        {
            Enqueue([]);
            Enqueue([]);
        }
    }
}
