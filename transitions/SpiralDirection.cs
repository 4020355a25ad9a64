namespace SoundBoard.Transitions;

/// <summary>The turning sense of a spiral, as seen through the camera.</summary>
public enum SpiralDirection
{
    /// <summary>Turns clockwise.</summary>
    Clockwise = 0,
    /// <summary>Turns counter-clockwise.</summary>
    CounterClockwise = 1,

    /// <summary>One of the two, picked anew for every transition.</summary>
    Random = 2,
}
