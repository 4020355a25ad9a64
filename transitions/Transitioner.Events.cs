using System.Globalization;
using SoundBoard.Platform.Objects;

namespace SoundBoard.Transitions;

// The event queue: events raised while handlers run wait their turn, so every handler sees them in order.
public partial class Transitioner
{
    private readonly ListenerList<TransitionComplete> _transitionCompleteListeners = new();
    private readonly ListenerList<TransitionCovered> _coveredHandlers = new();
    private readonly ListenerList<TransitionPhaseChanged> _phaseHandlers = new();
    private readonly ListenerList<TransitionGroupReleased> _groupHandlers = new();

    // Events raised while handlers run wait here, so each reaches every handler in the order they happened.
    private readonly List<PendingEvent> _pendingEvents = new(16);
    private bool _dispatching;

    /// <summary>Called each time a reveal has ended; no arguments.</summary>
    public delegate void TransitionComplete();

    /// <summary>Called when a cover has ended with the screen fully covered, before any scene load behind it.</summary>
    public delegate void TransitionCovered();

    /// <summary>Called when <see cref="Phase"/> has changed.</summary>
    public delegate void TransitionPhaseChanged(TransitionPhase previous, TransitionPhase current);

    /// <summary>Called when a group of blocks has been released.</summary>
    public delegate void TransitionGroupReleased(TransitionGroupRelease release);

    private enum EventKind : byte
    {
        PhaseChanged,
        Covered,
        GroupReleased,
    }

    /// <summary>
    /// The screen is fully covered: a cover has ended and nothing else runs. Raised before the scene load of a
    /// switch is asked for, so work hung here happens behind the cover. A cover replaced by a reveal before it
    /// ended raises nothing.
    /// </summary>
    public event TransitionCovered Covered
    {
        add => AddHandler(_coveredHandlers, value);
        remove => _coveredHandlers.Remove(value);
    }

    /// <summary>The phase has changed; both phases are given, since a handler may run after later changes.</summary>
    public event TransitionPhaseChanged PhaseChanged
    {
        add => AddHandler(_phaseHandlers, value);
        remove => _phaseHandlers.Remove(value);
    }

    /// <summary>A group of a cover or a reveal has been released, its blocks started (index and block count).</summary>
    public event TransitionGroupReleased GroupReleased
    {
        add => AddHandler(_groupHandlers, value);
        remove => _groupHandlers.Remove(value);
    }

    private static readonly string s_phaseChangedPlace = HandlerPlace(nameof(PhaseChanged));
    private static readonly string s_coveredPlace = HandlerPlace(nameof(Covered));
    private static readonly string s_groupReleasedPlace = HandlerPlace(nameof(GroupReleased));

    private static string HandlerPlace(string eventName) => string.Format(CultureInfo.InvariantCulture, KitNames.HandlerPlaceFormat, eventName);

    private static void AddHandler<T>(ListenerList<T> handlers, T? handler)
        where T : Delegate
    {
        if (handler is not null)
        {
            handlers.Add(handler);
        }
    }

    private void RaiseCovered()
    {
        if (_coveredHandlers.Count > 0)
        {
            Raise(new PendingEvent(EventKind.Covered, default, default, default));
        }
    }

    private void Raise(in PendingEvent e)
    {
        // A controller being destroyed tells nobody: its routines end in the middle of its teardown.
        if (!this.IsAlive())
        {
            return;
        }

        _pendingEvents.Add(e);
        if (_dispatching)
        {
            return;
        }

        _dispatching = true;
        try
        {
            for (int i = 0; i < _pendingEvents.Count; i++)
            {
                Dispatch(_pendingEvents[i]);
            }
        }
        finally
        {
            _pendingEvents.Clear();
            _dispatching = false;
        }
    }

    private void Dispatch(in PendingEvent e)
    {
        switch (e.Kind)
        {
            case EventKind.PhaseChanged:
                Notify(_phaseHandlers, s_phaseChangedPlace, e, static (h, raised) => h(raised.From, raised.To));
                break;
            case EventKind.Covered:
                Notify(_coveredHandlers, s_coveredPlace, e, static (h, _) => h());
                break;
            case EventKind.GroupReleased:
                Notify(_groupHandlers, s_groupReleasedPlace, e, static (h, raised) => h(raised.Group));
                break;
        }
    }

    // Calls every live handler over the list as it stands when the call begins (the array is never changed in
    // place); one that throws is reported and the others still run. The call is a static lambda, so nothing is
    // allocated per raise.
    private void Notify<T, TArg>(ListenerList<T> handlers, string place, TArg arg, Action<T, TArg> call)
        where T : Delegate
    {
        handlers.DropDead();
        foreach (T h in handlers.Items)
        {
            if (ListenerList<T>.IsDead(h))
            {
                continue;
            }

            try
            {
                call(h, arg);
            }
            catch (Exception x)
            {
                ReportHandlerFault(place, h, x);
            }
        }
    }

    // Once per handler and fault, with the handler's method named; repeats are counted by the world's reports.
    private void ReportHandlerFault(string place, Delegate handler, Exception e) =>
        World.Faults.Report(handler.Target ?? handler.Method, place, e, $"{handler.Method.DeclaringType?.Name}.{handler.Method.Name}");

    private readonly record struct PendingEvent(EventKind Kind, TransitionPhase From, TransitionPhase To, TransitionGroupRelease Group);
}
