/*
 * Pins how the transition orders cut a grid into release groups, from exact expected text on small
 * grids to general rules on larger ones. Each test builds an order through OrderFixture, which
 * queues its groups at once, and reads them back as column and row pairs without releasing a
 * block. The random order is tested with scripted draws where the sequence matters and with a
 * seeded world where only group sizes do. Further tests cover settings outside their enumerations,
 * by the groups queued and the lines logged.
 */
using SoundBoard.Platform;
using SoundBoard.Platform.Services;

namespace SoundBoard.Transitions.Tests.Orders;

public sealed class OrderGroupsTests
{
    /// <summary>
    /// Cells are (column,row) with row 0 at the bottom, so "SideWipe Top" on two rows starts with
    /// row 1. The text fixes the order of blocks inside a group as well as the order of groups. In
    /// the 5 by 3 outward diamond the centre is (2,1) and a group's number is its column distance
    /// plus row distance: (4,2) is 2 + 1 = 3 steps away and falls in the last group.
    /// </summary>
    [Theory]
    [InlineData("AllAtOnce", 3, 2, "(0,0) (1,0) (2,0) (0,1) (1,1) (2,1)")]
    [InlineData("CheckerBoard", 3, 3, "(0,1) (1,0) (1,2) (2,1) | (0,0) (0,2) (1,1) (2,0) (2,2)")]
    [InlineData("Lines TopLeft Horizontal", 3, 2, "(0,1) | (1,1) | (2,1) | (0,0) | (1,0) | (2,0)")]
    [InlineData("Lines BottomRight Vertical", 3, 2, "(2,0) | (2,1) | (1,0) | (1,1) | (0,0) | (0,1)")]
    [InlineData("Lines TopRight Horizontal", 3, 2, "(2,1) | (1,1) | (0,1) | (2,0) | (1,0) | (0,0)")]
    [InlineData("Lines BottomLeft Vertical", 3, 2, "(0,0) | (0,1) | (1,0) | (1,1) | (2,0) | (2,1)")]
    [InlineData("SideWipe Right", 3, 2, "(2,0) (2,1) | (1,0) (1,1) | (0,0) (0,1)")]
    [InlineData("SideWipe Top", 3, 2, "(0,1) (1,1) (2,1) | (0,0) (1,0) (2,0)")]
    [InlineData("SideWipe Left", 3, 2, "(0,0) (0,1) | (1,0) (1,1) | (2,0) (2,1)")]
    [InlineData("SideWipe Bottom", 3, 2, "(0,0) (1,0) (2,0) | (0,1) (1,1) (2,1)")]
    [InlineData("CornerWipe TopLeft", 3, 2, "(0,1) | (0,0) (1,1) | (1,0) (2,1) | (2,0)")]
    [InlineData("CornerWipe TopRight", 3, 2, "(2,1) | (2,0) (1,1) | (1,0) (0,1) | (0,0)")]
    [InlineData("CornerWipe BottomLeft", 3, 2, "(0,0) | (1,0) (0,1) | (2,0) (1,1) | (2,1)")]
    [InlineData("CornerWipe BottomRight", 3, 2, "(2,0) | (1,0) (2,1) | (0,0) (1,1) | (0,1)")]
    [InlineData("Diamond Outward", 5, 3, "(2,1) | (3,1) (1,1) (2,2) (2,0) | (4,1) (0,1) (3,2) (1,2) (1,0) (3,0) | (4,2) (0,2) (0,0) (4,0)")]
    [InlineData("Diamond Inward", 3, 3, "(2,2) (0,2) (0,0) (2,0) | (2,1) (0,1) (1,2) (1,0) | (1,1)")]
    [InlineData("Spiral TopLeft Clockwise", 3, 3, "(0,2) | (1,2) | (2,2) | (2,1) | (2,0) | (1,0) | (0,0) | (0,1) | (1,1)")]
    [InlineData("Spiral TopLeft CounterClockwise", 3, 3, "(0,2) | (0,1) | (0,0) | (1,0) | (2,0) | (2,1) | (2,2) | (1,2) | (1,1)")]
    [InlineData("Spiral BottomRight Clockwise", 3, 3, "(2,0) | (1,0) | (0,0) | (0,1) | (0,2) | (1,2) | (2,2) | (2,1) | (1,1)")]
    [InlineData("Spiral TopLeft Clockwise", 4, 2, "(0,1) | (1,1) | (2,1) | (3,1) | (3,0) | (2,0) | (1,0) | (0,0)")]
    [InlineData("Spiral TopLeft CounterClockwise", 3, 1, "(0,0) | (1,0) | (2,0)")]
    [InlineData("Spiral BottomRight CounterClockwise", 3, 1, "(2,0) | (1,0) | (0,0)")]
    [InlineData("Spiral TopLeft Clockwise", 1, 3, "(0,2) | (0,1) | (0,0)")]
    [InlineData("Spiral BottomRight Clockwise", 1, 3, "(0,0) | (0,1) | (0,2)")]
    [InlineData("Teeth Horizontal", 3, 4, "(0,0) (2,1) (0,2) (2,3) | (1,0) (1,1) (1,2) (1,3) | (2,0) (0,1) (2,2) (0,3)")]
    [InlineData("Teeth Vertical", 3, 4, "(0,0) (1,3) (2,0) | (0,1) (1,2) (2,1) | (0,2) (1,1) (2,2) | (0,3) (1,0) (2,3)")]
    public void Orders_cut_small_grids_into_these_groups(string description, int width, int height, string expected)
    {
        using var f = OrderFixture.Create();
        TransitionOrder order = f.Build(description, width, height);

        Assert.Equal(expected, OrderFixture.Describe(OrderFixture.Cells(order, width, height)));
        // None of these valid settings may trigger a fallback or empty-order warning.
        Assert.Equal(0, f.Log.Count(LogLevel.Warning));
    }

