using SoundBoard.Platform;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Services;
using SoundBoard.Platform.UI;
using SoundBoard.Transitions;

namespace SoundBoard.App.Settings;

/// <summary>
/// A switch for the settings screen: a click stores the opposite of the reduced-motion setting as it now stands
/// (<see cref="ReducedMotion"/>), and its label says which it is. The next transition and the character's next
/// clip follow at once; a run forced by <c>--reduced-motion</c> stays reduced whatever is stored.
/// </summary>
public sealed class ReducedMotionButton : Component
{
    public const string OnText = "Less motion: on";
    public const string OffText = "Less motion: off";

    [Help("Text that says whether reduced motion is on.")]
    public Text? label;

    private ReducedMotion? _motion;

    /// <summary>The button's handler.</summary>
    public void ToggleReducedMotion()
    {
        ReducedMotion motion = ReducedMotion.Of(World);
        motion.Store(!motion.IsOn);
        Show();
    }

    protected override void Awake()
    {
        _motion = ReducedMotion.Of(World);
        _motion.Changed += Show;
    }

    protected override void Start() => Show();

    protected override void OnDestroy()
    {
        if (_motion is not null)
        {
            _motion.Changed -= Show;
        }
    }

    private void Show()
    {
        if (label is not null && _motion is not null)
        {
            label.text = _motion.IsOn ? OnText : OffText;
        }
    }
}
