using System.Collections.Concurrent;

using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Objects.Binding;
namespace SoundBoard.Platform.Scenes.Data;

/// <summary>A designer field of a component type with the attributes that scene data and tools care about.</summary>
internal sealed class DesignerField(FieldBinding field)
{
    public FieldBinding Field { get; } = field;

    public string Name => Field.Name;

    public Type Type => Field.Type;

    public RangeAttribute? Range => Field.Range;

    public string? Heading => Field.Heading;

    public string? Help => Field.Help;

    public bool Hidden => (Field.Rules & FieldRules.Hidden) != 0;

    public bool Required => (Field.Rules & FieldRules.Required) != 0;

    public bool SceneName => (Field.Rules & FieldRules.SceneName) != 0;

    public bool SceneIndex => (Field.Rules & FieldRules.SceneIndex) != 0;

    public bool SortingLayerName => (Field.Rules & FieldRules.SortingLayerName) != 0;

    /// <summary>Components the object or template given to this field must carry on its root.</summary>
    public IReadOnlyList<Type> Carries => Field.Carries;
}

/// <summary>
/// The designer fields of a component type (public, writable instance fields), base class fields first and
/// each class's in declaration order, as the generated binding lists them. Indexed once per type: loading a
/// scene looks fields up by name.
/// </summary>
internal sealed class DesignerFields
{
    private static readonly ConcurrentDictionary<Type, DesignerFields> s_cache = new();
    private readonly Dictionary<string, DesignerField> _byName = new(StringComparer.Ordinal);

    private DesignerFields(ComponentBinding binding)
    {
        var ordered = new List<DesignerField>(binding.Fields.Count);
        var required = new List<DesignerField>();
        foreach (FieldBinding f in binding.Fields)
        {
            var df = new DesignerField(f);
            _byName[f.Name] = df;
            ordered.Add(df);
            if (df.Required)
            {
                required.Add(df);
            }
        }

        Ordered = ordered;
        RequiredFields = required;
    }

    public IReadOnlyList<DesignerField> Ordered { get; }

    public IReadOnlyList<DesignerField> RequiredFields { get; }

    public static DesignerFields Of(Type type) => s_cache.GetOrAdd(type, static t => new DesignerFields(ComponentCatalog.Of(t)));

    public DesignerField? Find(string name) => _byName.GetValueOrDefault(name);

    /// <summary>" (did you mean ...)" with the settable fields close to a name no field has, or "".</summary>
    public string CloseNamesHint(string name)
    {
        var settable = new List<string>();
        foreach (DesignerField f in Ordered)
        {
            if (!f.Hidden)
            {
                settable.Add(f.Name);
            }
        }

        return CloseNames.Hint(name, settable);
    }
}
