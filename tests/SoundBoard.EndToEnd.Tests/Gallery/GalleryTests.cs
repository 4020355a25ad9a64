/*
 * Runs the gallery program twice with the same seed and checks the sheets it draws. The program
 * lists its panels on standard output, and these are parsed into rectangles that say where to look
 * in each PNG. Pixel counts then show that a cover differs from the bare scene and that its shares
 * differ from each other, while a byte comparison of both runs shows that the drawing repeats. The
 * window fixture only supplies the X display the program draws on.
 */
using System.Globalization;
using System.Reflection;
using SoundBoard.EndToEnd;
using SoundBoard.Testing;
using SoundBoard.Testing.Media;

namespace SoundBoard.EndToEnd.Tests.Gallery;

/// <summary>The gallery command draws every order and look through the real renderer, the same on every run.</summary>
[Collection(WindowCollection.Name)]
public sealed class GalleryTests
{
    private readonly WindowFixture _x;

    public GalleryTests(WindowFixture x)
    {
        _x = x;
    }

    [Fact]
    public void The_gallery_draws_each_order_and_look_at_each_share_of_a_cover_and_does_so_again_byte_for_byte()
    {
        string first = GameProcess.NewFolder("gallery-1");
        string second = GameProcess.NewFolder("gallery-2");

        List<Panel> panels = Run(first);
        // Its panel list is dropped: the second run matters only for its files, and for the exit
        // code checked on the way.
        Run(second);

        // Percent 0 marks a sheet's bare scene, so it is left out: 9 orders at 3 shares make 27
        // panels, 4 looks make 12.
        Assert.Equal(9 * 3, panels.Count(p => p.Sheet == "orders.png" && p.Percent > 0));
        Assert.Equal(4 * 3, panels.Count(p => p.Sheet == "looks.png" && p.Percent > 0));
        foreach (string sheet in new[] { "orders.png", "looks.png" })
        {
            PngImage image = PngImage.Read(Path.Combine(first, sheet));
            Panel scene = Assert.Single(panels, p => p.Sheet == sheet && p.Percent == 0);
            foreach (Panel p in panels.Where(p => p.Sheet == sheet && p.Percent > 0))
            {
                int changed = Different(image, scene, p);
                Assert.True(changed > 100, $"{sheet} {p.Name} at {p.Percent} %: only {changed} pixels differ from the scene");
            }

            foreach (IGrouping<string, Panel> item in panels.Where(p => p.Sheet == sheet && p.Percent > 0).GroupBy(p => p.Name))
            {
                Panel[] shares = [.. item.OrderBy(p => p.Percent)];
                Assert.True(Different(image, shares[0], shares[^1]) > 100, $"{sheet} {item.Key}: 25 % and 75 % look the same");
            }

            Assert.Equal(File.ReadAllBytes(Path.Combine(first, sheet)), File.ReadAllBytes(Path.Combine(second, sheet)));
        }
    }

    private List<Panel> Run(string output)
    {
        // The seed is fixed because the byte comparison needs both runs to make the same choices.
        ToolResult r = ExternalTools.Run("dotnet", [GalleryPath(), "--out", output, "--content", RepoPaths.Content, "--seed", "1"],
            new Dictionary<string, string?> { ["DISPLAY"] = _x.Display.Name },
            TimeSpan.FromMinutes(2));
        Assert.True(r.ExitCode == 0, $"the gallery exited with {r.ExitCode}:\n{r.StdErr}\n{r.StdOut}");
        var panels = new List<Panel>();
        foreach (string line in r.StdOut.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            string[] f = line.Split(' ');
            if (f[0] == "panel")
            {
                // A line reads "panel sheet name percent x y width height", split at single
                // spaces, so a name with a space in it would shift the numbers and fail the parse.
                int[] n = [.. f[3..].Select(s => int.Parse(s, CultureInfo.InvariantCulture))];
                panels.Add(new Panel(f[1], f[2], n[0], n[1], n[2], n[3], n[4]));
            }
        }

        return panels;
    }

    /// <summary>
    /// Compares two panels of one sheet pixel by pixel from their own corners, over the size of the
    /// first, so the second must be at least as large. A pixel counts when its channel differences
    /// add up to more than 24: 8 + 8 + 8 does not, 9 + 8 + 8 does.
    /// </summary>
    private static int Different(PngImage image, Panel a, Panel b)
    {
        int count = 0;
        for (int y = 0; y < a.Height; y++)
        {
            for (int x = 0; x < a.Width; x++)
            {
                var p = image[a.X + x, a.Y + y];
                var q = image[b.X + x, b.Y + y];
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 24)
                {
                    count++;
                }
            }
        }

        return count;
    }

    private static string GalleryPath()
    {
        foreach (AssemblyMetadataAttribute a in typeof(GalleryTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
        {
            // An empty value or a path with no file behind it is passed over, so a missing build
            // ends in the exception below.
            if (a.Key == "GalleryPath" && a.Value is { Length: > 0 } path && File.Exists(path))
            {
                return path;
            }
        }

        throw new InvalidOperationException("The gallery's build output was not found; build the test project so it builds the gallery too.");
    }

    private sealed record Panel(string Sheet, string Name, int Percent, int X, int Y, int Width, int Height);
}
