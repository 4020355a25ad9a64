/*
 * Drives a headless UI with scripted pointer and key input and checks in which frame each click
 * lands. Every test builds its buttons through UiFixture, queues input on the test world, steps
 * with Frame and compares the names the buttons have written to Clicks. Input queued between two
 * Frame calls is seen by the same poll, so the order of moves, presses and releases before a Frame
 * is what is under test. Clicks grows until it is cleared, and a test that never clears it asserts
 * the running total.
 */
using System.Numerics;
using SoundBoard.Platform.Inputs;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.UI;

namespace SoundBoard.Platform.Tests.UI;

/// <summary>When clicks happen: each press and release where it happened, fast taps paced, buttons that answer on press.</summary>
public class UIPressTimingTests
{
    // Each row is a script of pointer steps within one poll ("A"/"B" move there, "v" press, "^" release, "|" poll),
    // then the clicks seen after each poll, "-" for none.
    [Theory]
    [InlineData("A v ^ |", "A")]
    [InlineData("A v ^ v ^ |", "A A")]
    [InlineData("A v ^ B v ^ |", "A B")]
    [InlineData("A v ^ v ^ v ^ | |", "A A A")]
    [InlineData("A v | ^ v ^ |", "- A A")]
    [InlineData("A v ^ B |", "A")]
    [InlineData("A v B ^ |", "-")]
    [InlineData("A v | B ^ A |", "- -")]
    [InlineData("A v | ^ B |", "- A")]
    public void Every_tap_is_a_click_at_the_place_it_happened_even_when_several_fall_between_two_frames(string script, string expected)
    {
        // With the fixture's default size of 200 by 100, A covers x 100 to 300 and B x 600 to 800,
        // so moving between their centres always leaves one button for the other.
        using var ui = UiFixture.Create(f =>
        {
            SceneObject canvas = f.Canvas("Canvas");
            f.Button(canvas, "A", 100f, 100f);
            f.Button(canvas, "B", 600f, 100f);
        });
        var seen = new List<string>();
        foreach (string step in script.Split(' '))
        {
            switch (step)
            {
                case "A" or "B":
                    ui.Test.Input.MovePointer(ui.Ui.ViewPointOf(ui.ButtonOf(step)));
                    break;
                case "v":
                    ui.Test.Input.PressPointer();
                    break;
                case "^":
                    ui.Test.Input.ReleasePointer();
                    break;
                case "|":
                    ui.Frame();
                    // A scripted poll without a click still leaves a mark, which pins the click to
                    // a frame: in "A v | ^ B |" the press alone gives "-" and the release gives
                    // "A", hence "- A". Clearing afterwards keeps a click from being counted again
                    // at the next poll.
                    seen.Add(ui.Clicks.Count == 0 ? "-" : string.Join(" ", ui.Clicks));
                    ui.Clicks.Clear();
                    break;
            }
        }

        // Taps left over from a crowded poll come one per frame afterwards.
        for (int i = 0; i < 3; i++)
        {
            ui.Frame();
            // Unlike scripted polls, empty frames here add no "-", so the expected strings need no
            // padding for them.
            if (ui.Clicks.Count > 0)
            {
                seen.Add(string.Join(" ", ui.Clicks));
                ui.Clicks.Clear();
            }
        }

        Assert.Equal(expected, string.Join(" ", seen));
    }

    [Fact]
    public void Two_taps_in_one_poll_reach_the_game_one_frame_apart_each_pressed_then_released()
    {
        using var ui = UiFixture.Create(f => f.Button(f.Canvas("Canvas"), "A", 100f, 100f));
        ui.Test.Input.MovePointer(ui.Ui.ViewPointOf(ui.ButtonOf("A")));
        ui.Test.Input.PressPointer();
        ui.Test.Input.ReleasePointer();
        // This second press gets no release, so the pointer stays down from here on.
        ui.Test.Input.PressPointer();

        var frames = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            ui.Frame();
            Input input = ui.World.Input;
            // Each frame becomes its edges in order, then " held" if the pointer is still down: a
            // whole tap reads "v^", a press that stays down "v held", and a frame with no edges
            // but a held pointer " held".
            frames.Add($"{string.Concat(input.PointerEdges.Select(e => e.Down ? "v" : "^"))}{(input.PointerHeld ? " held" : "")}");
        }

        Assert.Equal(["v^", "v held", " held"], frames);
        // Only the first tap was completed; the second press is still held and so has not clicked.
        Assert.Equal(["A"], ui.Clicks);
    }

    [Fact]
    public void A_button_that_clicks_on_press_clicks_once_as_it_goes_down_however_long_it_is_held()
    {
        using var ui = UiFixture.Create(f =>
        {
            SceneObject canvas = f.Canvas("Canvas");
            // Only Big answers on press; Other keeps the default and serves as the contrast at the
            // end.
            f.Button(canvas, "Big", 100f, 100f).clickOnPress = true;
            f.Button(canvas, "Other", 600f, 100f);
        });
        Vector2 big = ui.Ui.ViewPointOf(ui.ButtonOf("Big"));
        Vector2 other = ui.Ui.ViewPointOf(ui.ButtonOf("Other"));

        ui.Test.Input.MovePointer(big);
        ui.Test.Input.PressPointer();
        ui.Frame();
        Assert.Equal(["Big"], ui.Clicks);
        Assert.Equal(ButtonState.Pressed, ui.ButtonOf("Big").State);

        // Half a second of holding at 60 frames a second. Clicks is not cleared, so a repeat while
        // held, or a second click on release, would show up in the next assertion.
        for (int i = 0; i < 30; i++)
        {
            ui.Frame();
        }

        ui.Test.Input.ReleasePointer();
        ui.Frame();
        Assert.Equal(["Big"], ui.Clicks);

        // Pressed elsewhere and released over it: no click; a tap inside one frame: one click.
        ui.Test.Input.MovePointer(other);
        ui.Test.Input.PressPointer();
        ui.Frame();
        ui.Test.Input.MovePointer(big);
        ui.Test.Input.ReleasePointer();
        ui.Frame();
        ui.Test.Input.PressPointer();
        ui.Test.Input.ReleasePointer();
        ui.Frame();
        // One more frame lets a surplus click from the tap surface before the total is checked.
        ui.Frame();
        Assert.Equal(["Big", "Big"], ui.Clicks);

        // The other button still clicks on release only.
        ui.Test.Input.MovePointer(other);
        ui.Test.Input.PressPointer();
        ui.Frame();
        Assert.Equal(["Big", "Big"], ui.Clicks);
        ui.Test.Input.ReleasePointer();
        ui.Frame();
        Assert.Equal(["Big", "Big", "Other"], ui.Clicks);
    }

    [Fact]
    public void The_keyboard_clicks_a_focused_press_button_once_on_key_down_and_a_held_key_does_not_repeat()
    {
        using var ui = UiFixture.Create(f => f.Button(f.Canvas("Canvas"), "Big", 100f, 100f).clickOnPress = true);
        // Tab must come first: it gives the button the focus that Enter then acts on.
        ui.Key(KeyCode.Tab);
        // Hold leaves the key down across frames until Release, where the fixture's Key would only
        // tap it.
        ui.Test.Input.Hold(KeyCode.Enter);
        ui.Frame();
        Assert.Equal(["Big"], ui.Clicks);

        for (int i = 0; i < 30; i++)
        {
            ui.Frame();
        }

        ui.Test.Input.Release(KeyCode.Enter);
        ui.Frame();
        Assert.Equal(["Big"], ui.Clicks);
    }
}
