/*
 * Builds the JSON Schema definition of one component type, with a property for each designer field
 * that is not hidden. ComponentDefinition opens a field's object and FieldBody fills it: it
 * unwraps nullables and lists by calling itself, then tries ValueBody, then ReferenceBody. The
 * output goes straight to one shared Utf8JsonWriter, so the order of calls is the order and
 * nesting of the JSON. A method named for a body adds keys to the object its caller has open and
 * leaves that object for the caller to close.
 */
using System.Numerics;
using System.Text.Json;
using SoundBoard.Platform.Animation;
using SoundBoard.Platform.Audio;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Inputs;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Objects.Binding;
using SoundBoard.Platform.UI;

namespace SoundBoard.Platform.Scenes.Data;

// The definition of each component type: its designer fields, each in the JSON the field reader takes.
internal static partial class ContentSchema
{
    /// <summary>
    /// Writes a single property into the object the caller has open. Ref looks for definitions
    /// under "$defs", so that object must be "$defs" for a reference to "component." plus the name
    /// to resolve.
    /// </summary>
    private static void ComponentDefinition(Utf8JsonWriter w, string name, Type type, ProjectSettings settings)
    {
        w.WriteStartObject("component." + name);
        w.WriteString("type", "object");
        w.WriteStartObject("properties");
        Const(w, "type", name);
        Property(w, "enabled", "boolean", "False adds the component disabled.");
        foreach (DesignerField f in DesignerFields.Of(type).Ordered)
        {
            // A hidden field gets no property, and as other keys are forbidden below, the schema
            // refuses a component that sets it.
            if (f.Hidden)
            {
                continue;
            }

            w.WriteStartObject(f.Name);
            // The accepted JSON forms are part of the description even without help: help "Speed"
            // with form text F gives "Speed (F)", no help gives just F.
            string help = f.Help is null ? JsonForms.Of(f.Type) : $"{f.Help} ({JsonForms.Of(f.Type)})";
            w.WriteString("description", help);
            FieldBody(w, f.Type, f, settings);
            w.WriteEndObject();
        }

        w.WriteEndObject();
        w.WriteBoolean("additionalProperties", false);
        w.WriteEndObject();
    }

    // The JSON a field of this type takes, as the field reader takes it. Rules that need the whole content are
    // the check's; the names of the build and of the sorting layers are known here and completed.
    private static void FieldBody(Utf8JsonWriter w, Type type, DesignerField f, ProjectSettings settings)
    {
        // Must come before the other tests, which do not recognise a nullable type. An int?
        // becomes anyOf of the integer body and null.
        if (Nullable.GetUnderlyingType(type) is Type inner)
        {
            w.WriteStartArray("anyOf");
            w.WriteStartObject();
            FieldBody(w, inner, f, settings);
            w.WriteEndObject();
            Null(w);
            w.WriteEndArray();
        }
        else if (ElementOf(type) is Type element)
        {
            w.WriteString("type", "array");
            w.WriteStartObject("items");
            // The same field goes down with the element type, so its attributes apply to each
            // item: a List<float> with a range of 0 to 1 gets those bounds on every number, not on
            // the list's length.
            FieldBody(w, element, f, settings);
            w.WriteEndObject();
        }
        else if (!ValueBody(w, type, f, settings))
        {
            ReferenceBody(w, type);
        }
    }

