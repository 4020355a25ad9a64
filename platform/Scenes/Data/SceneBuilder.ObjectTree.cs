/*
 * Turns a JSON object entry into a dormant SceneObject and, by recursion through its children,
 * into a whole subtree. BuildObject drives the steps in a fixed order: name and path, creation and
 * parenting, plain keys, listed components, companions, then children. Faults go to _errors with
 * their file, token and path, and building carries on where it can, so one run may report several.
 * Field values are not set here: they are queued in _pending, and components made from entries are
 * recorded in _built.
 */
using System.Numerics;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Objects.Binding;
using SoundBoard.Platform.Scenes.Data.Json;
namespace SoundBoard.Platform.Scenes.Data;

// Objects, their keys, components and children, and the companions a component needs.
internal sealed partial class SceneBuilder
{
    /// <summary>
    /// Keys a plain object entry may hold, matched case-sensitively by CheckKeys, which also prints
    /// them in its error. "template" is absent because BuildObject hands such entries to
    /// BuildInstance before the check.
    /// </summary>
    private static readonly HashSet<string> s_objectKeys = ["name", "tag", "active", "position", "rotation", "scale", "components", "children"];

    private SceneObject BuildObject(JObject o, BuildScope scope, string? parentPath, Transform? parent)
    {
        if (o.ContainsKey("template"))
        {
            return BuildInstance(o, scope, parentPath, parent);
        }

        string name = ReadName(o, scope, parentPath) ?? "Object";
        string path = Join(parentPath, name);
        CheckKeys(o, s_objectKeys, scope.File, path);
        SceneObject obj = _ctx.World.CreateDormant(name);
        // EntryOf looks objects up here, climbing from child to parent, to place errors that are
        // found only after building.
        _entries[obj] = (scope.File, o);
        parent?.AddChildRaw(obj.Transform);
        // Only the first object of a scope without Roots becomes its Root. This must come before
        // ReadChildren, which passes the same scope down: the children then find Root set and
        // leave it alone.
        if (scope.Roots is null && scope.Root is null)
        {
            scope.Root = obj;
        }

        ApplyObjectKeys(o, obj, scope.File, path);
        ReadComponents(o, obj, scope, path, reuseExisting: false);
        // Runs after the listed components, so a companion that the data lists itself is found and
        // not added a second time.
        AddCompanions(obj, scope.File, o, path);
        ReadChildren(o, obj, scope, path);
        return obj;
    }

