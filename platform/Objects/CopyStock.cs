using System.Numerics;
using SoundBoard.Platform.Objects.Binding;

namespace SoundBoard.Platform.Objects;

/// <summary>
/// Copies of one original made ahead of need, so that a frame that must make thousands of copies (a grid of
/// tiles) only fills in objects that already exist instead of making and collecting them all in that frame.
/// A copy in stock is dormant: never live, in no scene, seen by no search or hook, and nothing of it runs.
/// <para><see cref="Instantiate"/> takes one and fills it from the source given then, which may be the original
/// or any object of the same shape (a configured copy of it): the result is what
/// <see cref="World.Instantiate(SceneObject, Vector3, Quaternion, Transform?)"/> of that source would make, its
/// order of making included. Only an original of one object without children and without fields that name
/// objects of its own tree can be stocked; for any other, or an empty stock, <see cref="Instantiate"/> copies
/// as <see cref="World.Instantiate(SceneObject, Vector3, Quaternion, Transform?)"/> does.</para>
/// </summary>
public sealed class CopyStock
{
    private readonly World _world;
    private readonly ComponentBinding[] _shape;
    private SceneObject[] _spares = [];
    private int _count;

    /// <summary>An empty stock for copies of <paramref name="original"/>; the shape is taken now.</summary>
    public CopyStock(World world, SceneObject original)
    {
        _world = world;
        Original = original;
        IReadOnlyList<Component> components = original.Components;
        _shape = new ComponentBinding[components.Count];
        for (int i = 0; i < _shape.Length; i++)
        {
            _shape[i] = components[i].Binding;
        }

        CanStock = Copier.IsLeafOfShape(original, _shape);
    }

    /// <summary>The object whose copies are stocked.</summary>
    public SceneObject Original { get; }

    /// <summary>False for an original that cannot be stocked: <see cref="Make"/> then makes nothing.</summary>
    public bool CanStock { get; }

    /// <summary>Copies in stock.</summary>
    public int Count => _count;

    /// <summary>
    /// Makes <paramref name="count"/> more copies of the original now and returns how many it made: none when it
    /// cannot be stocked, or no longer can (it has been given children or other components since).
    /// </summary>
    public int Make(int count)
    {
        if (!CanStock || count <= 0 || Original.IsDestroyed || !Copier.IsLeafOfShape(Original, _shape))
        {
            return 0;
        }

        if (_count + count > _spares.Length)
        {
            Array.Resize(ref _spares, Math.Max(_count + count, _spares.Length * 2));
        }

        for (int i = 0; i < count; i++)
        {
            _spares[_count++] = Copier.Copy(_world, Original);
        }

        return count;
    }

    /// <summary>
    /// A live copy of <paramref name="source"/> at a world position and rotation, at the root of the active
    /// scene: from the stock when it holds one and the source has the stocked shape, otherwise made anew.
    /// </summary>
    public SceneObject Instantiate(SceneObject source, Vector3 position, Quaternion rotation)
    {
        if (_count == 0 || !Copier.IsLeafOfShape(source, _shape))
        {
            return _world.Instantiate(source, position, rotation);
        }

        SceneObject copy = _spares[--_count];
        _spares[_count] = null!;
        Copier.FillLeaf(source, copy);
        return _world.PlaceAndWake(copy, null, posed: true, position, rotation);
    }

    /// <summary>Drops every copy in stock (they were never live: nothing runs for them).</summary>
    public void Clear()
    {
        _spares = [];
        _count = 0;
    }
}
