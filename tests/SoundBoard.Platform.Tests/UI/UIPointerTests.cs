/*
 * Follows the pointer from movement and press to a button's click, and checks which element
 * receives it, how the button looks meanwhile and what its handlers may do. Input is queued on the
 * test input and takes effect when a frame is stepped, so where the frames fall between move,
 * press and release is part of each case. The fixture records the name of each clicked button, and
 * that record is what most tests compare. Blocked input, buttons that cannot be clicked, failing
 * handlers and a canvas destroyed by its own handler are covered as well.
 */
using System.Numerics;
using SoundBoard.Platform;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Inputs;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Services;
using SoundBoard.Platform.UI;

namespace SoundBoard.Platform.Tests.UI;

public class UIPointerTests
{
    // "Bottom" and "Top" share one rect; Top is the later sibling, so it draws over Bottom.
    [Theory]
    [InlineData("both clickable: the one drawn on top", "", "Top")]
    [InlineData("top object inactive", "inactive", "Bottom")]
    [InlineData("top image and button components disabled", "components off", "Bottom")]
    [InlineData("top not interactable: a greyed button still covers what is under it", "not interactable", "")]
    [InlineData("top button component disabled but its image shows", "button off", "")]
    [InlineData("a panel drawn over both", "panel over", "")]
    [InlineData("an image over both that does not catch the pointer", "see-through over", "Top")]
    [InlineData("a text label over both", "label over", "Top")]
    public void The_topmost_element_under_the_pointer_decides_the_click(string situation, string change, string expected)
    {
        using var ui = UiFixture.Create(f =>
        {
            SceneObject canvas = f.Canvas("Canvas");
            f.Button(canvas, "Bottom", 100f, 100f);
            f.Button(canvas, "Top", 100f, 100f);
            if (change is "panel over" or "see-through over")
            {
                // Both cases draw the same cover above the two buttons; only raycastTarget decides
                // whether it swallows the tap or lets it through to Top.
                f.Box(canvas, "Cover", 0f, 0f, 500f, 500f).GetComponent<Image>()!.raycastTarget = change == "panel over";
            }
            else if (change == "label over")
            {
                f.Label(f.Box(canvas, "Holder", 0f, 0f, 500f, 500f), "Label", "hi");
                // With the holder's own image off, the label is the only thing shown above the
                // buttons, so the case tests text alone.
                f["Holder"].GetComponent<Image>()!.Enabled = false;
            }
        });
        Button top = ui.ButtonOf("Top");
        // Taken before the change below, while Top is still active and enabled. Bottom has the
        // same rect, so the point is valid for both.
        Vector2 point = ui.Ui.ViewPointOf(top);
        switch (change)
        {
            case "inactive":
                top.SceneObject.SetActive(false);
                break;
            case "components off":
                top.Enabled = false;
                // The image has to go as well for the tap to reach Bottom. In the "button off"
                // case it stays, and still covers Bottom although its button no longer answers.
                top.GetComponent<Image>()!.Enabled = false;
                break;
            case "not interactable":
                top.interactable = false;
                break;
            case "button off":
                top.Enabled = false;
                break;
        }

        ui.Tap(point);

        // An empty expectation means that no button at all may click, not even the one underneath.
        Assert.True(expected.Length == 0 ? ui.Clicks.Count == 0 : ui.Clicks.SequenceEqual([expected]), $"{situation}: clicked [{string.Join(", ", ui.Clicks)}]");
    }

    /// <summary>
    /// The rows cover release on the same button, on another one, on empty space and outside the
    /// view, as well as a press that starts on empty space. Only the first may click.
    /// </summary>
    [Theory]
    [InlineData("A", "A", true)]
    [InlineData("A", "B", false)]
    [InlineData("A", "empty", false)]
    [InlineData("empty", "A", false)]
    [InlineData("A", "gone", false)]
    public void A_click_needs_press_and_release_over_the_same_button(string pressOver, string releaseOver, bool clicksA)
    {
        using var ui = UiFixture.Create(f =>
        {
            SceneObject canvas = f.Canvas("Canvas");
            f.Button(canvas, "A", 100f, 100f);
            f.Button(canvas, "B", 600f, 100f);
        });
        // Any other name maps to a point at (540, 1536) in reference units, far above both
        // buttons, which sit near the bottom.
        Vector2 At(string where) => where switch
        {
            "A" => ui.Ui.ViewPointOf(ui.ButtonOf("A")),
            "B" => ui.Ui.ViewPointOf(ui.ButtonOf("B")),
            _ => new Vector2(0.5f, 0.2f),
        };

        ui.Test.Input.MovePointer(At(pressOver));
        ui.Test.Input.PressPointer();
        // This frame lets the UI see the press where it began; without it, press and move would
        // arrive together.
        ui.Frame();
        if (releaseOver == "gone")
        {
            // The pointer leaves the view while held (its position is no longer known).
            ui.Test.Input.MovePointer(new Vector2(-1f, -1f));
        }
        else
        {
            ui.Test.Input.MovePointer(At(releaseOver));
        }

        ui.Frame();
        // Nothing may fire while the pointer is still held, even over the button it was pressed
        // on.
        Assert.Empty(ui.Clicks);
        ui.Test.Input.ReleasePointer();
        ui.Frame();

        Assert.Equal(clicksA ? ["A"] : [], ui.Clicks);
    }

