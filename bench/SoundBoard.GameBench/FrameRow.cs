/*
 * Parses the comma-separated frame log afresh on each call, so a caller can poll it while the game
 * runs.
 */
using System.Globalization;

namespace SoundBoard.GameBench;

/// <summary>A row of the game's frame log.</summary>
internal readonly record struct FrameRow(long Frame, double TimeMs, double IntervalMs, double UpdateMs, double DrawMs)
{
    public static List<FrameRow> Read(string path)
    {
        var rows = new List<FrameRow>();
        // No log yet gives an empty list, which a polling caller takes as "try again".
        if (!File.Exists(path))
        {
            return rows;
        }

        // Sharing write access lets the open succeed while the game still holds the log for
        // writing.
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(file);
        CultureInfo c = CultureInfo.InvariantCulture;
        while (reader.ReadLine() is string line)
        {
            string[] f = line.Split(',');
            // Skips lines without exactly five fields or a whole-number frame, such as a header.
            if (f.Length == 5 && long.TryParse(f[0], NumberStyles.Integer, c, out long frame))
            {
                rows.Add(new FrameRow(frame, double.Parse(f[1], c), double.Parse(f[2], c), double.Parse(f[3], c), double.Parse(f[4], c)));
            }
        }

        return rows;
    }
}
