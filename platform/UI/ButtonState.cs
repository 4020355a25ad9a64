namespace SoundBoard.Platform.UI;

/// <summary>The look a button shows this frame.</summary>
public enum ButtonState
{
    Normal,
    Hover,
    Pressed,
    Disabled,
}
