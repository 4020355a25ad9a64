/*
 * Checks what World.Instantiate carries over from a live object or a dormant template: designer
 * values and lists are copied, private state is not, and references into the copied tree are
 * turned to the copy's own objects. LiveTree builds the shared original with a reference of each
 * kind; the tests copy it and compare both sides. The rest cover placing a template under a
 * parent, a component that cannot be constructed for a copy, and button handlers that must follow
 * the copy.
 */
using System.Numerics;
using SoundBoard.Platform;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Scenes;
using SoundBoard.Platform.UI;
using SoundBoard.Testing;

namespace SoundBoard.Platform.Tests;

public sealed class CopyTests
{
    /// <summary>
    /// The public fields cover the kinds a copy treats differently: plain values, a list of values,
    /// references to an object, a transform and a component, and a list of references. Secret and
    /// Woken show the state that must start anew.
    /// </summary>
    public sealed class Designer : Component
    {
        public int count;
        public string label = "";
        public Color tint = Color.White;
        public List<int> numbers = [];
        public SceneObject? target;
        public Transform? targetTransform;
        public Designer? partner;
        public SceneObject? outside;
        public List<SceneObject> group = [];

        private int _secret;

        public int Secret => _secret;

        public int Woken { get; private set; }

        public void Tamper(int secret) => _secret = secret;

        protected override void Awake() => Woken++;
    }

    /// <summary>
    /// Everything the root refers to is either its child, which is copied with it, or outside,
    /// which is not. The numbers are all away from their defaults, so a field left uncopied would
    /// show.
    /// </summary>
    private static (SceneObject Root, Designer Rooted, Designer Childs, SceneObject Outside) LiveTree(TestWorld t)
    {
        SceneObject outside = t.World.CreateObject("outside");
        Designer rooted = t.Spawn<Designer>("root");
        Designer childs = t.Spawn<Designer>("child", rooted.Transform);
        // Disabled so that a copy which merely took the default would be noticed.
        childs.Enabled = false;
        rooted.count = 7;
        rooted.label = "seven";
        rooted.tint = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        rooted.numbers.AddRange([1, 2, 3]);
        rooted.target = childs.SceneObject;
        rooted.targetTransform = childs.Transform;
        rooted.partner = childs;
        rooted.outside = outside;
        // Mixes both kinds in one list, so each element has to be decided on its own.
        rooted.group.AddRange([childs.SceneObject, outside]);
        rooted.Tamper(42);
        rooted.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        childs.Transform.LocalPosition = new Vector3(0f, 5f, 0f);
        return (rooted.SceneObject, rooted, childs, outside);
    }

    [Fact]
    public void A_copy_of_a_live_object_copies_designer_fields_and_no_private_state()
    {
        using var t = TestWorld.Create();
        (SceneObject root, Designer rooted, _, _) = LiveTree(t);

        SceneObject copy = t.World.Instantiate(root);
        Designer d = copy.GetComponent<Designer>()!;

        Assert.NotSame(rooted, d);
        Assert.Equal(7, d.count);
        Assert.Equal("seven", d.label);
        Assert.Equal(rooted.tint, d.tint);
        Assert.Equal([1, 2, 3], d.numbers);
        Assert.NotSame(rooted.numbers, d.numbers);
        Assert.Equal(0, d.Secret);
        // The copy wakes once by itself; had the original's count been copied as well, it would be
        // higher than 1.
        Assert.Equal(1, d.Woken);
        Assert.Equal(new Vector3(1f, 2f, 3f), copy.Transform.LocalPosition);
        Assert.False(copy.Transform.Children[0].SceneObject.GetComponent<Designer>()!.Enabled);
    }

    [Fact]
    public void References_inside_the_copied_tree_point_at_the_copy_and_others_stay()
    {
        using var t = TestWorld.Create();
        (SceneObject root, _, Designer childs, SceneObject outside) = LiveTree(t);

        SceneObject copy = t.World.Instantiate(root);
        Designer d = copy.GetComponent<Designer>()!;
        SceneObject childCopy = copy.Transform.Children[0].SceneObject;

        Assert.NotSame(childs.SceneObject, childCopy);
        // The same child is reached in three ways, as object, transform and component, and all
        // three must end at the one child copy.
        Assert.Same(childCopy, d.target);
        Assert.Same(childCopy.Transform, d.targetTransform);
        Assert.Same(childCopy.GetComponent<Designer>(), d.partner);
        Assert.Same(outside, d.outside);
        // The first element is redirected and the second kept, in the same order.
        Assert.Equal([childCopy, outside], d.group);
    }