    [Fact]
    public void A_tap_that_presses_and_releases_within_one_frame_clicks_once()
    {
        using var ui = UiFixture.Create(f => f.Button(f.Canvas("Canvas"), "A", 100f, 100f));
        ui.Test.Input.MovePointer(ui.Ui.ViewPointOf(ui.ButtonOf("A")));
        ui.Test.Input.PressPointer();
        // Both events are queued before any frame runs, so the UI must notice the tap although the
        // pointer is already up when the frame is processed.
        ui.Test.Input.ReleasePointer();

        ui.Frame();
        // The second frame has no new input and shows that the tap is not handled twice.
        ui.Frame();

        Assert.Equal(["A"], ui.Clicks);
    }

    [Fact]
    public void States_follow_the_pointer_and_tint_the_image_without_changing_its_colour()
    {
        var hover = new Sprite("hover", null, 4, 4);
        var pressed = new Sprite("pressed", null, 4, 4);
        var normal = new Sprite("normal", null, 4, 4);
        using var ui = UiFixture.Create(f =>
        {
            Button b = f.Button(f.Canvas("Canvas"), "A", 100f, 100f);
            b.hoverSprite = hover;
            b.pressedSprite = pressed;
            b.hoverColor = new Color(0.5f, 0.5f, 0.5f, 1f);
            b.pressedColor = new Color(0.25f, 0.25f, 0.25f, 1f);
            Image image = b.GetComponent<Image>()!;
            image.sprite = normal;
            // The uneven colour makes multiplying differ from replacing: the hover tint 0.5 gives
            // (0.5, 0.25, 0.5) and the pressed tint 0.25 gives (0.25, 0.125, 0.25), with alpha
            // left at 1.
            image.color = new Color(1f, 0.5f, 1f, 1f);
        });
        Button a = ui.ButtonOf("A");
        Image img = a.GetComponent<Image>()!;
        var items = new List<UIDrawItem>();
        (ButtonState, Sprite?, Color) Seen()
        {
            // The list is reused between calls, so collecting has to replace its contents;
            // leftovers would give Single more than one match.
            ui.Ui.CollectDrawList(items);
            UIDrawItem item = items.Single(i => i.Element == img);
            return (a.State, item.Sprite, item.Color);
        }

        ui.Frame();
        Assert.Equal((ButtonState.Normal, normal, new Color(1f, 0.5f, 1f, 1f)), Seen());

        ui.Test.Input.MovePointer(ui.Ui.ViewPointOf(a));
        ui.Frame();
        Assert.Equal((ButtonState.Hover, hover, new Color(0.5f, 0.25f, 0.5f, 1f)), Seen());

        ui.Test.Input.PressPointer();
        ui.Frame();
        Assert.Equal((ButtonState.Pressed, pressed, new Color(0.25f, 0.125f, 0.25f, 1f)), Seen());
        Assert.Same(pressed, img.DisplaySprite);

        // Dragged off while held: no longer pressed-looking; the image's own colour was never touched.
        ui.Test.Input.MovePointer(new Vector2(0.9f, 0.1f));
        ui.Frame();
        Assert.Equal((ButtonState.Normal, normal, new Color(1f, 0.5f, 1f, 1f)), Seen());
        Assert.Equal(new Color(1f, 0.5f, 1f, 1f), img.color);
    }

    /// <summary>
    /// Three ways to make a button unclickable, each tried with the pointer, the keyboard and a
    /// direct call to Click. Sprite, tint and state must report it as disabled in all three.
    /// </summary>
    [Theory]
    [InlineData("component disabled")]
    [InlineData("not interactable")]
    [InlineData("parent inactive")]
    public void A_button_that_is_not_clickable_never_fires_and_looks_disabled(string how)
    {
        var greyed = new Sprite("greyed", null, 4, 4);
        using var ui = UiFixture.Create(f =>
        {
            SceneObject panel = f.Box(f.Canvas("Canvas"), "Panel", 0f, 0f, 1080f, 1920f);
            f.Button(panel, "A", 100f, 100f).disabledSprite = greyed;
        });
        Button a = ui.ButtonOf("A");
        // Found while the button is still active, so the tap goes to the place where it would have
        // answered.
        Vector2 point = ui.Ui.ViewPointOf(a);
        switch (how)
        {
            case "component disabled":
                a.Enabled = false;
                break;
            case "not interactable":
                a.interactable = false;
                break;
            default:
                // The button itself stays active and enabled here; being under an inactive parent
                // must be enough.
                ui["Panel"].SetActive(false);
                break;
        }

        ui.Tap(point);
        ui.Test.Input.Tap(KeyCode.Tab);
        ui.Test.Input.Tap(KeyCode.Enter);
        ui.Frame();

        Assert.Empty(ui.Clicks);
        // Click applies the same check when called from code: it returns false and runs no
        // handler.
        Assert.False(a.Click());
        Assert.Empty(ui.Clicks);
        Assert.Equal(ButtonState.Disabled, a.State);
        Assert.Equal(a.disabledColor, a.CurrentTint);
        Assert.Same(greyed, a.CurrentSprite);
        Assert.Null(ui.Ui.Focused);
    }

