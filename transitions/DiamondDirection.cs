namespace SoundBoard.Transitions;

/// <summary>Which end of the diamond goes first.</summary>
public enum DiamondDirection
{
    /// <summary>The outermost ring first, the centre block last.</summary>
    Inward = 0,

    /// <summary>The centre block first, the corners last.</summary>
    Outward = 1,

    /// <summary>One of the two, picked anew for every transition.</summary>
    Random = 2,
}
