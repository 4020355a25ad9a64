/*
 * Runs the binding generator over small C# sources held as strings and checks the diagnostics it
 * gives back. Two of the theories put an attribute or a field into the Probe class that Component
 * writes; the third supplies whole declarations, since there the type itself is at fault. A
 * refused case must give exactly one diagnostic, so a second complaint about the same source fails
 * the test too.
 */
using Microsoft.CodeAnalysis;

namespace SoundBoard.Generators.Tests;

/// <summary>A component the generator cannot describe fails the build of the assembly that declares it, naming why.</summary>
public sealed class BindingDiagnosticTests
{
    /// <summary>
    /// A null id marks source that must pass without any diagnostic: a hidden field, a delegate,
    /// and types that scene data can hold.
    /// </summary>
    [Theory]
    [InlineData("public System.Collections.Generic.Dictionary<string, int> table = new();", "SB0001", "Probe.table: a designer field of type System.Collections.Generic.Dictionary<string, int> cannot be set from scene data")]
    [InlineData("public System.Collections.Generic.List<int[]> grid = new();", "SB0001", "Probe.grid: a designer field of type System.Collections.Generic.List<int[]> cannot be set from scene data (a list of lists has no form in scene data)")]
    [InlineData("public System.TimeSpan? wait;", "SB0001", "Probe.wait")]
    [InlineData("[Hidden] public System.Collections.Generic.Dictionary<string, int> table = new();", null, null)]
    [InlineData("public System.Action? done;", null, null)]
    [InlineData("public byte shade; public System.Collections.Generic.List<Transform> path = new(); public Mood? mood;", null, null)]
    public void Designer_fields_scene_data_has_no_form_for_are_refused_unless_code_alone_sets_them(string field, string? id, string? message)
    {
        var diagnostics = GeneratorRun.Run(Component("", field)).Diagnostics;

        if (id is null)
        {
            Assert.Empty(diagnostics);
            return;
        }

        Diagnostic d = Assert.Single(diagnostics);
        Assert.Equal((id, DiagnosticSeverity.Error), (d.Id, d.Severity));
        string text = d.GetMessage(System.Globalization.CultureInfo.InvariantCulture);
        // Compares the start alone, so a row may give as little as "Probe.wait".
        Assert.StartsWith(message!, text, StringComparison.Ordinal);

        // The error points at the field's name in the game's source.
        string located = d.Location.SourceTree!.GetText().ToString(d.Location.SourceSpan);
        // For the first row the located text must be exactly "table", giving "Probe.table:"; a
        // span over the whole declaration would not fit.
        Assert.StartsWith($"Probe.{located}:", text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Sized fails because its primary constructor takes a size, which leaves it no constructor
    /// without arguments.
    /// </summary>
    [Theory]
    [InlineData("[RequireComponent(typeof(Abstract))]", "SB0002", "Probe requires a Abstract, which cannot be made (it is abstract)")]
    [InlineData("[RequireComponent(typeof(Sized))]", "SB0002", "Probe requires a Sized, which cannot be made (it has no public constructor without arguments)")]
    public void A_required_companion_that_cannot_be_made_is_refused_where_it_is_named(string attribute, string id, string message)
    {
        Diagnostic d = Assert.Single(GeneratorRun.Run(Component(attribute, "")).Diagnostics);

        Assert.Equal(id, d.Id);
        Assert.Equal(message + ": adding Probe would have to make one", d.GetMessage(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Pool is abstract and still refused, so a generic component cannot pass by being a mere base
    /// class.
    /// </summary>
    [Theory]
    [InlineData("public static class Holder { private sealed class Secret : Component { } }", "SB0003", "Secret is private: its generated binding cannot name it; make it internal or public")]
    [InlineData("public abstract class Pool<T> : Component { public T? item; }", "SB0004", "Pool is generic: a binding is written per class")]
    public void A_component_type_the_binding_cannot_name_is_refused(string declaration, string id, string message)
    {
        string source = "using SoundBoard.Platform.Objects;\nnamespace Game;\n" + declaration;

        Diagnostic d = Assert.Single(GeneratorRun.Run(source).Diagnostics);

        Assert.Equal(id, d.Id);
        Assert.StartsWith(message, d.GetMessage(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    /// <summary>
    /// With two dollar signs, double braces are filled in and single ones stay as C# braces. Mood,
    /// Abstract and Sized go into every source made here, so they must raise no diagnostic
    /// themselves, or the rows that expect none would fail.
    /// </summary>
    private static string Component(string attribute, string field) => $$"""
        using SoundBoard.Platform.Objects;
        namespace Game;
        public enum Mood { Calm, Loud }
        public abstract class Abstract : Component { }
        public sealed class Sized(int size) : Component { public int Size => size; }
        {{attribute}}
        public sealed class Probe : Component
        {
            {{field}}
        }
        """;
}
