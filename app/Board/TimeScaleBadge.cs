using SoundBoard.Platform;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.UI;

namespace SoundBoard.App.Board;

/// <summary>
/// Says so while the time keys hold game time still ("Paused") or slow ("Slow"), so a frozen screen never
/// looks broken. It watches the real time scale every frame, whoever set it.
/// </summary>
public sealed class TimeScaleBadge : Component
{
    [Help("Shown while time is paused or slow; hidden at normal speed.")]
    public SceneObject? badge;

    [Help("Takes the badge's word.")]
    public Text? label;

    protected override void Start() => Show();

    protected override void LateUpdate() => Show();

    private void Show()
    {
        float scale = World.Time.TimeScale;
        string? word = scale <= 0f ? Names.PausedBadge : scale < 1f ? Names.SlowBadge : null;
        if (label is not null && word is not null)
        {
            label.text = word;
        }

        if (badge.IsAlive() && badge.ActiveSelf != word is not null)
        {
            badge.SetActive(word is not null);
        }
    }
}