    // Scripted draws pin the pool's order: taking index 0 each time lists the pool as made, taking the last index
    // reverses it, and taking index 1 shows that the later blocks move up after each removal.
    [Theory]
    [InlineData(4, "first", "(0,0) (1,0) (2,0) (0,1) | (1,1) (2,1) (0,2) (1,2) | (2,2)")]
    [InlineData(4, "last", "(2,2) (1,2) (0,2) (2,1) | (1,1) (0,1) (2,0) (1,0) | (0,0)")]
    [InlineData(20, "second", "(1,0) (2,0) (0,1) (1,1) (2,1) (0,2) (1,2) (2,2) (0,0)")]
    [InlineData(1, "last", "(2,2) | (1,2) | (0,2) | (2,1) | (1,1) | (0,1) | (2,0) | (1,0) | (0,0)")]
    public void The_random_order_draws_one_index_per_block_from_the_remaining_pool(int perGroup, string rule, string expected)
    {
        // The clamp in the last rule matters when one block is left: the range is then 0 to 1
        // exclusive, so index 1 becomes 0. That is why (0,0), passed over by every earlier draw,
        // comes out last.
        var random = new ScriptedRng(rule switch
        {
            "first" => (min, _) => min,
            "last" => (_, max) => max - 1,
            _ => (min, max) => Math.Min(min + 1, max - 1),
        });
        using var f = OrderFixture.Create(random: random);
        // Counting starts after the fixture exists, so draws made while setting up the world are
        // left out.
        int drawsBefore = random.Draws;

        TransitionOrder order = f.Build<TransitionOrderRandom>(3, 3, o => o._blocksPerGroup = perGroup);

        Assert.Equal(expected, OrderFixture.Describe(OrderFixture.Cells(order, 3, 3)));
        // Nine blocks take nine draws; the last block is drawn too, although its pool holds no
        // other choice.
        Assert.Equal(9, random.Draws - drawsBefore);
    }

    /// <summary>
    /// Nine blocks in groups of four give 4, 4 and 1; a group size of 20 exceeds the grid and gives
    /// a single group of nine.
    /// </summary>
    [Theory]
    [InlineData(4, new[] { 4, 4, 1 })]
    [InlineData(20, new[] { 9 })]
    [InlineData(1, new[] { 1, 1, 1, 1, 1, 1, 1, 1, 1 })]
    public void The_random_order_fills_every_group_but_the_last(int perGroup, int[] sizes)
    {
        using var f = OrderFixture.Create(seed: 7);
        TransitionOrder order = f.Build<TransitionOrderRandom>(3, 3, o => o._blocksPerGroup = perGroup);

        List<List<(int Column, int Row)>> groups = OrderFixture.Cells(order, 3, 3);
        Assert.Equal(sizes, groups.Select(g => g.Count));
        // Sizes alone would miss a block queued twice in place of another, so the distinct cells
        // are counted as well.
        Assert.Equal(9, groups.SelectMany(g => g).Distinct().Count());
    }

    /// <summary>
    /// Zero and negative sizes are raised to one, which gives nine groups of one block on this
    /// grid.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_random_order_with_fewer_than_one_block_per_group_uses_one_and_warns(int perGroup)
    {
        using var f = OrderFixture.Create();
        TransitionOrder order = f.Build<TransitionOrderRandom>(3, 3, o => o._blocksPerGroup = perGroup);

        List<List<(int Column, int Row)>> groups = OrderFixture.Cells(order, 3, 3);
        Assert.Equal(9, groups.Count);
        Assert.All(groups, g => Assert.Single(g));
        Assert.True(f.Log.Contains(LogLevel.Warning, TransitionOrderRandom.BlocksPerGroupWarning));
    }

