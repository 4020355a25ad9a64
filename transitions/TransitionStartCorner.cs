namespace SoundBoard.Transitions;

/// <summary>The corner cell at which an order begins, as seen through the camera.</summary>
public enum TransitionStartCorner
{
    /// <summary>The top-left cell.</summary>
    TopLeft = 0,
    /// <summary>The top-right cell.</summary>
    TopRight = 1,
    /// <summary>The bottom-left cell.</summary>
    BottomLeft = 2,
    /// <summary>The bottom-right cell.</summary>
    BottomRight = 3,

    /// <summary>One of the four corners, picked anew for every transition.</summary>
    Random = 4,
}
