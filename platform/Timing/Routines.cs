using System.Runtime.CompilerServices;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Services;

namespace SoundBoard.Platform.Timing;

/// <summary>
/// The world's frame routines: C# iterators resumed by the frame loop.
/// <list type="bullet">
/// <item>Starting one runs its first step inside the call.</item>
/// <item><see cref="Wait.FixedStep"/> resumes at the next fixed step (never the one under way), where the time
/// delta is the fixed step.</item>
/// <item><see cref="Wait.Frame"/>, <see cref="Wait.Until"/> and <see cref="Wait.Seconds"/> begun outside a fixed
/// step are looked at once per frame update, never in the frame update that made the wait.</item>
/// <item><see cref="Wait.Seconds"/> begun inside a fixed step is counted on the fixed clock and resumes inside the
/// fixed step whose time has come, after that step's fixed-step waiters: a wait of A begun in step k ends in the
/// first step m with (m − k) × step ≥ A, whatever the frame rate. Seconds are game time: at time scale 0 none
/// end.</item>
/// <item><see cref="Wait.For"/> resumes right after the other routine's last step, also when that routine is
/// stopped or its owner destroyed.</item>
/// </list>
/// A routine ends when its iterator ends, when it is stopped, or with its owner's object (at once, inside the
/// destroying call, its <c>finally</c> blocks included). Disabling the owner or deactivating its object does not
/// stop it. Slots and wait lists are reused, so a running routine allocates nothing per step.
/// </summary>
internal sealed class Routines
{
    private readonly World _world;
    private readonly Stack<int> _free = new();
    private Slot[] _slots = new Slot[256];
    private int _used;

    // Entries carry the slot and its generation, so an entry left by a stopped routine never resumes
    // the routine that took the slot over. The "due" lists are the snapshot being resumed; waits made
    // meanwhile go to the "waiting" lists and are looked at next time.
    private List<long> _fixedWaiting = [];
    private List<long> _fixedDue = [];
    private List<long> _frameWaiting = [];
    private List<long> _frameDue = [];
    private List<long> _fixedSecondsWaiting = [];
    private List<long> _fixedSecondsDue = [];

    // Routines whose awaited routine has ended, resumed in order once the ending call has unwound far enough.
    private readonly List<long> _released = [];
    private int _holdReleases;

    internal Routines(World world)
    {
        _world = world;
        SizeWaitLists();
    }

    // A routine stands in at most one wait list at a time, so lists as long as the slot array never grow while
    // the number of routines holds steady, however the waits bunch up.
    private void SizeWaitLists()
    {
        int n = _slots.Length;
        _fixedWaiting.EnsureCapacity(n);
        _fixedDue.EnsureCapacity(n);
        _frameWaiting.EnsureCapacity(n);
        _frameDue.EnsureCapacity(n);
        _fixedSecondsWaiting.EnsureCapacity(n);
        _fixedSecondsDue.EnsureCapacity(n);
    }

    /// <summary>Slots, and wait lists as long, for this many more routines than run now.</summary>
    internal void Reserve(int more)
    {
        long needed = (long)RunningCount + Math.Max(0, more);
        if (needed > Array.MaxLength)
        {
            return;
        }

        // Ending that many routines at once (their grid destroyed) frees as many slots.
        _free.EnsureCapacity((int)needed);
        if (needed <= _slots.Length)
        {
            return;
        }

        long size = _slots.Length;
        while (size < needed)
        {
            size *= 2;
        }

        Array.Resize(ref _slots, (int)Math.Min(size, Array.MaxLength));
        SizeWaitLists();
    }

    /// <summary>Routines under way.</summary>
    public int RunningCount { get; private set; }

    private struct Slot
    {
        public IEnumerator<Wait>? Routine;
        public Component? Owner;
        public int Generation;
        public WaitKind Kind;
        public long ResumeAt;
        public Func<bool>? Condition;
        public RoutineHandle WaitingFor;
        public bool InFrameList;
        public bool Running;

        // Routines that wait for this one to end, as a chain through NextWaiter.
        public int FirstWaiter;
        public int NextWaiter;

        // The owner's routines, as a chain from Component.FirstRoutine.
        public int OwnerPrev;
        public int OwnerNext;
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
                SizeWaitLists();
            }