    /// <summary>
    /// Wraps the catalogue's plain strings in the form MemberData takes.
    /// </summary>
    public static TheoryData<string> EveryOrder()
    {
        var data = new TheoryData<string>();
        foreach (string description in OrderCatalogue.Every())
        {
            data.Add(description);
        }

        return data;
    }

    /// <summary>
    /// Pairs each catalogue entry with four sizes, from the single cell up to 61 by 109, which is
    /// 6649 blocks. Both sides are odd throughout, so each grid has a true centre block.
    /// </summary>
    public static TheoryData<string, int, int> EveryOrderOnOddGrids()
    {
        var data = new TheoryData<string, int, int>();
        (int Width, int Height)[] sizes = [(1, 1), (3, 5), (9, 5), (61, 109)];
        foreach (string description in OrderCatalogue.Every())
        {
            foreach ((int width, int height) in sizes)
            {
                data.Add(description, width, height);
            }
        }

        return data;
    }

    /// <summary>
    /// Three checks make up the rule: no group is empty, no cell turns up twice, and no cell is
    /// still unseen at the end.
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryOrderOnOddGrids))]
    public void Every_order_puts_every_block_into_exactly_one_group(string description, int width, int height)
    {
        using var f = OrderFixture.Create();
        TransitionOrder order = f.Build(description, width, height);

        // Indexed row first, the reverse of the (column, row) pairs that Cells returns.
        var seen = new bool[height, width];
        foreach (List<(int Column, int Row)> group in OrderFixture.Cells(order, width, height))
        {
            Assert.NotEmpty(group);
            foreach ((int column, int row) in group)
            {
                Assert.False(seen[row, column], $"({column},{row}) is in two groups");
                seen[row, column] = true;
            }
        }

        Assert.All(seen.Cast<bool>(), Assert.True);
    }

    // Values outside the enumerations come only from edited data; they fall back without a report.
    [Theory]
    [InlineData("CornerWipe 9", "CornerWipe BottomRight")]
    [InlineData("Spiral 9 Clockwise", "Spiral BottomRight Clockwise")]
    [InlineData("Spiral TopLeft 5", "Spiral TopLeft CounterClockwise")]
    [InlineData("Diamond 5", "Diamond Inward")]
    [InlineData("Teeth 5", "Teeth Horizontal")]
    [InlineData("Lines TopRight 5", "Lines TopRight Vertical")]
    public void Out_of_range_settings_act_as_the_fallback_value(string edited, string fallback)
    {
        using var f = OrderFixture.Create();
        // Taken before either build, so a line logged at any level by the edited or the fallback
        // order fails the last assertion.
        int linesBefore = f.Log.Lines.Count;
        // A 5 by 3 grid is large enough for corners and directions to give different texts; on a
        // single cell every setting would look alike.
        string got = OrderFixture.Describe(OrderFixture.Cells(f.Build(edited, 5, 3), 5, 3));
        string want = OrderFixture.Describe(OrderFixture.Cells(f.Build(fallback, 5, 3), 5, 3));

        Assert.Equal(want, got);
        Assert.Equal(linesBefore, f.Log.Lines.Count);
    }

    /// <summary>
    /// These two settings have no fallback value: a Lines order falls back on a bad direction but
    /// not on a bad corner. Each logs its own message, at a different level, and the general
    /// empty-order warning follows from the empty queue.
    /// </summary>
    [Theory]
    [InlineData("Lines 7 Horizontal", LogLevel.Info, TransitionOrderLines.BadCornerNote)]
    [InlineData("SideWipe 9", LogLevel.Warning, TransitionOrderSideWipe.BadSideWarning)]
    public void A_lines_order_with_a_bad_corner_or_a_side_wipe_with_a_bad_side_queues_nothing(string description, LogLevel level, string text)
    {
        using var f = OrderFixture.Create();
        TransitionOrder order = f.Build(description, 3, 3);

        Assert.Empty(order.Groups);
        Assert.True(f.Log.Contains(level, text));
        Assert.True(f.Log.Contains(LogLevel.Warning, TransitionOrder.EmptyOrderWarning));
    }

    /// <summary>
    /// On one cell the first, last, centre and corner block are the same, so an order that handles
    /// them separately could queue it twice. A repeat would show as "(0,0) (0,0)" or "(0,0) |
    /// (0,0)" and fail the comparison.
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryOrder))]
    public void Every_order_queues_the_single_block_of_a_one_by_one_grid(string description)
    {
        using var f = OrderFixture.Create();
        TransitionOrder order = f.Build(description, 1, 1);

        Assert.Equal("(0,0)", OrderFixture.Describe(OrderFixture.Cells(order, 1, 1)));
    }
}
