using System.Collections;

using SoundBoard.Platform.Scenes.Data;
namespace SoundBoard.Platform.Objects.Binding;

/// <summary>The checks scene data applies to a designer field, from its attributes.</summary>
[Flags]
public enum FieldRules
{
    /// <summary>No checking rule.</summary>
    None = 0,
    /// <summary>The field is <see cref="HiddenAttribute"/>: scene data does not set it.</summary>
    Hidden = 1,
    /// <summary>The field is <see cref="RequiredAttribute"/>: scene data must fill it.</summary>
    Required = 2,
    /// <summary>The field holds a scene name of the build.</summary>
    SceneName = 4,
    /// <summary>The field holds a build index.</summary>
    SceneIndex = 8,
    /// <summary>The field holds a sorting layer name of the settings.</summary>
    SortingLayerName = 16,
}

/// <summary>
/// A designer field (a public, writable instance field) of a component type: its type, the attributes scene data
/// and tools read, and typed access to it.
/// </summary>
public sealed class FieldBinding
{
    /// <summary>Made by the generated bindings of a component type: game code does not call it.</summary>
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

    /// <summary>The field's name, as scene data writes it.</summary>
    public string Name { get; }

    /// <summary>The field's declared type.</summary>
    public Type Type { get; }

    /// <summary>Reads the field of a component.</summary>
    public Func<Component, object?> Get { get; }

    /// <summary>Sets the field from a value of its type (a list or array made by <see cref="MakeList"/> for list fields).</summary>
    public Action<Component, object?> Set { get; }

    /// <summary>The checking rules of the field's attributes.</summary>
    public FieldRules Rules { get; }

    /// <summary>The field's bounds, when it has a <see cref="RangeAttribute"/>.</summary>
    public RangeAttribute? Range { get; }

    /// <summary>The heading that starts the field's group, when it has one.</summary>
    public string? Heading { get; }

    /// <summary>The field's designer help, when it has one.</summary>
    public string? Help { get; }

    /// <summary>Components the object or template given to this field must carry on its root (<see cref="CarriesAttribute"/>).</summary>
    public IReadOnlyList<Type> Carries { get; }

    /// <summary>The element type of a list or array field; null otherwise.</summary>
    public Type? ElementType { get; }

    /// <summary>Makes the field's list (empty, with room for the count) or array (of the count); null for other fields.</summary>
    public Func<int, IList>? MakeList { get; }
}
