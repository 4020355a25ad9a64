/*
 * Holds the building blocks the schema methods share, all writing to the Utf8JsonWriter they are
 * given. Some write a whole object, either under a property name or as an array item; others, such
 * as Required, Strings and NumberList, only add keys to the schema object that is already open.
 * Header alone leaves an object open for its caller to fill and close.
 */
using System.Text.Json;

namespace SoundBoard.Platform.Scenes.Data;

// The small pieces every schema is written from.
internal static partial class ContentSchema
{
    /// <summary>
    /// Opens the root object and does not end it: the caller adds its keys and must write the
    /// closing end.
    /// </summary>
    private static void Header(Utf8JsonWriter w, string description)
    {
        w.WriteStartObject();
        w.WriteString("$schema", Draft);
        w.WriteString("description", description);
        w.WriteString("type", "object");
    }

    private static void SchemaKey(Utf8JsonWriter w) =>
        Property(w, DataFile.SchemaKey, "string", "The file's JSON Schema, for an editor.");

    // An object under this property, or an array item when the property is null.
    private static void StartObject(Utf8JsonWriter w, string? property)
    {
        // The writer, with its validation on, throws when a name is given inside an array or is
        // missing inside an object, so callers pass null exactly when they are in an array.
        if (property is null)
        {
            w.WriteStartObject();
        }
        else
        {
            w.WriteStartObject(property);
        }
    }

    private static void Ref(Utf8JsonWriter w, string property, string definition)
    {
        w.WriteStartObject(property);
        // The definition goes into the pointer as it stands, "component.X" giving
        // "#/$defs/component.X", so it must match the definition's key and hold no '/' or '~',
        // which a JSON pointer would need escaped.
        w.WriteString("$ref", "#/$defs/" + definition);
        w.WriteEndObject();
    }

    private static void TypeOnly(Utf8JsonWriter w, string? property, string type)
    {
        StartObject(w, property);
        w.WriteString("type", type);
        w.WriteEndObject();
    }

    private static void Null(Utf8JsonWriter w) => TypeOnly(w, null, "null");

    private static void Const(Utf8JsonWriter w, string? property, string value)
    {
        StartObject(w, property);
        w.WriteString("const", value);
        w.WriteEndObject();
    }

    private static void Property(Utf8JsonWriter w, string name, string type, string description)
    {
        w.WriteStartObject(name);
        w.WriteString("type", type);
        w.WriteString("description", description);
        w.WriteEndObject();
    }

    private static void Required(Utf8JsonWriter w, params string[] keys)
    {
        // Belongs beside "properties", not inside it, and the keys must be spelt as they are
        // there.
        w.WriteStartArray("required");
        foreach (string key in keys)
        {
            w.WriteStringValue(key);
        }

        w.WriteEndArray();
    }

    private static void Strings(Utf8JsonWriter w, IEnumerable<string> names)
    {
        // Keeps the order of the names given; with no names the array is empty and no value
        // passes.
        w.WriteStartArray("enum");
        foreach (string n in names)
        {
            w.WriteStringValue(n);
        }

        w.WriteEndArray();
    }

    private static void ArrayOfRefs(Utf8JsonWriter w, string property, string definition)
    {
        w.WriteStartObject(property);
        w.WriteString("type", "array");
        Ref(w, "items", definition);
        w.WriteEndObject();
    }

    private static void StringList(Utf8JsonWriter w, string property, string description)
    {
        w.WriteStartObject(property);
        w.WriteString("description", description);
        w.WriteString("type", "array");
        TypeOnly(w, "items", "string");
        w.WriteEndObject();
    }

    private static void Vector(Utf8JsonWriter w, string name, int n, string description)
    {
        w.WriteStartObject(name);
        VectorBody(w, n);
        w.WriteString("description", description);
        w.WriteEndObject();
    }

    /// <summary>
    /// Equal limits fix the length: for n = 3 only an array of exactly three numbers passes.
    /// </summary>
    private static void VectorBody(Utf8JsonWriter w, int n) => NumberList(w, n, n);

    private static void NumberList(Utf8JsonWriter w, int min, int max)
    {
        w.WriteString("type", "array");
        TypeOnly(w, "items", "number");
        w.WriteNumber("minItems", min);
        w.WriteNumber("maxItems", max);
    }
}
