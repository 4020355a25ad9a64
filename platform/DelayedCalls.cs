using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace SoundBoard.Platform;

/// <summary>
/// Methods of components run by name after an amount of game time. The name is checked when the call is
/// scheduled; the method is bound once per type and name, so running it costs no reflection.
/// </summary>
public sealed class DelayedCalls
{
    private static readonly ConcurrentDictionary<(Type, string), Action<Component>?> s_methods = new();

    private readonly World _world;
    private readonly List<Entry> _pending = [];
    private readonly List<Entry> _due = [];

    internal DelayedCalls(World world)
    {
        _world = world;
    }

    public int PendingCount => _pending.Count;

    private readonly record struct Entry(Component Target, string Name, Action<Component> Call, double DueAt, long Order);

    private long _order;

    /// <summary>Schedules a call; an unknown name or a method with arguments is refused with an error line.</summary>
    public bool Schedule(Component target, string methodName, float seconds)
    {
        Action<Component>? call = Resolve(target.GetType(), methodName);
        if (call is null)
        {
            _world.Log.Error($"Invoke: {target.GetType().Name} has no method '{methodName}' without arguments; nothing was scheduled.");
            return false;
        }

        float delay = float.IsNaN(seconds) || seconds < 0f ? 0f : seconds;
        _pending.Add(new Entry(target, methodName, call, _world.Time.GameTime + delay, _order++));
        return true;
    }

    public void Cancel(Component target, string methodName) =>
        _pending.RemoveAll(e => ReferenceEquals(e.Target, target) && e.Name == methodName);

    public bool IsPending(Component target, string methodName)
    {
        foreach (Entry e in _pending)
        {
            if (ReferenceEquals(e.Target, target) && e.Name == methodName)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Runs the calls that are due, in the order of their due time, then of scheduling.</summary>
    internal void RunDue()
    {
        if (_pending.Count == 0)
        {
            return;
        }

        double now = _world.Time.GameTime;
        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            if (_pending[i].DueAt <= now)
            {
                _due.Add(_pending[i]);
                _pending.RemoveAt(i);
            }
        }

        if (_due.Count == 0)
        {
            return;
        }

        _due.Sort(static (a, b) => a.DueAt != b.DueAt ? a.DueAt.CompareTo(b.DueAt) : a.Order.CompareTo(b.Order));
        foreach (Entry e in _due)
        {
            if (e.Target.IsAlive())
            {
                _world.Objects.Call(e.Target, e.Call, e.Name);
            }
        }

        _due.Clear();
    }

    internal static Action<Component>? Resolve(Type type, string name) =>
        s_methods.GetOrAdd((type, name), static key =>
        {
            for (Type? t = key.Item1; t is not null; t = t.BaseType)
            {
                MethodInfo? m = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                if (m is not null)
                {
                    ParameterExpression p = Expression.Parameter(typeof(Component));
                    return Expression.Lambda<Action<Component>>(Expression.Call(Expression.Convert(p, key.Item1), m), p).Compile();
                }
            }

            return null;
        });
}
