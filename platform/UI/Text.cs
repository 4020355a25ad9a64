using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Objects;

namespace SoundBoard.Platform.UI;

/// <summary>
/// A line (or lines) of text in the bundled font, placed in its rect. <see cref="fontSize"/> is in reference
/// pixels and follows the element's scale. Text does not catch the pointer unless asked to, so a label over a
/// button never eats its clicks.
/// </summary>
public sealed class Text : Component
{
    /// <summary>The text shown; '\n' breaks a line.</summary>
    public string text = "";

    /// <summary>Font size in reference pixels.</summary>
    [Range(1f, 1000f)]
    public float fontSize = 48f;

    /// <summary>The text's colour.</summary>
    public Color color = Color.Black;

    /// <summary>Horizontal alignment in the rect; lines are centred vertically.</summary>
    public TextAlign alignment = TextAlign.Center;

    /// <summary>Whether the text catches the pointer, so elements under it get no hover or click.</summary>
    [Help("Whether the text catches the pointer, so elements under it get no hover or click.")]
    public bool raycastTarget;
}
