using System.Text;
using System.Text.Json;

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
internal static partial class ContentSchema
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
        ArrayOfRefs(w, "objects", "entry");
        Property(w, "template", "string", "A scene template (templates/NAME.json) this scene is made from.");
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
        ArrayOfRefs(w, "objects", "entry");
        w.WriteEndObject();
        Required(w, "objects");
        w.WriteBoolean("additionalProperties", false);
        w.WriteEndObject();
        w.WriteEndArray();
        Definitions(w, types, settings);
        w.WriteEndObject();
    }

    private static void Definitions(Utf8JsonWriter w, ComponentTypes types, ProjectSettings settings)
    {
        w.WriteStartObject("$defs");

        // An entry with "template" copies a template; any other entry is an object of its own.
        w.WriteStartObject("entry");
        w.WriteString("type", "object");
        w.WriteStartObject("if");
        Required(w, "template");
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
        TypeOnly(w, "additionalProperties", "object");
        w.WriteEndObject();
        w.WriteEndObject();

        w.WriteStartObject("addComponents");
        w.WriteString("description", "Components added to objects of the template: { \"Object/Path\": [ { \"type\": ... } ] }.");
        w.WriteString("type", "object");
        ArrayOfRefs(w, "additionalProperties", "component");
        w.WriteEndObject();

        ComponentChoice(w, types);
        foreach (string name in types.Names)
        {
            Type type = types.Find(name, out _)!;
            ComponentDefinition(w, name, type, settings);
        }

        w.WriteEndObject();
    }

    // A component entry: its "type" picks the definition its fields are checked against.
    private static void ComponentChoice(Utf8JsonWriter w, ComponentTypes types)
    {
        w.WriteStartObject("component");
        w.WriteString("type", "object");
        w.WriteStartObject("properties");
        w.WriteStartObject("type");
        w.WriteString("description", "The component's type, by its class name.");
        Names(w, types);
        w.WriteEndObject();
        w.WriteEndObject();
        Required(w, "type");
        w.WriteStartArray("allOf");
        foreach (string name in types.Names)
        {
            w.WriteStartObject();
            w.WriteStartObject("if");
            w.WriteStartObject("properties");
            Const(w, "type", name);
            w.WriteEndObject();
            w.WriteEndObject();
            Ref(w, "then", "component." + name);
            w.WriteEndObject();
        }

        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void Names(Utf8JsonWriter w, ComponentTypes types) => Strings(w, types.Names);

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
        ArrayOfRefs(w, "components", "component");
        ArrayOfRefs(w, "children", "entry");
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

    private static void WriteSettings(Utf8JsonWriter w)
    {
        Header(w, "The game's settings: the build, sorting layers, time steps, the window and the view.");
        w.WriteStartObject("properties");
        SchemaKey(w);
        StringList(w, "build", "The scenes in build order (scenes/NAME.json); the first is where the game starts.");
        StringList(w, "sortingLayers", "Sorting layers from back to front; the last draws over all others.");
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
        TypeOnly(w, "additionalProperties", "number");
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
