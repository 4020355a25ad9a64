namespace SoundBoard.Platform.UI;

/// <summary>The look a button shows this frame.</summary>
public enum ButtonState
{
    /// <summary>At rest.</summary>
    Normal,
    /// <summary>The pointer is over it (or the keyboard's focus is on it).</summary>
    Hover,
    /// <summary>Held down.</summary>
    Pressed,
    /// <summary>Not interactable.</summary>
    Disabled,
}
