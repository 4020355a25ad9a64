/*
 * Turns parsed JSON into trees of world objects in two passes. BuildScene and BuildTemplate are
 * the entries: both walk the data through BuildObject, which passes an entry naming a template on
 * to BuildInstance, and both close with Finish. The walk makes objects and components but only
 * queues field values in _pending and new components in _built. Finish then drains both queues,
 * converting each value with TryRead and its Read helpers, which look up other objects through
 * Resolve. A Scope travels with every queued item, so a path is looked up, and a fault reported,
 * in the file that wrote it.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Newtonsoft.Json.Linq;
using SoundBoard.Platform.UI;

namespace SoundBoard.Platform;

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
internal sealed class SceneBuilder
{
    /// <summary>
    /// Names match by ordinal comparison, so "Name" counts as unknown. A key that the building code
    /// starts to read must be listed here as well, or CheckKeys reports it as a fault.
    /// </summary>
    private static readonly HashSet<string> s_objectKeys = ["name", "tag", "active", "position", "rotation", "scale", "components", "children"];
    /// <summary>
    /// On an instance every key but "template" may be left out, because the template's own tree has
    /// already supplied a value.
    /// </summary>
    private static readonly HashSet<string> s_instanceKeys = ["template", "name", "tag", "active", "position", "rotation", "scale", "components", "children"];
    private static readonly HashSet<string> s_handlerKeys = ["object", "component", "method"];

    private readonly BuildContext _ctx;
    private readonly DataErrors _errors;
    /// <summary>
    /// Order matters: values are set in the order they were queued. A template's fields are queued
    /// before those of the entry that uses it, so the entry's value is set last and wins.
    /// </summary>
    private readonly List<Pending> _pending = [];
    /// <summary>
    /// Holds a component once, when an entry makes it. An instance entry that only changes an
    /// existing component adds nothing here.
    /// </summary>
    private readonly List<Built> _built = [];
    /// <summary>
    /// Names of the templates being expanded, outermost first. With "A" holding "B" and "B" holding
    /// "A", the stack is [A, B] when "A" turns up again, and BuildInstance refuses it instead of
    /// recursing without end.
    /// </summary>
    private readonly List<string> _templateStack = [];
    /// <summary>
    /// Fields whose value was given but could not be read. Finish consults this so that a bad value
    /// in a required field is reported once, and not a second time as left empty.
    /// </summary>
    private readonly HashSet<(Component, string)> _failedFields = [];

    public SceneBuilder(BuildContext context, DataErrors errors)
    {
        _ctx = context;
        _errors = errors;
    }

    /// <summary>
    /// Decides where object paths start. Roots being null is the test for "inside a template", so a
    /// scene's scope must set it even while the list is still empty.
    /// </summary>
    private sealed class Scope
    {
        public required string File { get; init; }

        /// <summary>A scene's roots; null inside a template.</summary>
        public List<SceneObject>? Roots { get; init; }

        /// <summary>A template's root; set when it is made.</summary>
        public SceneObject? Root { get; set; }
    }

    /// <summary>
    /// Everything needed to read the value later. Scope and Path are those of the entry that gave
    /// the value, which for a template's field is the template file and not the scene that uses it.
    /// </summary>
    private readonly record struct Pending(Component Target, DesignerField Field, JToken Value, Scope Scope, string Path);

    private readonly record struct Built(Component Component, JObject Entry, Scope Scope, string ObjectPath);

    /// <summary>Builds a scene's roots into <paramref name="roots"/>; false if any fault was found.</summary>
    public bool BuildScene(DataFile file, List<SceneObject> roots)
    {
        // The error list may already hold faults from other files, so success means that the count
        // did not grow during this build, not that the list is empty.
        int before = _errors.Count;
        var scope = new Scope { File = file.Name, Roots = roots };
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
            // When the key is missing there is no token of its own to point at, so the fault is
            // placed on the whole top object.
            _errors.Add(file.Name, objects ?? top, "", "a scene needs an \"objects\" list");
        }
        else
        {
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is JObject o)
                {
                    // A root joins the list only after its whole subtree is made. Path lookups in
                    // a scene go through this list, which is one more reason that references wait
                    // until Finish.
                    roots.Add(BuildObject(o, scope, null, null));
                }
                else
                {
                    _errors.Add(file.Name, list[i], $"objects[{i}]", $"expects an object, got {TokenKind(list[i])}");
                }
            }
        }

        // Runs even after faults above, so bad field values in the objects that were made are
        // reported in the same pass.
        Finish();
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

        var scope = new Scope { File = file.Name };
        _templateStack.Add(name);
        SceneObject root = BuildObject(o, scope, null, null);
        _templateStack.RemoveAt(_templateStack.Count - 1);
        // Must come before Finish: a field that refers to this template by name is read there and
        // asks the context for the object. A non-null result does not mean a clean build, since
        // faults are only in the error list.
        register(root);
        Finish();
        return root;
    }

    /// <summary>
    /// Makes one object with its subtree and hangs it under the parent, if there is one. The path
    /// is carried along for messages only; a null parent path means that the object is a root of
    /// its file.
    /// </summary>
    private SceneObject BuildObject(JObject o, Scope scope, string? parentPath, Transform? parent)
    {
        // Tests for the key and not for a usable value, so "template": null also goes to
        // BuildInstance, which reports it with the right message.
        if (o.ContainsKey("template"))
        {
            return BuildInstance(o, scope, parentPath, parent);
        }

        // ReadName has reported the fault by the time it returns null. The fallback name lets the
        // object be built, so that faults in its components and children are found too.
        string name = ReadName(o, scope, parentPath) ?? "Object";
        string path = Join(parentPath, name);
        CheckKeys(o, s_objectKeys, scope.File, path);
        SceneObject obj = _ctx.World.CreateDormant(name);
        parent?.AddChildRaw(obj.Transform);
        // The first object made in a template's scope is its root. This has to be set before
        // ReadChildren, or a child would find Root still null and take the place.
        if (scope.Roots is null && scope.Root is null)
        {
            scope.Root = obj;
        }

        ApplyObjectKeys(o, obj, scope.File, path);
        ReadComponents(o, obj, scope, path, reuseExisting: false);
        // Comes after the listed components, so a companion that the data itself lists is found
        // and not made twice.
        AddCompanions(obj, scope.File, o, path);
        ReadChildren(o, obj, scope, path);
        return obj;
    }

    // An object entry that names a template: the template's tree, then this entry's changes on its root.
    private SceneObject BuildInstance(JObject o, Scope scope, string? parentPath, Transform? parent)
    {
        JToken nameToken = o["template"]!;
        // The name is optional here, so ReadName, which treats a missing name as a fault, is
        // called only when the key is present.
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
            // An empty object takes the template's place so that the entry's own keys, components
            // and children are still checked. For "ui/Button" it is called "Button".
            obj = _ctx.World.CreateDormant(LastSegment(template) ?? "Object");
            parent?.AddChildRaw(obj.Transform);
        }

        if (nameOverride is not null)
        {
            // Renaming after the build cannot break the template's references, because paths
            // inside a template start below its root and do not contain the root's name.
            obj.Name = nameOverride;
        }

        // Reached with Root still null when a template's top entry is itself an instance of
        // another template. The inner build filled only its own scope, so the outer one takes the
        // same object as its root here.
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

    /// <summary>
    /// Returns null after reporting a missing, empty or non-string name. A name with '/' is
    /// reported but still returned, so that later messages can show the name as written.
    /// </summary>
    private string? ReadName(JObject o, Scope scope, string? parentPath)
    {
        JToken? t = o["name"];
        string here = parentPath ?? "";
        if (t is null)
        {
            _errors.Add(scope.File, o, here, "an object needs a \"name\"");
            return null;
        }

        if (t.Type != JTokenType.String || ((string)t!).Length == 0)
        {
            _errors.Add(scope.File, t, here, $"\"name\" expects a non-empty string, got {TokenKind(t)}");
            return null;
        }

        string name = (string)t!;
        if (name.Contains('/'))
        {
            _errors.Add(scope.File, t, Join(parentPath, name), "an object name cannot hold '/': paths use it between names");
        }

        return name;
    }

    private void CheckKeys(JObject o, HashSet<string> allowed, string file, string path)
    {
        foreach (JProperty p in o.Properties())
        {
            if (!allowed.Contains(p.Name))
            {
                _errors.Add(file, p, path, $"unknown key '{p.Name}' (an object may hold {string.Join(", ", allowed)})");
            }
        }
    }

    /// <summary>
    /// Changes only what the entry holds. For an instance this means that a key left out keeps the
    /// template's value. An explicit null is passed over for "tag" but is a fault for the other
    /// keys.
    /// </summary>
    private void ApplyObjectKeys(JObject o, SceneObject obj, string file, string path)
    {
        if (o["tag"] is JToken tag)
        {
            if (tag.Type == JTokenType.String)
            {
                obj.Tag = (string)tag!;
            }
            else if (tag.Type != JTokenType.Null)
            {
                _errors.Add(file, tag, path + ".tag", $"expects a string, got {TokenKind(tag)}");
            }
        }

        if (o["active"] is JToken active)
        {
            if (active.Type == JTokenType.Boolean)
            {
                obj.SetActiveRaw((bool)active);
            }
            else
            {
                _errors.Add(file, active, path + ".active", $"expects true or false, got {TokenKind(active)}");
            }
        }

        if (o["position"] is JToken pos && ReadVector(pos, 3, file, path + ".position", out Vector4 p))
        {
            obj.Transform.LocalPosition = new Vector3(p.X, p.Y, p.Z);
        }

        if (o["rotation"] is JToken rot && ReadVector(rot, 3, file, path + ".rotation", out Vector4 r))
        {
            obj.Transform.LocalRotation = Transform.FromEuler(new Vector3(r.X, r.Y, r.Z));
        }

        if (o["scale"] is JToken scale && ReadVector(scale, 3, file, path + ".scale", out Vector4 s))
        {
            obj.Transform.LocalScale = new Vector3(s.X, s.Y, s.Z);
        }
    }

    /// <summary>
    /// Makes or finds the component of each entry and queues its fields. A faulty entry is skipped
    /// and the rest are still read. With reuseExisting false, two entries of one type make two
    /// components; with it true, the second entry changes the same component as the first.
    /// </summary>
    private void ReadComponents(JObject o, SceneObject obj, Scope scope, string path, bool reuseExisting)
    {
        JToken? comps = o["components"];
        if (comps is null)
        {
            return;
        }

        if (comps is not JArray list)
        {
            _errors.Add(scope.File, comps, path + ".components", $"expects a list, got {TokenKind(comps)}");
            return;
        }

        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not JObject entry)
            {
                _errors.Add(scope.File, list[i], $"{path}.components[{i}]", $"expects an object, got {TokenKind(list[i])}");
                continue;
            }

            JToken? typeToken = entry["type"];
            if (typeToken is null || typeToken.Type != JTokenType.String)
            {
                _errors.Add(scope.File, typeToken ?? entry, $"{path}.components[{i}]", "a component needs a \"type\" naming its class");
                continue;
            }

            Type? type = _ctx.Types.Find((string)typeToken!, out string problem);
            if (type is null)
            {
                _errors.Add(scope.File, typeToken, path, problem);
                continue;
            }

            // On a template instance an entry changes the template's component of that type (or adds one).
            Component? component = reuseExisting ? FirstOfExactType(obj, type) : null;
            bool isNew = component is null;
            if (component is null)
            {
                component = Create(type, scope.File, typeToken, path);
                if (component is null)
                {
                    continue;
                }

                obj.AttachRaw(component);
            }

            // Applied at once, unlike the fields, because it cannot refer to another object.
            // "type" and "enabled" are thereby taken: a designer field of either name cannot be
            // reached from data.
            if (entry["enabled"] is JToken enabled)
            {
                if (enabled.Type == JTokenType.Boolean)
                {
                    component.SetEnabledRaw((bool)enabled);
                }
                else
                {
                    _errors.Add(scope.File, enabled, path + ".enabled", $"expects true or false, got {TokenKind(enabled)}");
                }
            }

            DesignerFields fields = DesignerFields.Of(type);
            foreach (JProperty p in entry.Properties())
            {
                if (p.Name is "type" or "enabled")
                {
                    continue;
                }

                string fieldPath = path + "." + p.Name;
                DesignerField? f = fields.Find(p.Name);
                if (f is null)
                {
                    _errors.Add(scope.File, p, fieldPath, $"{type.Name} has no field '{p.Name}'");
                }
                else if (f.Hidden)
                {
                    _errors.Add(scope.File, p, fieldPath, $"{type.Name}.{p.Name} is hidden: code sets it, scene data does not");
                }
                else
                {
                    _pending.Add(new Pending(component, f, p.Value, scope, fieldPath));
                }
            }

            // A component reused from the template is not queued again. Its required fields are
            // checked after all values are set, so either the template or the instance entry may
            // fill them.
            if (isNew)
            {
                _built.Add(new Built(component, entry, scope, path));
            }
        }
    }

    /// <summary>
    /// Compares the exact class, so an entry for a base class does not pick up a component of a
    /// derived class; a new component is added instead. The first match wins when the object has
    /// several.
    /// </summary>
    private static Component? FirstOfExactType(SceneObject obj, Type type)
    {
        foreach (Component c in obj.Components)
        {
            if (c.GetType() == type)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>
    /// Needs a concrete type with a public parameterless constructor. Only an exception thrown by
    /// that constructor becomes a fault, reported with the inner message since reflection wraps it;
    /// other reflection errors pass through to the caller.
    /// </summary>
    private Component? Create(Type type, string file, JToken at, string path)
    {
        try
        {
            return (Component)Activator.CreateInstance(type)!;
        }
        catch (TargetInvocationException e)
        {
            _errors.Add(file, at, path, $"{type.Name} could not be made: {e.InnerException?.Message ?? e.Message}");
            return null;
        }
    }

    // A component that needs a companion gets one, as adding it in code would.
    private void AddCompanions(SceneObject obj, string file, JToken at, string path)
    {
        // Count is read afresh on each pass because the loop body attaches to the same object. If
        // A needs B and B needs C, the pass over A adds B, and a later pass over B adds C. A
        // foreach would not allow the change.
        for (int i = 0; i < obj.Components.Count; i++)
        {
            foreach (Type required in ComponentTypeInfo.Get(obj.Components[i].GetType()).RequiredCompanions)
            {
                if (obj.GetComponent(required) is not null)
                {
                    continue;
                }

                // An abstract requirement is fine as long as a component already on the object
                // meets it. It is a fault only here, where one would have to be made. The test
                // also keeps Create from meeting a type it cannot construct.
                if (required.IsAbstract || required.GetConstructor(Type.EmptyTypes) is null)
                {
                    _errors.Add(file, at, path, $"{obj.Components[i].GetType().Name} needs a {required.Name}, which cannot be made");
                    continue;
                }

                Component? companion = Create(required, file, at, path);
                if (companion is not null)
                {
                    obj.AttachRaw(companion);
                }
            }
        }
    }

    private void ReadChildren(JObject o, SceneObject obj, Scope scope, string path)
    {
        JToken? children = o["children"];
        if (children is null)
        {
            return;
        }

        if (children is not JArray list)
        {
            _errors.Add(scope.File, children, path + ".children", $"expects a list, got {TokenKind(children)}");
            return;
        }

        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is JObject child)
            {
                // The result is not needed: BuildObject has already hung the child under the
                // transform passed to it.
                BuildObject(child, scope, path, obj.Transform);
            }
            else
            {
                _errors.Add(scope.File, list[i], $"{path}.children[{i}]", $"expects an object, got {TokenKind(list[i])}");
            }
        }
    }

    // Sets every field now that every object exists, then checks the required ones.
    private void Finish()
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            Pending p = _pending[i];
            if (TryRead(p.Field.Type, p.Value, p, p.Path, out object? value))
            {
                // The boxed value must suit the field's type, as SetValue throws otherwise; the
                // readers therefore box an int for an int field and a float for a float field.
                // After a failed read the field keeps the value that its constructor gave it.
                p.Field.Field.SetValue(p.Target, value);
            }
            else
            {
                _failedFields.Add((p.Target, p.Field.Name));
            }
        }

        _pending.Clear();
        // Runs after the whole queue is set, so it sees final values. Only null counts as empty:
        // an empty string or list passes, a non-nullable number can never fail, and an explicit
        // null in the data is caught here.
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

    /// <summary>
    /// Returns false so that a reader can report and give up in one statement.
    /// </summary>
    private bool Fail(in Pending p, JToken at, string path, string message)
    {
        _errors.Add(p.Scope.File, at, path, message);
        return false;
    }

    /// <summary>
    /// Converts one token to the given type; false means that the fault is already reported. It
    /// calls itself for list items through ReadList, passing the same Pending, so a range or
    /// scene-name rule on a list field applies to each item.
    /// </summary>
    private bool TryRead(Type type, JToken tok, in Pending p, string path, out object? value)
    {
        value = null;
        Type? underlying = Nullable.GetUnderlyingType(type);
        if (tok.Type == JTokenType.Null)
        {
            // Null is accepted for reference types and nullable values, leaving value null. For a
            // plain value type such as int, Fail reports it and makes the whole expression false.
            return !type.IsValueType || underlying is not null || Fail(p, tok, path, $"expects {KindOf(type)}, got null");
        }

        type = underlying ?? type;
        if (type == typeof(bool))
        {
            if (tok.Type != JTokenType.Boolean)
            {
                return Fail(p, tok, path, $"expects true or false, got {TokenKind(tok)}");
            }

            value = (bool)tok;
            return true;
        }

        if (type == typeof(int) || type == typeof(long))
        {
            return ReadInteger(type, tok, p, path, out value);
        }

        if (type == typeof(float) || type == typeof(double))
        {
            if (tok.Type is not (JTokenType.Integer or JTokenType.Float))
            {
                return Fail(p, tok, path, $"expects a number, got {TokenKind(tok)}");
            }

            double d = (double)tok;
            if (!CheckRange(d, p, tok, path))
            {
                return false;
            }

            // The cast to object keeps the two branches apart. Without it the float would be
            // widened to double, and setting a float field from a boxed double throws.
            value = type == typeof(float) ? (object)(float)d : d;
            return true;
        }

        if (type == typeof(string))
        {
            if (tok.Type != JTokenType.String)
            {
                return Fail(p, tok, path, $"expects a string, got {TokenKind(tok)}");
            }

            string s = (string)tok!;
            if (p.Field.SceneName && !_ctx.SceneNames.Contains(s))
            {
                return Fail(p, tok, path, $"'{s}' is not a scene of the build ({string.Join(", ", _ctx.SceneNames)})");
            }

            value = s;
            return true;
        }

        if (type.IsEnum)
        {
            return ReadEnum(type, tok, p, path, out value);
        }

        if (type == typeof(Color))
        {
            if (tok.Type != JTokenType.String || !Color.TryParseHex((string?)tok, out Color c))
            {
                return Fail(p, tok, path, $"expects a colour \"#RRGGBB\" or \"#RRGGBBAA\", got {Show(tok)}");
            }

            value = c;
            return true;
        }

        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4))
        {
            int n = type == typeof(Vector2) ? 2 : type == typeof(Vector3) ? 3 : 4;
            if (!ReadVector(tok, n, p.Scope.File, path, out Vector4 v))
            {
                return false;
            }

            // The branches share no common type, so each one is boxed as its own vector type, as
            // the field needs.
            value = n == 2 ? new Vector2(v.X, v.Y) : n == 3 ? new Vector3(v.X, v.Y, v.Z) : v;
            return true;
        }

        if (type == typeof(Curve))
        {
            return ReadCurve(tok, p, path, out value);
        }

        if (type == typeof(AudioClip))
        {
            return ReadClip(tok, p, path, out value);
        }

        if (type == typeof(Sprite))
        {
            return ReadSprite(tok, p, path, out value);
        }

        if (type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type))
        {
            return ReadReference(type, tok, p, path, out value);
        }

        if (type == typeof(HandlerBinding))
        {
            return ReadHandler(tok, p, path, out value);
        }

        if (type.IsArray && type.GetArrayRank() == 1)
        {
            // An array is made at its full length and filled by index, while a List below starts
            // empty and grows. ReadList tells the two apart by the object it gets back.
            return ReadList(type.GetElementType()!, tok, p, path, n => Array.CreateInstance(type.GetElementType()!, n), out value);
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return ReadList(type.GetGenericArguments()[0], tok, p, path, _ => (IList)Activator.CreateInstance(type)!, out value);
        }

        return Fail(p, tok, path, $"fields of type {type.Name} cannot be set from scene data");
    }

    private bool ReadInteger(Type type, JToken tok, in Pending p, string path, out object? value)
    {
        value = null;
        // Goes by how the number is written: 3 is accepted, while 3.0 is a float token and is
        // refused.
        if (tok.Type != JTokenType.Integer)
        {
            return Fail(p, tok, path, $"expects a whole number, got {TokenKind(tok)}");
        }

        // The reader keeps integers beyond 64 bits as big integers.
        if (tok is not JValue { Value: long n })
        {
            return Fail(p, tok, path, $"{tok} is too large");
        }

        if (type == typeof(int) && n is < int.MinValue or > int.MaxValue)
        {
            return Fail(p, tok, path, $"{n} does not fit a whole-number field");
        }

        if (!CheckRange(n, p, tok, path))
        {
            return false;
        }

        // Cast to object for the same reason as in TryRead: otherwise the int would be widened and
        // boxed as a long, which an int field refuses.
        value = type == typeof(int) ? (object)(int)n : n;
        return true;
    }

    private bool CheckRange(double v, in Pending p, JToken tok, string path)
    {
        // The JSON reader accepts NaN and Infinity as numbers. NaN would also slip through the
        // range test below, since every comparison with it is false.
        if (!double.IsFinite(v))
        {
            return Fail(p, tok, path, "expects a finite number");
        }

        RangeAttribute? r = p.Field.Range;
        // Both ends are inclusive: with a range of 0..1, the values 0 and 1 pass and 1.01 is a
        // fault.
        if (r is not null && (v < r.Min || v > r.Max))
        {
            return Fail(p, tok, path, $"{Num(v)} is outside the range {Num(r.Min)}..{Num(r.Max)}");
        }

        return true;
    }

    // Plain enumerations take names only: a number says nothing a reader can check. Flag sets also take numbers
    // made of their bits, and key codes their documented numbers.
    private bool ReadEnum(Type type, JToken tok, in Pending p, string path, out object? value)
    {
        value = null;
        bool flags = type.IsDefined(typeof(FlagsAttribute));
        string[] names = Enum.GetNames(type);
        if (tok.Type == JTokenType.String)
        {
            string text = (string)tok!;
            // For a flag set, "A, B" becomes the two names A and B, whose bits are combined. An
            // empty string or a trailing comma leaves an empty part, which is no name and so a
            // fault.
            string[] parts = flags ? text.Split(',', StringSplitOptions.TrimEntries) : [text];
            ulong bits = 0;
            foreach (string part in parts)
            {
                // Checked against the names first because Enum.Parse would also accept digits in a
                // string, such as "3". The match is case-sensitive.
                if (Array.IndexOf(names, part) < 0)
                {
                    return Fail(p, tok, path, $"'{part}' is not a {type.Name} ({NameList(names)})");
                }

                bits |= Convert.ToUInt64(Enum.Parse(type, part), CultureInfo.InvariantCulture);
            }

            value = Enum.ToObject(type, bits);
            return true;
        }

        if (tok.Type == JTokenType.Integer && (flags || type == typeof(KeyCode)))
        {
            if (tok is not JValue { Value: long n })
            {
                return Fail(p, tok, path, $"{tok} is not a {type.Name}");
            }

            object candidate = Enum.ToObject(type, n);
            bool ok;
            if (flags)
            {
                ulong all = 0;
                foreach (object v in Enum.GetValues(type))
                {
                    all |= Convert.ToUInt64(v, CultureInfo.InvariantCulture);
                }

                // No bit may lie outside the union of the members. With members 1, 2 and 4 the
                // union is 7, so 5 passes and 8 fails. Zero passes even without a member for it.
                ok = n >= 0 && ((ulong)n & ~all) == 0;
            }
            else
            {
                ok = Enum.IsDefined(type, candidate);
            }

            if (!ok)
            {
                return Fail(p, tok, path, $"{n} is not a {type.Name}");
            }

            value = candidate;
            return true;
        }

        return Fail(p, tok, path, $"expects a {type.Name} name ({NameList(names)}), got {Show(tok)}");
    }

    /// <summary>
    /// Reads exactly n numbers, where n is 2 to 4; callers use only the first n parts of the
    /// result. It takes a file name instead of a Pending because an object's position, rotation and
    /// scale are read here too, and these have no designer field. No range is applied.
    /// </summary>
    private bool ReadVector(JToken tok, int n, string file, string path, out Vector4 v)
    {
        v = default;
        if (tok is not JArray a || a.Count != n)
        {
            _errors.Add(file, tok, path, $"expects [{string.Join(", ", new[] { "x", "y", "z", "w" }[..n])}], got {Show(tok)}");
            return false;
        }

        Span<float> values = stackalloc float[4];
        for (int i = 0; i < n; i++)
        {
            // The type test has to come first: the cast to double is meant for number tokens, and
            // on an object or list it would throw.
            if (a[i].Type is not (JTokenType.Integer or JTokenType.Float) || !double.IsFinite((double)a[i]))
            {
                _errors.Add(file, a[i], path, $"expects numbers, got {TokenKind(a[i])} at [{i}]");
                return false;
            }

            values[i] = (float)(double)a[i];
        }

        v = new Vector4(values[0], values[1], values[2], values[3]);
        return true;
    }

    private bool ReadCurve(JToken tok, in Pending p, string path, out object? value)
    {
        value = null;
        const string shape = "expects { \"keys\": [[time, value, in, out], ...] }";
        // Any key besides "keys" is refused. An empty list of keys is accepted and gives a curve
        // with no frames.
        if (tok is not JObject o || o["keys"] is not JArray keys || o.Count != 1)
        {
            return Fail(p, tok, path, $"{shape}, got {Show(tok)}");
        }

        var frames = new Keyframe[keys.Count];
        Span<float> f = stackalloc float[4];
        for (int i = 0; i < keys.Count; i++)
        {
            if (keys[i] is not JArray k || k.Count is < 2 or > 4)
            {
                return Fail(p, keys[i], $"{path}.keys[{i}]", "a key is [time, value] or [time, value, in, out]");
            }

            // The buffer is shared by all keys, so it is cleared for each one. After [0, 1, 2, 2],
            // the key [1, 0] must become (1, 0, 0, 0); without the clearing it would inherit 2, 2
            // from the key before.
            f.Clear();
            for (int j = 0; j < k.Count; j++)
            {
                // Only time and value have to be finite. Infinity is let through in the third and
                // fourth places.
                if (k[j].Type is not (JTokenType.Integer or JTokenType.Float) || (j < 2 && !double.IsFinite((double)k[j])))
                {
                    return Fail(p, k[j], $"{path}.keys[{i}]", $"expects numbers, got {TokenKind(k[j])}");
                }

                f[j] = (float)(double)k[j];
            }

            frames[i] = new Keyframe(f[0], f[1], f[2], f[3]);
        }

        value = new Curve(frames);
        return true;
    }

    private bool ReadClip(JToken tok, in Pending p, string path, out object? value)
    {
        value = null;
        if (!SingleKey(tok, "clip", out JToken? nameToken))
        {
            return Fail(p, tok, path, $"expects {{ \"clip\": \"sounds/...\" }}, got {Show(tok)}");
        }

        string name = (string)nameToken!;
        if (!Content.IsSafeName(name))
        {
            return Fail(p, nameToken!, path, $"'{name}' is outside the content folder");
        }

        value = _ctx.Content.GetClip(name);
        return value is not null || Fail(p, nameToken!, path, $"missing content file {name}.wav (or .ogg)");
    }

    private bool ReadSprite(JToken tok, in Pending p, string path, out object? value)
    {
        value = null;
        JToken? nameToken = tok;
        // A bare string skips SingleKey and remains its own name token. It is accepted only if it
        // is the white square's name; other bare strings get a message showing the object form to
        // use.
        if (tok.Type != JTokenType.String && !SingleKey(tok, "sprite", out nameToken))
        {
            return Fail(p, tok, path, $"expects {{ \"sprite\": \"sprites/...\" }} or \"{Sprite.WhiteSquare.Name}\", got {Show(tok)}");
        }

        string name = (string)nameToken!;
        // Tested before any content lookup, so the white square needs no file. It works in both
        // forms, bare or under "sprite".
        if (name == Sprite.WhiteSquare.Name)
        {
            value = Sprite.WhiteSquare;
            return true;
        }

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
    /// A template can be named only for a field of type SceneObject. For a transform or component
    /// field the same token falls through to the "object" form and is reported as the wrong shape.
    /// </summary>
    private bool ReadReference(Type type, JToken tok, in Pending p, string path, out object? value)
    {
        value = null;
        if (type == typeof(SceneObject) && SingleKey(tok, "template", out JToken? templateToken))
        {
            string template = (string)templateToken!;
            if (!Content.IsSafeName(template))
            {
                return Fail(p, templateToken!, path, $"template '{template}' is outside the content folder");
            }

            value = _ctx.TemplateObject(template);
            if (value is null && _ctx.BrokenTemplates.Contains(template))
            {
                // The template's own file error says why.
                return false;
            }

            return value is not null || Fail(p, templateToken!, path, $"template '{template}' does not exist (missing file templates/{template}.json)");
        }

        if (!SingleKey(tok, "object", out JToken? pathToken))
        {
            string shape = type == typeof(SceneObject)
                ? "{ \"object\": \"Path/From/Root\" } or { \"template\": \"name\" }"
                : "{ \"object\": \"Path/From/Root\" }";
            return Fail(p, tok, path, $"expects {shape}, got {Show(tok)}");
        }

        string objectPath = (string)pathToken!;
        SceneObject? target = Resolve(p.Scope, objectPath);
        if (target is null)
        {
            return Fail(p, pathToken!, path, $"'{objectPath}' names no object");
        }

        if (type == typeof(SceneObject))
        {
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

    private bool ReadHandler(JToken tok, in Pending p, string path, out object? value)
    {
        value = null;
        // A missing key gives a null type, which differs from String, so this one test covers both
        // missing and wrongly typed keys. The casts below rely on it.
        if (tok is not JObject o || o["object"]?.Type != JTokenType.String || o["component"]?.Type != JTokenType.String || o["method"]?.Type != JTokenType.String)
        {
            return Fail(p, tok, path, $"expects {{ \"object\": path, \"component\": type, \"method\": name }}, got {Show(tok)}");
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
            return Fail(p, o["object"]!, path, $"'{objectPath}' names no object");
        }

        Component? component = FindByTypeName(target, componentName);
        if (component is null)
        {
            return Fail(p, o["component"]!, path, $"'{objectPath}' has no component {componentName}");
        }

        Type ct = component.GetType();
        // Asks for the overload without parameters, so others of the same name do not matter. The
        // search uses the component's actual class, even if the data named one of its base
        // classes.
        MethodInfo? method = ct.GetMethod(methodName, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
        if (method is null || method.ContainsGenericParameters)
        {
            // Only chooses the message: whether the name exists but cannot be bound, for being
            // private, static, generic or taking arguments, or is not there at all.
            bool exists = ct.GetMember(methodName, MemberTypes.Method, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static).Length > 0;
            return Fail(p, o["method"]!, path, exists
                ? $"{componentName}.{methodName} is not a public method without arguments"
                : $"{componentName} has no method '{methodName}'");
        }

        value = HandlerBinding.Bind(objectPath, componentName, component, method);
        return true;
    }

    /// <summary>
    /// Accepts the name of the component's class or of a base class below Component. Order on the
    /// object decides: an earlier component matching by its base class wins over a later one
    /// matching exactly.
    /// </summary>
    private static Component? FindByTypeName(SceneObject obj, string name)
    {
        foreach (Component c in obj.Components)
        {
            for (Type? t = c.GetType(); t is not null && t != typeof(Component); t = t.BaseType)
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
    /// Goes on past a bad item so that one pass reports them all, with paths such as
    /// "Canvas.items[2]". The partly filled list is still handed out, but the result is false and
    /// Finish does not set it.
    /// </summary>
    private bool ReadList(Type element, JToken tok, in Pending p, string path, Func<int, IList> make, out object? value)
    {
        value = null;
        if (tok is not JArray a)
        {
            return Fail(p, tok, path, $"expects a list, got {TokenKind(tok)}");
        }

        IList list = make(a.Count);
        bool isArray = list is Array;
        bool ok = true;
        for (int i = 0; i < a.Count; i++)
        {
            if (TryRead(element, a[i], p, $"{path}[{i}]", out object? item))
            {
                // An array has a fixed size and throws on Add, while a new List has no index to
                // assign to yet, so each needs its own way of filling.
                if (isArray)
                {
                    list[i] = item;
                }
                else
                {
                    list.Add(item);
                }
            }
            else
            {
                ok = false;
            }
        }

        value = list;
        return ok;
    }

    private static SceneObject? Resolve(Scope scope, string path)
    {
        // In a template the path starts below the root, so the root's own name is not part of it
        // and "." is the only way to name the root.
        if (scope.Roots is null)
        {
            if (scope.Root is null)
            {
                return null;
            }

            return path == "." ? scope.Root : scope.Root.Transform.Find(path)?.SceneObject;
        }

        int slash = path.IndexOf('/');
        // "Canvas/Settings/Back" is split into the root name "Canvas" and the rest
        // "Settings/Back", which is looked up below that root.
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

            // Roots may share a name. If the rest of the path is not found under the first one,
            // the search goes on to the next; a path without '/' takes the first root of that
            // name.
            Transform? found = root.Transform.Find(path[(slash + 1)..]);
            if (found is not null)
            {
                return found.SceneObject;
            }
        }

        return null;
    }

    /// <summary>
    /// Succeeds only for an object with exactly this one key and a string value, so callers may
    /// cast the token to string, and an extra key makes the whole value a fault.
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

    /// <summary>
    /// Null and "" differ here: a null parent gives "Name", while an empty one would give "/Name".
    /// </summary>
    private static string Join(string? parent, string name) => parent is null ? name : parent + "/" + name;

    private static string? LastSegment(string? name) => name is null ? null : name[(name.LastIndexOf('/') + 1)..];

    /// <summary>
    /// Rounds to three decimals at most and always uses a point: 0.5 stays "0.5" and 1.23456
    /// becomes "1.235".
    /// </summary>
    private static string Num(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    private static string NameList(string[] names) =>
        names.Length <= 10 ? string.Join(", ", names) : string.Join(", ", names[..10]) + ", ...";

    internal static string TokenKind(JToken t) => t.Type switch
    {
        JTokenType.Object => "an object",
        JTokenType.Array => "a list",
        JTokenType.Integer => "a whole number",
        JTokenType.Float => "a number",
        JTokenType.String => "a string",
        JTokenType.Boolean => "true or false",
        JTokenType.Null => "null",
        _ => t.Type.ToString(),
    };

    private static string Show(JToken t)
    {
        string text = t.ToString(Newtonsoft.Json.Formatting.None);
        // Keeps messages short: the cut text is 37 characters plus three dots, so 40 at most.
        return text.Length <= 40 ? text : text[..37] + "...";
    }

    /// <summary>
    /// Used only when null was given for a non-nullable value type, so the last case covers
    /// enumerations, colours and vectors by their type names.
    /// </summary>
    private static string KindOf(Type t) =>
        t == typeof(bool) ? "true or false"
        : t == typeof(int) || t == typeof(long) ? "a whole number"
        : t == typeof(float) || t == typeof(double) ? "a number"
        : t.Name;
}
