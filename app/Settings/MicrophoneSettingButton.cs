using SoundBoard.App.TalkBack;
using SoundBoard.Platform;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.UI;

namespace SoundBoard.App.Settings;

/// <summary>
/// The settings screen's microphone switch: each click moves the stored choice on, off → hold to talk →
/// automatic → off, and its label says which it is. The board's microphone button follows at once.
/// </summary>
public sealed class MicrophoneSettingButton : Component
{
    public const string OffText = "Mic: off";
    public const string HoldText = "Mic: hold";
    public const string AutomaticText = "Mic: auto";

    [Help("Text that says how the microphone is set.")]
    public Text? label;

    /// <summary>The button's handler.</summary>
    public void NextMicrophoneMode()
    {
        int next = ((int)TalkBackButton.StoredMode(Preferences) + 1) % 3;
        Preferences.SetInt(Names.MicrophoneModeKey, next);
        Show();
    }

    protected override void Start() => Show();

    private void Show()
    {
        if (label is not null)
        {
            label.text = TalkBackButton.StoredMode(Preferences) switch
            {
                MicrophoneMode.Hold => HoldText,
                MicrophoneMode.Automatic => AutomaticText,
                _ => OffText,
            };
        }
    }
}
