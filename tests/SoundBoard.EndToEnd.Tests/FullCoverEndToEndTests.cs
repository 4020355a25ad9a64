using SoundBoard.EndToEnd;
using SoundBoard.Testing.Media;
using Xunit.Abstractions;

namespace SoundBoard.EndToEnd.Tests;

/// <summary>
/// A finished cover hides the whole scene: frozen at time scale 0 once covered, not one pixel of the view shows
/// anything but the tile colour (the way out drawn over the cover aside), for each of the four block looks, at the default window size and at an odd one
/// whose view is letterboxed at a fractional scale.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FullCoverEndToEndTests
{
    private static readonly string[] s_looks = ["square", "diamond_spin", "fade", "slide"];

    // The gallery controller's tile colour.
    private static readonly (byte R, byte G, byte B) s_tile = (0xF2, 0xB1, 0x34);

    // One fixed step, 1 s of releases and 0.8 s for the last block, with room for a slow machine.
    private static readonly TimeSpan s_transition = TimeSpan.FromSeconds(2.6);

    private readonly WindowFixture _x;
    private readonly ITestOutputHelper _output;

    public FullCoverEndToEndTests(WindowFixture x, ITestOutputHelper output)
    {
        _x = x;
        _output = output;
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(613, 1013)]
    public void A_frozen_full_cover_shows_no_pixel_of_the_scene_in_any_look(int width, int height)
    {
        using var game = GameProcess.Start(_x.Display.Name, ["--scene", "kit_demo"]);
        string window = game.WaitForWindow(_x.Xdo);
        var shots = new Screenshots(_x.Display.Name, Path.Combine(game.DataFolder, "shots"));
        _output.WriteLine($"shots in {shots.Folder}");
        game.WaitForLog("Content checked");
        _x.Xdo.Resize(window, width, height);
        Thread.Sleep(s_transition);
        _x.Xdo.Focus(window);
        _x.Xdo.MoveMouse(window, 2, 2);

        foreach (string look in s_looks)
        {
            PngImage open = shots.CaptureWindow(window, $"{look}-scene");
            Assert.True(ScenePixels(open) > open.Width * open.Height / 2, "the scene shows before the cover");
            _x.Xdo.Key("g");
            Thread.Sleep(s_transition);
            _x.Xdo.Key("q");
            Thread.Sleep(300);
            PngImage covered = shots.CaptureWindow(window, $"{look}-covered-frozen");
            int scene = ScenePixels(covered);
            _output.WriteLine($"{width} x {height}, {look}: {scene} scene pixels in the view ({covered.Width} x {covered.Height} window)");
            Assert.True(scene == 0, $"{look}: {scene} pixels of the scene show through the full cover");

            // On, uncover, and the next look.
            _x.Xdo.Key("e");
            _x.Xdo.Key("h");
            Thread.Sleep(s_transition);
            _x.Xdo.Key("l");
            Thread.Sleep(200);
        }

        Assert.DoesNotContain(" error ", game.ReadLog(), StringComparison.Ordinal);
    }

    /// <summary>Pixels of the letterboxed view that are not exactly the tile colour, off the buttons drawn over the cover.</summary>
    private static int ScenePixels(PngImage image)
    {
        (int x0, int y0) = LetterboxedView.Pixel(image.Width, image.Height, 0, 0);
        (double w, double h) = LetterboxedView.Size(image.Width, image.Height);

        // The view's edge pixels may be shared with the bars; look inside them.
        int x1 = x0 + (int)Math.Floor(w) - 1;
        int y1 = y0 + (int)Math.Floor(h) - 1;
        int n = 0;
        for (int y = y0 + 1; y < y1; y++)
        {
            for (int x = x0 + 1; x < x1; x++)
            {
                if (KitGrid.NearTheWayOut((x - x0 + 0.5) / w, (y - y0 + 0.5) / h, margin: 0.4))
                {
                    continue;
                }

                (byte r, byte g, byte b, _) = image[x, y];
                n += r == s_tile.R && g == s_tile.G && b == s_tile.B ? 0 : 1;
            }
        }

        return n;
    }
}
