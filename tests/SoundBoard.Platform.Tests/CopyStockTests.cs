/*
 * Checks that a copy taken from CopyStock, which makes copies of a template ahead of time, cannot
 * be told from one made by World.Instantiate. Template builds the dormant original, Source a live,
 * reconfigured copy of it, and a stock is filled with Make before Instantiate takes from it. The
 * other tests cover what the world sees of copies still in stock, and the cases where the stock
 * must not be used: a source of another shape, an empty stock, or an original that has children or
 * has changed.
 */
using System.Numerics;
using SoundBoard.Platform;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Objects;
using SoundBoard.Testing;

namespace SoundBoard.Platform.Tests;

public sealed class CopyStockTests
{
    /// <summary>
    /// The public fields are what a copy must carry over, and _secret is what it must leave behind.
    /// The event log shows a line per hook, made of the object's name and the hook's name.
    /// </summary>
    public sealed class Tile : Recorder
    {
        public int count;
        public Color tint = Color.White;
        public List<int> numbers = [];

        private int _secret;

        public int Secret => _secret;

        public void Tamper(int secret) => _secret = secret;
    }

    /// <summary>
    /// Dormant, so neither component wakes. Exactly these two components make up the shape that a
    /// source has to match.
    /// </summary>
    private static SceneObject Template(World world)
    {
        SceneObject template = world.CreateDormant("Tile");
        template.AddComponent<SpriteRenderer>();
        template.AddComponent<Tile>();
        return template;
    }

    // The configured source a grid copies: a live copy of the template with other designer values.
    private static SceneObject Source(TestWorld t, SceneObject template)
    {
        // Copied from the template, so it has the same components and can be served from stock,
        // although its values differ.
        SceneObject source = t.World.Instantiate(template);
        source.Name = "Configured";
        source.Tag = "Blocks";
        source.Transform.LocalScale = new Vector3(2f, 3f, 1f);
        source.GetComponent<SpriteRenderer>()!.color = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        source.GetComponent<SpriteRenderer>()!.Enabled = false;
        Tile tile = source.GetComponent<Tile>()!;
        tile.count = 7;
        tile.numbers.AddRange([1, 2]);
        tile.Tamper(42);
        return source;
    }

    [Fact]
    public void A_copy_from_stock_is_what_a_fresh_copy_of_the_source_is()
    {
        using var t = TestWorld.Create();
        SceneObject template = Template(t.World);
        var stock = new CopyStock(t.World, template);
        Assert.True(stock.CanStock);
        Assert.Equal(3, stock.Make(3));
        SceneObject source = Source(t, template);
        // Made after the stock was filled but before a copy is taken, to show which of the two
        // moments sets the creation index.
        SceneObject madeBetween = t.World.CreateObject("made after the stock");

        SceneObject fresh = t.World.Instantiate(source, new Vector3(1f, 2f, 0f), Quaternion.Identity);
        // Drops the lines of the source and the fresh copy, leaving only those of the stocked one.
        EventLog.Of(t.World).Lines.Clear();
        SceneObject stocked = stock.Instantiate(source, new Vector3(1f, 2f, 0f), Quaternion.Identity);

        Assert.Equal(2, stock.Count);
        // Waking is put off until the copy is taken, and it already bears the source's name by
        // then; otherwise the lines would begin with "Tile".
        Assert.Equal(["Configured:Awake", "Configured:OnEnable"], EventLog.Of(t.World).Lines);
        foreach (SceneObject copy in new[] { fresh, stocked })
        {
            Assert.True(copy.IsAlive());
            Assert.Equal("Configured", copy.Name);
            Assert.Equal("Blocks", copy.Tag);
            Assert.Equal(new Vector3(1f, 2f, 0f), copy.Transform.Position);
            Assert.Equal(new Vector3(2f, 3f, 1f), copy.Transform.LocalScale);
            Assert.Same(t.World.Scenes.ActiveScene, copy.Scene);
            SpriteRenderer sr = copy.GetComponent<SpriteRenderer>()!;
            Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), sr.color);
            Assert.False(sr.Enabled);
            Tile tile = copy.GetComponent<Tile>()!;
            Assert.Equal(7, tile.count);
            Assert.Equal([1, 2], tile.numbers);
            // Equal contents are not enough: a shared list would let one tile change another's
            // numbers.
            Assert.NotSame(source.GetComponent<Tile>()!.numbers, tile.numbers);
            // The source holds 42 in the private field; 0 shows that it was not carried over.
            Assert.Equal(0, tile.Secret);
        }

        // Made ahead, but counted as made when taken: after everything made before it.
        Assert.True(stocked.CreationIndex > fresh.CreationIndex);
        Assert.True(stocked.CreationIndex > madeBetween.CreationIndex);
    }

    [Fact]
    public void Copies_in_stock_are_not_live_and_not_found()
    {
        using var t = TestWorld.Create();
        // Counted before the template exists, so neither the template nor the four stocked copies
        // may add to it.
        int live = t.World.LiveObjectCount;
        var stock = new CopyStock(t.World, Template(t.World));
        stock.Make(4);
        // Runs frames so that a stocked copy that woke or updated late would be caught in the log.
        t.Frames(2);

        Assert.Equal(live, t.World.LiveObjectCount);
        Assert.Null(t.World.Find("Tile"));
        Assert.Null(t.World.FindComponent<Tile>());
        Assert.Empty(EventLog.Of(t.World).Lines);
    }

    [Fact]
    public void A_source_of_another_shape_or_an_empty_stock_gets_a_fresh_copy()
    {
        using var t = TestWorld.Create();
        SceneObject template = Template(t.World);
        var stock = new CopyStock(t.World, template);
        stock.Make(1);

        SceneObject other = t.World.CreateDormant("Other");
        // One component where the template has two, so the stock must keep its single copy and
        // build this one afresh.
        other.AddComponent<Tile>();
        SceneObject a = stock.Instantiate(other, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(1, stock.Count);
        Assert.Single(a.Components);

        SceneObject withChild = Template(t.World);
        // The components match here, but the child does not, and a stocked copy has none to offer.
        t.World.CreateDormant("Child").Transform.SetParent(withChild.Transform, keepWorldPose: false);
        SceneObject b = stock.Instantiate(withChild, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(1, stock.Count);
        Assert.Equal(1, b.Transform.ChildCount);

        // Uses up the only stocked copy, so the next call finds the stock empty and must still
        // return a complete, live object.
        stock.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        SceneObject c = stock.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(0, stock.Count);
        Assert.True(c.IsAlive());
        Assert.Equal(2, c.Components.Count);
    }

    [Fact]
    public void An_original_with_children_or_one_changed_since_is_not_stocked()
    {
        using var t = TestWorld.Create();
        SceneObject parent = Template(t.World);
        t.World.CreateDormant("Child").Transform.SetParent(parent.Transform, keepWorldPose: false);
        var tree = new CopyStock(t.World, parent);
        Assert.False(tree.CanStock);
        Assert.Equal(0, tree.Make(5));

        SceneObject template = Template(t.World);
        var stock = new CopyStock(t.World, template);
        // The template no longer matches what the stock was built for. Make checks this when
        // called and returns 0 rather than stocking outdated copies.
        template.AddComponent<Host>();
        Assert.Equal(0, stock.Make(5));
        Assert.Equal(0, stock.Count);
    }
}
