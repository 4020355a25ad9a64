namespace SoundBoard.Transitions;

/// <summary>Which way a transition runs.</summary>
public enum TransitionType
{
    /// <summary>A reveal: every block starts in its covering pose and, once released, plays its curves back to 0.</summary>
    In = 0,

    /// <summary>A cover: every block starts at curve time 0 and plays forward to its covering pose at 1.</summary>
    Out = 1,
}
