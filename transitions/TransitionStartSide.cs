namespace SoundBoard.Transitions;

/// <summary>The edge of the grid whose row or column goes first, as seen through the camera.</summary>
public enum TransitionStartSide
{
    /// <summary>The top row.</summary>
    Top = 0,
    /// <summary>The left column.</summary>
    Left = 1,
    /// <summary>The bottom row.</summary>
    Bottom = 2,
    /// <summary>The right column.</summary>
    Right = 3,

    /// <summary>One of the four sides, picked anew for every transition.</summary>
    Random = 4,
}
