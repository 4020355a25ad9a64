using SoundBoard.Platform;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Services;

namespace SoundBoard.App.Settings;

/// <summary>A button of the look sub-panel: a click stores its look, which the character wears from its next frame.</summary>
public sealed class LookButton : Component
{
    [Help("The look this button stores, 0 to 3.")]
    [Range(0f, 3f)]
    public int look;

    /// <summary>The look button's handler.</summary>
    public void ChooseLook() => Preferences.SetInt(Names.LookKey, look);
}
