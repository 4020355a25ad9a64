/*
 * Turns the JSON forms by which a field names something else (a clip, sprite, object, component,
 * template or handler) into the value the field receives. Each reader first checks the token's
 * shape, then looks the name up in the content or in the field's own scope, and reports a fault
 * through Fail at the most exact token it has. Object paths go through Resolve, which searches
 * objects that already exist, so an object or component must be built before a field that refers
 * to it is read. Callers go by the returned bool, not by whether the value is null.
 */
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Objects.Binding;
using SoundBoard.Platform.Scenes.Data.Json;
using SoundBoard.Platform.UI;
namespace SoundBoard.Platform.Scenes.Data;

// Field values that name something else: objects and components by path, templates, clips, sprites and handlers.
internal sealed partial class FieldValues
{
    private static readonly HashSet<string> s_handlerKeys = ["object", "component", "method"];

    /// <summary>
    /// The name carries no extension, and a null from GetClip is what marks the file as missing.
    /// The name check comes first, so a refused name is never looked up.
    /// </summary>
    private bool ReadClip(JToken tok, in PendingField p, string path, out object? value)
    {
        value = null;
        if (!SingleKey(tok, "clip", out JToken? nameToken))
        {
            return Fail(p, tok, path, $"expects {{ \"clip\": \"sounds/...\" }}, got {TokenText.Show(tok)}");
        }

        string name = (string)nameToken!;
        if (!Content.IsSafeName(name))
        {
            return Fail(p, nameToken!, path, $"'{name}' is outside the content folder");
        }

        value = _ctx.Content.GetClip(name);
        return value is not null || Fail(p, nameToken!, path, $"missing content file {name}.wav (or .ogg)");
    }

    private bool ReadSprite(JToken tok, in PendingField p, string path, out object? value)
    {
        value = null;
        JToken? nameToken = tok;
        // A bare string skips SingleKey and stays its own name token; for anything else SingleKey
        // replaces nameToken with the value under "sprite". The white square is therefore accepted
        // in both forms.
        if (tok.Type != JTokenType.String && !SingleKey(tok, "sprite", out nameToken))
        {
            return Fail(p, tok, path, $"expects {{ \"sprite\": \"sprites/...\" }} or \"{Sprite.WhiteSquare.Name}\", got {TokenText.Show(tok)}");
        }

        string name = (string)nameToken!;
        if (name == Sprite.WhiteSquare.Name)
        {
            value = Sprite.WhiteSquare;
            return true;
        }

        // Only a bare string that is not the white square gets here, and the message shows the
        // form it needs: "sprites/icon" is answered with { "sprite": "sprites/icon" }.
        if (tok.Type == JTokenType.String)
        {
            return Fail(p, tok, path, $"a sprite is {{ \"sprite\": \"{name}\" }}; only \"{Sprite.WhiteSquare.Name}\" stands alone");
        }

        if (!Content.IsSafeName(name))
        {
            return Fail(p, nameToken!, path, $"'{name}' is outside the content folder");
        }

        value = _ctx.Content.GetSprite(name);
        return value is not null || Fail(p, nameToken!, path, $"missing content file {name}.png");
    }

    /// <summary>
    /// A SceneObject field takes a template or an object path; any other type takes only a path,
    /// from which its Transform or component is fetched. When CheckCarries refuses a template, the
    /// value is already set although the result is false.
    /// </summary>
    private bool ReadReference(Type type, JToken tok, in PendingField p, string path, out object? value)
    {
        value = null;
        // For a Transform or component field a "template" token falls through to the "object"
        // check below, whose message then leaves the template form out.
        if (type == typeof(SceneObject) && SingleKey(tok, "template", out JToken? templateToken))
        {
            string template = (string)templateToken!;
            if (!Content.IsSafeName(template))
            {
                return Fail(p, templateToken!, path, $"template '{template}' is outside the content folder");
            }

            // Asked before the lookup, so a scene template gets this message and not the one for a
            // missing file.
            if (_ctx.IsSceneTemplate(template))
            {
                return Fail(p, templateToken!, path, $"template '{template}' makes scenes (it holds \"objects\"): a scene file starts from it, a field cannot take it");
            }

            value = _ctx.TemplateObject(template);
            if (value is null && _ctx.BrokenTemplates.Contains(template))
            {
                // The template's own file error says why.
                return false;
            }

            if (value is null)
            {
                return Fail(p, templateToken!, path, $"template '{template}' does not exist (missing file templates/{template}.json)");
            }

            return CheckCarries((SceneObject)value, $"template '{template}'", p, templateToken!, path);
        }

        if (!SingleKey(tok, "object", out JToken? pathToken))
        {
            string shape = type == typeof(SceneObject)
                ? "{ \"object\": \"Path/From/Root\" } or { \"template\": \"name\" }"
                : "{ \"object\": \"Path/From/Root\" }";
            return Fail(p, tok, path, $"expects {shape}, got {TokenText.Show(tok)}");
        }

        string objectPath = (string)pathToken!;
        SceneObject? target = Resolve(p.Scope, objectPath);
        if (target is null)
        {
            return Fail(p, pathToken!, path, $"'{objectPath}' names no object{CloseObjectPaths(p.Scope, objectPath)}");
        }

        if (type == typeof(SceneObject))
        {
            if (!CheckCarries(target, $"'{objectPath}'", p, pathToken!, path))
            {
                return false;
            }

            value = target;
        }
        else if (type == typeof(Transform))
        {
            value = target.Transform;
        }
        else
        {
            value = target.GetComponent(type);
            if (value is null)
            {
                return Fail(p, pathToken!, path, $"'{objectPath}' has no {type.Name}");
            }
        }

        return true;
    }

