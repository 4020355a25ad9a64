/*
 * Checks how Random settings turn into concrete values, first with the randomiser alone and then
 * inside whole orders. The randomiser tests name the enumeration by a string, so that one theory
 * can cover several enum types, and compare results as integers. Their random source is seeded to
 * measure the spread, or scripted to count draws or force a bad pick. The order test relies on
 * AddOrder and Settings, which translate between a text such as Diamond Random and an order's
 * fields in both directions.
 */
using SoundBoard.Platform;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Services;
using SoundBoard.Testing;

namespace SoundBoard.Transitions.Tests.Orders;

public sealed class TransitionEnumRandomizerTests
{
    // Resolves a Random value of the named enumeration once and returns the pick.
    private static int ResolveFromRandom(string enumeration, Rng random, Log log)
    {
        // ResolveRandom takes its value by ref, so each enumeration needs a local of its own type;
        // the cast to int gives the callers one result type.
        switch (enumeration)
        {
            case nameof(TransitionStartCorner):
                var corner = TransitionStartCorner.Random;
                TransitionEnumRandomizer.ResolveRandom(ref corner, random, log);
                return (int)corner;
            case nameof(TransitionStartSide):
                var side = TransitionStartSide.Random;
                TransitionEnumRandomizer.ResolveRandom(ref side, random, log);
                return (int)side;
            case nameof(TransitionDirection):
                var direction = TransitionDirection.Random;
                TransitionEnumRandomizer.ResolveRandom(ref direction, random, log);
                return (int)direction;
            case nameof(DiamondDirection):
                var diamond = DiamondDirection.Random;
                TransitionEnumRandomizer.ResolveRandom(ref diamond, random, log);
                return (int)diamond;
            // A name not listed above is resolved as SpiralDirection, so a theory row for another
            // enumeration needs its own case.
            default:
                var spiral = SpiralDirection.Random;
                TransitionEnumRandomizer.ResolveRandom(ref spiral, random, log);
                return (int)spiral;
        }
    }

    [Theory]
    [InlineData(nameof(TransitionStartCorner), 4)]
    [InlineData(nameof(TransitionStartSide), 4)]
    [InlineData(nameof(TransitionDirection), 2)]
    [InlineData(nameof(DiamondDirection), 2)]
    [InlineData(nameof(SpiralDirection), 2)]
    public void Random_becomes_each_concrete_value_with_about_equal_chance(string enumeration, int valueCount)
    {
        // The fixed seed repeats the same picks in each run, so the tolerance below can't fail by
        // chance now and then.
        var random = new Rng(12345);
        var log = new Log();
        // One slot more than there are concrete values: a result equal to valueCount is counted
        // there and must stay at zero, while a larger or negative one throws on the index.
        var counts = new int[valueCount + 1];
        const int runs = 4000;
        for (int i = 0; i < runs; i++)
        {
            counts[ResolveFromRandom(enumeration, random, log)]++;
        }

        Assert.Equal(0, counts[valueCount]);
        // Four values give 1000 expected and a band of 850 to 1150; two values give 2000 and a
        // band of 1700 to 2300.
        float expected = runs / (float)valueCount;
        for (int v = 0; v < valueCount; v++)
        {
            Assert.InRange(counts[v], expected * 0.85f, expected * 1.15f);
        }
    }

    /// <summary>
    /// The bare numbers 5, -1 and 3 lie outside the concrete values and are kept too: only Random
    /// leads to a pick.
    /// </summary>
    [Theory]
    [InlineData(nameof(TransitionStartCorner), (int)TransitionStartCorner.BottomLeft)]
    [InlineData(nameof(TransitionStartCorner), 5)]
    [InlineData(nameof(TransitionStartSide), (int)TransitionStartSide.Top)]
    [InlineData(nameof(TransitionStartSide), -1)]
    [InlineData(nameof(TransitionDirection), (int)TransitionDirection.Vertical)]
    [InlineData(nameof(DiamondDirection), 3)]
    [InlineData(nameof(SpiralDirection), (int)SpiralDirection.CounterClockwise)]
    public void A_value_other_than_random_is_kept_and_costs_no_draw(string enumeration, int value)
    {
        var random = new ScriptedRng((min, _) => min);
        var log = new Log();
        int result;
        switch (enumeration)
        {
            case nameof(TransitionStartCorner):
                var corner = (TransitionStartCorner)value;
                TransitionEnumRandomizer.ResolveRandom(ref corner, random, log);
                result = (int)corner;
                break;
            case nameof(TransitionStartSide):
                var side = (TransitionStartSide)value;
                TransitionEnumRandomizer.ResolveRandom(ref side, random, log);
                result = (int)side;
                break;
            case nameof(TransitionDirection):
                var direction = (TransitionDirection)value;
                TransitionEnumRandomizer.ResolveRandom(ref direction, random, log);
                result = (int)direction;
                break;
            case nameof(DiamondDirection):
                var diamond = (DiamondDirection)value;
                TransitionEnumRandomizer.ResolveRandom(ref diamond, random, log);
                result = (int)diamond;
                break;
            default:
                var spiral = (SpiralDirection)value;
                TransitionEnumRandomizer.ResolveRandom(ref spiral, random, log);
                result = (int)spiral;
                break;
        }

        Assert.Equal(value, result);
        // Keeping the value isn't enough: a needless draw would move a seeded sequence on and
        // change the picks that follow it.
        Assert.Equal(0, random.Draws);
    }

