using System.Reflection;

namespace SoundBoard.Desktop.Host;

/// <summary>
/// Where a development run's content comes from. A game built with the desktop package (its build file
/// <c>SoundBoard.Desktop.targets</c>) records in its assembly, for builds that are not a publish, the project's
/// own content folder and the build's output folder; a run from that output is a development run, whose content
/// edits are taken while it runs.
/// </summary>
public static class DevelopmentContent
{
    /// <summary>The assembly metadata key of the project's content folder.</summary>
    public const string SourceKey = "SoundBoard.ContentSource";

    /// <summary>The assembly metadata key of the build's output folder.</summary>
    public const string OutputKey = "SoundBoard.BuildOutput";

    /// <summary>
    /// The project's content folder when <paramref name="game"/> runs from its own build output and reads the
    /// content copied there (<paramref name="contentRoot"/>); null for a published game or a copy of the output.
    /// </summary>
    public static string? SourceOf(Assembly? game, string contentRoot)
    {
        string? source = null;
        string? output = null;
        foreach (AssemblyMetadataAttribute a in game?.GetCustomAttributes<AssemblyMetadataAttribute>() ?? [])
        {
            if (a.Key == SourceKey)
            {
                source = a.Value;
            }
            else if (a.Key == OutputKey)
            {
                output = a.Value;
            }
        }

        if (source is null || output is null || !Directory.Exists(source))
        {
            return null;
        }

        string here = Path.TrimEndingDirectorySeparator(Path.GetFullPath(AppContext.BaseDirectory));
        bool fromOutput = string.Equals(here, Path.TrimEndingDirectorySeparator(Path.GetFullPath(output)), StringComparison.Ordinal);
        bool readsOutput = string.Equals(Path.GetFullPath(contentRoot), Path.Combine(here, "content"), StringComparison.Ordinal);
        return fromOutput && readsOutput ? Path.GetFullPath(source) : null;
    }
}