    [Fact]
    public void Blocked_input_gives_no_hover_no_clicks_and_the_first_frame_after_ignores_a_fresh_tap()
    {
        using var ui = UiFixture.Create(f => f.Button(f.Canvas("Canvas"), "A", 100f, 100f));
        Button a = ui.ButtonOf("A");
        ui.Test.Input.MovePointer(ui.Ui.ViewPointOf(a));
        // Establishes the hover first, so that the later Normal state can only come from the block
        // and not from a pointer that never arrived.
        ui.Frame();
        Assert.Equal(ButtonState.Hover, a.State);

        ui.World.Input.Blocked = true;
        ui.Tap(a);
        ui.Key(KeyCode.Tab);
        ui.Key(KeyCode.Enter);
        // The pointer still rests on the button, yet the block must clear the hover.
        Assert.Equal(ButtonState.Normal, a.State);
        Assert.Null(ui.Ui.Hovered);

        // The overlay closes on the tap that unblocks; that same tap must not reach the button under it.
        ui.World.Input.Blocked = false;
        ui.Test.Input.PressPointer();
        ui.Test.Input.ReleasePointer();
        // Press and release both fall into the first frame after the block is lifted, and that
        // frame is the one that must ignore them.
        ui.Frame();
        Assert.Empty(ui.Clicks);

        // From the next tap on, the button answers normally, so only that single frame is lost.
        ui.Tap(a);
        Assert.Equal(["A"], ui.Clicks);
    }

    [Fact]
    public void A_failing_or_unbound_handler_is_logged_and_the_others_still_run()
    {
        using var ui = UiFixture.Create(f =>
        {
            Button b = f.Button(f.Canvas("Canvas"), "A", 100f, 100f);
            // Inserted ahead of the handler with which the fixture records clicks, so "A" in the
            // record shows that the list is run to its end after a failure.
            b.onClick.Insert(0, new HandlerBinding
            {
                objectPath = "System",
                component = "GameSystem",
                method = "Explode",
                Call = () => throw new InvalidOperationException("kaboom"),
            });
            // Has no Call set, which is what makes it unbound; it must be logged and skipped.
            b.onClick.Insert(1, new HandlerBinding { objectPath = "System", component = "GameSystem", method = "Unbound" });
        });

        ui.Tap(ui.ButtonOf("A"));
        ui.Frame();

        Assert.Equal(["A"], ui.Clicks);
        // The log entry is put together from the object path, component and method, followed by
        // the exception's type and message, so a broken binding can be found by name.
        Assert.True(ui.Test.LogSink.Contains(LogLevel.Error, "System/GameSystem.Explode failed: InvalidOperationException: kaboom"));
        Assert.True(ui.Test.LogSink.Contains(LogLevel.Error, "System/GameSystem.Unbound is not bound"));
    }

    [Fact]
    public void A_handler_that_destroys_its_own_canvas_leaves_the_world_running()
    {
        using var ui = UiFixture.Create(f =>
        {
            SceneObject canvas = f.Canvas("Canvas");
            Button b = f.Button(canvas, "A", 100f, 100f);
            // Destroys the canvas that holds the very button being clicked, while the UI is still
            // handling that click.
            b.AddHandler(() => f.World.Destroy(canvas), "close");
        });

        ui.Tap(ui.ButtonOf("A"));
        // A plain point is needed because the button no longer exists to be measured. It
        // corresponds to about (162, 154) in reference units, inside the button's former rect, so
        // a leftover hit target would record a second click.
        ui.Tap(new Vector2(0.15f, 0.92f));
        var items = new List<UIDrawItem>();
        ui.Ui.CollectDrawList(items);

        Assert.Equal(["A"], ui.Clicks);
        // The destroyed canvas was the only one, so nothing may be left to draw.
        Assert.Empty(items);
        Assert.Equal(0, ui.Test.LogSink.Count(LogLevel.Error));
    }
}