    private bool ReadHandler(JToken tok, in PendingField p, string path, out object? value)
    {
        value = null;
        // A missing key yields a null type, which also differs from String, so absent and wrongly
        // typed keys both end here and the casts below get strings.
        if (tok is not JObject o || o["object"]?.Type != JTokenType.String || o["component"]?.Type != JTokenType.String || o["method"]?.Type != JTokenType.String)
        {
            return Fail(p, tok, path, $"expects {{ \"object\": path, \"component\": type, \"method\": name }}, got {TokenText.Show(tok)}");
        }

        foreach (JProperty prop in o.Properties())
        {
            if (!s_handlerKeys.Contains(prop.Name))
            {
                return Fail(p, prop, path, $"unknown key '{prop.Name}' in a handler");
            }
        }

        string objectPath = (string)o["object"]!;
        string componentName = (string)o["component"]!;
        string methodName = (string)o["method"]!;
        SceneObject? target = Resolve(p.Scope, objectPath);
        if (target is null)
        {
            return Fail(p, o["object"]!, path, $"'{objectPath}' names no object{CloseObjectPaths(p.Scope, objectPath)}");
        }

        Component? component = FindByTypeName(target, componentName);
        if (component is null)
        {
            return Fail(p, o["component"]!, path, $"'{objectPath}' has no component {componentName}");
        }

        // The method is looked up on the component's actual class, even when the handler names one
        // of its base classes.
        Type ct = component.GetType();
        MethodBinding? method = ComponentCatalog.FindMethod(ct, methodName);
        if (method is not { IsPublic: true })
        {
            // Separates a method that exists but cannot be bound (not public, or only found by its
            // name) from a name the class does not have.
            bool exists = method is not null || ComponentCatalog.HasMethodNamed(ct, methodName);
            return Fail(p, o["method"]!, path, exists
                ? $"{componentName}.{methodName} is not a public method without arguments"
                : $"{componentName} has no method '{methodName}'");
        }

        value = HandlerBinding.Bind(objectPath, componentName, component, method);
        return true;
    }

    /// <summary>
    /// Gives the first component, in the object's order, whose class or a base class has this
    /// simple name. The climb stops before Component itself, so that name does not match every
    /// component.
    /// </summary>
    private static Component? FindByTypeName(SceneObject obj, string name)
    {
        foreach (Component c in obj.Components)
        {
            for (Type? t = c.GetType(); t is not null && t != typeof(Component); t = ComponentCatalog.Of(t).BaseType)
            {
                if (t.Name == name)
                {
                    return c;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Root names are included just where Resolve expects them, so a suggested path can be used as
    /// written.
    /// </summary>
    private static string CloseObjectPaths(BuildScope scope, string path) =>
        scope.Roots is not null ? CloseNames.Hint(path, CloseNames.PathsUnder(scope.Roots, includeRootName: true))
        : scope.Root is not null ? CloseNames.Hint(path, CloseNames.PathsUnder([scope.Root], includeRootName: false))
        : "";

    /// <summary>
    /// With several roots the first segment is a root's name: "Board/Cell" looks for "Cell" under a
    /// root called "Board". With a single root the path is relative to it and "." is the root
    /// itself. A scope with neither finds nothing.
    /// </summary>
    private static SceneObject? Resolve(BuildScope scope, string path)
    {
        if (scope.Roots is null)
        {
            if (scope.Root is null)
            {
                return null;
            }

            return path == "." ? scope.Root : scope.Root.Transform.Find(path)?.SceneObject;
        }

        int slash = path.IndexOf('/');
        string first = slash < 0 ? path : path[..slash];
        foreach (SceneObject root in scope.Roots)
        {
            if (root.Name != first)
            {
                continue;
            }

            if (slash < 0)
            {
                return root;
            }

            // Roots may share a name, so a miss under one goes on to the next.
            Transform? found = root.Transform.Find(path[(slash + 1)..]);
            if (found is not null)
            {
                return found.SceneObject;
            }
        }

        return null;
    }

    /// <summary>
    /// Requires exactly one key with a string value, so { "clip": "a", "x": 1 } is refused and
    /// callers can cast the value without another check.
    /// </summary>
    private static bool SingleKey(JToken tok, string key, out JToken? value)
    {
        value = null;
        if (tok is JObject o && o.Count == 1 && o[key] is JToken v && v.Type == JTokenType.String)
        {
            value = v;
            return true;
        }

        return false;
    }
}
