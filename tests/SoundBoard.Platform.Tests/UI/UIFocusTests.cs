/*
 * Exercises keyboard focus: Tab and Shift+Tab move it between clickable buttons, Enter and Space
 * click the button that holds it, and it is lost when that button goes away or is covered, or when
 * the pointer is pressed. Each test builds a small canvas, sends keys through the fixture and
 * reads the focused button and the recorded clicks. The steps within a test build on one another,
 * because focus and clicks carry over from one key to the next.
 */
using SoundBoard.Platform;
using SoundBoard.Platform.Inputs;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.UI;

namespace SoundBoard.Platform.Tests.UI;

public class UIFocusTests
{
    private static UiFixture ThreeButtons() => UiFixture.Create(f =>
    {
        SceneObject canvas = f.Canvas("Canvas");
        f.Button(canvas, "A", 100f, 100f);
        // Not interactable, so Tab must step from A straight to C.
        f.Button(canvas, "B", 100f, 300f).interactable = false;
        f.Button(canvas, "C", 100f, 500f);
    });

    [Fact]
    public void Tab_walks_the_clickable_buttons_in_draw_order_and_Enter_or_Space_clicks_the_focused_one()
    {
        using UiFixture ui = ThreeButtons();
        Button a = ui.ButtonOf("A");
        Button c = ui.ButtonOf("C");

        // Nothing has focus yet, so Enter has no button to click.
        ui.Key(KeyCode.Enter);
        Assert.Empty(ui.Clicks);

        ui.Key(KeyCode.Tab);
        Assert.Same(a, ui.Ui.Focused);
        Assert.True(a.HasFocus);

        ui.Key(KeyCode.Tab);
        Assert.Same(c, ui.Ui.Focused);
        Assert.False(a.HasFocus);

        // C is the last clickable button, so Tab wraps round to A; below, Shift+Tab wraps the
        // other way, from A to C.
        ui.Key(KeyCode.Tab);
        Assert.Same(a, ui.Ui.Focused);

        ui.Test.Input.Hold(KeyCode.LeftShift);
        ui.Key(KeyCode.Tab);
        ui.Test.Input.Release(KeyCode.LeftShift);
        Assert.Same(c, ui.Ui.Focused);

        ui.Key(KeyCode.Enter);
        ui.Key(KeyCode.Space);
        Assert.Equal(["C", "C"], ui.Clicks);

        var items = new List<UIDrawItem>();
        ui.Ui.CollectDrawList(items);
        Assert.Equal(["C"], items.Where(i => i.HasFocus).Select(i => i.Element!.Name));
    }

    [Fact]
    public void Focus_is_dropped_when_its_button_goes_away_or_the_pointer_is_pressed()
    {
        using UiFixture ui = ThreeButtons();
        Button a = ui.ButtonOf("A");

        ui.Key(KeyCode.Tab);
        a.SceneObject.SetActive(false);
        // The loss of focus is noticed when a frame is stepped.
        ui.Frame();
        Assert.Null(ui.Ui.Focused);
        Assert.False(a.HasFocus);

        a.SceneObject.SetActive(true);
        ui.Key(KeyCode.Tab);
        Assert.Same(a, ui.Ui.Focused);
        // This point is clear of the three buttons, so the press alone, and not a click on another
        // button, must clear the focus.
        ui.Test.Input.MovePointer(new System.Numerics.Vector2(0.9f, 0.1f));
        ui.Test.Input.PressPointer();
        ui.Frame();
        Assert.Null(ui.Ui.Focused);

        ui.Test.Input.ReleasePointer();
        ui.Key(KeyCode.Enter);
        Assert.Empty(ui.Clicks);
    }

    [Fact]
    public void A_panel_opened_over_buttons_keeps_the_keyboard_from_them_too()
    {
        using var ui = UiFixture.Create(f =>
        {
            SceneObject canvas = f.Canvas("Canvas");
            f.Button(canvas, "Board", 100f, 100f);
            // Covers the lower 1000 units of the view, and with them Board at (100, 100), which is
            // an earlier sibling and so lies underneath.
            SceneObject panel = f.Box(canvas, "Panel", 0f, 0f, 1080f, 1000f);
            f.Button(panel, "Back", 500f, 500f);
        });

        ui.Key(KeyCode.Tab);
        // Back is the only reachable button, so the second Tab wraps round to it again and never
        // lands on Board.
        ui.Key(KeyCode.Tab);
        Assert.Same(ui.ButtonOf("Back"), ui.Ui.Focused);

        // Focus given to the covered button (say by code) does not survive the next frame either.
        ui.Ui.SetFocus(ui.ButtonOf("Board"));
        ui.Key(KeyCode.Enter);
        Assert.Empty(ui.Clicks);

        // With the cover gone Board can be reached again, so being covered must not shut it out
        // for good.
        ui["Panel"].SetActive(false);
        ui.Key(KeyCode.Tab);
        ui.Key(KeyCode.Enter);
        Assert.Equal(["Board"], ui.Clicks);
    }
}
