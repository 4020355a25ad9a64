/*
 * Builds a lower canvas and one above it that may answer while input is blocked, taps buttons on
 * both, and compares the names of those that clicked. A block held by an owner object through
 * Block leaves the upper canvas working, while setting Blocked silences both.
 */
using SoundBoard.Platform.Inputs;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.UI;

namespace SoundBoard.Platform.Tests.UI;

/// <summary>A way out drawn over a transition answers while the transition holds the input; nothing answers under an advert.</summary>
public class UIBlockedInputTests
{
    private static UiFixture Build() => UiFixture.Create(f =>
    {
        SceneObject board = f.Canvas("Board");
        f.Button(board, "Game", 100f, 100f);
        // Shares its rect with WayOut, so a tap that fell through the upper canvas would put
        // "Under" in the result.
        f.Button(board, "Under", 500f, 1500f);
        SceneObject over = f.Canvas("Over", order: 10);
        over.GetComponent<Canvas>()!.answersWhileBlocked = true;
        f.Button(over, "WayOut", 500f, 1500f);
        f.Button(over, "Off", 500f, 1000f).interactable = false;
    });

    [Theory]
    [InlineData("holder", "WayOut")]
    [InlineData("overlay", "")]
    [InlineData("none", "WayOut Game")]
    public void Only_the_way_out_answers_while_a_transition_holds_the_input(string block, string expected)
    {
        using UiFixture ui = Build();
        object transition = new();
        if (block == "holder")
        {
            ui.World.Input.Block(transition);
        }
        else if (block == "overlay")
        {
            ui.World.Input.Blocked = true;
        }

        ui.Frame();
        ui.Tap(ui.ButtonOf("WayOut"));
        ui.Tap(ui.ButtonOf("Game"));
        ui.Tap(ui.ButtonOf("Off"));
        // The tap is only queued here; the frame that follows processes it.
        ui.Test.Input.Tap(KeyCode.Tab);
        ui.Frame();
        if (block == "holder")
        {
            // The keyboard waits for the transition.
            Assert.Null(ui.Ui.Focused);
        }

        Assert.Equal(expected, string.Join(" ", ui.Clicks));
    }
}
