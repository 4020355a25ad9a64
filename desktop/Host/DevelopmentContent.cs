namespace SoundBoard.Desktop.Host;

/// <summary>
/// Where a development run's content comes from. A game built with the desktop package (its build file
/// <c>SoundBoard.Desktop.targets</c>) gets, for builds that are not a publish, a note beside the program
/// (<c>NAME.contentsource</c>: the project's content folder, then the build's output folder, then the content
/// folders of referenced projects whose files the build copies into the same <c>content/</c>, such as the
/// transition kit's); a run from that output is a development run, whose content edits are taken while it runs.
/// </summary>
internal static class DevelopmentContent
{
    /// <summary>The note's file name beside the program of the game named <paramref name="assemblyName"/>.</summary>
    public static string NoteName(string assemblyName) => assemblyName + ".contentsource";

    /// <summary>
    /// The project's content folder when the game (its program's assembly name <paramref name="assemblyName"/>)
    /// runs from its own build output and reads the content copied there (<paramref name="contentRoot"/>); null for
    /// a published game, a copy of the output elsewhere, or a note that cannot be read.
    /// </summary>
    public static string? SourceOf(string? assemblyName, string contentRoot) =>
        SourcesOf(assemblyName, contentRoot) is [string own, ..] ? own : null;

    /// <summary>
    /// Every folder a development run's content comes from: the project's own content folder first, then those
    /// of the referenced projects the note names that exist; empty when <see cref="SourceOf"/> is null.
    /// </summary>
    public static IReadOnlyList<string> SourcesOf(string? assemblyName, string contentRoot)
    {
        string here = Path.TrimEndingDirectorySeparator(Path.GetFullPath(AppContext.BaseDirectory));
        string note = Path.Combine(here, NoteName(assemblyName ?? ""));
        string[] lines;
        try
        {
            if (assemblyName is null || !File.Exists(note))
            {
                return [];
            }

            lines = File.ReadAllLines(note);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }

        if (lines.Length < 2 || !Path.IsPathRooted(lines[0]) || !Path.IsPathRooted(lines[1]) || !Directory.Exists(lines[0]))
        {
            return [];
        }

        bool fromOutput = string.Equals(here, Path.TrimEndingDirectorySeparator(Path.GetFullPath(lines[1])), StringComparison.Ordinal);
        bool readsOutput = string.Equals(Path.GetFullPath(contentRoot), Path.Combine(here, "content"), StringComparison.Ordinal);
        if (!fromOutput || !readsOutput)
        {
            return [];
        }

        var sources = new List<string> { Path.GetFullPath(lines[0]) };
        foreach (string line in lines.AsSpan(2))
        {
            if (Path.IsPathRooted(line) && Directory.Exists(line) && !sources.Contains(Path.GetFullPath(line)))
            {
                sources.Add(Path.GetFullPath(line));
            }
        }

        return sources;
    }
}
