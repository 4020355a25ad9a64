using SoundBoard.Testing.Media;

namespace SoundBoard.EndToEnd;

/// <summary>
/// Captures what the X server shows of a window (ImageMagick's import, independent of the game's own
/// screenshot code) and keeps every capture as a PNG in the run's folder, for a person to look at.
/// </summary>
public sealed class Screenshots
{
    private readonly string _display;
    private int _count;

    public Screenshots(string display, string folder)
    {
        _display = display;
        Folder = folder;
        Directory.CreateDirectory(folder);
        ExternalTools.Require("import");
    }

    public string Folder { get; }

    public PngImage CaptureWindow(string window, string label)
    {
        string path = Path.Combine(Folder, $"{++_count:D2}-{label}.png");
        ToolResult r = ExternalTools.Run("import", ["-display", _display, "-window", window, $"PNG32:{path}"]);
        if (r.ExitCode != 0 || !File.Exists(path))
        {
            throw new InvalidOperationException($"import failed ({r.ExitCode}): {r.StdErr}");
        }

        return PngImage.Read(path);
    }
}
