namespace SoundBoard.Platform;

internal enum WaitKind : byte
{
    FixedStep,
    Frame,
    Seconds,
    Until,
    Routine,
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

    /// <summary>Resume at the first frame update at which this much game time has passed.</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds);

    /// <summary>Resume at the first frame update at which the condition holds (tested once per frame).</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, condition: condition);

    /// <summary>Resume right after the other routine's last step (at once if it has already ended).</summary>
    public static Wait For(RoutineHandle routine) => new(WaitKind.Routine, routine: routine);
}

/// <summary>
/// Names one run of a routine. The generation makes a stale handle harmless: it never stops or waits on a
/// newer routine that took over the same slot.
/// </summary>
public readonly record struct RoutineHandle(int Slot, int Generation)
{
    public bool IsValid => Generation != 0;
}

/// <summary>
/// The world's frame routines: C# iterators resumed by the frame loop. Starting one runs its first step inside
/// the call. A routine ends when its iterator ends, when it is stopped, or with its owner's object. Slots and
/// wait lists are reused, so a running routine allocates nothing per step.
/// </summary>
public sealed class Routines
{
    private readonly World _world;
    private Slot[] _slots = new Slot[256];
    private readonly Stack<int> _free = new();
    private int _used;

    // Entries carry the slot and its generation, so an entry left by a stopped routine never resumes
    // the routine that took the slot over.
    private List<long> _fixedWaiting = [];
    private List<long> _fixedSwap = [];
    private List<long> _frameWaiting = [];
    private List<long> _frameSwap = [];

    internal Routines(World world)
    {
        _world = world;
    }

    /// <summary>Routines under way.</summary>
    public int RunningCount { get; private set; }

    private struct Slot
    {
        public IEnumerator<Wait>? Routine;
        public Component? Owner;
        public int Generation;
        public WaitKind Kind;
        public double ResumeAt;
        public Func<bool>? Condition;
        public RoutineHandle WaitingFor;
        public bool InFrameList;

        // Routines that wait for this one to end, as a chain through NextWaiter.
        public int FirstWaiter;
        public int NextWaiter;
    }

    internal RoutineHandle Start(Component owner, IEnumerator<Wait> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!owner.IsAlive())
        {
            _world.Log.Warning($"A routine of {owner.GetType().Name} was not started: its object is destroyed.");
            return default;
        }

        int slot;
        if (_free.Count > 0)
        {
            slot = _free.Pop();
        }
        else
        {
            if (_used == _slots.Length)
            {
                Array.Resize(ref _slots, _slots.Length * 2);
            }

            slot = _used++;
        }

        ref Slot s = ref _slots[slot];
        s.Generation++;
        if (s.Generation == 0)
        {
            s.Generation = 1;
        }

