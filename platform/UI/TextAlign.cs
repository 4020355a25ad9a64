namespace SoundBoard.Platform.UI;

/// <summary>Horizontal alignment of a text in its rect; lines are always centred vertically.</summary>
public enum TextAlign
{
    Left,
    Center,
    Right,
}
