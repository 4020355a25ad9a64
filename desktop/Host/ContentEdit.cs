using SoundBoard.Platform.Scenes.Data;

namespace SoundBoard.Desktop.Host;

/// <summary>
/// A clean edit of the content while the game runs: the content read again, and the files (full paths where the
/// game reads them) that changed or went since the last one taken.
/// </summary>
internal sealed record ContentEdit(GameContent Game, IReadOnlyList<string> Files)
{
    /// <summary>The changed files that hold an image (by their extension, as the content walk tells them).</summary>
    public IEnumerable<string> Images => Files.Where(static f => f.EndsWith(".png", StringComparison.OrdinalIgnoreCase));

    /// <summary>The changed files that hold a sound.</summary>
    public IEnumerable<string> Sounds => Files.Where(static f =>
        f.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase));
}
