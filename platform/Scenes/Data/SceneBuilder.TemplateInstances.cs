using Newtonsoft.Json.Linq;

using SoundBoard.Platform.Objects;
namespace SoundBoard.Platform.Scenes.Data;

// Template instances: object entries built from a template and changed by the entry.
internal sealed partial class SceneBuilder
{
    private static readonly HashSet<string> s_instanceKeys = ["template", "name", "tag", "active", "position", "rotation", "scale", "components", "children"];

    // An object entry that names a template: the template's tree, then this entry's changes on its root.
    private SceneObject BuildInstance(JObject o, Scope scope, string? parentPath, Transform? parent)
    {
        JToken nameToken = o["template"]!;
        string? nameOverride = o.ContainsKey("name") ? ReadName(o, scope, parentPath) : null;
        string? template = nameToken.Type == JTokenType.String ? (string)nameToken! : null;
        string entryPath = Join(parentPath, nameOverride ?? template ?? "Object");
        DataFile? file = null;
        if (template is null)
        {
            _errors.Add(scope.File, nameToken, entryPath, $"\"template\" expects a template name, got {TokenKind(nameToken)}");
        }
        else if (!Content.IsSafeName(template))
        {
            _errors.Add(scope.File, nameToken, entryPath, $"template '{template}' is outside the content folder");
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
            var inner = new Scope { File = file.Name };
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
        CheckKeys(o, s_instanceKeys, scope.File, path);
        ApplyObjectKeys(o, obj, scope.File, path);
        ReadComponents(o, obj, scope, path, reuseExisting: true);
        AddCompanions(obj, scope.File, o, path);
        ReadChildren(o, obj, scope, path);
        return obj;
    }

    private static string? LastSegment(string? name) => name is null ? null : name[(name.LastIndexOf('/') + 1)..];
}
