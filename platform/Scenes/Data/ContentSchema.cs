using System.Numerics;
using System.Text;
using System.Text.Json;
using SoundBoard.Platform.Animation;
using SoundBoard.Platform.Audio;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Inputs;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Objects.Binding;
using SoundBoard.Platform.UI;

namespace SoundBoard.Platform.Scenes.Data;

/// <summary>
/// JSON Schemas (draft 2020-12) of a game's content files, written from the same field descriptions that
/// <c>--describe</c> prints and <c>--check</c> applies: the component types of the listed assemblies, each field's
/// JSON form, enumeration names, ranges, the build's scene names and the settings' sorting layers. An editor
/// that reads the schema a file names with <c>"$schema"</c> completes component names and fields and marks
/// mistakes as they are typed.
/// <para>
/// A schema only ever accepts more than the check does, never less: what needs the whole content (an object
/// path, a template that exists, a file of the content) is left to the check.
/// </para>
/// </summary>
internal static class ContentSchema
{
    /// <summary>The schema files, by name: one for scenes, one for templates, one for settings, one for sprite settings.</summary>
    public static readonly string[] FileNames = ["scene.schema.json", "template.schema.json", "settings.schema.json", "sprite.schema.json"];

    private const string Draft = "https://json-schema.org/draft/2020-12/schema";