    [Theory]
    [InlineData(nameof(TransitionStartCorner), 4)]
    [InlineData(nameof(SpiralDirection), -2)]
    public void A_pick_outside_the_range_is_noted_and_replaced_by_zero(string enumeration, int badPick)
    {
        // The script ignores the range it is asked for. For the corners 4 is one past the last
        // concrete value, and -2 lies below zero.
        var random = new ScriptedRng((_, _) => badPick);
        var sink = new MemoryLogSink();
        var log = new Log();
        log.AddSink(sink);

        Assert.Equal(0, ResolveFromRandom(enumeration, random, log));
        // The note carries the rejected number, so the log shows 4 or -2 and not the zero that
        // replaced it.
        Assert.True(sink.Contains(LogLevel.Info, TransitionEnumRandomizer.PickOutOfRangeNote + badPick));
    }

    // Each transition works on a fresh copy of the order template: the copy takes a pick before any group is
    // made and cuts the groups of that pick, while the template keeps Random.
    [Theory]
    [InlineData("Lines Random Random")]
    [InlineData("SideWipe Random")]
    [InlineData("CornerWipe Random")]
    [InlineData("Diamond Random")]
    [InlineData("Spiral Random Random")]
    [InlineData("Teeth Random")]
    public void An_order_resolves_its_random_settings_before_cutting_its_groups(string description)
    {
        using var f = OrderFixture.Create(seed: 3);
        // Only the instantiated copy is initialised, so a change seen in the template below would
        // mean that the two share their settings.
        SceneObject template = f.World.CreateDormant("Order template");
        TransitionOrder templateOrder = AddOrder(template, description);

        SceneObject copy = f.World.Instantiate(template, default, System.Numerics.Quaternion.Identity);
        TransitionOrder order = copy.GetComponent<TransitionOrder>()!;
        order.Initialise(5, 3, 1f, TransitionType.Out, f.BlockTemplate, f.Camera);

        // Settings gives back the text that AddOrder read, so equality shows that the template
        // still holds Random. It also exposes a mistyped kind, which AddOrder would build as
        // Teeth.
        Assert.Equal(description, Settings(templateOrder));
        string picked = Settings(order);
        Assert.DoesNotContain("Random", picked, StringComparison.Ordinal);
        // The picked text, such as SideWipe Top, builds a second order with fixed settings. Equal
        // groups show that the copy cut its groups from the values it now holds.
        string expected = OrderFixture.Describe(OrderFixture.Cells(f.Build(picked, 5, 3), 5, 3));
        Assert.Equal(expected, OrderFixture.Describe(OrderFixture.Cells(order, 5, 3)));
    }

    private static TransitionOrder AddOrder(SceneObject obj, string description)
    {
        // The first word is the kind and the rest are its settings: Lines and Spiral read two, the
        // others one. Enum.Parse is case-sensitive here and throws on an unknown name.
        string[] w = description.Split(' ');
        switch (w[0])
        {
            case "Lines":
                TransitionOrderLines lines = obj.AddComponent<TransitionOrderLines>();
                lines._startCorner = Enum.Parse<TransitionStartCorner>(w[1]);
                lines._direction = Enum.Parse<TransitionDirection>(w[2]);
                return lines;
            case "SideWipe":
                TransitionOrderSideWipe wipe = obj.AddComponent<TransitionOrderSideWipe>();
                wipe._startSide = Enum.Parse<TransitionStartSide>(w[1]);
                return wipe;
            case "CornerWipe":
                TransitionOrderCornerWipe corner = obj.AddComponent<TransitionOrderCornerWipe>();
                corner._transitionStartCorner = Enum.Parse<TransitionStartCorner>(w[1]);
                return corner;
            case "Diamond":
                TransitionOrderDiamond diamond = obj.AddComponent<TransitionOrderDiamond>();
                diamond._direction = Enum.Parse<DiamondDirection>(w[1]);
                return diamond;
            case "Spiral":
                TransitionOrderSpiral spiral = obj.AddComponent<TransitionOrderSpiral>();
                spiral._transitionStartCorner = Enum.Parse<TransitionStartCorner>(w[1]);
                spiral._spiralDirection = Enum.Parse<SpiralDirection>(w[2]);
                return spiral;
            default:
                TransitionOrderTeeth teeth = obj.AddComponent<TransitionOrderTeeth>();
                teeth._direction = Enum.Parse<TransitionDirection>(w[1]);
                return teeth;
        }
    }

    /// <summary>
    /// Must write the same words in the same order as AddOrder reads them, since the result is
    /// compared with the description and also passed to the fixture's Build.
    /// </summary>
    private static string Settings(TransitionOrder order) => order switch
    {
        TransitionOrderLines o => $"Lines {o._startCorner} {o._direction}",
        TransitionOrderSideWipe o => $"SideWipe {o._startSide}",
        TransitionOrderCornerWipe o => $"CornerWipe {o._transitionStartCorner}",
        TransitionOrderDiamond o => $"Diamond {o._direction}",
        TransitionOrderSpiral o => $"Spiral {o._transitionStartCorner} {o._spiralDirection}",
        TransitionOrderTeeth o => $"Teeth {o._direction}",
        _ => throw new ArgumentException("Not an order with settings.", nameof(order)),
    };
}
