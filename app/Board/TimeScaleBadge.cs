using SoundBoard.Platform;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.UI;

namespace SoundBoard.App.Board;

/// <summary>
/// Says so while the time keys hold game time still ("Paused") or slow ("Slow"), and is itself the way back: a tap
/// on it (<see cref="Resume"/>) sets normal speed, as E does. It stands on a canvas drawn over every cover and
/// answering while a transition holds the input, so a frozen cover never hides the game without saying why and
/// how to go on. It watches the real time scale every frame, whoever set it.
/// </summary>
public sealed class TimeScaleBadge : Component
{
    [Help("Shown while time is paused or slow; hidden at normal speed.")]
    public SceneObject? badge;

    [Help("Takes the badge's words.")]
    public Text? label;

    /// <summary>The badge's handler: game time runs at normal speed again.</summary>
    public void Resume()
    {
        World.Time.TimeScale = 1f;
        Show();
    }

    protected override void Start() => Show();

    protected override void LateUpdate() => Show();

    private void Show()
    {
        float scale = World.Time.TimeScale;
        string? words = scale <= 0f ? Names.PausedBadge : scale < 1f ? Names.SlowBadge : null;
        if (label is not null && words is not null)
        {
            label.text = words;
        }

        if (badge.IsAlive() && badge.ActiveSelf != words is not null)
        {
            badge.SetActive(words is not null);
        }
    }
}
