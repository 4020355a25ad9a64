namespace SoundBoard.Platform.Objects;

/// <summary>
/// The components visited for one per-step hook. Tolerates additions and removals while it is being iterated:
/// removal leaves a hole, additions go to the end and are not visited by a pass already under way.
/// </summary>
internal sealed class HookList
{
    private readonly Func<Component, int> _getSlot;
    private readonly Action<Component, int> _setSlot;
    private Component?[] _items = new Component?[64];
    private int _count;
    private int _holes;
    private int _iterating;

    public HookList(Func<Component, int> getSlot, Action<Component, int> setSlot)
    {
        _getSlot = getSlot;
        _setSlot = setSlot;
    }

    public int Count => _count - _holes;

    public void Add(Component c)
    {
        if (_getSlot(c) >= 0)
        {
            return;
        }

        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        _items[_count] = c;
        _setSlot(c, _count);
        _count++;
    }

    public void Remove(Component c)
    {
        int slot = _getSlot(c);
        if (slot < 0)
        {
            return;
        }

        _items[slot] = null;
        _setSlot(c, -1);
        _holes++;
    }

    /// <summary>Visits the components listed when the pass began, skipping those removed meanwhile.</summary>
    public void ForEach(Action<Component> visit)
    {
        if (_iterating == 0 && _holes > 0)
        {
            Compact();
        }

        _iterating++;
        try
        {
            int n = _count;
            for (int i = 0; i < n; i++)
            {
                Component? c = _items[i];
                if (c is not null)
                {
                    visit(c);
                }
            }
        }
        finally
        {
            _iterating--;
        }
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            Component? c = _items[r];
            if (c is null)
            {
                continue;
            }

            _items[w] = c;
            _setSlot(c, w);
            w++;
        }

        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
