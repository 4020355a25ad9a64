namespace SoundBoard.Transitions;

/// <summary>The corner cell at which an order begins, as seen through the camera.</summary>
public enum TransitionStartCorner
{
    TopLeft = 0,
    TopRight = 1,
    BottomLeft = 2,
    BottomRight = 3,

    /// <summary>One of the four corners, picked anew for every transition.</summary>
    Random = 4,
}
