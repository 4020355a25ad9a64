namespace SoundBoard.Platform.Timing;

/// <summary>
/// Names one run of a routine. The generation makes a stale handle harmless: it never stops or waits on a
/// newer routine that took over the same slot.
/// </summary>
public readonly record struct RoutineHandle(int Slot, int Generation)
{
    public bool IsValid => Generation != 0;
}
