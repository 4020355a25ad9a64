using Newtonsoft.Json.Linq;

using SoundBoard.Platform.Objects;
using SoundBoard.Platform.UI;
namespace SoundBoard.Platform.Scenes.Data;

/// <summary>
/// Builds dormant objects from scene or template data and sets their designer fields by name. The same code
/// checks the build at start-up (into a scratch world) and builds a scene when it loads, so a scene that passed
/// the check builds the same way. Every fault is collected; building goes on past it.
/// <para>
/// Objects and components are made first and fields are set afterwards, so a reference may name an object
/// that comes later in the file. Object paths start at the scene's roots ("Canvas/Settings/Back"); inside a
/// template they start at the template's root ("Icon/Glow", and "." for the root itself).
/// </para>
/// </summary>
internal sealed partial class SceneBuilder
{
    private readonly BuildContext _ctx;
    private readonly DataErrors _errors;
    private readonly FieldValues _values;
    private readonly List<PendingField> _pending = [];
    private readonly List<Built> _built = [];
    private readonly List<string> _templateStack = [];
    private readonly HashSet<(Component, string)> _failedFields = [];

    public SceneBuilder(BuildContext context, DataErrors errors)
    {
        _ctx = context;
        _errors = errors;
        _values = new FieldValues(context, errors);
    }

    private readonly record struct Built(Component Component, JObject Entry, BuildScope Scope, string ObjectPath);

    /// <summary>Builds a scene's roots into <paramref name="roots"/>; false if any fault was found.</summary>
    public bool BuildScene(DataFile file, List<SceneObject> roots)
    {
        int before = _errors.Count;
        var scope = new BuildScope { File = file.Name, Roots = roots };
        if (file.Root is not JObject top)
        {
            _errors.Add(file.Name, file.Root, "", "a scene file holds an object with an \"objects\" list");
            return false;
        }

        foreach (JProperty p in top.Properties())
        {
            if (p.Name != "objects")
            {
                _errors.Add(file.Name, p, "", $"unknown key '{p.Name}' (a scene holds \"objects\")");
            }
        }

        JToken? objects = top["objects"];
        if (objects is not JArray list)
        {
            _errors.Add(file.Name, objects ?? top, "", "a scene needs an \"objects\" list");
        }
        else
        {
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is JObject o)
                {
                    roots.Add(BuildObject(o, scope, null, null));
                }
                else
                {
                    _errors.Add(file.Name, list[i], $"objects[{i}]", $"expects an object, got {TokenText.Kind(list[i])}");
                }
            }
        }

        Finish();
        CheckFoundNames(file.Name, roots);
        return _errors.Count == before;
    }

    /// <summary>
    /// Builds a template's dormant root. <paramref name="register"/> sees it before fields are set, so fields
    /// may refer to the template itself.
    /// </summary>
    public SceneObject? BuildTemplate(string name, DataFile file, Action<SceneObject> register)
    {
        if (file.Root is not JObject o)
        {
            _errors.Add(file.Name, file.Root, "", "a template file holds one object");
            return null;
        }

        var scope = new BuildScope { File = file.Name };
        _templateStack.Add(name);
        SceneObject root = BuildObject(o, scope, null, null);
        _templateStack.RemoveAt(_templateStack.Count - 1);
        register(root);
        Finish();
        return root;
    }

    // Sets every field now that every object exists, then checks the required ones.
    private void Finish()
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            PendingField p = _pending[i];
            if (_values.TryRead(p, out object? value))
            {
                p.Field.Field.SetValue(p.Target, value);
            }
            else
            {
                _failedFields.Add((p.Target, p.Field.Name));
            }
        }

        _pending.Clear();
        foreach (Built b in _built)
        {
            foreach (DesignerField f in DesignerFields.Of(b.Component.GetType()).RequiredFields)
            {
                if (f.Field.GetValue(b.Component) is null && !_failedFields.Contains((b.Component, f.Name)))
                {
                    _errors.Add(b.Scope.File, b.Entry, b.ObjectPath + "." + f.Name, $"{b.Component.GetType().Name}.{f.Name} is required but left empty");
                }
            }
        }

        _built.Clear();
    }

    private static string Join(string? parent, string name) => parent is null ? name : parent + "/" + name;
}
