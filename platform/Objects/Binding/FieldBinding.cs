using System.Collections;

using SoundBoard.Platform.Scenes.Data;
namespace SoundBoard.Platform.Objects.Binding;

/// <summary>The checks scene data applies to a designer field, from its attributes.</summary>
[Flags]
public enum FieldRules
{
    None = 0,
    Hidden = 1,
    Required = 2,
    SceneName = 4,
    SceneIndex = 8,
    SortingLayerName = 16,
}

/// <summary>
/// A designer field (a public, writable instance field) of a component type: its type, the attributes scene data
/// and tools read, and typed access to it.
/// </summary>
public sealed class FieldBinding
{
    public FieldBinding(
        string name,
        Type type,
        Func<Component, object?> get,
        Action<Component, object?> set,
        FieldRules rules = FieldRules.None,
        RangeAttribute? range = null,
        string? heading = null,
        string? help = null,
        Type[]? carries = null,
        Type? elementType = null,
        Func<int, IList>? makeList = null)
    {
        Name = name;
        Type = type;
        Get = get;
        Set = set;
        Rules = rules;
        Range = range;
        Heading = heading;
        Help = help;
        Carries = carries ?? [];
        ElementType = elementType;
        MakeList = makeList;
    }

    public string Name { get; }

    public Type Type { get; }

    public Func<Component, object?> Get { get; }

    /// <summary>Sets the field from a value of its type (a list or array made by <see cref="MakeList"/> for list fields).</summary>
    public Action<Component, object?> Set { get; }

    public FieldRules Rules { get; }

    public RangeAttribute? Range { get; }

    public string? Heading { get; }

    public string? Help { get; }

    /// <summary>Components the object or template given to this field must carry on its root (<see cref="CarriesAttribute"/>).</summary>
    public IReadOnlyList<Type> Carries { get; }

    /// <summary>The element type of a list or array field; null otherwise.</summary>
    public Type? ElementType { get; }

    /// <summary>Makes the field's list (empty, with room for the count) or array (of the count); null for other fields.</summary>
    public Func<int, IList>? MakeList { get; }
}
