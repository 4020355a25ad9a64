using SoundBoard.Platform.Objects;

namespace SoundBoard.Transitions;

/// <summary>
/// Handlers of one controller event. The array is replaced on every change and never written in place, so a
/// dispatch walks the list as it stood when it began without copying it, and raising allocates nothing.
/// A handler whose component (or object) has been destroyed is dropped the next time the event is raised.
/// </summary>
internal sealed class ListenerList<T>
    where T : Delegate
{
    private T[] _items = [];

    public T[] Items => _items;

    public int Count => _items.Length;

    public void Add(T listener) => _items = [.. _items, listener];

    /// <summary>Removes the most recently added entry equal to the listener; an unknown one is ignored.</summary>
    public void Remove(T? listener)
    {
        if (listener is null)
        {
            return;
        }

        for (int i = _items.Length - 1; i >= 0; i--)
        {
            if (_items[i].Equals(listener))
            {
                RemoveAt(i);
                return;
            }
        }
    }

    /// <summary>Drops every handler whose owner is gone; allocates only when there is one.</summary>
    public void DropDead()
    {
        for (int i = _items.Length - 1; i >= 0; i--)
        {
            if (IsDead(_items[i]))
            {
                RemoveAt(i);
            }
        }
    }

    /// <summary>True when the handler belongs to a component or object that has been destroyed.</summary>
    public static bool IsDead(Delegate listener) => listener.Target switch
    {
        Component c => !c.IsAlive(),
        SceneObject o => !o.IsAlive(),
        _ => false,
    };

    private void RemoveAt(int index)
    {
        var next = new T[_items.Length - 1];
        Array.Copy(_items, 0, next, 0, index);
        Array.Copy(_items, index + 1, next, index, _items.Length - index - 1);
        _items = next;
    }
}
