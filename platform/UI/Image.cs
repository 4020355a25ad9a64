using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Objects;

namespace SoundBoard.Platform.UI;

/// <summary>
/// Draws a sprite (or plain colour when there is none) over its rect. A <see cref="Button"/> on the same object
/// tints it and may swap its sprite by state; <see cref="color"/> stays the designer's colour and the renderer
/// reads <see cref="DisplayColor"/> and <see cref="DisplaySprite"/>.
/// </summary>
[RequireComponent(typeof(UIRect))]
public sealed class Image : Component
{
    /// <summary>The sprite drawn over the rect; none draws plain colour.</summary>
    public Sprite? sprite;

    /// <summary>Tint multiplied into the sprite's colours, alpha included.</summary>
    public Color color = Color.White;

    /// <summary>Whether the image catches the pointer, so elements under it get no hover or click.</summary>
    [Help("Whether the image catches the pointer, so elements under it get no hover or click.")]
    public bool raycastTarget = true;

    /// <summary>The colour to draw: <see cref="color"/> times the tint of a button on the object.</summary>
    public Color DisplayColor
    {
        get
        {
            Button? button = SceneObject.GetComponent<Button>();
            return button is null ? color : UISystem.Multiply(color, button.CurrentTint);
        }
    }

    /// <summary>The sprite to draw: a button's state sprite when it has one, else <see cref="sprite"/>, else white.</summary>
    public Sprite DisplaySprite
    {
        get
        {
            Button? button = SceneObject.GetComponent<Button>();
            return button?.StateSprite ?? sprite ?? Sprite.WhiteSquare;
        }
    }
}