    [Fact]
    public void A_template_is_copied_at_a_position_without_ever_waking()
    {
        using var t = TestWorld.Create();
        SceneObject template = t.World.CreateDormant("tile");
        Designer td = template.AddComponent<Designer>();
        SpriteRenderer sr = template.AddComponent<SpriteRenderer>();
        sr.sortingOrder = 32767;
        sr.sortingLayerName = "Transition";
        t.World.Content.AddTemplate("blocks/square", template);
        Transform parent = t.World.CreateObject("grid").Transform;
        // Moved off the origin so that world and local positions differ for the copy placed under
        // it.
        parent.LocalPosition = new Vector3(10f, 0f, 0f);

        SceneObject a = t.World.Instantiate(template, new Vector3(1f, 1f, 0f), Quaternion.Identity, parent);
        // Fetched by its content path this time, and placed without a parent.
        SceneObject b = t.World.Instantiate(t.World.Content.GetTemplate("blocks/square")!, new Vector3(2f, 1f, 0f), Quaternion.Identity);

        // Copying must not wake the template itself, only the copies.
        Assert.Equal(0, td.Woken);
        Assert.Equal(1, a.GetComponent<Designer>()!.Woken);
        Assert.Equal(new Vector3(1f, 1f, 0f), a.Transform.Position);
        // The position given to Instantiate is in world space: under a parent at x = 10, world x =
        // 1 becomes local 1 - 10 = -9.
        Assert.Equal(new Vector3(-9f, 1f, 0f), a.Transform.LocalPosition);
        Assert.Same(parent, a.Transform.Parent);
        Assert.Equal(new Vector3(2f, 1f, 0f), b.Transform.Position);
        Assert.Equal(32767, b.GetComponent<SpriteRenderer>()!.sortingOrder);
        Assert.Equal("Transition", b.GetComponent<SpriteRenderer>()!.sortingLayerName);
        Assert.DoesNotContain(t.World.LiveObjects, o => o == template);
    }

    /// <summary>
    /// Its only constructor takes an argument, so a copy cannot create one.
    /// </summary>
    public sealed class Configured(int size) : Component
    {
        public int size = size;
    }

    [Fact]
    public void A_template_takes_a_component_that_cannot_be_copied_and_the_copy_says_why()
    {
        using var t = TestWorld.Create();
        SceneObject template = t.World.CreateDormant("tile");
        // Adding a ready-made instance works, as nothing has to be constructed; the error comes
        // only with the copy, and its message names the component.
        template.AddComponent(new Configured(3));

        var e = Assert.Throws<InvalidOperationException>(() => t.World.Instantiate(template));

        Assert.Contains("Configured needs a constructor without arguments", e.Message, StringComparison.Ordinal);
    }

    public sealed class Counter : Component
    {
        public int clicks;

        public void Bump() => clicks++;
    }

    [Fact]
    public void A_copied_button_calls_the_copied_component_and_the_original_keeps_its_own()
    {
        using var t = TestWorld.Create();
        Counter counter = t.Spawn<Counter>("button");
        Platform.UI.Button button = counter.SceneObject.AddComponent<Platform.UI.Button>();
        // Tied to this one Counter instance, so the copy's button needs a binding to its own
        // Counter.
        button.onClick.Add(Platform.UI.HandlerBinding.Bind("button", nameof(Counter), counter, nameof(Counter.Bump)));

        SceneObject copy = t.World.Instantiate(counter.SceneObject);
        copy.GetComponent<Platform.UI.Button>()!.onClick[0].Call!();

        // Had the handler been copied as it was, the click would have landed on the original: 0
        // here and 1 there.
        Assert.Equal(1, copy.GetComponent<Counter>()!.clicks);
        Assert.Equal(0, counter.clicks);
        // Copying must not have redirected the original's handler either, so its click still
        // counts on its own component.
        button.onClick[0].Call!();
        Assert.Equal(1, counter.clicks);
    }
}
