/*
 * Runs one row at a time through a real temporary file: FrameLog writes the row and is disposed,
 * then the file's lines must equal the header and a row that Expected builds with .NET's own
 * number formatting.
 */
using System.Globalization;
using SoundBoard.Desktop.Host;

namespace SoundBoard.Desktop.Tests.Host;

public sealed class FrameLogTests
{
    // The rows are written by hand, digit by digit; they must read as the times formatted to three places would.
    [Theory]
    [InlineData(1, 0.0, 0.0, 0.0, 0.0)]
    [InlineData(2, 204.5629, 16.6667, 0.0184, 3.1)]
    [InlineData(3, 1_234_567.891, 100.0004, 0.0006, 0.9996)]
    [InlineData(4, 86_400_000.25, 999.9999, 1.0004, 12.3456)]
    [InlineData(long.MaxValue, -0.0004, -16.6667, 7.999, 1e13)]
    public void A_row_holds_the_frame_and_its_times_to_three_places(long frame, double time, double interval, double update, double draw)
    {
        string path = Path.Combine(Path.GetTempPath(), $"frame-log-{Guid.NewGuid():N}.csv");
        try
        {
            using (FrameLog log = FrameLog.Create(path))
            {
                log.Write(frame, time, interval, update, draw);
            }

            string[] lines = File.ReadAllLines(path);
            Assert.Equal([FrameLog.Header, Expected(frame, time, interval, update, draw)], lines);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Invariant culture keeps the decimal mark a point, so it can't clash with the commas between
    /// columns. The third row becomes 3,1234567.891,100.000,0.001,1.000: no digit grouping, and
    /// 0.9996 carries over into the whole part.
    /// </summary>
    private static string Expected(long frame, params double[] times)
    {
        CultureInfo c = CultureInfo.InvariantCulture;
        return string.Join(',', [frame.ToString(c), .. times.Select(t => t.ToString("F3", c))]);
    }
}
