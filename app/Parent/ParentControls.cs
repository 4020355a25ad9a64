using System.Globalization;
using SoundBoard.Platform;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.UI;

namespace SoundBoard.App.Parent;

/// <summary>
/// The grown-ups' panel, reached through the gate: the volume in steps of <see cref="VolumeSetting.Step"/> %,
/// child mode on and off, the play-time limit (<see cref="PlayTime"/>) and quitting. Each label says what is set
/// now.
/// </summary>
public sealed class ParentControls : Component
{
    [Help("Says the volume.")]
    public Text? volumeLabel;

    [Help("Says whether child mode is on.")]
    public Text? childModeLabel;

    [Help("Says the play-time limit.")]
    public Text? playTimeLabel;

    public void LowerVolume() => SetVolume(VolumeSetting.Percent(World) - VolumeSetting.Step);

    public void RaiseVolume() => SetVolume(VolumeSetting.Percent(World) + VolumeSetting.Step);

    /// <summary>The next shorter play-time limit, down to none.</summary>
    public void LessPlayTime()
    {
        PlayTime playTime = PlayTime.Of(World);
        int limit = playTime.LimitMinutes;
        int next = 0;
        foreach (int step in Names.PlayLimitSteps)
        {
            next = step < limit ? step : next;
        }

        playTime.StoreLimit(next);
        Show();
    }

    /// <summary>The next longer play-time limit, up to the longest.</summary>
    public void MorePlayTime()
    {
        PlayTime playTime = PlayTime.Of(World);
        int limit = playTime.LimitMinutes;
        int next = Names.PlayLimitSteps[^1];
        for (int i = Names.PlayLimitSteps.Count - 1; i >= 0; i--)
        {
            next = Names.PlayLimitSteps[i] > limit ? Names.PlayLimitSteps[i] : next;
        }

        playTime.StoreLimit(Math.Max(next, limit));
        Show();
    }

    public void ToggleChildMode()
    {
        ChildMode mode = ChildMode.Of(World);
        mode.Store(!mode.IsOn);
        Show();
    }

    /// <summary>Ends the game, as closing its window does.</summary>
    public void Quit() => World.Quit();

    protected override void OnEnable() => Show();

    private void SetVolume(int percent)
    {
        VolumeSetting.Store(World, percent);
        Show();
    }

    private void Show()
    {
        if (volumeLabel is not null)
        {
            volumeLabel.text = Names.VolumeTexts[VolumeSetting.Percent(World) / VolumeSetting.Step];
        }

        if (childModeLabel is not null)
        {
            childModeLabel.text = ChildMode.Of(World).IsOn ? Names.ChildModeOnText : Names.ChildModeOffText;
        }

        if (playTimeLabel is not null)
        {
            int limit = PlayTime.Of(World).LimitMinutes;
            playTimeLabel.text = limit == 0 ? Names.PlayTimeOffText : string.Format(CultureInfo.InvariantCulture, Names.PlayTimeFormat, limit);
        }
    }
}
