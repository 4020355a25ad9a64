/*
 * Command line entry that generates the requested parts of a content folder in the order given.
 * Main resolves the folder, then passes a subfolder of it to SoundSet, SpriteSet or CopyFont for
 * each part and prints what was written. The exit code is 0 on success, 1 when the font cannot be
 * copied and 2 for wrong usage; a failing part ends the run, but files from earlier parts stay.
 */
using SoundBoard.ContentGen.Art;
using SoundBoard.ContentGen.Audio;

namespace SoundBoard.ContentGen;

/// <summary>
/// Writes the generated sounds, sprites and bundled font into a content folder: the toy's (sounds, sprites, fonts)
/// or the transition kit's (tiles).
/// Usage: ContentGen CONTENT_DIR [sounds|sprites|fonts|tiles ...]. Output is byte-identical on every run.
/// </summary>
internal static class Program
{
    private const string FontSource = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
    private const string FontLicenceSource = "/usr/share/doc/fonts-dejavu-core/copyright";

    private static int Main(string[] args)
    {
        if (args.Length < 1)
        {
            Console.Error.WriteLine("usage: ContentGen CONTENT_DIR [sounds] [sprites] [fonts] [tiles]");
            return 2;
        }
        var root = Path.GetFullPath(args[0]);
        // Without named parts the tiles are left out, so they have to be asked for.
        var parts = args.Length > 1 ? args[1..] : ["sounds", "sprites", "fonts"];
        foreach (var part in parts)
        {
            switch (part)
            {
                case "sounds":
                    // This loop drives the work, since SoundSet.Write saves each file only when
                    // the next item is requested.
                    foreach (var (path, stats) in SoundSet.Write(Path.Combine(root, "sounds")))
                    {
                        Console.WriteLine($"{Path.GetRelativePath(root, path),-22} {stats}");
                    }
                    break;
                case "sprites":
                    foreach (var path in SpriteSet.Write(Path.Combine(root, "sprites")))
                    {
                        Console.WriteLine(Path.GetRelativePath(root, path));
                    }
                    break;
                case "tiles":
                    // Tiles go into the same sprites folder as the sprites part.
                    foreach (var path in SpriteSet.WriteTiles(Path.Combine(root, "sprites")))
                    {
                        Console.WriteLine(Path.GetRelativePath(root, path));
                    }
                    break;
                case "fonts":
                    if (!CopyFont(Path.Combine(root, "fonts")))
                    {
                        return 1;
                    }
                    break;
                // Names are checked only when their turn comes, so "sounds typo" writes the sounds
                // before returning 2.
                default:
                    Console.Error.WriteLine($"unknown part '{part}' (expected sounds, sprites, fonts or tiles)");
                    return 2;
            }
        }
        return 0;
    }

    /// <summary>The font comes from the system's DejaVu package; a machine without it keeps the committed copy.</summary>
    private static bool CopyFont(string folder)
    {
        // Both files are checked before either is copied, so the font is not replaced without its
        // licence.
        if (!File.Exists(FontSource) || !File.Exists(FontLicenceSource))
        {
            Console.Error.WriteLine($"fonts: {FontSource} or its licence is missing (install fonts-dejavu-core); the committed copy is left as it is");
            return false;
        }
        Directory.CreateDirectory(folder);
        File.Copy(FontSource, Path.Combine(folder, "DejaVuSans-Bold.ttf"), overwrite: true);
        File.Copy(FontLicenceSource, Path.Combine(folder, "LICENSE-DejaVu.txt"), overwrite: true);
        Console.WriteLine("fonts/DejaVuSans-Bold.ttf");
        Console.WriteLine("fonts/LICENSE-DejaVu.txt");
        return true;
    }
}
