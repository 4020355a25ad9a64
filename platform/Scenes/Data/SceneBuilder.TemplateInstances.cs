using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Scenes.Data.Json;
namespace SoundBoard.Platform.Scenes.Data;

// Template instances: object entries built from a template and changed by the entry. Besides the root's own
// keys, components and extra children, an entry's "overrides" change fields deeper in the template's tree:
//   "overrides": { "Canvas/Title": { "Text": { "text": "Hello" } }, ".": { "Camera": { ... } } }
// keyed by object path from the template's root ("." is the root), then component type, then field. A value
// replaces the template's whole value, a list included. A path, component or field that names nothing is an
// error on its line.
internal sealed partial class SceneBuilder
{
    private static readonly HashSet<string> s_instanceKeys = ["template", "name", "tag", "active", "position", "rotation", "scale", "components", "children", "overrides", "addComponents"];
    private const string OverridesShape = "expects { \"Object/Path\": { \"ComponentType\": { \"field\": value } } }";

    // An object entry that names a template: the template's tree, then this entry's changes on its root.
    private SceneObject BuildInstance(JObject o, BuildScope scope, string? parentPath, Transform? parent)
    {
        JToken nameToken = o["template"]!;
        string? nameOverride = o.ContainsKey("name") ? ReadName(o, scope, parentPath) : null;
        string? template = nameToken.Type == JTokenType.String ? (string)nameToken! : null;
        string entryPath = Join(parentPath, nameOverride ?? template ?? "Object");
        DataFile? file = null;
        if (template is null)
        {
            _errors.Add(scope.File, nameToken, entryPath, $"\"template\" expects a template name, got {TokenText.Kind(nameToken)}");
        }
        else if (!Content.IsSafeName(template))
        {
            _errors.Add(scope.File, nameToken, entryPath, $"template '{template}' is outside the content folder");
        }
        else if (_ctx.IsSceneTemplate(template))
        {
            _errors.Add(scope.File, nameToken, entryPath, $"template '{template}' makes scenes (it holds \"objects\"): a scene file starts from it, an object entry cannot");
        }
        else if (_templateStack.Contains(template))
        {
            _errors.Add(scope.File, nameToken, entryPath, $"template '{template}' includes itself");
        }
        else if (!_ctx.TemplateFiles.TryGetValue(template, out file) && !_ctx.BrokenTemplates.Contains(template))
        {
            _errors.Add(scope.File, nameToken, entryPath, $"template '{template}' does not exist (missing file templates/{template}.json)");
        }

        SceneObject obj;
        if (file?.Root is JObject templateRoot)
        {
            // The template's own paths and faults belong to the template file.
            var inner = new BuildScope { File = file.Name };
            _templateStack.Add(template!);
            obj = BuildObject(templateRoot, inner, null, parent);
            _templateStack.RemoveAt(_templateStack.Count - 1);
        }
        else
        {
            obj = _ctx.World.CreateDormant(LastSegment(template) ?? "Object");
            parent?.AddChildRaw(obj.Transform);
        }

        if (nameOverride is not null)
        {
            obj.Name = nameOverride;
        }

        if (scope.Roots is null && scope.Root is null)
        {
            scope.Root = obj;
        }

        string path = Join(parentPath, obj.Name);
        _entries[obj] = (scope.File, o);
        CheckKeys(o, s_instanceKeys, scope.File, path);
        ApplyObjectKeys(o, obj, scope.File, path);
        ReadComponents(o, obj, scope, path, reuseExisting: true);
        AddCompanions(obj, scope.File, o, path);
        if (file is not null)
        {
            Transform rootTransform = obj.Transform;
            SceneObject? Find(string p) => p == "." ? obj : rootTransform.Find(p)?.SceneObject;
            ReadOverrides(o["overrides"], Find, scope, path);
            ReadAddedComponents(o["addComponents"], Find, scope, path);
        }

        ReadChildren(o, obj, scope, path);
        return obj;
    }

    /// <summary>
    /// Field changes by object path (<paramref name="find"/> resolves it in the template's tree), component type
    /// and field. <paramref name="path"/> is where the instance sits, for messages.
    /// </summary>
    private void ReadOverrides(JToken? token, Func<string, SceneObject?> find, BuildScope scope, string path)
    {
        if (token is null)
        {
            return;
        }

        if (token is not JObject byPath)
        {
            _errors.Add(scope.File, token, path + ".overrides", $"{OverridesShape}, got {TokenText.Kind(token)}");
            return;
        }

        foreach (JProperty target in byPath.Properties())
        {
            string objectPath = InstancePath(path, target.Name);
            SceneObject? obj = find(target.Name);
            if (obj is null)
            {
                _errors.Add(scope.File, target, path + ".overrides", $"'{target.Name}' names no object of the template");
                continue;
            }

            if (target.Value is not JObject byType)
            {
                _errors.Add(scope.File, target.Value, objectPath, $"{OverridesShape}, got {TokenText.Kind(target.Value)}");
                continue;
            }

            foreach (JProperty entry in byType.Properties())
            {
                Type? type = _ctx.Types.Find(entry.Name, out string problem);
                Component? component = type is null ? null : FirstOfExactType(obj, type);
                if (type is null || component is null)
                {
                    _errors.Add(scope.File, entry, objectPath, type is null ? problem : $"'{target.Name}' has no {type.Name} to override");
                    continue;
                }

                if (entry.Value is not JObject values)
                {
                    _errors.Add(scope.File, entry.Value, $"{objectPath}.{type.Name}", $"expects {{ \"field\": value }}, got {TokenText.Kind(entry.Value)}");
                    continue;
                }

                ReadFields(values, component, type, scope, $"{objectPath}.{type.Name}", isEntry: false);
            }
        }
    }

    /// <summary>Components added to objects of the template's tree: { "Object/Path": [ { "type": ... }, ... ] }.</summary>
    private void ReadAddedComponents(JToken? token, Func<string, SceneObject?> find, BuildScope scope, string path)
    {
        if (token is null)
        {
            return;
        }

        if (token is not JObject byPath)
        {
            _errors.Add(scope.File, token, path + ".addComponents", $"expects {{ \"Object/Path\": [ {{ \"type\": \"ComponentType\", ... }} ] }}, got {TokenText.Kind(token)}");
            return;
        }

        foreach (JProperty target in byPath.Properties())
        {
            SceneObject? obj = find(target.Name);
            if (obj is null)
            {
                _errors.Add(scope.File, target, path + ".addComponents", $"'{target.Name}' names no object of the template");
                continue;
            }

            string objectPath = InstancePath(path, target.Name);
            ReadComponentList(target.Value, obj, scope, objectPath, reuseExisting: false);
            AddCompanions(obj, scope.File, target, objectPath);
        }
    }

    private static string InstancePath(string path, string target) =>
        target == "." ? path : path.Length == 0 ? target : path + "/" + target;

    private static string? LastSegment(string? name) => name is null ? null : name[(name.LastIndexOf('/') + 1)..];
}
