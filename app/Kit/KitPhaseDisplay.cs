using SoundBoard.Platform;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.UI;
using SoundBoard.Transitions;

namespace SoundBoard.App.Kit;

/// <summary>Shows the transition controller's current phase in a text, live, for the kit's demo scenes.</summary>
public sealed class KitPhaseDisplay : Component
{
    // One text per phase, made once: the label changes without allocating a string per frame.
    private static readonly string[] s_phaseTexts =
    [
        "Phase: Clear",
        "Phase: Covering",
        "Phase: Covered",
        "Phase: Waiting for finish (press Y)",
        "Phase: Revealing",
    ];

    [Help("Text that shows the phase.")]
    [Required]
    public Text? label;

    private int _shown = -1;

    /// <summary>The words shown for a phase.</summary>
    public static string TextFor(Transitioner.TransitionPhase phase) => s_phaseTexts[(int)phase];

    protected override void LateUpdate()
    {
        // Found afresh each frame: the controller may be the one that survived from the previous scene.
        Transitioner? controller = World.FindComponent<Transitioner>();
        int phase = controller is null ? -1 : (int)controller.Phase;
        if (phase == _shown || label is null)
        {
            return;
        }

        _shown = phase;
        label.text = phase < 0 ? "Phase: no controller" : s_phaseTexts[phase];
    }
}
