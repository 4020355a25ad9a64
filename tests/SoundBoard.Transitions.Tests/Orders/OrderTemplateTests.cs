/*
 * Turns each JSON order template on disk into one test case. A case looks its template up in the
 * shared loaded content, checks its settings, then instantiates a copy in a fixture world and
 * initialises it on a 9 by 17 grid. The copy must have settled on concrete settings, and its
 * groups must hold each grid cell once.
 */
using SoundBoard.Platform;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Scenes;
using SoundBoard.Platform.Scenes.Data;
using SoundBoard.Testing;

namespace SoundBoard.Transitions.Tests.Orders;

/// <summary>The order templates of the content folder, loaded as the game loads them.</summary>
public sealed class OrderTemplateTests
{
    public static TheoryData<string> OrderTemplateNames()
    {
        var data = new TheoryData<string>();
        // Directory.GetFiles promises no order, so the ordinal sort keeps the case list stable
        // between machines.
        foreach (string file in Directory.GetFiles(Path.Combine(RepoPaths.KitContent, "templates", "orders"), "*.json").Order(StringComparer.Ordinal))
        {
            // The name keeps the folder and drops the extension, so lines.json would become
            // orders/lines, the key that GetTemplate takes.
            data.Add("orders/" + Path.GetFileNameWithoutExtension(file));
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(OrderTemplateNames))]
    public void Each_order_template_loads_cleanly_and_covers_a_portrait_grid(string name)
    {
        GameContent content = KitContent.Content;
        Assert.DoesNotContain(content.Errors, e => e.ToString().Contains("templates/" + name + ".json", StringComparison.Ordinal));
        SceneObject? template = content.Content.GetTemplate(name);
        Assert.NotNull(template);
        Assert.Single(template.Components.OfType<TransitionOrder>());

        // A "_random" template keeps Random in every setting; its copies pick anew.
        TransitionOrder templateOrder = template.Components.OfType<TransitionOrder>().Single();
        if (name.EndsWith("_random", StringComparison.Ordinal))
        {
            Assert.All(RandomisableSettings(templateOrder), v => Assert.Equal("Random", v));
        }

        using var f = OrderFixture.Create(seed: 5);
        SceneObject copy = f.World.Instantiate(template, default, System.Numerics.Quaternion.Identity);
        TransitionOrder order = copy.GetComponent<TransitionOrder>()!;
        order.Initialise(9, 17, 0.6875f, TransitionType.Out, f.BlockTemplate, f.Camera);

        Assert.All(RandomisableSettings(order), v => Assert.NotEqual("Random", v));
        List<List<(int Column, int Row)>> groups = OrderFixture.Cells(order, 9, 17);
        // 9 x 17 = 153 cells. The distinct count finds a cell that no group holds; the plain sum
        // below finds a cell queued twice, which Distinct would hide.
        Assert.Equal(153, groups.SelectMany(g => g).Distinct().Count());
        Assert.Equal(153, groups.Sum(g => g.Count));
    }

    /// <summary>
    /// A type not listed here yields no settings, so Assert.All passes without comparing anything.
    /// An order with a new Random setting has to be added to be checked.
    /// </summary>
    private static IEnumerable<string> RandomisableSettings(TransitionOrder order) => order switch
    {
        TransitionOrderLines o => [o._startCorner.ToString(), o._direction.ToString()],
        TransitionOrderSideWipe o => [o._startSide.ToString()],
        TransitionOrderCornerWipe o => [o._transitionStartCorner.ToString()],
        TransitionOrderDiamond o => [o._direction.ToString()],
        TransitionOrderSpiral o => [o._transitionStartCorner.ToString(), o._spiralDirection.ToString()],
        TransitionOrderTeeth o => [o._direction.ToString()],
        _ => [],
    };
}
