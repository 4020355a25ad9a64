using SoundBoard.Platform;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.UI;

namespace SoundBoard.App.Parent;

/// <summary>
/// The grown-ups' panel, reached through the gate: the volume in steps of <see cref="VolumeSetting.Step"/> %,
/// child mode on and off, and quitting. Each label says what is set now.
/// </summary>
public sealed class ParentControls : Component
{
    [Help("Says the volume.")]
    public Text? volumeLabel;

    [Help("Says whether child mode is on.")]
    public Text? childModeLabel;

    public void LowerVolume() => SetVolume(VolumeSetting.Percent(World) - VolumeSetting.Step);

    public void RaiseVolume() => SetVolume(VolumeSetting.Percent(World) + VolumeSetting.Step);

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
    }
}
