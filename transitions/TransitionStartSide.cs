namespace SoundBoard.Transitions;

/// <summary>The edge of the grid whose row or column goes first, as seen through the camera.</summary>
public enum TransitionStartSide
{
    Top = 0,
    Left = 1,
    Bottom = 2,
    Right = 3,

    /// <summary>One of the four sides, picked anew for every transition.</summary>
    Random = 4,
}