    // Values written in place: numbers, strings, names, colours, vectors, curves. False for any other type.
    private static bool ValueBody(Utf8JsonWriter w, Type type, DesignerField f, ProjectSettings settings)
    {
        if (type == typeof(bool))
        {
            w.WriteString("type", "boolean");
        }
        else if (type == typeof(int) || type == typeof(long) || type == typeof(byte))
        {
            w.WriteString("type", "integer");
            Bounds(w, f);
        }
        else if (type == typeof(float) || type == typeof(double))
        {
            w.WriteString("type", "number");
            Bounds(w, f);
        }
        else if (type == typeof(string))
        {
            StringBody(w, f, settings);
        }
        else if (type.IsEnum)
        {
            EnumBody(w, type);
        }
        else if (type == typeof(Color))
        {
            w.WriteString("type", "string");
            // Six or eight hex digits after the '#': "#FF8800" and "#FF880080" pass, "#F80" does
            // not.
            w.WriteString("pattern", "^#([0-9A-Fa-f]{6}|[0-9A-Fa-f]{8})$");
        }
        else if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4))
        {
            VectorBody(w, type == typeof(Vector2) ? 2 : type == typeof(Vector3) ? 3 : 4);
        }
        else if (type == typeof(Curve))
        {
            CurveBody(w);
        }
        else
        {
            // Nothing may be written before this return, because FieldBody then lets ReferenceBody
            // write into the same object.
            return false;
        }

        return true;
    }

    // What names something else: a file of the content, an object, a component, a handler. A type scene data
    // cannot set gets no body.
    private static void ReferenceBody(Utf8JsonWriter w, Type type)
    {
        if (type == typeof(Sprite))
        {
            // Besides an object with the key "sprite", the bare name of the built-in white square
            // is accepted as a plain string.
            KeyedOrNull(w, "sprite", constant: Sprite.WhiteSquare.Name);
        }
        else if (type == typeof(AudioClip))
        {
            KeyedOrNull(w, "clip");
        }
        else if (type == typeof(SceneObject))
        {
            KeyedOrNull(w, "object", "template");
        }
        else if (type == typeof(Transform) || typeof(Component).IsAssignableFrom(type))
        {
            // A component is named by its object alone; the type it must have is not expressed in
            // the schema.
            KeyedOrNull(w, "object");
        }
        else if (type == typeof(HandlerBinding))
        {
            HandlerBody(w);
        }
    }

    /// <summary>
    /// The item type of a one-dimensional array or of exactly List&lt;&gt;, else null. An int[][]
    /// yields int[], which FieldBody unwraps again into an array of arrays; an int[,] or another
    /// collection type is not treated as a list.
    /// </summary>
    private static Type? ElementOf(Type type) =>
        type.IsArray && type.GetArrayRank() == 1 ? type.GetElementType()
        : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0]
        : null;

    private static void Bounds(Utf8JsonWriter w, DesignerField f)
    {
        // Both ends are inclusive. Without a range no limit is written, not even that of the
        // number's own type.
        if (f.Range is RangeAttribute r)
        {
            w.WriteNumber("minimum", r.Min);
            w.WriteNumber("maximum", r.Max);
        }
    }

    private static void StringBody(Utf8JsonWriter w, DesignerField f, ProjectSettings settings)
    {
        w.WriteString("type", "string");
        // The names are those in the settings when the schema is written, so a changed build or
        // layer list shows only after writing it again. Scene names win if a field is marked as
        // both.
        if (f.SceneName)
        {
            Strings(w, settings.Build);
        }
        else if (f.SortingLayerName)
        {
            Strings(w, settings.SortingLayers);
        }
    }

    private static void EnumBody(Utf8JsonWriter w, Type type)
    {
        EnumTable? table = ComponentCatalog.EnumOf(type);
        // Without a table there are no names to list, so such an enum is treated like a flag set
        // and any string or integer passes.
        if (table is null || table.Flags)
        {
            // A flag set is names joined by commas or the number of their bits.
            w.WriteStartArray("type");
            w.WriteStringValue("string");
            w.WriteStringValue("integer");
            w.WriteEndArray();
            return;
        }

        // The anyOf leaves room for the second form a KeyCode takes; any other enum has the list
        // of names as its one branch.
        w.WriteStartArray("anyOf");
        w.WriteStartObject();
        Strings(w, table.Names);
        w.WriteEndObject();
        if (type == typeof(KeyCode))
        {
            // A key may also be given by its number.
            TypeOnly(w, null, "integer");
        }

        w.WriteEndArray();
    }

    private static void CurveBody(Utf8JsonWriter w)
    {
        w.WriteString("type", "object");
        w.WriteStartObject("properties");
        w.WriteStartObject("keys");
        w.WriteString("type", "array");
        w.WriteStartObject("items");

        // A key is [time, value] with the tangents optional.
        NumberList(w, 2, 4);
        // The three ends close "items", "keys" and "properties"; the line after them belongs to
        // the curve's own schema again.
        w.WriteEndObject();
        w.WriteEndObject();
        w.WriteEndObject();
        w.WriteBoolean("additionalProperties", false);
    }

    private static void HandlerBody(Utf8JsonWriter w)
    {
        w.WriteString("type", "object");
        w.WriteStartObject("properties");
        Property(w, "object", "string", "The path of the object whose component is called.");
        Property(w, "component", "string", "The component's type.");
        Property(w, "method", "string", "A public method without arguments.");
        w.WriteEndObject();
        // Written after "properties" is closed, otherwise "required" would itself be declared as a
        // property of the handler.
        Required(w, "object", "component", "method");
        w.WriteBoolean("additionalProperties", false);
    }

    // Any of: an object of one string key (or of a second one), the constant, null.
    private static void KeyedOrNull(Utf8JsonWriter w, string key, string? otherKey = null, string? constant = null)
    {
        w.WriteStartArray("anyOf");
        SingleKey(w, key);
        if (otherKey is not null)
        {
            // Each branch forbids other keys, so for a SceneObject either "object" or "template"
            // passes, but an object holding both matches neither.
            SingleKey(w, otherKey);
        }

        if (constant is not null)
        {
            Const(w, null, constant);
        }

        Null(w);
        w.WriteEndArray();
    }

    private static void SingleKey(Utf8JsonWriter w, string key)
    {
        w.WriteStartObject();
        w.WriteString("type", "object");
        w.WriteStartObject("properties");
        TypeOnly(w, key, "string");
        w.WriteEndObject();
        Required(w, key);
        w.WriteBoolean("additionalProperties", false);
        w.WriteEndObject();
    }
}
