namespace SoundBoard.Transitions;

/// <summary>The turning sense of a spiral, as seen through the camera.</summary>
public enum SpiralDirection
{
    Clockwise = 0,
    CounterClockwise = 1,

    /// <summary>One of the two, picked anew for every transition.</summary>
    Random = 2,
}
