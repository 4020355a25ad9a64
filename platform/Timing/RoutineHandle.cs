namespace SoundBoard.Platform.Timing;

/// <summary>
/// Names one run of a routine. The generation makes a stale handle harmless: it never stops or waits on a
/// newer routine that took over the same slot.
/// </summary>
/// <param name="Slot">The routine table's slot the run took.</param>
/// <param name="Generation">Which use of the slot this run is; 0 only for the default handle, which names no run.</param>
public readonly record struct RoutineHandle(int Slot, int Generation)
{
    /// <summary>False for the default handle, which names no routine.</summary>
    public bool IsValid => Generation != 0;
}
