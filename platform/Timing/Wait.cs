namespace SoundBoard.Platform.Timing;

internal enum WaitKind : byte
{
    FixedStep,
    Frame,
    Seconds,

    // A seconds wait begun inside a fixed step: due by the fixed clock, resumed inside a fixed step.
    FixedSeconds,
    Until,
    Routine,

    // Set while the routine's own step runs, so no list can resume it twice.
    Running,
}

/// <summary>
/// What a frame routine waits for next. Made by the static factories; a struct, so yielding allocates nothing.
/// </summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, float seconds = 0f, Func<bool>? condition = null, RoutineHandle routine = default)
    {
        Kind = kind;
        SecondsValue = seconds;
        Condition = condition;
        Routine = routine;
    }

    internal WaitKind Kind { get; }

    internal float SecondsValue { get; }

    internal Func<bool>? Condition { get; }

    internal RoutineHandle Routine { get; }

    /// <summary>Resume at the next fixed step.</summary>
    public static Wait FixedStep => new(WaitKind.FixedStep);

    /// <summary>Resume at the next frame update.</summary>
    public static Wait Frame => new(WaitKind.Frame);

    /// <summary>
    /// Resume once this much game time has passed. Begun inside a fixed step, the wait is counted in fixed steps
    /// and ends in the first fixed step m with (m − k) × step ≥ seconds, k being the step that began it; begun
    /// anywhere else, it ends at the first frame update whose time is that far on.
    /// </summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds);

    /// <summary>Resume at the first frame update at which the condition holds (tested once per frame).</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, condition: condition);

    /// <summary>Resume right after the other routine's last step (at once if it has already ended).</summary>
    public static Wait For(RoutineHandle routine) => new(WaitKind.Routine, routine: routine);
}
