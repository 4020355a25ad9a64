using System.Collections;

namespace SoundBoard.Platform.Objects;

/// <summary>
/// The world's live objects in the order they were made, destroyed ones skipped. A struct with a struct
/// enumerator, so the renderer's walk over every object each frame allocates nothing. Objects made during a
/// walk are met by it; objects destroyed during it are skipped.
/// </summary>
internal readonly struct LiveObjectList : IEnumerable<SceneObject>
{
    private readonly List<SceneObject?> _slots;

    internal LiveObjectList(List<SceneObject?> slots)
    {
        _slots = slots;
    }

    public Enumerator GetEnumerator() => new(_slots);

    IEnumerator<SceneObject> IEnumerable<SceneObject>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<SceneObject>
    {
        private readonly List<SceneObject?> _slots;
        private int _index;
        private SceneObject? _current;

        internal Enumerator(List<SceneObject?> slots)
        {
            _slots = slots;
            _index = -1;
            _current = null;
        }

        public readonly SceneObject Current => _current!;

        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            while (++_index < _slots.Count)
            {
                if (_slots[_index] is { IsDestroyed: false } o)
                {
                    _current = o;
                    return true;
                }
            }

            _current = null;
            return false;
        }

        public void Reset()
        {
            _index = -1;
            _current = null;
        }

        public readonly void Dispose()
        {
        }
    }
}
