namespace SoundBoard.Platform.UI;

/// <summary>Horizontal alignment of a text in its rect; lines are always centred vertically.</summary>
public enum TextAlign
{
    /// <summary>Lines start at the rect's left edge.</summary>
    Left,
    /// <summary>Lines are centred across the rect.</summary>
    Center,
    /// <summary>Lines end at the rect's right edge.</summary>
    Right,
}
