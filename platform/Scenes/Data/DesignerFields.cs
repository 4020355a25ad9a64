using System.Collections.Concurrent;
using System.Reflection;

using SoundBoard.Platform.Objects;
using SoundBoard.Platform.UI;
namespace SoundBoard.Platform.Scenes.Data;

/// <summary>A designer field of a component type with the attributes that scene data and tools care about.</summary>
internal sealed class DesignerField
{
    public DesignerField(FieldInfo field)
    {
        Field = field;
        Range = field.GetCustomAttribute<RangeAttribute>();
        Heading = field.GetCustomAttribute<HeadingAttribute>()?.Text;
        Help = field.GetCustomAttribute<HelpAttribute>()?.Text;
        Hidden = field.IsDefined(typeof(HiddenAttribute));
        Required = field.IsDefined(typeof(RequiredAttribute));
        SceneName = field.IsDefined(typeof(SceneNameAttribute));
        SceneIndex = field.IsDefined(typeof(SceneIndexAttribute));
        SortingLayerName = field.IsDefined(typeof(SortingLayerNameAttribute));
        Carries = field.GetCustomAttribute<CarriesAttribute>()?.Components ?? [];
    }

    public FieldInfo Field { get; }

    public string Name => Field.Name;

    public Type Type => Field.FieldType;

    public RangeAttribute? Range { get; }

    public string? Heading { get; }

    public string? Help { get; }

    public bool Hidden { get; }

    public bool Required { get; }

    public bool SceneName { get; }

    public bool SceneIndex { get; }

    public bool SortingLayerName { get; }

    /// <summary>Components the object or template given to this field must carry on its root.</summary>
    public IReadOnlyList<Type> Carries { get; }
}

/// <summary>
/// The designer fields of a component type (public, writable instance fields), base class fields first and
/// each class's in declaration order. Found once per type: loading a scene looks fields up by name.
/// </summary>
internal sealed class DesignerFields
{
    private static readonly ConcurrentDictionary<Type, DesignerFields> s_cache = new();
    private readonly Dictionary<string, DesignerField> _byName = new(StringComparer.Ordinal);

    private DesignerFields(Type type)
    {
        var chain = new Stack<Type>();
        for (Type? t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            chain.Push(t);
        }

        var ordered = new List<DesignerField>();
        foreach (Type t in chain)
        {
            FieldInfo[] own = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
            Array.Sort(own, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (FieldInfo f in own)
            {
                if (f.IsInitOnly || f.IsLiteral)
                {
                    continue;
                }

                var df = new DesignerField(f);
                if (_byName.Remove(f.Name, out DesignerField? hidden))
                {
                    // A field redeclared with 'new' shadows the base one: data names the derived field.
                    ordered.Remove(hidden);
                }

                _byName[f.Name] = df;
                ordered.Add(df);
            }
        }

        Ordered = ordered;
        var required = new List<DesignerField>();
        foreach (DesignerField f in ordered)
        {
            if (f.Required)
            {
                required.Add(f);
            }
        }

        RequiredFields = required;
    }

    public IReadOnlyList<DesignerField> Ordered { get; }

    public IReadOnlyList<DesignerField> RequiredFields { get; }

    public static DesignerFields Of(Type type) => s_cache.GetOrAdd(type, static t => new DesignerFields(t));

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
