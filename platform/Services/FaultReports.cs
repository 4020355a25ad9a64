using System.Globalization;
using System.Runtime.CompilerServices;
using SoundBoard.Platform.Objects;

namespace SoundBoard.Platform.Services;

/// <summary>
/// Reports the exceptions that game code throws into the engine (component hooks, routines, delayed calls,
/// button and event handlers, listeners) so that a fault that repeats every frame does not bury the log.
/// <list type="bullet">
/// <item>The first time a fault comes from a place (the object, the component type and the hook, routine or
/// handler, and the exception's type and message) it is logged as an error with its stack trace.</item>
/// <item>The same fault from another object of the same type (a broken template copied a thousand times) gets one
/// line naming that object, without the trace again; past the first few such objects it is only counted.</item>
/// <item>While a fault comes again, one line a second counts the repeats, and a last count is written at quit.</item>
/// </list>
/// Nothing is thrown on.
/// </summary>
public sealed class FaultReports
{
    private const double SummarySeconds = 1.0;

    // Objects named one by one for one fault before the rest are only counted; and the most remembered.
    private const int NamedPlaces = 5;
    private const int RememberedPlaces = 1000;

    private readonly Log _log;
    private readonly Dictionary<Signature, Fault> _faults = [];
    private readonly List<Fault> _repeating = [];
    private double _now;

    internal FaultReports(Log log)
    {
        _log = log;
    }

    /// <summary>Distinct faults and refusals reported so far (a fault of many objects of one type counts once).</summary>
    public int DistinctCount => _faults.Count;

    /// <summary>A hook, routine or delayed call of <paramref name="component"/> (named by <paramref name="what"/>) threw.</summary>
    public void Report(Component component, string what, Exception exception)
    {
        Exception e = exception;
        var signature = new Signature(component.GetType(), what, e.GetType(), e.Message);
        if (Known(signature, component, out Fault? fault))
        {
            return;
        }

        string place = $"{component.GetType().Name} on '{PathOf(component)}'";
        if (fault is null)
        {
            Add(signature, component, $"{place} in {what}", $"{place} failed in {what}: {e.GetType().Name}: {e.Message}", e);
        }
        else if (fault.Places <= NamedPlaces)
        {
            _log.Error($"{place} failed in {what} too: {e.GetType().Name}: {e.Message} (the trace is in the report for '{fault.FirstPlace}')");
        }
    }

    /// <summary>
    /// Code at <paramref name="place"/> threw ("Button 'Canvas/Play': handler System/GameSystem.OnPlay");
    /// <paramref name="owner"/> tells apart places of the same text, <paramref name="detail"/> (the handler's
    /// method, say) is added to the first report.
    /// </summary>
    public void Report(object? owner, string place, Exception exception, string? detail = null)
    {
        Exception e = exception;
        var signature = new Signature(owner, place, e.GetType(), e.Message);
        if (Known(signature, owner, out _))
        {
            return;
        }

        string first = detail is null
            ? $"{place} failed: {e.GetType().Name}: {e.Message}"
            : $"{place} failed: {e.GetType().Name}: {e.Message} (in {detail})";
        Add(signature, owner, place, first, e);
    }

    /// <summary>
    /// A request of game code was refused (a scene the build does not hold, say): the first time for this
    /// <paramref name="message"/> it is logged as an error; the same refusal again is only counted, one line a
    /// second as for faults, so a game that retries every frame does not bury the log.
    /// </summary>
    public void Refused(string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var signature = new Signature(null, message, typeof(FaultReports), "");
        if (Known(signature, null, out _))
        {
            return;
        }

        var fault = new Fault(message) { WindowStart = _now, Places = 1, Again = $"{message} The same request again" };
        fault.Owners.Add(fault);
        _faults[signature] = fault;
        _log.Error(message + " (repeats of this request are counted once a second)");
    }

    /// <summary>Writes the count of every fault that came again within the last second; called once a frame.</summary>
    internal void Tick(double unscaledSeconds)
    {
        _now = unscaledSeconds;
        for (int i = _repeating.Count - 1; i >= 0; i--)
        {
            Fault fault = _repeating[i];
            if (_now - fault.WindowStart >= SummarySeconds)
            {
                WriteCount(fault, "in the last second");
                _repeating.RemoveAt(i);
            }
        }
    }

    /// <summary>Writes the counts not yet written (at quit), however short their window.</summary>
    internal void Flush()
    {
        foreach (Fault fault in _repeating)
        {
            double seconds = Math.Max(0d, _now - fault.WindowStart);
            WriteCount(fault, string.Create(CultureInfo.InvariantCulture, $"in the last {seconds:0.##} s before quitting"));
        }

        _repeating.Clear();
    }

    // True when this is a repeat, counted; false with the fault when a new object has it, false with null when
    // the fault is new.
    private bool Known(in Signature signature, object? owner, out Fault? fault)
    {
        if (!_faults.TryGetValue(signature, out fault))
        {
            return false;
        }

        if (fault.Owners.Count < RememberedPlaces && fault.Owners.Add(owner ?? fault))
        {
            fault.Places++;
            return false;
        }

        if (fault.Repeats == 0)
        {
            // The first repeat after a quiet spell opens a new window of one second.
            fault.WindowStart = _now;
            _repeating.Add(fault);
        }

        fault.Repeats++;
        return true;
    }

    private void Add(in Signature signature, object? owner, string place, string first, Exception e)
    {
        var fault = new Fault(place) { WindowStart = _now, Places = 1 };
        fault.Owners.Add(owner ?? fault);
        _faults[signature] = fault;
        string trace = e.StackTrace is { Length: > 0 } t ? Environment.NewLine + t : " (no stack trace)";
        _log.Error(first + trace + Environment.NewLine + "   (repeats of this fault are counted once a second)");
    }

    private void WriteCount(Fault fault, string window)
    {
        string times = fault.Repeats == 1 ? "once" : $"{fault.Repeats} times";
        string places = fault.Places > 1 ? $" (it has come from {fault.Places} objects)" : "";
        _log.Error($"{fault.Again ?? fault.FirstPlace + ": the same fault again"} {times} {window}{places}");
        fault.Repeats = 0;
    }

    private static string PathOf(Component c)
    {
        try
        {
            return c.SceneObject.PathName();
        }
        catch (InvalidOperationException)
        {
            return "?";
        }
    }

    // What failed, whoever it was: the component type (or for other code its owner), the hook or place, the
    // exception's type and message. Owners are told apart by identity, never by their own Equals.
    private readonly struct Signature(object? owner, string what, Type type, string message) : IEquatable<Signature>
    {
        private readonly object? _owner = owner;
        private readonly string _what = what;
        private readonly Type _type = type;
        private readonly string _message = message;

        public bool Equals(Signature other) =>
            ReferenceEquals(_owner, other._owner) && _type == other._type
            && string.Equals(_what, other._what, StringComparison.Ordinal)
            && string.Equals(_message, other._message, StringComparison.Ordinal);

        public override bool Equals(object? obj) => obj is Signature k && Equals(k);

        public override int GetHashCode() =>
            HashCode.Combine(_owner is null ? 0 : RuntimeHelpers.GetHashCode(_owner), _what, _type, _message);
    }

    private sealed class Fault(string firstPlace)
    {
        public string FirstPlace { get; } = firstPlace;

        public HashSet<object> Owners { get; } = new(ReferenceEqualityComparer.Instance);

        public int Places { get; set; }

        /// <summary>How a count of repeats begins, when not "PLACE: the same fault again".</summary>
        public string? Again { get; init; }

        public int Repeats { get; set; }

        public double WindowStart { get; set; }
    }
}
