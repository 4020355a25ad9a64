namespace SoundBoard.Transitions;

/// <summary>Whether an order works along rows or along columns.</summary>
public enum TransitionDirection
{
    /// <summary>Along rows.</summary>
    Horizontal = 0,

    /// <summary>Along columns.</summary>
    Vertical = 1,

    /// <summary>One of the two, picked anew for every transition.</summary>
    Random = 2,
}
