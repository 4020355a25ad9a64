using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Scenes.Data.Json;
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

    private static readonly HashSet<string> s_sceneKeys = ["objects", "template", "overrides", "addComponents"];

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
            if (!s_sceneKeys.Contains(p.Name))
            {
                _errors.Add(file.Name, p, "", $"unknown key '{p.Name}' (a scene holds \"objects\", or a \"template\" with \"overrides\", \"addComponents\" and more \"objects\")");
            }
        }

        JToken? templateToken = top["template"];
        List<SceneObject>? fromTemplate = templateToken is null ? null : BuildSceneTemplate(templateToken, roots, file.Name);
        if (templateToken is null && (top["overrides"] ?? top["addComponents"]) is JToken stray)
        {
            _errors.Add(file.Name, stray.Parent ?? stray, "", "only a scene made from a \"template\" takes overrides and added components");
        }

        JToken? objects = top["objects"];
        if (objects is null && templateToken is not null)
        {
            // A scene made from a template needs nothing of its own.
        }
        else if (objects is not JArray list)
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

        if (fromTemplate is not null)
        {
            SceneObject? Find(string path) => FindInRoots(fromTemplate, path);
            ReadOverrides(top["overrides"], Find, scope, "");
            ReadAddedComponents(top["addComponents"], Find, scope, "");
        }

        Finish();
        CheckFoundNames(file.Name, roots);
        return _errors.Count == before;
    }

    /// <summary>
    /// The objects of a scene template (a template file with an "objects" list), built as this scene's first
    /// roots. Their paths and faults belong to the template's file; their references resolve among the scene's
    /// roots, as in a scene file. Null when the template cannot be used.
    /// </summary>
    private List<SceneObject>? BuildSceneTemplate(JToken token, List<SceneObject> roots, string fileName)
    {
        string? name = token.Type == JTokenType.String ? (string)token! : null;
        if (name is null || !Content.IsSafeName(name))
        {
            _errors.Add(fileName, token, "template", name is null ? $"expects a template name, got {TokenText.Kind(token)}" : $"template '{name}' is outside the content folder");
            return null;
        }

        if (!_ctx.TemplateFiles.TryGetValue(name, out DataFile? file))
        {
            if (!_ctx.BrokenTemplates.Contains(name))
            {
                _errors.Add(fileName, token, "template", $"template '{name}' does not exist (missing file templates/{name}.json)");
            }

            return null;
        }

        if (file.Root is not JObject top || top["objects"] is not JArray list)
        {
            _errors.Add(fileName, token, "template", $"template '{name}' holds one object: a scene starts from a template with an \"objects\" list");
            return null;
        }

        foreach (JProperty p in top.Properties())
        {
            if (p.Name != "objects")
            {
                _errors.Add(file.Name, p, "", $"unknown key '{p.Name}' (a scene template holds \"objects\")");
            }
        }

        var scope = new BuildScope { File = file.Name, Roots = roots };
        var made = new List<SceneObject>();
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is JObject o)
            {
                SceneObject root = BuildObject(o, scope, null, null);
                roots.Add(root);
                made.Add(root);
            }
            else
            {
                _errors.Add(file.Name, list[i], $"objects[{i}]", $"expects an object, got {TokenText.Kind(list[i])}");
            }
        }

        return made;
    }

    private static SceneObject? FindInRoots(List<SceneObject> roots, string path)
    {
        int slash = path.IndexOf('/');
        string first = slash < 0 ? path : path[..slash];
        foreach (SceneObject root in roots)
        {
            if (root.Name == first)
            {
                return slash < 0 ? root : root.Transform.Find(path[(slash + 1)..])?.SceneObject;
            }
        }

        return null;
    }

    /// <summary>
    /// Builds a template's dormant root. <paramref name="register"/> sees it before fields are set, so fields
    /// may refer to the template itself.
    /// </summary>
    public SceneObject? BuildTemplate(string name, DataFile file, Action<SceneObject> register)
    {
        if (_ctx.IsSceneTemplate(name))
        {
            // It makes scenes, not an object: the scenes built from it report its faults.
            return null;
        }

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
                p.Field.Field.Set(p.Target, value);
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
                if (f.Field.Get(b.Component) is null && !_failedFields.Contains((b.Component, f.Name)))
                {
                    _errors.Add(b.Scope.File, b.Entry, b.ObjectPath + "." + f.Name, $"{b.Component.GetType().Name}.{f.Name} is required but left empty");
                }
            }
        }

        _built.Clear();
    }

    private static string Join(string? parent, string name) => parent is null ? name : parent + "/" + name;
}
