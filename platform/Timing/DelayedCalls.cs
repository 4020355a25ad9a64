using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Objects.Binding;
using SoundBoard.Platform.Services;
namespace SoundBoard.Platform.Timing;

/// <summary>
/// Methods of components run by name after an amount of game time. The name is checked when the call is
/// scheduled; the method's call is generated with its type, so running it costs no reflection.
/// A call scheduled inside a fixed step is counted on the fixed clock, like a seconds wait begun there: it runs
/// inside the first fixed step m with (m − k) × step ≥ seconds, after that step's routines. A call scheduled
/// anywhere else runs in the first later frame update whose time has come, after the frame's routines.
/// </summary>
internal sealed class DelayedCalls
{
    private readonly World _world;
    private readonly List<Entry> _pending = [];
    private readonly List<Entry> _due = [];

    internal DelayedCalls(World world)
    {
        _world = world;
    }

    public int PendingCount => _pending.Count;

    // DueAt is in ticks of the frame's time, or for a fixed entry in fixed steps elapsed.
    private readonly record struct Entry(Component Target, string Name, Action<Component> Call, long DueAt, long Order, long Frame, bool Fixed, string Label);

    private long _order;

    /// <summary>
    /// Schedules a call <paramref name="seconds"/> of game time from now (at the earliest in the next frame);
    /// an unknown name or a method with arguments is refused with an error line.
    /// </summary>
    public bool Schedule(Component target, string methodName, float seconds)
    {
        ArgumentNullException.ThrowIfNull(target);
        Action<Component>? call = methodName is null ? null : Resolve(target.GetType(), methodName);
        if (call is null)
        {
            _world.Log.Error($"Invoke: {target.GetType().Name} has no method '{methodName}' without arguments; nothing was scheduled.");
            return false;
        }

        Time time = _world.Time;
        bool inFixed = time.InFixedStep;
        long due = inFixed
            ? time.FixedStepsElapsed + Time.FixedStepsFor(seconds, time.FixedDeltaTime)
            : time.FrameTicks + Time.ToTicks(seconds);
        _pending.Add(new Entry(target, methodName!, call, due, _order++, time.UpdatesBegun, inFixed, "delayed call " + methodName));
        return true;
    }

    public void Cancel(Component target, string methodName)
    {
        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            if (Matches(_pending[i], target, methodName))
            {
                _pending.RemoveAt(i);
            }
        }

        // A call due in the batch that is running now is cancelled too.
        for (int i = _dueIndex; i < _due.Count; i++)
        {
            if (Matches(_due[i], target, methodName))
            {
                _due[i] = _due[i] with { Target = null! };
            }
        }
    }

    public bool IsPending(Component target, string methodName)
    {
        foreach (Entry e in _pending)
        {
            if (Matches(e, target, methodName) && e.Target.IsAlive())
            {
                return true;
            }
        }

        return false;
    }

    private static bool Matches(in Entry e, Component target, string methodName) =>
        ReferenceEquals(e.Target, target) && string.Equals(e.Name, methodName, StringComparison.Ordinal);

    private int _dueIndex;

    /// <summary>
    /// Runs the calls scheduled outside fixed steps that are due, in the order of their due time, then of
    /// scheduling. Game time must have moved in this frame: at time scale 0 nothing runs.
    /// </summary>
    internal void RunDue()
    {
        if (_pending.Count == 0 || _world.Time.FrameDeltaTicks <= 0)
        {
            return;
        }

        long now = _world.Time.FrameTicks + Time.RoundingTicks;
        long frame = _world.Time.UpdatesBegun;
        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            Entry e = _pending[i];
            if (!e.Fixed && e.DueAt <= now && e.Frame != frame)
            {
                TakeDue(i);
            }
            else if (!e.Target.IsAlive())
            {
                _pending.RemoveAt(i);
            }
        }

        RunTaken();
    }

    /// <summary>Runs the calls scheduled inside fixed steps whose step has come; called inside a fixed step.</summary>
    internal void RunDueFixed()
    {
        if (_pending.Count == 0)
        {
            return;
        }

        long now = _world.Time.FixedStepsElapsed;
        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            Entry e = _pending[i];
            if (e.Fixed && e.DueAt <= now)
            {
                TakeDue(i);
            }
        }

        RunTaken();
    }

    private void TakeDue(int index)
    {
        Entry e = _pending[index];
        if (e.Target.IsAlive())
        {
            _due.Add(e);
        }

        _pending.RemoveAt(index);
    }

    private void RunTaken()
    {
        if (_due.Count == 0)
        {
            return;
        }

        _due.Sort(static (a, b) => a.DueAt != b.DueAt ? a.DueAt.CompareTo(b.DueAt) : a.Order.CompareTo(b.Order));
        try
        {
            for (_dueIndex = 0; _dueIndex < _due.Count; _dueIndex++)
            {
                Entry e = _due[_dueIndex];
                if (e.Target.IsAlive())
                {
                    _world.Objects.Call(e.Target, e.Call, e.Label);
                }
            }
        }
        finally
        {
            _due.Clear();
            _dueIndex = 0;
        }
    }

    // The most derived declaration of the name wins, private ones included, as a call from inside the class would.
    internal static Action<Component>? Resolve(Type type, string name) => ComponentCatalog.FindMethod(type, name)?.Invoke;
}
