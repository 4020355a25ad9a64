/*
 * Checks the list of items the UI hands over for drawing, and that the pointer agrees with it
 * about what is on top. Both depend on the same order: sorting layer, then order within the layer,
 * then the position in the hierarchy. The tests share one scene whose canvases are created out of
 * that order, so creation order cannot pass for the right answer. A last test requires repeated
 * collecting and hit testing to allocate nothing once the first calls have been made.
 */
using SoundBoard.Platform;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.UI;

namespace SoundBoard.Platform.Tests.UI;

public class UIDrawListTests
{
    // Sorting layers, back to front: Background, Default, Character, UI, Transition.
    private static UiFixture TwoCanvases() => UiFixture.Create(f =>
    {
        // Made first but on the last layer: it must come out on top.
        SceneObject front = f.Canvas("Front", "Transition");
        // BackButton gets the same rect on the other canvas, so a tap there shows which canvas
        // wins.
        f.Button(front, "FrontButton", 100f, 100f);

        SceneObject back = f.Canvas("Back", "Background");
        SceneObject panel = f.Box(back, "Panel", 0f, 0f, 1080f, 1920f);
        f.Button(panel, "BackButton", 100f, 100f);
        f.Label(f["BackButton"], "Caption", "Play");
        // An inactive object and a disabled image are two separate ways to leave the draw list,
        // and the expected names contain neither.
        f.Box(panel, "Hidden", 0f, 0f, 10f, 10f).SetActive(false);
        f.Box(panel, "Switched off", 0f, 0f, 10f, 10f).GetComponent<Image>()!.Enabled = false;
        // Drawn after the panel's whole subtree, since elements are listed depth first: Panel,
        // BackButton, Caption, then this one.
        f.Box(back, "Later sibling", 0f, 0f, 10f, 10f);

        // Same layer as Back, higher order: between the two.
        SceneObject middle = f.Canvas("Middle", "Background", order: 1);
        f.Box(middle, "Middle box", 0f, 0f, 10f, 10f);
    });

    [Fact]
    public void Canvases_draw_by_layer_then_order_and_their_elements_in_hierarchy_order()
    {
        using UiFixture ui = TwoCanvases();
        var items = new List<UIDrawItem>();

        ui.Ui.CollectDrawList(items);

        Assert.Equal(
            ["Panel", "BackButton", "Caption", "Later sibling", "Middle box", "FrontButton"],
            items.Select(i => i.Element!.Name));
        // The number is the layer's place in the back-to-front list: Background is 0 and
        // Transition is 4. Middle box shares layer 0 and is separated by its order of 1.
        Assert.Equal([0, 0, 0, 0, 0, 4], items.Select(i => i.SortingLayerIndex));
        Assert.Equal([0, 0, 0, 0, 1, 0], items.Select(i => i.SortingOrder));
        UIDrawItem caption = items[2];
        Assert.Equal((UIDrawKind.Text, "Play", 48f, TextAlign.Center), (caption.Kind, caption.Text, caption.FontSize, caption.Alignment));
        // The caption fills its parent and so takes the button's rect, 200 x 100 at (100, 100).
        Assert.Equal(new RectF(100f, 100f, 200f, 100f), caption.Rect);
        Assert.Same(Sprite.WhiteSquare, items[0].Sprite);
    }

    [Fact]
    public void The_pointer_goes_to_the_canvas_drawn_on_top_and_a_disabled_canvas_neither_draws_nor_catches()
    {
        using UiFixture ui = TwoCanvases();
        Button frontButton = ui.ButtonOf("FrontButton");

        ui.Tap(frontButton);
        Assert.Equal(["FrontButton"], ui.Clicks);

        ui["Front"].GetComponent<Canvas>()!.Enabled = false;
        // The same point now reaches BackButton. Clicks accumulate over the test, so the earlier
        // FrontButton entry is still expected first.
        ui.Tap(frontButton);
        Assert.Equal(["FrontButton", "BackButton"], ui.Clicks);

        var items = new List<UIDrawItem>();
        ui.Ui.CollectDrawList(items);
        Assert.DoesNotContain(items, i => i.Canvas == ui["Front"].GetComponent<Canvas>() || i.Element!.Name == "FrontButton");
    }

    [Fact]
    public void Collecting_the_draw_list_and_hit_testing_allocate_nothing_once_warm()
    {
        using UiFixture ui = TwoCanvases();
        var items = new List<UIDrawItem>();
        System.Numerics.Vector2 point = ui.Ui.ViewPointOf(ui.ButtonOf("FrontButton"));
        // One call of each before measuring lets the list and any internal storage grow; reusing
        // the same list afterwards keeps its capacity.
        ui.Ui.CollectDrawList(items);
        ui.Ui.ButtonAt(point);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            ui.Ui.CollectDrawList(items);
            ui.Ui.ButtonAt(point);
        }

        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
