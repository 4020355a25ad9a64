using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using SoundBoard.Platform;
using SoundBoard.Platform.Animation;
using SoundBoard.Platform.Audio;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Scenes.Data;
using SoundBoard.Platform.Services;
using SoundBoard.Platform.UI;
using GameFiles = SoundBoard.Platform.Scenes.Content;

namespace SoundBoard.App.Tests.Content;

/// <summary>
/// The live objects of a world as lines of text, one per thing a scene file decides: names, tags, active
/// flags, poses, components (type, enabled) and every designer field, references written as what they name.
/// Two scenes compare line by line; a digest of the lines pins a built scene in a few bytes. Roots are taken in
/// name order: a variant's own objects come after its template's, which changes nothing on screen.
/// </summary>
internal sealed class SceneTreeText
{
    private readonly List<(string Key, string Value)> _lines = [];
    private readonly Dictionary<string, int> _seen = new(StringComparer.Ordinal);
    private readonly GameFiles _content;

    private SceneTreeText(GameFiles content)
    {
        _content = content;
    }

    /// <summary>
    /// The scene as its data builds it, before anything comes to life (no Awake, no transition grid): what the
    /// files decide, and nothing that the game's code does with it later.
    /// </summary>
    public static List<(string Key, string Value)> Lines(GameContent game, string scene)
    {
        var world = new World(new WorldOptions { Settings = game.Settings, Content = game.Content, SceneSource = game.Scenes, Log = new Log() });
        var roots = new List<SceneObject>();
        if (!((SceneDataSource)game.Scenes).TryBuildFromData(world, scene, roots))
        {
            throw new InvalidOperationException($"scene '{scene}' does not build");
        }

        var text = new SceneTreeText(game.Content);
        text.Objects("", [.. roots.OrderBy(o => o.Name, StringComparer.Ordinal)]);
        return text._lines;
    }

    /// <summary>SHA-256 of the lines, in hex.</summary>
    public static string Digest(List<(string Key, string Value)> lines)
    {
        var all = new StringBuilder();
        foreach ((string key, string value) in lines)
        {
            all.Append(key).Append(" = ").Append(value).Append('\n');
        }

        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(all.ToString())));
    }

    /// <summary>Every line that differs, as "key: left / right" ("-" where a side has no such line).</summary>
    public static List<string> Compare(List<(string Key, string Value)> a, List<(string Key, string Value)> right)
    {
        Dictionary<string, string> b = right.ToDictionary(l => l.Key, l => l.Value, StringComparer.Ordinal);
        var differences = new List<string>();
        foreach ((string key, string value) in a)
        {
            if (!b.Remove(key, out string? other))
            {
                differences.Add($"{key}: {value} / -");
            }
            else if (other != value)
            {
                differences.Add($"{key}: {value} / {other}");
            }
        }

        foreach ((string key, string value) in b)
        {
            differences.Add($"{key}: - / {value}");
        }

        return differences;
    }

    private void Objects(string at, IReadOnlyList<SceneObject> objects)
    {
        Add(at + "[children]", string.Join(", ", objects.Select(o => o.Name)));
        foreach (SceneObject o in objects)
        {
            Object(at.Length == 0 ? o.Name : at + "/" + o.Name, o);
        }
    }

    private void Object(string path, SceneObject o)
    {
        Add(path + ".tag", o.Tag);
        Add(path + ".active", o.ActiveSelf);
        Add(path + ".position", o.Transform.LocalPosition);
        Add(path + ".rotation", o.Transform.LocalRotation);
        Add(path + ".scale", o.Transform.LocalScale);
        Add(path + "[components]", string.Join(", ", o.Components.Select(c => c.GetType().Name)));
        foreach (Component c in o.Components)
        {
            string at = $"{path}.{c.GetType().Name}";
            Add(at + ".enabled", c.Enabled);
            foreach (FieldInfo f in c.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                Value($"{at}.{f.Name}", f.GetValue(c));
            }
        }

        Objects(path, [.. o.Transform.Children.Select(t => t.SceneObject)]);
    }

    private void Value(string at, object? value)
    {
        switch (value)
        {
            case null:
                Add(at, "null");
                return;
            case SceneObject o:
                Add(at, Name(o));
                return;
            case Transform t:
                Add(at, Name(t.SceneObject));
                return;
            case Component c:
                Add(at, $"{Name(c.SceneObject)} {c.GetType().Name}");
                return;
            case Sprite s:
                Add(at, $"{s.Name} {Text(s.PixelsPerUnit)}");
                return;
            case AudioClip clip:
                Add(at, clip.Name);
                return;
            case Curve curve:
                Add(at, string.Join(" ", curve.Keys.ToArray().Select(k => $"({Text(k.Time)} {Text(k.Value)} {Text(k.InTangent)} {Text(k.OutTangent)})")));
                return;
            case HandlerBinding h:
                Add(at, $"{h.objectPath} {h.component} {h.method} {(h.Target is null ? "" : Name(h.Target.SceneObject))}");
                return;
            case IList list:
                Add(at + ".Count", list.Count);
                for (int i = 0; i < list.Count; i++)
                {
                    Value($"{at}[{i}]", list[i]);
                }

                return;
            case string or bool or byte or int or long or float or double or Enum or Color or Vector2 or Vector3 or Vector4 or Quaternion:
                Add(at, value);
                return;
            default:
                Add(at, $"a {value.GetType().Name} the comparison does not know");
                return;
        }
    }

    /// <summary>A live object by its path; a template by its content name.</summary>
    private string Name(SceneObject o)
    {
        foreach (KeyValuePair<string, SceneObject> t in _content.Templates)
        {
            if (ReferenceEquals(t.Value, o))
            {
                return "template " + t.Key;
            }
        }

        string path = o.Name;
        for (Transform? p = o.Transform.Parent; p is not null; p = p.Parent)
        {
            path = p.SceneObject.Name + "/" + path;
        }

        return path;
    }

    // Siblings of one name, or two components of one type, repeat a key: the second is key#2, and so on.
    private void Add(string key, object? value)
    {
        int n = _seen[key] = _seen.GetValueOrDefault(key) + 1;
        _lines.Add((n == 1 ? key : $"{key}#{n}", Show(value)));
    }

    private static string Show(object? value) => value switch
    {
        null => "null",
        float f => Text(f),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        Vector2 v => $"<{Text(v.X)} {Text(v.Y)}>",
        Vector3 v => $"<{Text(v.X)} {Text(v.Y)} {Text(v.Z)}>",
        Vector4 v => $"<{Text(v.X)} {Text(v.Y)} {Text(v.Z)} {Text(v.W)}>",
        Quaternion q => $"<{Text(q.X)} {Text(q.Y)} {Text(q.Z)} {Text(q.W)}>",
        Color c => $"rgba({Text(c.R)} {Text(c.G)} {Text(c.B)} {Text(c.A)})",
        IFormattable x => x.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    private static string Text(float f) => f.ToString("R", CultureInfo.InvariantCulture);
}