    /// <summary>
    /// Writes the four schemas into <paramref name="folder"/> for the components of the engine and
    /// <paramref name="assemblies"/>; the content's settings give the scene names and sorting layers.
    /// </summary>
    public static void Write(string folder, IReadOnlyList<System.Reflection.Assembly> assemblies, ProjectSettings settings)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(assemblies);
        ArgumentNullException.ThrowIfNull(settings);
        Directory.CreateDirectory(folder);
        var types = new ComponentTypes(assemblies);
        foreach ((string name, string text) in Texts(types, settings))
        {
            string path = Path.Combine(folder, name);

            // Unchanged schemas are left alone, so an editor or a build does not see them change.
            if (!File.Exists(path) || File.ReadAllText(path) != text)
            {
                File.WriteAllText(path, text);
            }
        }
    }

    internal static IEnumerable<(string Name, string Text)> Texts(ComponentTypes types, ProjectSettings settings)
    {
        yield return (FileNames[0], Json(w => WriteScene(w, types, settings)));
        yield return (FileNames[1], Json(w => WriteTemplate(w, types, settings)));
        yield return (FileNames[2], Json(WriteSettings));
        yield return (FileNames[3], Json(WriteSpriteSettings));
    }

    private static string Json(Action<Utf8JsonWriter> write)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            write(w);
        }

        return Encoding.UTF8.GetString(stream.ToArray()).Replace("\r\n", "\n", StringComparison.Ordinal) + "\n";
    }

    private static void WriteScene(Utf8JsonWriter w, ComponentTypes types, ProjectSettings settings)
    {
        Header(w, "A scene: its objects, or a scene template with overrides and added components.");
        w.WriteStartObject("properties");
        SchemaKey(w);
        w.WriteStartObject("objects");
        w.WriteString("type", "array");
        Ref(w, "items", "entry");
        w.WriteEndObject();
        w.WriteStartObject("template");
        w.WriteString("type", "string");
        w.WriteString("description", "A scene template (templates/NAME.json) this scene is made from.");
        w.WriteEndObject();
        Ref(w, "overrides", "overrides");
        Ref(w, "addComponents", "addComponents");
        w.WriteEndObject();
        w.WriteBoolean("additionalProperties", false);
        Definitions(w, types, settings);
        w.WriteEndObject();
    }

    private static void WriteTemplate(Utf8JsonWriter w, ComponentTypes types, ProjectSettings settings)
    {
        // A template file is one object entry (a scene template holds "objects" instead).
        Header(w, "A template: one object that is copied to make new ones, or a scene template with its objects.");
        w.WriteStartArray("anyOf");
        w.WriteStartObject();
        w.WriteString("$ref", "#/$defs/entry");
        w.WriteEndObject();
        w.WriteStartObject();
        w.WriteString("type", "object");
        w.WriteStartObject("properties");
        SchemaKey(w);
        w.WriteStartObject("objects");
        w.WriteString("type", "array");
        Ref(w, "items", "entry");
        w.WriteEndObject();
        w.WriteEndObject();
        w.WriteStartArray("required");
        w.WriteStringValue("objects");
        w.WriteEndArray();
        w.WriteBoolean("additionalProperties", false);
        w.WriteEndObject();
        w.WriteEndArray();
        Definitions(w, types, settings);
        w.WriteEndObject();
    }

    private static void Header(Utf8JsonWriter w, string description)
    {
        w.WriteStartObject();
        w.WriteString("$schema", Draft);
        w.WriteString("description", description);
        w.WriteString("type", "object");
    }

    private static void SchemaKey(Utf8JsonWriter w)
    {
        w.WriteStartObject(DataFile.SchemaKey);
        w.WriteString("type", "string");
        w.WriteString("description", "The file's JSON Schema, for an editor.");
        w.WriteEndObject();
    }

    private static void Ref(Utf8JsonWriter w, string property, string definition)
    {
        w.WriteStartObject(property);
        w.WriteString("$ref", "#/$defs/" + definition);
        w.WriteEndObject();
    }

    private static void Definitions(Utf8JsonWriter w, ComponentTypes types, ProjectSettings settings)
    {
        w.WriteStartObject("$defs");

        // An entry with "template" copies a template; any other entry is an object of its own.
        w.WriteStartObject("entry");
        w.WriteString("type", "object");
        w.WriteStartObject("if");
        w.WriteStartArray("required");
        w.WriteStringValue("template");
        w.WriteEndArray();
        w.WriteEndObject();
        Ref(w, "then", "instance");
        Ref(w, "else", "object");
        w.WriteEndObject();

        ObjectDefinition(w, "object", instance: false);
        ObjectDefinition(w, "instance", instance: true);

        w.WriteStartObject("overrides");
        w.WriteString("description", "Fields changed deeper in the template's tree: { \"Object/Path\": { \"ComponentType\": { field: value } } }.");
        w.WriteString("type", "object");
        w.WriteStartObject("additionalProperties");
        w.WriteString("type", "object");
        w.WriteStartObject("propertyNames");
        Names(w, types);
        w.WriteEndObject();
        w.WriteStartObject("additionalProperties");
        w.WriteString("type", "object");
        w.WriteEndObject();
        w.WriteEndObject();
        w.WriteEndObject();

        w.WriteStartObject("addComponents");
        w.WriteString("description", "Components added to objects of the template: { \"Object/Path\": [ { \"type\": ... } ] }.");
        w.WriteString("type", "object");
        w.WriteStartObject("additionalProperties");
        w.WriteString("type", "array");
        Ref(w, "items", "component");
        w.WriteEndObject();
        w.WriteEndObject();

        w.WriteStartObject("component");
        w.WriteString("type", "object");
        w.WriteStartObject("properties");
        w.WriteStartObject("type");
        w.WriteString("description", "The component's type, by its class name.");
        Names(w, types);
        w.WriteEndObject();
        w.WriteEndObject();
        w.WriteStartArray("required");
        w.WriteStringValue("type");
        w.WriteEndArray();
        w.WriteStartArray("allOf");
        foreach (string name in types.Names)
        {
            w.WriteStartObject();
            w.WriteStartObject("if");
            w.WriteStartObject("properties");
            w.WriteStartObject("type");
            w.WriteString("const", name);
            w.WriteEndObject();
            w.WriteEndObject();
            w.WriteEndObject();
            Ref(w, "then", "component." + name);
            w.WriteEndObject();
        }

        w.WriteEndArray();
        w.WriteEndObject();

        foreach (string name in types.Names)
        {
            Type type = types.Find(name, out _)!;
            ComponentDefinition(w, name, type, settings);
        }

        w.WriteEndObject();
    }

    private static void Names(Utf8JsonWriter w, ComponentTypes types)
    {
        w.WriteStartArray("enum");
        foreach (string name in types.Names)
        {
            w.WriteStringValue(name);
        }

        w.WriteEndArray();
    }

    private static void ObjectDefinition(Utf8JsonWriter w, string definition, bool instance)
    {
        w.WriteStartObject(definition);
        w.WriteString("type", "object");
        w.WriteStartObject("properties");
        Property(w, "name", "string", "The object's name; object paths are made of names.");
        Property(w, "tag", "string", "A tag (\"MainCamera\" marks the main camera).");
        Property(w, "active", "boolean", "False makes the object inactive.");
        Vector(w, "position", 3, "Local position [x, y, z].");
        Vector(w, "rotation", 3, "Local rotation as Euler angles in degrees [x, y, z].");
        Vector(w, "scale", 3, "Local scale [x, y, z].");
        w.WriteStartObject("components");
        w.WriteString("type", "array");
        Ref(w, "items", "component");
        w.WriteEndObject();
        w.WriteStartObject("children");
        w.WriteString("type", "array");
        Ref(w, "items", "entry");
        w.WriteEndObject();
        if (instance)
        {
            Property(w, "template", "string", "The template (templates/NAME.json) this object is a copy of.");
            Ref(w, "overrides", "overrides");
            Ref(w, "addComponents", "addComponents");
        }

        SchemaKey(w);
        w.WriteEndObject();
        w.WriteBoolean("additionalProperties", false);
        w.WriteEndObject();
    }

    private static void Property(Utf8JsonWriter w, string name, string type, string description)
    {
        w.WriteStartObject(name);
        w.WriteString("type", type);
        w.WriteString("description", description);
        w.WriteEndObject();
    }

    private static void Vector(Utf8JsonWriter w, string name, int n, string? description = null)
    {
        w.WriteStartObject(name);
        VectorBody(w, n);
        if (description is not null)
        {
            w.WriteString("description", description);
        }

        w.WriteEndObject();
    }

    private static void VectorBody(Utf8JsonWriter w, int n)
    {
        w.WriteString("type", "array");
        w.WriteStartObject("items");
        w.WriteString("type", "number");
        w.WriteEndObject();
        w.WriteNumber("minItems", n);
        w.WriteNumber("maxItems", n);
    }

    private static void ComponentDefinition(Utf8JsonWriter w, string name, Type type, ProjectSettings settings)
    {
        w.WriteStartObject("component." + name);
        w.WriteString("type", "object");
        w.WriteStartObject("properties");
        w.WriteStartObject("type");
        w.WriteString("const", name);
        w.WriteEndObject();
        Property(w, "enabled", "boolean", "False adds the component disabled.");
        foreach (DesignerField f in DesignerFields.Of(type).Ordered)
        {
            if (f.Hidden)
            {
                continue;
            }

            w.WriteStartObject(f.Name);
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
        if (Nullable.GetUnderlyingType(type) is Type inner)
        {
            w.WriteStartArray("anyOf");
            w.WriteStartObject();
            FieldBody(w, inner, f, settings);
            w.WriteEndObject();
            w.WriteStartObject();
            w.WriteString("type", "null");
            w.WriteEndObject();
            w.WriteEndArray();
            return;
        }

        if (ElementOf(type) is Type element)
        {
            w.WriteString("type", "array");
            w.WriteStartObject("items");
            FieldBody(w, element, f, settings);
            w.WriteEndObject();
            return;
        }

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
            w.WriteString("type", "string");
            if (f.SceneName)
            {
                Strings(w, settings.Build);
            }
            else if (f.SortingLayerName)
            {
                Strings(w, settings.SortingLayers);
            }
        }
        else if (type.IsEnum)
        {
            EnumBody(w, type);
        }
        else if (type == typeof(Color))
        {
            w.WriteString("type", "string");
            w.WriteString("pattern", "^#([0-9A-Fa-f]{6}|[0-9A-Fa-f]{8})$");
        }
        else if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4))
        {
            VectorBody(w, type == typeof(Vector2) ? 2 : type == typeof(Vector3) ? 3 : 4);
        }
        else if (type == typeof(Curve))
        {
            w.WriteString("type", "object");
            w.WriteStartObject("properties");
            w.WriteStartObject("keys");
            w.WriteString("type", "array");
            w.WriteStartObject("items");
            w.WriteString("type", "array");
            w.WriteStartObject("items");
            w.WriteString("type", "number");
            w.WriteEndObject();
            w.WriteNumber("minItems", 2);
            w.WriteNumber("maxItems", 4);
            w.WriteEndObject();
            w.WriteEndObject();
            w.WriteEndObject();
            w.WriteBoolean("additionalProperties", false);
        }
        else if (type == typeof(Sprite))
        {
            w.WriteStartArray("anyOf");
            SingleKey(w, "sprite");
            w.WriteStartObject();
            w.WriteString("const", Sprite.WhiteSquare.Name);
            w.WriteEndObject();
            Null(w);
            w.WriteEndArray();
        }
        else if (type == typeof(AudioClip))
        {
            w.WriteStartArray("anyOf");
            SingleKey(w, "clip");
            Null(w);
            w.WriteEndArray();
        }
        else if (type == typeof(SceneObject))
        {
            w.WriteStartArray("anyOf");
            SingleKey(w, "object");
            SingleKey(w, "template");
            Null(w);
            w.WriteEndArray();
        }
        else if (type == typeof(Transform) || typeof(Component).IsAssignableFrom(type))
        {
            w.WriteStartArray("anyOf");
            SingleKey(w, "object");
            Null(w);
            w.WriteEndArray();
        }
        else if (type == typeof(HandlerBinding))
        {
            w.WriteString("type", "object");
            w.WriteStartObject("properties");
            Property(w, "object", "string", "The path of the object whose component is called.");
            Property(w, "component", "string", "The component's type.");
            Property(w, "method", "string", "A public method without arguments.");
            w.WriteEndObject();
            w.WriteStartArray("required");
            w.WriteStringValue("object");
            w.WriteStringValue("component");
            w.WriteStringValue("method");
            w.WriteEndArray();
            w.WriteBoolean("additionalProperties", false);
        }
    }

    private static Type? ElementOf(Type type) =>
        type.IsArray && type.GetArrayRank() == 1 ? type.GetElementType()
        : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0]
        : null;

    private static void Bounds(Utf8JsonWriter w, DesignerField f)
    {
        if (f.Range is RangeAttribute r)
        {
            w.WriteNumber("minimum", r.Min);
            w.WriteNumber("maximum", r.Max);
        }
    }

    private static void Strings(Utf8JsonWriter w, IReadOnlyList<string> names)
    {
        w.WriteStartArray("enum");
        foreach (string n in names)
        {
            w.WriteStringValue(n);
        }

        w.WriteEndArray();
    }

    private static void EnumBody(Utf8JsonWriter w, Type type)
    {
        EnumTable? table = ComponentCatalog.EnumOf(type);
        if (table is null || table.Flags)
        {
            // A flag set is names joined by commas or the number of their bits.
            w.WriteStartArray("type");
            w.WriteStringValue("string");
            w.WriteStringValue("integer");
            w.WriteEndArray();
            return;
        }

        w.WriteStartArray("anyOf");
        w.WriteStartObject();
        Strings(w, table.Names);
        w.WriteEndObject();
        if (type == typeof(KeyCode))
        {
            // A key may also be given by its number.
            w.WriteStartObject();
            w.WriteString("type", "integer");
            w.WriteEndObject();
        }

        w.WriteEndArray();
    }

    private static void SingleKey(Utf8JsonWriter w, string key)
    {
        w.WriteStartObject();
        w.WriteString("type", "object");
        w.WriteStartObject("properties");
        w.WriteStartObject(key);
        w.WriteString("type", "string");
        w.WriteEndObject();
        w.WriteEndObject();
        w.WriteStartArray("required");
        w.WriteStringValue(key);
        w.WriteEndArray();
        w.WriteBoolean("additionalProperties", false);
        w.WriteEndObject();
    }

    private static void Null(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteString("type", "null");
        w.WriteEndObject();
    }

    private static void WriteSettings(Utf8JsonWriter w)
    {
        Header(w, "The game's settings: the build, sorting layers, time steps, the window and the view.");
        w.WriteStartObject("properties");
        SchemaKey(w);
        w.WriteStartObject("build");
        w.WriteString("description", "The scenes in build order (scenes/NAME.json); the first is where the game starts.");
        w.WriteString("type", "array");
        w.WriteStartObject("items");
        w.WriteString("type", "string");
        w.WriteEndObject();
        w.WriteEndObject();
        w.WriteStartObject("sortingLayers");
        w.WriteString("description", "Sorting layers from back to front; the last draws over all others.");
        w.WriteString("type", "array");
        w.WriteStartObject("items");
        w.WriteString("type", "string");
        w.WriteEndObject();
        w.WriteEndObject();
        Property(w, "fixedTimestep", "number", "Seconds of game time per fixed step.");
        Property(w, "maxFixedStepsPerFrame", "integer", "The most fixed steps a frame that falls behind runs.");
        Property(w, "targetFps", "integer", "Frames a second the window aims at.");
        w.WriteStartObject("window");
        w.WriteString("type", "object");
        w.WriteStartObject("properties");
        Property(w, "width", "integer", "Opening width in pixels.");
        Property(w, "height", "integer", "Opening height in pixels.");
        Property(w, "minWidth", "integer", "Smallest width.");
        Property(w, "minHeight", "integer", "Smallest height.");
        Property(w, "title", "string", "The window's title; the game's name when left out.");
        Property(w, "icon", "string", "The sprite the window shows as its icon (\"sprites/icon\").");
        w.WriteEndObject();
        w.WriteBoolean("additionalProperties", false);
        w.WriteEndObject();
        Vector(w, "referenceResolution", 2, "The UI's reference resolution [width, height].");
        Vector(w, "viewAspect", 2, "The view's shape [width, height]; windows letterbox it.");
        w.WriteStartObject("spritePixelsPerUnit");
        w.WriteString("description", "Pixels per world unit of single sprites, by content name.");
        w.WriteString("type", "object");
        w.WriteStartObject("additionalProperties");
        w.WriteString("type", "number");
        w.WriteEndObject();
        w.WriteEndObject();
        w.WriteEndObject();
        w.WriteBoolean("additionalProperties", false);
        w.WriteEndObject();
    }

    private static void WriteSpriteSettings(Utf8JsonWriter w)
    {
        Header(w, "A sprite's own import settings (sprites/NAME.sprite.json beside sprites/NAME.png).");
        w.WriteStartObject("properties");
        SchemaKey(w);
        Property(w, "pixelsPerUnit", "number", "Pixels of the image that make one world unit.");
        w.WriteEndObject();
        w.WriteBoolean("additionalProperties", false);
        w.WriteEndObject();
    }
}
