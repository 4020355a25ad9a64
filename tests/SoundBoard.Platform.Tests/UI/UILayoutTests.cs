/*
 * Checks where UI elements end up: anchors, pivot, offset and size resolved against the parent
 * rect, the whole-view canvas, and scaling about the pivot. Rects are measured in reference units,
 * 1080 x 1920 with y up from the bottom, and then compared with view coordinates, which run from 0
 * to 1 with y down. Drawing and hit testing are checked on the same scaled elements, since both
 * must follow the laid-out rect.
 */
using System.Numerics;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Services;
using SoundBoard.Platform.UI;

namespace SoundBoard.Platform.Tests.UI;

public class UILayoutTests
{
    // The parent panel sits at (100, 200) and is 400 x 600, so every row checks layout against a parent rect
    // that is neither the canvas nor at the origin.
    [Theory]
    [InlineData("centred, fixed size", 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 250f, 475f, 100f, 50f)]
    [InlineData("bottom-left corner, moved", 0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 50f, 50f, 110f, 220f, 50f, 50f)]
    [InlineData("top-right corner, pivot at its own corner", 1f, 1f, 1f, 1f, 1f, 1f, -10f, -10f, 40f, 30f, 450f, 760f, 40f, 30f)]
    [InlineData("stretched both ways, inset", 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -40f, 110f, 220f, 380f, 560f)]
    [InlineData("stretched across the top, fixed height", 0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0f, 100f, 100f, 700f, 400f, 100f)]
    [InlineData("stretched up the left half, pivot off-centre", 0f, 0f, 0.5f, 1f, 0.25f, 0f, 30f, 0f, 0f, -100f, 130f, 200f, 200f, 500f)]
    public void Elements_are_laid_out_inside_their_parent_rect(
        string layout,
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float posX, float posY, float sizeX, float sizeY,
        float x, float y, float width, float height)
    {
        using var ui = UiFixture.Create(f =>
        {
            SceneObject canvas = f.Canvas("Canvas");
            SceneObject panel = f.Box(canvas, "Panel", 100f, 200f, 400f, 600f);
            // The size is the anchored span plus the size offset, and the pivot sits at the same
            // fraction of that span, moved by the position. Last row: width 400 * 0.5 + 0 = 200
            // and height 600 - 100 = 500; the pivot's x is 100 + 0.25 * 200 + 30 = 180, and the
            // left edge is 180 - 0.25 * 200 = 130.
            f.Rect(panel, "Child", new Vector2(minX, minY), new Vector2(maxX, maxY), new Vector2(pivotX, pivotY), new Vector2(posX, posY), new Vector2(sizeX, sizeY));
        });
        UIRect child = ui["Child"].GetComponent<UIRect>()!;

        RectF rect = ui.Ui.GetReferenceRect(child);

        AssertRect(new RectF(x, y, width, height), rect, layout);
        // View coordinates run 0..1 with y down from the top of the 1080 x 1920 reference view.
        AssertRect(new RectF(x / 1080f, 1f - ((y + height) / 1920f), width / 1080f, height / 1920f), ui.Ui.ViewRect(child), layout);
        Vector2 centre = ui.Ui.ViewPointOf(child);
        Assert.Equal((x + (width / 2f)) / 1080f, centre.X, 4);
        // The centre has to be flipped too: in the first row it lies at 475 + 25 = 500 from the
        // bottom, which gives 1 - 500 / 1920, about 0.7396.
        Assert.Equal(1f - ((y + (height / 2f)) / 1920f), centre.Y, 4);
    }

    [Fact]
    public void A_canvas_covers_the_reference_view_and_an_element_without_a_rect_fills_its_parent()
    {
        using var ui = UiFixture.Create(f =>
        {
            SceneObject canvas = f.Canvas("Canvas");
            // A rect placed on the canvas itself must be ignored: the canvas still has to measure
            // 1080 x 1920, not something 10 units larger.
            canvas.AddComponent<UIRect>().sizeDelta = new Vector2(10f, 10f);
            SceneObject panel = f.Box(canvas, "Panel", 40f, 60f, 300f, 200f);
            f.Label(panel, "Caption", "hello");
        });

        AssertRect(new RectF(0f, 0f, 1080f, 1920f), ui.Ui.GetReferenceRect(ui["Canvas"].GetComponent<Canvas>()!), "canvas");
        AssertRect(new RectF(40f, 60f, 300f, 200f), ui.Ui.GetReferenceRect(ui["Caption"].GetComponent<Text>()!), "label");
    }

    [Fact]
    public void Scale_grows_an_element_and_its_children_about_its_pivot_for_drawing_and_hits()
    {
        using var ui = UiFixture.Create(f =>
        {
            SceneObject canvas = f.Canvas("Canvas");
            SceneObject panel = f.Rect(canvas, "Panel", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 100f));
            // The scale is set on the panel only, so the button and its caption can grow only by
            // inheriting it.
            panel.Transform.LocalScale = new Vector3(2f, 2f, 1f);
            f.Button(panel, "Corner", 10f, 10f, 20f, 20f);
            f.Label(f["Corner"], "Caption", "x").fontSize = 30f;
        });
        Button corner = ui.ButtonOf("Corner");

        // Panel: 200 x 100 about the view centre (540, 960), doubled. The corner button sits 10 px in from the
        // panel's bottom-left before scaling, so 20 px in and 40 px big after.
        AssertRect(new RectF(340f, 860f, 400f, 200f), ui.Ui.GetReferenceRect(ui["Panel"].GetComponent<UIRect>()!), "panel");
        // Without the scale the panel would start at (440, 910) and the button would span 450 to
        // 470 by 920 to 940. The point (395, 915) tried below therefore lies only in the scaled
        // button, which spans 360 to 400 by 880 to 920.
        AssertRect(new RectF(360f, 880f, 40f, 40f), ui.Ui.GetReferenceRect(corner), "button");
        var items = new List<UIDrawItem>();
        ui.Ui.CollectDrawList(items);
        // The font size follows the inherited scale as well: 30 * 2 = 60.
        Assert.Equal(60f, items.Single(i => i.Kind == UIDrawKind.Text).FontSize, 3);

        // A point inside the scaled button but outside where it would be unscaled still hits it.
        Assert.Same(corner, ui.Ui.ButtonAt(ui.Ui.ToView(new Vector2(395f, 915f))));
        ui.Tap(corner);
        Assert.Equal(["Corner"], ui.Clicks);
    }

    private static void AssertRect(RectF expected, RectF actual, string what)
    {
        // An absolute tolerance, used for both kinds of rect: a thousandth of a unit in reference
        // space, but about 1 unit across and 2 units down when the rect is given in view
        // fractions.
        const float tolerance = 1e-3f;
        Assert.True(
            MathF.Abs(expected.X - actual.X) < tolerance && MathF.Abs(expected.Y - actual.Y) < tolerance
            && MathF.Abs(expected.Width - actual.Width) < tolerance && MathF.Abs(expected.Height - actual.Height) < tolerance,
            $"{what}: expected {expected}, got {actual}");
    }
}
