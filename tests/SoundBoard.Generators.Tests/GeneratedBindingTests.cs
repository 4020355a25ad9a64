/*
 * Compiles one small game source with the generator, loads the resulting assembly and checks what
 * ComponentCatalog reports for its classes. The source is built once, on the first use of s_game,
 * and ProbeType, Probe and Field all lead back to it, so the tests share the loaded types but make
 * their own component instances. Those types are unknown when the tests are compiled, so values
 * are reached through bindings, or through plain reflection where a test needs a method with an
 * argument or a result.
 */
using System.Reflection;
using Microsoft.CodeAnalysis;
using SoundBoard.Platform;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Objects.Binding;
using SoundBoard.Testing;

namespace SoundBoard.Generators.Tests;

/// <summary>
/// A game's component compiled with the generator and loaded: its registered binding must say what the engine
/// used to find by reflection (field order and shadowing, attributes, hooks, companions, copy and private calls).
/// </summary>
public sealed class GeneratedBindingTests
{
    /// <summary>
    /// Mood is declared out of value order, Probe.count hides Base.count, fixedValue is readonly
    /// and so missing from the expected designer fields, Take has an argument, and Computed has no
    /// field of its own. Changing a member here changes the lists and counts expected below.
    /// </summary>
    private const string Game = """
        using System.Collections.Generic;
        using SoundBoard.Platform.Drawing;
        using SoundBoard.Platform.Objects;
        using SoundBoard.Platform.UI;

        namespace Game;

        public enum Mood { Calm = 2, Busy = 0, Loud = 7 }

        public abstract class Base : Component
        {
            [Heading("Look"), Range(0, 2)] public float size = 1;
            public int count;
            public readonly int fixedValue = 3;
            protected override void Update() { }
        }

        [RequireComponent(typeof(SpriteRenderer))]
        public sealed class Probe : Base
        {
            [Help("The probe's own count.")] public new int count;
            public List<SceneObject> targets = new();
            public SceneObject[] more = [];
            [Hidden] public Dictionary<string, int> codeOnly = new();
            public Mood mood = Mood.Calm;
            public int calls;
            public void Press() => calls++;
            private void Later() => calls += 10;
            public void Take(int n) { }
            public void SetBaseCount(int n) => base.count = n;
            public int BaseCount() => base.count;
            private Sprite? _art = Sprite.WhiteSquare;
            internal Sprite? Badge { get; private set; } = Sprite.WhiteSquare;
            private Sprite? Computed => _art;
            public override string ToString() => _art?.Name ?? "";
        }
        """;

    /// <summary>
    /// Lazy keeps an exception as well as a value: if the source stops compiling, every test that
    /// touches s_game fails with that same error.
    /// </summary>
    private static readonly Lazy<Assembly> s_game = new(() =>
    {
        (Compilation output, var diagnostics) = GeneratorRun.Run(Game);
        // Holds only what the generator reported; errors of the C# code itself come out when Load
        // emits the assembly.
        Assert.Empty(diagnostics);
        return GeneratorRun.Load(output);
    });

    private static Type ProbeType => s_game.Value.GetType("Game.Probe", throwOnError: true)!;

    private static ComponentBinding Probe => ComponentCatalog.Of(ProbeType);

    /// <summary>
    /// Single also guards the shadowing rule: a binding that listed both count fields would throw
    /// here instead of picking one.
    /// </summary>
    private static FieldBinding Field(string name) => Probe.Fields.Single(f => f.Name == name);

    /// <summary>
    /// Keeps each visited value, nulls included, so a test can count the visits as well as look at
    /// what was seen.
    /// </summary>
    private sealed class Seen : IMediaVisitor
    {
        public List<object?> Values { get; } = [];

        public void Value(object? value) => Values.Add(value);
    }

    [Fact]
    public void Designer_fields_come_base_first_in_declaration_order_with_a_new_field_in_the_derived_place()
    {
        // Both classes declare count, yet it is listed once; the help text checked at index 1
        // shows that the entry is Probe's.
        Assert.Equal(["size", "count", "targets", "more", "codeOnly", "mood", "calls"], Probe.Fields.Select(static f => f.Name));
        FieldBinding size = Probe.Fields[0];
        Assert.Equal(("Look", 0f, 2f), (size.Heading, size.Range!.Min, size.Range.Max));
        Assert.Equal("The probe's own count.", Probe.Fields[1].Help);
        // A hidden field stays in the list and is only marked, so it still takes up an index.
        Assert.Equal(FieldRules.Hidden, Probe.Fields[4].Rules);
        Assert.Equal(typeof(SceneObject), Probe.Fields[2].ElementType);
        // The field is an array, whose length is fixed when made, so the factory takes the length:
        // 3 gives a list of three.
        Assert.Equal(3, Probe.Fields[3].MakeList!(3).Count);
    }

