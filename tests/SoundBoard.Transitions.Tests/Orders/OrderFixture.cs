/*
 * Supports the order tests with a fixture that lays out one order on a grid and turns its queued
 * groups into text, and with a random source driven by a rule. A test creates the fixture, calls a
 * Build overload to configure and initialise an order, hands that order to Cells with the same
 * width and height, and compares the text from Describe with an expected string. Orders built from
 * one fixture share its world, camera, block template and log until Dispose ends the test world.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using SoundBoard.Platform;
using SoundBoard.Platform.Animation;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Services;
using SoundBoard.Platform.UI;
using SoundBoard.Testing;

namespace SoundBoard.Transitions.Tests.Orders;

/// <summary>
/// A headless world with a camera and a block template built in code, for laying out grids directly through
/// <see cref="TransitionOrder.Initialise"/>. The template's blocks jump to full alpha when played and start at
/// alpha 0, so a test can tell which blocks a release has started.
/// </summary>
internal sealed class OrderFixture : IDisposable
{
    private OrderFixture(TestWorld test)
    {
        Test = test;
        World = test.World;
        Camera = World.CreateObject("Camera").AddComponent<Camera>();
        Camera.orthographic = true;
        Camera.orthographicSize = 5f;

        BlockTemplate = World.CreateDormant("Block");
        // Alpha 0.5 is neither the 0 a laid-out block starts at nor the 1 it reaches when played,
        // so a block still showing the template's own value cannot pass for a played one.
        BlockTemplate.AddComponent<SpriteRenderer>().color = new Color(1f, 1f, 1f, 0.5f);
        TransitionBlock block = BlockTemplate.AddComponent<TransitionBlock>();
        block._transitionType = TransitionType.Out;
        block._animationTime = 0f;
        block._skipEveryXBlockUpdates = 1;
        // With scale, position and rotation switched off, alpha is what a release changes, and a
        // block's local position stays where the grid put it.
        block._useScale = false;
        block._usePosition = false;
        block._useRotation = false;
        block._useAlpha = true;
        block._alphaOverTime = Curve.Linear(0f, 0f, 1f, 1f);
    }

    public TestWorld Test { get; }

    public World World { get; }

    public Camera Camera { get; }

    public SceneObject BlockTemplate { get; }

    public MemoryLogSink Log => Test.LogSink;

    public static OrderFixture Create(int seed = 1, Rng? random = null)
    {
        TestWorld test = TestWorld.Create(seed: seed, random: random).WithScene((_, _) => { });
        return new OrderFixture(test);
    }

    /// <summary>
    /// The settings must be in place before Initialise, which lays out the blocks and queues the
    /// groups from them: a field changed on the returned order comes too late to shape its groups.
    /// </summary>
    public T Build<T>(int width, int height, Action<T>? configure = null, float blockSize = 1f)
        where T : TransitionOrder, new()
    {
        T order = World.CreateObject("Order").AddComponent<T>();
        configure?.Invoke(order);
        order.Initialise(width, height, blockSize, TransitionType.Out, BlockTemplate, Camera);
        return order;
    }

    /// <summary>Builds an order from a short description: the order's name and then its settings, e.g. "Lines TopLeft Vertical".</summary>
    public TransitionOrder Build(string description, int width, int height)
    {
        // Enum.Parse also accepts a number, so "SideWipe 9" yields an undefined side without
        // throwing; the tests of bad settings rely on this. A missing setting fails on the array
        // index, and an unknown order name throws.
        string[] words = description.Split(' ');
        return words[0] switch
        {
            "AllAtOnce" => Build<TransitionOrderAllAtOnce>(width, height),
            "CheckerBoard" => Build<TransitionOrderCheckerBoard>(width, height),
            "Random" => Build<TransitionOrderRandom>(width, height, o => o._blocksPerGroup = int.Parse(words[1], CultureInfo.InvariantCulture)),
            "Lines" => Build<TransitionOrderLines>(width, height, o =>
            {
                o._startCorner = Enum.Parse<TransitionStartCorner>(words[1]);
                o._direction = Enum.Parse<TransitionDirection>(words[2]);
            }),
            "SideWipe" => Build<TransitionOrderSideWipe>(width, height, o => o._startSide = Enum.Parse<TransitionStartSide>(words[1])),
            "CornerWipe" => Build<TransitionOrderCornerWipe>(width, height, o => o._transitionStartCorner = Enum.Parse<TransitionStartCorner>(words[1])),
            "Diamond" => Build<TransitionOrderDiamond>(width, height, o => o._direction = Enum.Parse<DiamondDirection>(words[1])),
            "Spiral" => Build<TransitionOrderSpiral>(width, height, o =>
            {
                o._transitionStartCorner = Enum.Parse<TransitionStartCorner>(words[1]);
                o._spiralDirection = Enum.Parse<SpiralDirection>(words[2]);
            }),
            "Teeth" => Build<TransitionOrderTeeth>(width, height, o => o._direction = Enum.Parse<TransitionDirection>(words[1])),
            _ => throw new ArgumentException($"Unknown order '{words[0]}'.", nameof(description)),
        };
    }

    /// <summary>The queued groups as cells, mapped back through the grid.</summary>
    public static List<List<(int Column, int Row)>> Cells(TransitionOrder order, int width, int height)
    {
        // Blocks are told apart by instance. Width and height must be those the order was built
        // with, as they decide which cells are looked up.
        var cellOf = new Dictionary<TransitionBlock, (int, int)>(ReferenceEqualityComparer.Instance);
        for (int r = 0; r < height; r++)
        {
            for (int c = 0; c < width; c++)
            {
                // Add throws on a repeated key, so a block standing in two cells fails here.
                cellOf.Add(order.BlockAt(c, r), (c, r));
            }
        }

        var groups = new List<List<(int Column, int Row)>>();
        foreach (IReadOnlyList<TransitionBlock> group in order.Groups)
        {
            var cells = new List<(int Column, int Row)>(group.Count);
            foreach (TransitionBlock block in group)
            {
                // A queued block that is not in the grid has no key and throws.
                cells.Add(cellOf[block]);
            }

            groups.Add(cells);
        }

        return groups;
    }

    /// <summary>Groups written as "(c,r) (c,r) | (c,r)": the way the tables below list them.</summary>
    public static string Describe(List<List<(int Column, int Row)>> groups)
    {
        var text = new StringBuilder();
        for (int g = 0; g < groups.Count; g++)
        {
            // Separators go before each item but the first, so two groups of two and one blocks
            // read "(0,0) (1,0) | (2,0)" with nothing trailing.
            if (g > 0)
            {
                text.Append(" | ");
            }

            for (int i = 0; i < groups[g].Count; i++)
            {
                if (i > 0)
                {
                    text.Append(' ');
                }

                text.Append(CultureInfo.InvariantCulture, $"({groups[g][i].Column},{groups[g][i].Row})");
            }
        }

        return text.ToString();
    }

    /// <summary>
    /// The exact comparison works because the template's linear curve ends at 1 and its animation
    /// time is zero.
    /// </summary>
    public static bool IsPlayed(TransitionBlock block) => block.GetComponent<SpriteRenderer>()!.color.A == 1f;

    public static Vector3 LocalPosition(TransitionBlock block) => block.Transform.LocalPosition;

    public void Dispose() => Test.Dispose();
}

/// <summary>A random source that answers from a rule and counts the integers it was asked for.</summary>
internal sealed class ScriptedRng(Func<int, int, int> pick) : Rng(1)
{
    public int Draws { get; private set; }

    /// <summary>
    /// The rule's answer is returned unchecked, so the rule itself must stay at or above the
    /// minimum and below the maximum.
    /// </summary>
    public override int Range(int minInclusive, int maxExclusive)
    {
        Draws++;
        return pick(minInclusive, maxExclusive);
    }
}
