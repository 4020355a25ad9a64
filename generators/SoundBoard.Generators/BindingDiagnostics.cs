/*
 * Defines the build errors for component types that cannot be given a binding. Each is an error
 * enabled by default, so reporting one fails the build unless its severity is configured
 * otherwise. Message arguments fill the numbered placeholders by position, so reordering a
 * message's placeholders means changing the code that reports it.
 */
using Microsoft.CodeAnalysis;

namespace SoundBoard.Generators;

/// <summary>What the generator refuses: each names the type or field and why, in the build of the game that declares it.</summary>
internal static class BindingDiagnostics
{
    private const string Category = "SoundBoard.Binding";

    /// <summary>
    /// Takes four arguments in order: declaring type, field name, field type and the reason, which
    /// lands in the parentheses.
    /// </summary>
    public static readonly DiagnosticDescriptor UnsupportedField = new(
        "SB0001",
        "Designer field of a type scene data cannot set",
        "{0}.{1}: a designer field of type {2} cannot be set from scene data ({3}); mark it [Hidden] if only code sets it",
        Category,
        DiagnosticSeverity.Error,
        isEnabledByDefault: true);

    /// <summary>
    /// Takes three arguments; the requiring type fills both uses of {0} and is passed once.
    /// </summary>
    public static readonly DiagnosticDescriptor CompanionCannotBeMade = new(
        "SB0002",
        "Required companion that cannot be made",
        "{0} requires a {1}, which cannot be made ({2}): adding {0} would have to make one",
        Category,
        DiagnosticSeverity.Error,
        isEnabledByDefault: true);

    public static readonly DiagnosticDescriptor Generic = new(
        "SB0004",
        "Generic component type",
        "{0} is generic: a binding is written per class, and an open class has no fields, factory or calls to write; derive a class that is not generic",
        Category,
        DiagnosticSeverity.Error,
        isEnabledByDefault: true);

    /// <summary>
    /// The second argument completes "{0} is", so it must be a word or phrase such as "private".
    /// </summary>
    public static readonly DiagnosticDescriptor Unreachable = new(
        "SB0003",
        "Component type hidden from its binding",
        "{0} is {1}: its generated binding cannot name it; make it internal or public",
        Category,
        DiagnosticSeverity.Error,
        isEnabledByDefault: true);
}
