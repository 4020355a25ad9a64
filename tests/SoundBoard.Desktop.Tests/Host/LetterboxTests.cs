using System.Numerics;
using SoundBoard.Desktop.Host;

namespace SoundBoard.Desktop.Tests.Host;

public sealed class LetterboxTests
{
    [Theory]
    [InlineData(900, 1600, 0.5625f, 0, 0, 900, 1600)] // the view's own shape fills the window
    [InlineData(1920, 1080, 0.5625f, 656, 0, 608, 1080)] // landscape: bars left and right
    [InlineData(1000, 1000, 0.5625f, 219, 0, 562, 1000)] // 562.5 rounds to even
    [InlineData(400, 1600, 0.5625f, 0, 444, 400, 711)] // too narrow: bars above and below
    [InlineData(901, 1600, 0.5625f, 0, 0, 900, 1600)] // one spare column stays on the right
    [InlineData(300, 200, 1f, 50, 0, 200, 200)] // another aspect from the settings
    [InlineData(1, 10, 0.5625f, 0, 4, 1, 2)] // a sliver still gets whole pixels
    [InlineData(1, 1, 0.5625f, 0, 0, 1, 1)]
    public void The_view_is_as_large_as_fits_centred_on_whole_pixels(int ww, int wh, float aspect, int x, int y, int w, int h)
    {
        Letterbox box = Letterbox.Fit(ww, wh, aspect);
        Assert.Equal(new Letterbox(x, y, w, h), box);
        Assert.False(box.IsEmpty);
    }

    [Theory]
    [InlineData(0, 100)]
    [InlineData(100, 0)]
    [InlineData(-5, 100)]
    public void A_window_with_no_pixels_gets_an_empty_view_that_maps_no_point(int ww, int wh)
    {
        Letterbox box = Letterbox.Fit(ww, wh);
        Assert.True(box.IsEmpty);
        Assert.Null(box.ToView(Vector2.Zero));
    }

    [Theory]
    [InlineData(656f, 0f, 0f, 0f)]
    [InlineData(960f, 540f, 0.5f, 0.5f)]
    [InlineData(1264f, 1080f, 1f, 1f)]
    [InlineData(655.9f, 540f, float.NaN, float.NaN)] // on the bar
    [InlineData(960f, 1080.1f, float.NaN, float.NaN)]
    public void A_window_point_maps_into_the_view_or_to_nothing_on_the_bars(float px, float py, float u, float v)
    {
        Vector2? view = Letterbox.Fit(1920, 1080).ToView(new Vector2(px, py));
        if (float.IsNaN(u))
        {
            Assert.Null(view);
        }
        else
        {
            Assert.Equal(new Vector2(u, v), view);
        }
    }

    [Fact]
    public void The_ui_scale_follows_the_views_height_and_a_missing_reference_scales_by_one()
    {
        Letterbox box = Letterbox.Fit(1920, 1080);
        Assert.Equal(0.5625f, box.Scale(1920f));
        Assert.Equal(1f, box.Scale(0f));
    }
}
