using System.Numerics;
using SoundBoard.Platform.Animation;
using SoundBoard.Platform.Audio;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Inputs;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Objects.Binding;
using SoundBoard.Platform.UI;

namespace SoundBoard.Platform.Scenes.Data;

/// <summary>
/// The JSON a designer field of each type takes in scene data, as the scene builder reads it: what
/// <c>--describe</c> prints beside every field, so nobody has to learn the format from error messages.
/// </summary>
internal static class JsonForms
{
    // Types whose form does not depend on anything but the type itself.
    private static readonly Dictionary<Type, string> s_fixedForms = new()
    {
        [typeof(bool)] = "true or false",
        [typeof(int)] = "a whole number: 3",
        [typeof(long)] = "a whole number: 3",
        [typeof(byte)] = "a whole number: 3",
        [typeof(float)] = "a number: 1.5",
        [typeof(double)] = "a number: 1.5",
        [typeof(string)] = "a string: \"text\"",
        [typeof(Color)] = "\"#RRGGBB\" or \"#RRGGBBAA\"",
        [typeof(Vector2)] = "[x, y]",
        [typeof(Vector3)] = "[x, y, z]",
        [typeof(Vector4)] = "[x, y, z, w]",
        [typeof(Curve)] = "{ \"keys\": [[time, value, inTangent, outTangent], ...] } (tangents may be left out: 0)",
        [typeof(AudioClip)] = "{ \"clip\": \"sounds/name\" } (a .wav or .ogg file of the content)",
        [typeof(Sprite)] = $"{{ \"sprite\": \"sprites/name\" }} (a .png file of the content) or \"{Sprite.WhiteSquare.Name}\"",
        [typeof(SceneObject)] = "{ \"object\": \"Path/From/Root\" } or { \"template\": \"name\" } (templates/name.json), or null",
        [typeof(Transform)] = "{ \"object\": \"Path/From/Root\" } (that object's transform), or null",
        [typeof(HandlerBinding)] = "{ \"object\": \"Path/From/Root\", \"component\": \"Type\", \"method\": \"PublicMethodWithoutArguments\" }",
    };

    public static string Of(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (Nullable.GetUnderlyingType(type) is Type inner)
        {
            return Of(inner) + " or null";
        }

        if (s_fixedForms.TryGetValue(type, out string? form))
        {
            return form;
        }

        if (type.IsEnum)
        {
            return EnumForm(type);
        }

        // Transform is matched above, so only other components reach this.
        if (typeof(Component).IsAssignableFrom(type))
        {
            return $"{{ \"object\": \"Path/From/Root\" }} (that object's {type.Name}), or null";
        }

        if (type.IsArray && type.GetArrayRank() == 1)
        {
            return $"a list: [item, ...], each {Of(type.GetElementType()!)}";
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return $"a list: [item, ...], each {Of(type.GetGenericArguments()[0])}";
        }

        return "not settable from scene data";
    }

    private static string EnumForm(Type type)
    {
        // The names come from the tables written for the enumerations that designer fields use.
        if (ComponentCatalog.EnumOf(type) is not { Names.Length: > 0 } table)
        {
            return "a name";
        }

        string[] names = table.Names;
        string shown = names.Length <= 12 ? string.Join(", ", names) : string.Join(", ", names[..12]) + ", ...";
        if (table.Flags)
        {
            return $"names joined by commas: \"{names[0]}, {names[^1]}\", or the number of their bits ({shown})";
        }

        return type == typeof(KeyCode)
            ? $"a key's name: \"{names[0]}\", or its number ({shown})"
            : $"a name: \"{names[0]}\" ({shown})";
    }
}
