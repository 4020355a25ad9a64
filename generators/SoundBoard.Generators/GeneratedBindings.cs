/*
 * Carries one result from the generator's Select step to its output step, which reports the
 * diagnostics and adds the source unless it is null.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace SoundBoard.Generators;

/// <summary>One assembly's generated source and findings; equal outputs let the compiler skip the rest of the pipeline.</summary>
internal sealed class GeneratedBindings(string? source, IReadOnlyList<Diagnostic> diagnostics) : IEquatable<GeneratedBindings>
{
    public static readonly GeneratedBindings None = new(null, []);

    public string? Source { get; } = source;

    public IReadOnlyList<Diagnostic> Diagnostics { get; } = diagnostics;

    /// <summary>
    /// Diagnostics are compared in order, so the same findings in another order count as a change.
    /// </summary>
    public bool Equals(GeneratedBindings? other) =>
        other is not null && string.Equals(Source, other.Source, StringComparison.Ordinal) && Diagnostics.SequenceEqual(other.Diagnostics);

    public override bool Equals(object? obj) => Equals(obj as GeneratedBindings);

    /// <summary>
    /// Leaves diagnostics out: results without source share hash 0, and Equals separates them.
    /// </summary>
    public override int GetHashCode() => Source is null ? 0 : StringComparer.Ordinal.GetHashCode(Source);
}