        s.Routine = routine;
        s.Owner = owner;
        s.FirstWaiter = -1;
        s.NextWaiter = -1;
        RunningCount++;
        var handle = new RoutineHandle(slot, s.Generation);
        Step(slot);
        return handle;
    }

    public bool IsRunning(RoutineHandle handle) =>
        handle.IsValid && handle.Slot < _used && _slots[handle.Slot].Generation == handle.Generation &&
        _slots[handle.Slot].Routine is not null && _slots[handle.Slot].Owner.IsAlive();

    internal void Stop(RoutineHandle handle)
    {
        if (handle.IsValid && handle.Slot < _used && _slots[handle.Slot].Generation == handle.Generation && _slots[handle.Slot].Routine is not null)
        {
            End(handle.Slot);
        }
    }

    internal void StopAllOf(Component owner)
    {
        for (int i = 0; i < _used; i++)
        {
            if (_slots[i].Routine is not null && ReferenceEquals(_slots[i].Owner, owner))
            {
                End(i);
            }
        }
    }

    /// <summary>Resumes the routines waiting for a fixed step.</summary>
    internal void ResumeFixed()
    {
        (_fixedWaiting, _fixedSwap) = (_fixedSwap, _fixedWaiting);
        List<long> list = _fixedSwap;
        for (int i = 0; i < list.Count; i++)
        {
            int slot = (int)(list[i] >> 32);
            if (_slots[slot].Generation == (int)list[i] && _slots[slot].Routine is not null && _slots[slot].Kind == WaitKind.FixedStep)
            {
                Step(slot);
            }
        }

        list.Clear();
    }

    /// <summary>Resumes the routines waiting for a frame, for seconds of game time or for a condition.</summary>
    internal void ResumeFrame()
    {
        (_frameWaiting, _frameSwap) = (_frameSwap, _frameWaiting);
        List<long> list = _frameSwap;
        double now = _world.Time.GameTime;
        for (int i = 0; i < list.Count; i++)
        {
            int slot = (int)(list[i] >> 32);
            ref Slot s = ref _slots[slot];
            if (s.Generation != (int)list[i] || s.Routine is null || !s.InFrameList)
            {
                continue;
            }

            bool due = s.Kind switch
            {
                WaitKind.Frame => true,
                WaitKind.Seconds => now >= s.ResumeAt,
                WaitKind.Until => Test(slot),
                _ => false,
            };

            if (due)
            {
                s.InFrameList = false;
                Step(slot);
            }
            else if (s.Routine is not null)
            {
                _frameWaiting.Add(list[i]);
            }
        }

        list.Clear();
    }

    private bool Test(int slot)
    {
        try
        {
            return _slots[slot].Condition!();
        }
        catch (Exception e)
        {
            ReportFailure(slot, e);
            End(slot);
            return false;
        }
    }

    private void Step(int slot)
    {
        while (true)
        {
            ref Slot s = ref _slots[slot];
            if (s.Routine is null)
            {
                return;
            }

            if (!s.Owner.IsAlive())
            {
                End(slot);
                return;
            }

            bool more;
            int generation = s.Generation;
            try
            {
                more = s.Routine.MoveNext();
            }
            catch (Exception e)
            {
                ReportFailure(slot, e);
                more = false;
            }

            // The step may have stopped this routine (and another may have taken the slot).
            s = ref _slots[slot];
            if (s.Generation != generation || s.Routine is null)
            {
                return;
            }

            if (!more || !s.Owner.IsAlive())
            {
                End(slot);
                return;
            }

            Wait w = s.Routine.Current;
            s.Kind = w.Kind;
            switch (w.Kind)
            {
                case WaitKind.FixedStep:
                    _fixedWaiting.Add(Entry(slot));
                    return;
                case WaitKind.Frame:
                case WaitKind.Until:
                    s.Condition = w.Condition;
                    AddToFrameList(slot);
                    return;
                case WaitKind.Seconds:
                    s.ResumeAt = _world.Time.GameTime + w.SecondsValue;
                    AddToFrameList(slot);
                    return;
                case WaitKind.Routine:
                    if (IsRunning(w.Routine) && w.Routine.Slot != slot)
                    {
                        s.WaitingFor = w.Routine;
                        ref Slot target = ref _slots[w.Routine.Slot];
                        s.NextWaiter = target.FirstWaiter;
                        target.FirstWaiter = slot;
                        return;
                    }

                    // Already over: go straight on to the next step.
                    continue;
            }
        }
    }

    private void AddToFrameList(int slot)
    {
        _slots[slot].InFrameList = true;
        _frameWaiting.Add(Entry(slot));
    }

    private long Entry(int slot) => ((long)slot << 32) | (uint)_slots[slot].Generation;

    private void End(int slot)
    {
        ref Slot s = ref _slots[slot];
        IEnumerator<Wait>? routine = s.Routine;
        if (routine is null)
        {
            return;
        }

        int waiter = s.FirstWaiter;
        s.Routine = null;
        s.Owner = null;
        s.Condition = null;
        s.InFrameList = false;
        s.FirstWaiter = -1;
        s.Generation++;
        if (s.Generation == 0)
        {
            s.Generation = 1;
        }

        RunningCount--;
        _free.Push(slot);
        try
        {
            routine.Dispose();
        }
        catch (Exception e)
        {
            _world.Log.Error($"A routine failed while ending: {e.GetType().Name}: {e.Message}");
        }

        // Resume the routines that waited for this one, right after its last step.
        while (waiter >= 0)
        {
            int next = _slots[waiter].NextWaiter;
            _slots[waiter].NextWaiter = -1;
            if (_slots[waiter].Routine is not null && _slots[waiter].Kind == WaitKind.Routine)
            {
                Step(waiter);
            }

            waiter = next;
        }
    }

    private void ReportFailure(int slot, Exception e)
    {
        Component? owner = _slots[slot].Owner;
        _world.Log.Error($"A routine of {owner?.GetType().Name ?? "?"} failed: {e.GetType().Name}: {e.Message}");
    }
}
