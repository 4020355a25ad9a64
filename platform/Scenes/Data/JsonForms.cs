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
    public static string Of(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (Nullable.GetUnderlyingType(type) is Type inner)
        {
            return Of(inner) + " or null";
        }

        if (type == typeof(bool))
        {
            return "true or false";
        }

        if (type == typeof(int) || type == typeof(long) || type == typeof(byte))
        {
            return "a whole number: 3";
        }

        if (type == typeof(float) || type == typeof(double))
        {
            return "a number: 1.5";
        }

        if (type == typeof(string))
        {
            return "a string: \"text\"";
        }

        if (type.IsEnum)
        {
            return EnumForm(type);
        }

        if (type == typeof(Color))
        {
            return "\"#RRGGBB\" or \"#RRGGBBAA\"";
        }

        if (type == typeof(Vector2))
        {
            return "[x, y]";
        }

        if (type == typeof(Vector3))
        {
            return "[x, y, z]";
        }

        if (type == typeof(Vector4))
        {
            return "[x, y, z, w]";
        }

        if (type == typeof(Curve))
        {
            return "{ \"keys\": [[time, value, inTangent, outTangent], ...] } (tangents may be left out: 0)";
        }

        if (type == typeof(AudioClip))
        {
            return "{ \"clip\": \"sounds/name\" } (a .wav or .ogg file of the content)";
        }

        if (type == typeof(Sprite))
        {
            return $"{{ \"sprite\": \"sprites/name\" }} (a .png file of the content) or \"{Sprite.WhiteSquare.Name}\"";
        }

        if (type == typeof(SceneObject))
        {
            return "{ \"object\": \"Path/From/Root\" } or { \"template\": \"name\" } (templates/name.json), or null";
        }

        if (type == typeof(Transform))
        {
            return "{ \"object\": \"Path/From/Root\" } (that object's transform), or null";
        }

        if (typeof(Component).IsAssignableFrom(type))
        {
            return $"{{ \"object\": \"Path/From/Root\" }} (that object's {type.Name}), or null";
        }

        if (type == typeof(HandlerBinding))
        {
            return "{ \"object\": \"Path/From/Root\", \"component\": \"Type\", \"method\": \"PublicMethodWithoutArguments\" }";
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
