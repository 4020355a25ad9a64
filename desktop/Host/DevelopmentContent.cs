namespace SoundBoard.Desktop.Host;

/// <summary>
/// Where a development run's content comes from. A game built with the desktop package (its build file
/// <c>SoundBoard.Desktop.targets</c>) gets, for builds that are not a publish, a note beside the program
/// (<c>NAME.contentsource</c>: the project's content folder, then the build's output folder); a run from that
/// output is a development run, whose content edits are taken while it runs.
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
    public static string? SourceOf(string? assemblyName, string contentRoot)
    {
        string here = Path.TrimEndingDirectorySeparator(Path.GetFullPath(AppContext.BaseDirectory));
        string note = Path.Combine(here, NoteName(assemblyName ?? ""));
        string[] lines;
        try
        {
            if (assemblyName is null || !File.Exists(note))
            {
                return null;
            }

            lines = File.ReadAllLines(note);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        if (lines.Length < 2 || !Path.IsPathRooted(lines[0]) || !Path.IsPathRooted(lines[1]) || !Directory.Exists(lines[0]))
        {
            return null;
        }

        bool fromOutput = string.Equals(here, Path.TrimEndingDirectorySeparator(Path.GetFullPath(lines[1])), StringComparison.Ordinal);
        bool readsOutput = string.Equals(Path.GetFullPath(contentRoot), Path.Combine(here, "content"), StringComparison.Ordinal);
        return fromOutput && readsOutput ? Path.GetFullPath(lines[0]) : null;
    }
}