    /// <summary>
    /// Gives null for a missing, non-string or empty name. A name holding '/' is reported but still
    /// returned, so later error paths show the name as written.
    /// </summary>
    private string? ReadName(JObject o, BuildScope scope, string? parentPath)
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
            _errors.Add(scope.File, t, here, $"\"name\" expects a non-empty string, got {TokenText.Kind(t)}");
            return null;
        }

        string name = (string)t!;
        if (name.Contains('/'))
        {
            _errors.Add(scope.File, t, Join(parentPath, name), "an object name cannot hold '/': paths use it between names");
        }

        return name;
    }

    /// <summary>
    /// Reports unknown keys without stopping the build; the steps that follow look keys up by name
    /// and so pass over the extra ones.
    /// </summary>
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
    /// Each key is optional, and a missing or rejected one leaves the object's current value as it
    /// is. A null "tag" is accepted and changes nothing, whereas "active" must be a boolean.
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
                _errors.Add(file, tag, path + ".tag", $"expects a string, got {TokenText.Kind(tag)}");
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
                _errors.Add(file, active, path + ".active", $"expects true or false, got {TokenText.Kind(active)}");
            }
        }

        // ReadVector hands back a Vector4 whatever count is asked for; with 3 requested, W is
        // ignored here and for rotation and scale.
        if (o["position"] is JToken pos && _values.ReadVector(pos, 3, file, path + ".position", out Vector4 p))
        {
            obj.Transform.LocalPosition = new Vector3(p.X, p.Y, p.Z);
        }

        if (o["rotation"] is JToken rot && _values.ReadVector(rot, 3, file, path + ".rotation", out Vector4 r))
        {
            obj.Transform.LocalRotation = Transform.FromEuler(new Vector3(r.X, r.Y, r.Z));
        }

        if (o["scale"] is JToken scale && _values.ReadVector(scale, 3, file, path + ".scale", out Vector4 s))
        {
            obj.Transform.LocalScale = new Vector3(s.X, s.Y, s.Z);
        }
    }

    private void ReadComponents(JObject o, SceneObject obj, BuildScope scope, string path, bool reuseExisting) =>
        ReadComponentList(o["components"], obj, scope, path, reuseExisting);

    /// <summary>
    /// A missing list is fine, but a value that is not a list is an error. A bad entry is reported
    /// under its index, such as "components[1]" for the second, and the rest are still read.
    /// </summary>
    private void ReadComponentList(JToken? comps, SceneObject obj, BuildScope scope, string path, bool reuseExisting)
    {
        if (comps is null)
        {
            return;
        }

        if (comps is not JArray list)
        {
            _errors.Add(scope.File, comps, path + ".components", $"expects a list, got {TokenText.Kind(comps)}");
            return;
        }

        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is JObject entry)
            {
                ReadComponent(entry, $"{path}.components[{i}]", obj, scope, path, reuseExisting);
            }
            else
            {
                _errors.Add(scope.File, list[i], $"{path}.components[{i}]", $"expects an object, got {TokenText.Kind(list[i])}");
            }
        }
    }

    // One entry of a component list; `at` names the entry for an error about the entry as a whole.
    private void ReadComponent(JObject entry, string at, SceneObject obj, BuildScope scope, string path, bool reuseExisting)
    {
        JToken? typeToken = entry["type"];
        if (typeToken is null || typeToken.Type != JTokenType.String)
        {
            _errors.Add(scope.File, typeToken ?? entry, at, "a component needs a \"type\" naming its class");
            return;
        }

        ComponentBinding? binding = _ctx.Types.FindBinding((string)typeToken!, out string problem);
        if (binding is null)
        {
            _errors.Add(scope.File, typeToken, path, problem);
            return;
        }

        // On a template instance an entry changes the template's component of that type (or adds one).
        Component? component = reuseExisting ? FirstOfExactType(obj, binding.Type) : null;
        // Must be noted before the creation below fills the variable, since the test at the end
        // can no longer tell a new component from a reused one.
        bool isNew = component is null;
        if (component is null)
        {
            component = Create(binding, scope.File, typeToken, path);
            // Create has already recorded the reason, so the entry is dropped without a second
            // error.
            if (component is null)
            {
                return;
            }

            obj.AttachRaw(component);
        }

        if (entry["enabled"] is JToken enabled)
        {
            if (enabled.Type == JTokenType.Boolean)
            {
                component.SetEnabledRaw((bool)enabled);
            }
            else
            {
                _errors.Add(scope.File, enabled, path + ".enabled", $"expects true or false, got {TokenText.Kind(enabled)}");
            }
        }

        ReadFields(entry, component, binding.Type, scope, path, isEntry: true);
        // A reused component is not recorded again, though its fields were queued above like those
        // of a new one.
        if (isNew)
        {
            _built.Add(new Built(component, entry, scope, path));
        }
    }

    // Fields given for a component, by a component entry or a template instance's overrides. They are set in
    // Finish, once every object exists, so a reference can name an object built later. An entry's own keys
    // ("type", "enabled") are not fields.
    private void ReadFields(JObject values, Component component, Type type, BuildScope scope, string pathPrefix, bool isEntry)
    {
        DesignerFields fields = DesignerFields.Of(type);
        foreach (JProperty p in values.Properties())
        {
            if (isEntry && p.Name is ("type" or "enabled"))
            {
                continue;
            }

            string fieldPath = pathPrefix + "." + p.Name;
            DesignerField? f = fields.Find(p.Name);
            if (f is null)
            {
                _errors.Add(scope.File, p, fieldPath, $"{type.Name} has no field '{p.Name}'{fields.CloseNamesHint(p.Name)}");
            }
            else if (f.Hidden)
            {
                _errors.Add(scope.File, p, fieldPath, $"{type.Name}.{p.Name} is hidden: code sets it, scene data does not");
            }
            else
            {
                // The raw token travels with its scope and path, so the value can be read later
                // and a fault in it still traced to this place.
                _pending.Add(new PendingField(component, f, p.Value, scope, fieldPath));
            }
        }
    }

    /// <summary>
    /// A subclass does not match, and the first of several wins. With reuseExisting, two entries of
    /// one type therefore reach the same component: if the object had none, the first entry adds it
    /// and the second changes it.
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
    /// Returns null once the failure is recorded, so callers only need to skip the component.
    /// </summary>
    private Component? Create(ComponentBinding binding, string file, JToken at, string path)
    {
        try
        {
            return binding.Create!();
        }
        catch (Exception e)
        {
            // A constructor that throws is the data's fault to report, not a crash of the check.
            _errors.Add(file, at, path, $"{binding.Type.Name} could not be made: {e.Message}");
            return null;
        }
    }

    // A component that needs a companion gets one, as adding it in code would.
    private void AddCompanions(SceneObject obj, string file, JToken at, string path)
    {
        // Count is read again on each pass, so companions attached during the loop are visited
        // too. If A needs B and B needs C, [A] grows to [A, B] and then [A, B, C]. A foreach would
        // not suit a list that changes underway.
        for (int i = 0; i < obj.Components.Count; i++)
        {
            foreach (Type required in ComponentCatalog.Of(obj.Components[i].GetType()).RequiredCompanions)
            {
                // A component already present satisfies the need, which also ends circular needs:
                // when A and B require each other, B finds A and adds nothing.
                if (obj.GetComponent(required) is not null)
                {
                    continue;
                }

                ComponentBinding companionBinding = ComponentCatalog.Of(required);
                if (companionBinding.Create is null)
                {
                    _errors.Add(file, at, path, $"{obj.Components[i].GetType().Name} needs a {required.Name}, which cannot be made");
                    continue;
                }

                Component? companion = Create(companionBinding, file, at, path);
                if (companion is not null)
                {
                    obj.AttachRaw(companion);
                }
            }
        }
    }

    /// <summary>
    /// Builds children depth-first in list order. BuildObject attaches each child to the given
    /// transform itself, so its result is not needed here.
    /// </summary>
    private void ReadChildren(JObject o, SceneObject obj, BuildScope scope, string path)
    {
        JToken? children = o["children"];
        if (children is null)
        {
            return;
        }

        if (children is not JArray list)
        {
            _errors.Add(scope.File, children, path + ".children", $"expects a list, got {TokenText.Kind(children)}");
            return;
        }

        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is JObject child)
            {
                BuildObject(child, scope, path, obj.Transform);
            }
            else
            {
                _errors.Add(scope.File, list[i], $"{path}.children[{i}]", $"expects an object, got {TokenText.Kind(list[i])}");
            }
        }
    }
}
