using System.Globalization;
using SoundBoard.EndToEnd;
using SoundBoard.EndToEnd.Tests.BoardSound;
using SoundBoard.Testing.Media;
using Xunit.Abstractions;

namespace SoundBoard.EndToEnd.Tests;

/// <summary>
/// The frame log of the real game: one row per frame from the first drawn one, and a still board that keeps
/// stepping but leaves the picture alone until something changes, when it draws at once, or until the window
/// system says the picture was lost (the window unmapped and mapped again), when it draws the same picture.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FrameLogEndToEndTests
{
    private readonly WindowFixture _x;
    private readonly ITestOutputHelper _output;

    public FrameLogEndToEndTests(WindowFixture x, ITestOutputHelper output)
    {
        _x = x;
        _output = output;
    }

    private readonly record struct Row(long Frame, double TimeMs, double IntervalMs, double UpdateMs, double DrawMs);

    [Fact]
    public void A_still_board_steps_without_drawing_until_exposed_and_draws_the_board_switch_frame_by_frame()
    {
        string folder = GameProcess.NewFolder("frame-log");
        string logPath = Path.Combine(folder, "frames.csv");
        var shots = new Screenshots(_x.Display.Name, Path.Combine(folder, "shots"));
        PngImage still;
        PngImage exposed;
        PngImage switched;
        double hiddenAtMs;
        double clickedAtMs;
        int exit;
        using (var game = GameProcess.Start(_x.Display.Name, ["--frame-log", logPath]))
        {
            string window = game.WaitForWindow(_x.Xdo);
            game.WaitForLog("Content checked");

            // The opening reveal is over well within this; then the board stands still.
            Thread.Sleep(4500);
            still = shots.CaptureWindow(window, "still");
            hiddenAtMs = LastRow(logPath).TimeMs;
            _x.Xdo.Run("windowunmap", "--sync", window);
            Thread.Sleep(300);
            _x.Xdo.Run("windowmap", "--sync", window);
            Thread.Sleep(1500);
            exposed = shots.CaptureWindow(window, "exposed");
            clickedAtMs = LastRow(logPath).TimeMs;
            (int x, int y) = LetterboxedView.Pixel(still.Width, still.Height, BoardView.NextBoard.U, BoardView.NextBoard.V);
            _x.Xdo.ClickAndMoveAway(window, x, y);
            Thread.Sleep(3000);
            switched = shots.CaptureWindow(window, "switched");
            _x.Xdo.Close(window);
            exit = game.WaitForExit();
        }

        Assert.Equal(0, exit);
        string[] lines = File.ReadAllLines(logPath);
        Assert.Equal("frame,time_ms,interval_ms,update_ms,draw_ms", lines[0]);
        List<Row> rows = [.. lines.Skip(1).Select(Parse)];
        _output.WriteLine($"{rows.Count} frames, first at {rows[0].TimeMs:F0} ms; shots in {shots.Folder}");

        // Numbered from 1 without gaps, in time order; the first frame is drawn and comes after the start.
        Assert.Equal(Enumerable.Range(1, rows.Count).Select(i => (long)i), rows.Select(r => r.Frame));
        Assert.All(rows.Zip(rows.Skip(1)), p => Assert.True(p.Second.TimeMs >= p.First.TimeMs, $"time goes back at frame {p.Second.Frame}"));
        Assert.True(rows[0].DrawMs > 0 && rows[0].TimeMs > 0, "the first row is the first drawn frame");

        // The still stretch before the window was hidden: every frame stepped, none drawn (the server says when
        // the picture is lost, so there is no refresh on a timer); mapped again, the same picture is drawn.
        List<Row> quiet = [.. rows.Where(r => r.TimeMs > hiddenAtMs - 1500 && r.TimeMs <= hiddenAtMs)];
        Assert.True(quiet.Count >= 60, $"frames keep coming while still ({quiet.Count} in 1.5 s)");
        Assert.Equal(0, quiet.Count(r => r.DrawMs > 0));
        Assert.Contains(rows, r => r.TimeMs > hiddenAtMs && r.TimeMs <= clickedAtMs && r.DrawMs > 0);
        Assert.InRange(PngImage.CountDifferent(still, exposed), 0, still.Width * still.Height / 1000);

        // The board switch after the click is drawn frame by frame (the rows reach the file about once a second,
        // so the click lies somewhere after the last row seen before it), and the new board shows.
        int start = rows.FindIndex(r => r.TimeMs > clickedAtMs);
        int switching = Enumerable.Range(start, rows.Count - start - 3)
            .First(i => rows[i].DrawMs > 0 && rows[i + 1].DrawMs > 0 && rows[i + 2].DrawMs > 0);
        List<Row> after = [.. rows.Skip(switching).Where(r => r.TimeMs < rows[switching].TimeMs + 1000)];
        _output.WriteLine($"switch drawn from frame {rows[switching].Frame}: {after.Count(r => r.DrawMs > 0)} of {after.Count} frames in 1 s");
        Assert.True(after.Count(r => r.DrawMs > 0) >= 20, "the transition is drawn");
        Assert.InRange(PngImage.CountDifferent(still, switched), still.Width * still.Height / 50, still.Width * still.Height);
    }

    private static Row LastRow(string path)
    {
        // The log reaches the file about once a second: wait for a row past the moment of asking.
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(file);
        string? last = null;
        while (reader.ReadLine() is string line)
        {
            if (line.Length > 0 && char.IsDigit(line[0]))
            {
                last = line;
            }
        }

        return Parse(last ?? throw new InvalidOperationException("The frame log has no rows yet."));
    }

    private static Row Parse(string line)
    {
        string[] f = line.Split(',');
        Assert.Equal(5, f.Length);
        CultureInfo c = CultureInfo.InvariantCulture;
        return new Row(long.Parse(f[0], c), double.Parse(f[1], c), double.Parse(f[2], c), double.Parse(f[3], c), double.Parse(f[4], c));
    }
}