            slot = _used++;
        }

        ref Slot s = ref _slots[slot];
        s.Generation = NextGeneration(s.Generation);
        s.Routine = routine;
        s.Owner = owner;
        s.Kind = WaitKind.Running;
        s.FirstWaiter = -1;
        s.NextWaiter = -1;
        s.WaitingFor = default;
        s.OwnerPrev = -1;
        s.OwnerNext = owner.FirstRoutine;
        if (owner.FirstRoutine >= 0)
        {
            _slots[owner.FirstRoutine].OwnerPrev = slot;
        }

        owner.FirstRoutine = slot;
        RunningCount++;
        var handle = new RoutineHandle(slot, s.Generation);
        Step(slot);
        return handle;
    }

    public bool IsRunning(RoutineHandle handle) =>
        IsCurrent(handle) && _slots[handle.Slot].Owner.IsAlive();

    private bool IsCurrent(RoutineHandle handle) =>
        handle.IsValid && (uint)handle.Slot < (uint)_used && _slots[handle.Slot].Generation == handle.Generation &&
        _slots[handle.Slot].Routine is not null;

    internal void Stop(RoutineHandle handle)
    {
        if (IsCurrent(handle))
        {
            End(handle.Slot);
        }
    }

    /// <summary>Stops every routine of the owner; routines waiting for them resume once all are stopped.</summary>
    internal void StopAllOf(Component owner)
    {
        if (owner.FirstRoutine < 0)
        {
            return;
        }

        HoldReleases();
        try
        {
            // Nothing can start a routine on the owner meanwhile: waiters are held back until the end.
            for (int guard = 0; owner.FirstRoutine >= 0 && guard < 1_000_000; guard++)
            {
                End(owner.FirstRoutine);
            }
        }
        finally
        {
            LetReleasesGo();
        }
    }

    /// <summary>Holds back the routines released by ends until <see cref="LetReleasesGo"/> (a whole destroy).</summary>
    internal void HoldReleases() => _holdReleases++;

    internal void LetReleasesGo()
    {
        _holdReleases--;
        if (_holdReleases == 0)
        {
            DrainReleased();
        }
    }

    /// <summary>Takes the fixed-step waiters of this step: waits made from now on belong to the next step.</summary>
    internal void BeginFixedStep() => (_fixedWaiting, _fixedDue) = (_fixedDue, _fixedWaiting);

    /// <summary>Resumes the routines that waited for this fixed step.</summary>
    internal void ResumeFixed()
    {
        List<long> list = _fixedDue;
        for (int i = 0; i < list.Count; i++)
        {
            long entry = list[i];
            int slot = (int)(entry >> 32);
            if (_slots[slot].Generation == (int)entry && _slots[slot].Routine is not null && _slots[slot].Kind == WaitKind.FixedStep)
            {
                Step(slot);
            }
        }

        list.Clear();
    }

    /// <summary>Resumes the routines whose seconds wait, begun inside a fixed step, ends at this step.</summary>
    internal void ResumeFixedSeconds()
    {
        if (_fixedSecondsWaiting.Count == 0)
        {
            return;
        }

        (_fixedSecondsWaiting, _fixedSecondsDue) = (_fixedSecondsDue, _fixedSecondsWaiting);
        List<long> list = _fixedSecondsDue;
        long now = _world.Time.FixedStepsElapsed;
        for (int i = 0; i < list.Count; i++)
        {
            long entry = list[i];
            int slot = (int)(entry >> 32);
            if (_slots[slot].Generation != (int)entry || _slots[slot].Routine is null || _slots[slot].Kind != WaitKind.FixedSeconds)
            {
                continue;
            }

            if (now >= _slots[slot].ResumeAt)
            {
                Step(slot);
            }
            else
            {
                _fixedSecondsWaiting.Add(entry);
            }
        }

        list.Clear();
    }

    /// <summary>Takes the frame waiters of this frame: waits made from now on are looked at next frame.</summary>
    internal void BeginFrame() => (_frameWaiting, _frameDue) = (_frameDue, _frameWaiting);

    /// <summary>Resumes the routines waiting for a frame, for seconds of game time or for a condition.</summary>
    internal void ResumeFrame()
    {
        List<long> list = _frameDue;
        long now = _world.Time.FrameTicks;
        bool timeMoved = _world.Time.FrameDeltaTicks > 0;

        // At time scale 0 game time stands still: no wait ends, and conditions are not even tested.
        bool running = _world.Time.TimeScale > 0f;
        for (int i = 0; i < list.Count; i++)
        {
            long entry = list[i];
            int slot = (int)(entry >> 32);
            if (_slots[slot].Generation != (int)entry || _slots[slot].Routine is null || !_slots[slot].InFrameList)
            {
                continue;
            }

            bool due = _slots[slot].Kind switch
            {
                WaitKind.Frame => running,
                WaitKind.Seconds => timeMoved && now + Time.RoundingTicks >= _slots[slot].ResumeAt,
                WaitKind.Until => running && Test(slot),
                _ => false,
            };

            // The condition may have started routines (and grown the slot array) or ended this one.
            if (_slots[slot].Generation != (int)entry || _slots[slot].Routine is null)
            {
                continue;
            }

            if (due)
            {
                _slots[slot].InFrameList = false;
                Step(slot);
            }
            else
            {
                _frameWaiting.Add(entry);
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
            ReportFailure(slot, e, "the wait condition of routine");
            End(slot);
            return false;
        }
    }

    private void Step(int slot)
    {
        while (true)
        {
            ref Slot s = ref _slots[slot];
            IEnumerator<Wait>? routine = s.Routine;
            if (routine is null)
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
            s.Kind = WaitKind.Running;
            s.Running = true;
            try
            {
                more = routine.MoveNext();
            }
            catch (Exception e)
            {
                ReportFailure(slot, e);
                more = false;
            }

            // The step may have grown the slot array, stopped this routine, or destroyed its owner.
            s = ref _slots[slot];
            if (s.Generation != generation || s.Routine is null)
            {
                // Ended from inside its own step: the iterator could not be disposed while it ran.
                DisposeQuietly(routine);
                return;
            }

            s.Running = false;
            if (!more || !s.Owner.IsAlive())
            {
                End(slot);
                return;
            }

            if (Park(slot, routine.Current))
            {
                return;
            }

            // The awaited routine is already over: go straight on to the next step.
        }
    }

    // Puts the routine in the list of what it waits for; false when there is nothing to wait for. Inlined: it
    // runs once per routine step, thousands of times a frame.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Park(int slot, Wait w)
    {
        ref Slot s = ref _slots[slot];
        s.Kind = w.Kind;
        switch (w.Kind)
        {
            case WaitKind.FixedStep:
                _fixedWaiting.Add(Entry(slot));
                return true;
            case WaitKind.Frame:
            case WaitKind.Until:
                s.Condition = w.Condition;
                AddToFrameList(slot);
                return true;
            case WaitKind.Seconds:
                Time time = _world.Time;
                if (time.InFixedStep)
                {
                    s.Kind = WaitKind.FixedSeconds;
                    s.ResumeAt = time.FixedStepsElapsed + Time.FixedStepsFor(w.SecondsValue, time.FixedDeltaTime);
                    _fixedSecondsWaiting.Add(Entry(slot));
                    return true;
                }

                s.ResumeAt = time.FrameTicks + Time.ToTicks(w.SecondsValue);
                AddToFrameList(slot);
                return true;
            case WaitKind.Routine:
                if (IsRunning(w.Routine) && w.Routine.Slot != slot)
                {
                    s.WaitingFor = w.Routine;
                    ref Slot target = ref _slots[w.Routine.Slot];
                    s.NextWaiter = target.FirstWaiter;
                    target.FirstWaiter = slot;
                    return true;
                }

                return false;
            default:
                // A default Wait (never made by a factory) waits one frame.
                s.Kind = WaitKind.Frame;
                AddToFrameList(slot);
                return true;
        }
    }

    private void AddToFrameList(int slot)
    {
        _slots[slot].InFrameList = true;
        _frameWaiting.Add(Entry(slot));
    }

    private long Entry(int slot) => ((long)slot << 32) | (uint)_slots[slot].Generation;

    private static int NextGeneration(int generation) => generation == int.MaxValue ? 1 : generation + 1;

    private void End(int slot)
    {
        ref Slot s = ref _slots[slot];
        IEnumerator<Wait>? routine = s.Routine;
        if (routine is null)
        {
            return;
        }

        if (s.Kind == WaitKind.Routine && s.WaitingFor.IsValid)
        {
            Unwait(slot, s.WaitingFor);
        }

        UnlinkFromOwner(slot);
        int waiter = s.FirstWaiter;
        bool running = s.Running;
        s.Routine = null;
        s.Owner = null;
        s.Condition = null;
        s.InFrameList = false;
        s.Running = false;
        s.WaitingFor = default;
        s.FirstWaiter = -1;
        s.NextWaiter = -1;
        s.Generation = NextGeneration(s.Generation);
        RunningCount--;
        _free.Push(slot);
        if (!running)
        {
            DisposeQuietly(routine);
        }

        // The routines that waited for this one go on right after its last step.
        while (waiter >= 0)
        {
            ref Slot w = ref _slots[waiter];
            int next = w.NextWaiter;
            w.NextWaiter = -1;
            w.WaitingFor = default;
            if (w.Routine is not null && w.Kind == WaitKind.Routine)
            {
                _released.Add(Entry(waiter));
            }

            waiter = next;
        }

        if (_holdReleases == 0)
        {
            DrainReleased();
        }
    }

    private void DrainReleased()
    {
        if (_released.Count == 0)
        {
            return;
        }

        _holdReleases++;
        try
        {
            // Ends during these steps add to the list; this loop takes them too.
            for (int i = 0; i < _released.Count; i++)
            {
                long entry = _released[i];
                int slot = (int)(entry >> 32);
                if (_slots[slot].Generation == (int)entry && _slots[slot].Routine is not null && _slots[slot].Kind == WaitKind.Routine)
                {
                    Step(slot);
                }
            }
        }
        finally
        {
            _released.Clear();
            _holdReleases--;
        }
    }

    // Takes a stopped waiter out of the chain of the routine it waited for.
    private void Unwait(int slot, RoutineHandle target)
    {
        if (!IsCurrent(target))
        {
            return;
        }

        ref Slot t = ref _slots[target.Slot];
        if (t.FirstWaiter == slot)
        {
            t.FirstWaiter = _slots[slot].NextWaiter;
        }
        else
        {
            for (int w = t.FirstWaiter; w >= 0; w = _slots[w].NextWaiter)
            {
                if (_slots[w].NextWaiter == slot)
                {
                    _slots[w].NextWaiter = _slots[slot].NextWaiter;
                    break;
                }
            }
        }

        _slots[slot].NextWaiter = -1;
    }

    private void UnlinkFromOwner(int slot)
    {
        ref Slot s = ref _slots[slot];
        if (s.OwnerPrev >= 0)
        {
            _slots[s.OwnerPrev].OwnerNext = s.OwnerNext;
        }
        else if (s.Owner is not null)
        {
            s.Owner.FirstRoutine = s.OwnerNext;
        }

        if (s.OwnerNext >= 0)
        {
            _slots[s.OwnerNext].OwnerPrev = s.OwnerPrev;
        }

        s.OwnerPrev = -1;
        s.OwnerNext = -1;
    }

    private void DisposeQuietly(IEnumerator<Wait> routine)
    {
        try
        {
            routine.Dispose();
        }
        catch (Exception e)
        {
            _world.Faults.Report((object?)null, $"Routine {NameOf(routine)} (its end)", e);
        }
    }

    private void ReportFailure(int slot, Exception e, string what = "routine")
    {
        Component? owner = _slots[slot].Owner;
        string name = $"{what} {NameOf(_slots[slot].Routine)}";
        if (owner is not null)
        {
            _world.Faults.Report(owner, name, e);
        }
        else
        {
            _world.Faults.Report((object?)null, "A " + name, e);
        }
    }

    // The method that made the iterator: the compiler names its class "<Method>d__N".
    private static string NameOf(IEnumerator<Wait>? routine)
    {
        string type = routine?.GetType().Name ?? "?";
        int open = type.IndexOf('<', StringComparison.Ordinal);
        int close = type.IndexOf('>', StringComparison.Ordinal);
        return open >= 0 && close > open + 1 ? type[(open + 1)..close] : type;
    }
}
