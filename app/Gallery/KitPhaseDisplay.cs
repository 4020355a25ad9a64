using SoundBoard.Platform;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.UI;
using SoundBoard.Transitions;

namespace SoundBoard.App.Gallery;

/// <summary>
/// Shows the transition controller's current phase in a text, live, for the kit's demo scenes. While the controller
/// keeps input from the game the text says so: most buttons wait; the keys that drive transitions, and the buttons
/// drawn over the cover (Back, Reveal, Finish, the pause badge), still work.
/// </summary>
public sealed class KitPhaseDisplay : Component
{
    // One text per phase, made once: the label changes without allocating a string per frame.
    private static readonly string[] s_phaseTexts =
    [
        "Phase: Clear",
        "Phase: Covering",
        "Phase: Covered",
        "Phase: Reveal held (press Y)",
        "Phase: Revealing",
    ];

    [Help("Text that shows the phase.")]
    [Required]
    public Text? label;

    // The same texts while the controller's input block holds.
    private static readonly string[] s_blockedTexts =
    [
        "Phase: Clear",
        "Phase: Covering (most buttons wait)",
        "Phase: Covered (H or Reveal)",
        "Phase: Reveal held (Y or Finish)",
        "Phase: Revealing",
    ];

    private int _shown = -1;

    /// <summary>The words shown for a phase.</summary>
    public static string TextFor(Transitioner.TransitionPhase phase) => s_phaseTexts[(int)phase];

    protected override void LateUpdate()
    {
        // Found afresh each frame: the controller may be the one that survived from the previous scene.
        Transitioner? controller = World.FindComponent<Transitioner>();
        int phase = controller is null ? -1 : (int)controller.Phase;
        bool blocked = controller is not null && controller.IsInputBlocked;
        int shown = blocked ? phase + s_phaseTexts.Length : phase;
        if (shown == _shown || label is null)
        {
            return;
        }

        _shown = shown;
        label.text = phase < 0 ? "Phase: no controller" : (blocked ? s_blockedTexts : s_phaseTexts)[phase];
    }
}