    [Fact]
    public void Hooks_companions_and_factories_cover_the_class_chain()
    {
        ComponentBinding baseBinding = ComponentCatalog.Of(ProbeType.BaseType!);

        // Only Base overrides Update, so the first true shows that a hook inherited from a game
        // class counts for the derived one.
        Assert.Equal((true, false, false), (Probe.HasUpdate, Probe.HasFixedUpdate, Probe.HasLateUpdate));
        Assert.Equal([typeof(SpriteRenderer)], Probe.RequiredCompanions);
        Assert.IsType(ProbeType, Probe.Create!());
        Assert.True(baseBinding.IsAbstract);
        // An abstract class cannot be constructed, so callers must expect a null factory.
        Assert.Null(baseBinding.Create);
        Assert.Equal(typeof(Component), baseBinding.BaseType);
    }

    [Fact]
    public void A_copy_has_its_own_lists_pointing_into_its_own_tree_and_both_fields_of_a_shadowed_name()
    {
        using TestWorld t = TestWorld.Create();
        World world = t.World;
        SceneObject outside = world.CreateObject("Outside");
        SceneObject original = world.CreateObject("Probe");
        SceneObject child = world.CreateObject("Child", original.Transform);
        Component probe = original.AddComponent(ProbeType);
        // Get returns the probe's own list, not a copy, so the AddRange below fills the field
        // itself.
        var targets = (List<SceneObject>)Field("targets").Get(probe)!;
        // One object from inside the copied tree and one from outside: the first must be
        // redirected to the copy, the second kept.
        targets.AddRange([child, outside]);
        Field("more").Set(probe, new[] { child });
        Field("count").Set(probe, 7);
        // Writes the hidden Base.count, which Field cannot reach. It gets 5 where Probe's got 7,
        // so a copy that mixed the two up or dropped one would show.
        ProbeType.GetMethod("SetBaseCount")!.Invoke(probe, [5]);

        SceneObject copy = world.Instantiate(original);
        Component copied = copy.GetComponent(ProbeType)!;

        var copiedTargets = (List<SceneObject>)Field("targets").Get(copied)!;
        SceneObject copiedChild = copy.Transform.Children[0].SceneObject;
        Assert.NotSame(targets, copiedTargets);
        Assert.Equal([copiedChild, outside], copiedTargets);
        Assert.Equal([child, outside], targets);
        Assert.Equal([copiedChild], (SceneObject[])Field("more").Get(copied)!);
        // Unlike the lists, the dictionary is handed over by reference, so original and copy share
        // one instance.
        Assert.Same(Field("codeOnly").Get(probe), Field("codeOnly").Get(copied));
        Assert.Equal(7, Field("count").Get(copied));
        Assert.Equal(5, ProbeType.GetMethod("BaseCount")!.Invoke(copied, null));
        // The test never adds a SpriteRenderer itself; it comes from the RequireComponent
        // attribute on Probe.
        Assert.NotNull(copy.GetComponent<SpriteRenderer>());
    }

    [Fact]
    public void Methods_without_arguments_are_called_typed_private_ones_too_and_others_are_only_named()
    {
        Component probe = Probe.Create!();
        FieldBinding calls = Field("calls");

        ComponentCatalog.FindMethod(ProbeType, "Press")!.Invoke(probe);
        MethodBinding later = ComponentCatalog.FindMethod(ProbeType, "Later")!;
        later.Invoke(probe);

        // Press adds 1 and Later adds 10, so 11 means that each ran exactly once.
        Assert.Equal(11, calls.Get(probe));
        Assert.True(ComponentCatalog.FindMethod(ProbeType, "Press")!.IsPublic);
        Assert.False(later.IsPublic);
        // FindMethod offers only methods callable without arguments. Take needs an int, so it is
        // null here, while HasMethodNamed still knows the name.
        Assert.Null(ComponentCatalog.FindMethod(ProbeType, "Take"));
        Assert.True(ComponentCatalog.HasMethodNamed(ProbeType, "Take"));

        // Inherited from the engine's own binding, walked up the chain.
        Assert.NotNull(ComponentCatalog.FindMethod(ProbeType, "Awake"));
    }

    [Fact]
    public void The_media_walk_sees_private_fields_and_auto_properties_but_not_computed_ones()
    {
        var seen = new Seen();

        Probe.VisitMedia!(Probe.Create!(), seen);

        // The two object lists, the private sprite field and the auto-property's own field.
        Assert.Equal(4, seen.Values.Count);
        // _art and Badge both start as WhiteSquare. Computed returns it too, so visiting that
        // property would make three.
        Assert.Equal(2, seen.Values.Count(static v => ReferenceEquals(v, Sprite.WhiteSquare)));
        Assert.Equal(2, seen.Values.Count(static v => v is IEnumerable<SceneObject>));
    }

    [Fact]
    public void Enumerations_of_designer_fields_are_tabled_in_value_order()
    {
        EnumTable mood = ComponentCatalog.EnumOf(s_game.Value.GetType("Game.Mood", throwOnError: true)!)!;

        // The source declares Calm = 2, Busy = 0, Loud = 7; Names and Values are parallel, both
        // sorted by number.
        Assert.Equal(["Busy", "Calm", "Loud"], mood.Names);
        Assert.Equal([0L, 2L, 7L], mood.Values);
        // Box turns the number back into a real Mood, whose ToString gives the member name rather
        // than "7".
        Assert.Equal("Loud", mood.Box(7).ToString());
    }
}
