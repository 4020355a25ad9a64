using SoundBoard.Platform.UI;

namespace SoundBoard.Platform.Objects;

/// <summary>
/// Originals of one copied tree and their copies; references to anything else stay as they are. The generated
/// copy code of each component type calls it for the fields that can name objects of the tree.
/// </summary>
public sealed class CopyMap
{
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);

    internal CopyMap()
    {
    }

    internal void Add(object original, object copy) => _map[original] = copy;

    /// <summary>The copy of an original of the copied tree, or the value itself when it lies outside it.</summary>
    /// <typeparam name="T">The reference's type.</typeparam>
    /// <param name="value">A reference held by an original.</param>
    public T? Remap<T>(T? value)
        where T : class => value is not null && _map.TryGetValue(value, out object? copy) ? (T)copy : value;

    /// <summary>Handlers aimed inside the tree call the copied components, not the original's.</summary>
    public void RemapHandlers(List<HandlerBinding>? list)
    {
        if (list is null)
        {
            return;
        }

        for (int i = 0; i < list.Count; i++)
        {
            HandlerBinding? b = list[i];
            if (b?.Target is { } target && _map.TryGetValue(target, out object? copy))
            {
                list[i] = b.RetargetedTo((Component)copy);
            }
        }
    }

    /// <summary>Points every element of a list at its copy, where it has one.</summary>
    /// <typeparam name="T">The elements' type.</typeparam>
    /// <param name="list">The copy's list.</param>
    public void RemapList<T>(List<T>? list)
        where T : class
    {
        if (list is null)
        {
            return;
        }

        for (int i = 0; i < list.Count; i++)
        {
            list[i] = Remap(list[i])!;
        }
    }

    /// <summary>Points every element of an array at its copy, where it has one.</summary>
    /// <typeparam name="T">The elements' type.</typeparam>
    /// <param name="array">The copy's array.</param>
    public void RemapArray<T>(T[]? array)
        where T : class
    {
        if (array is null)
        {
            return;
        }

        for (int i = 0; i < array.Length; i++)
        {
            array[i] = Remap(array[i])!;
        }
    }
}
