namespace SoundBoard.Platform;

/// <summary>Numbers the engine's arithmetic shares with game code.</summary>
public static class MathConstants
{
    /// <summary>
    /// The engine's float epsilon: the smallest positive float (about 1.4e-45, a denormal). Compare against it to
    /// tell a value that is positive at all from zero, not as a rounding tolerance.
    /// </summary>
    public const float Epsilon = float.Epsilon;
}
