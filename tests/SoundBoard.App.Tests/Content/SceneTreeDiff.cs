/*
 * Compares two worlds by walking their object trees in step and collecting a text line for each
 * mismatch. Compare starts from the root objects; Objects pairs siblings, Object compares one pair
 * and its components and then goes back to Objects for the children, and Value handles a single
 * field. The two worlds hold separate instances, so references are turned into names before they
 * are compared. All steps add to one list, and an empty list means that no difference was found.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using SoundBoard.Platform;
using SoundBoard.Platform.Animation;
using SoundBoard.Platform.Audio;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Scenes;
using SoundBoard.Platform.UI;
using GameFiles = SoundBoard.Platform.Scenes.Content;

namespace SoundBoard.App.Tests.Content;

/// <summary>
/// Walks the live objects of two worlds side by side and lists every difference: names, tags, active flags,
/// poses, components (type, enabled) and every designer field, references compared by what they name.
/// </summary>
internal sealed class SceneTreeDiff
{
    private readonly List<string> _differences = [];
    /// <summary>
    /// Each side keeps its own content because Name recognises a template by reference, which works
    /// only against the content that instance belongs to.
    /// </summary>
    private readonly GameFiles _leftContent;
    private readonly GameFiles _rightContent;

    private SceneTreeDiff(GameFiles left, GameFiles right)
    {
        _leftContent = left;
        _rightContent = right;
    }

    public static List<string> Compare(World left, World right)
    {
        var diff = new SceneTreeDiff(left.Content, right.Content);
        diff.Objects("", Roots(left), Roots(right));
        return diff._differences;
    }

    private static List<SceneObject> Roots(World world)
    {
        var roots = new List<SceneObject>();
        foreach (SceneObject o in world.LiveObjects)
        {
            // Only parentless objects are taken; the rest are reached through their parents, and
            // would be compared twice if they were listed here too.
            if (o.Transform.Parent is null)
            {
                roots.Add(o);
            }
        }

        return roots;
    }

    private void Objects(string at, IReadOnlyList<SceneObject> left, IReadOnlyList<SceneObject> right)
    {
        // Siblings are paired by position, so names and order must agree first. Otherwise one line
        // is added and this subtree is left, since going on would compare unrelated objects and
        // could run past the shorter list.
        if (!left.Select(o => o.Name).SequenceEqual(right.Select(o => o.Name)))
        {
            Differ(at + "[children]", string.Join(", ", left.Select(o => o.Name)), string.Join(", ", right.Select(o => o.Name)));
            return;
        }

        for (int i = 0; i < left.Count; i++)
        {
            // Roots have an empty prefix, so their path gets no leading slash: "A", then "A/B" for
            // its child.
            Object(at.Length == 0 ? left[i].Name : at + "/" + left[i].Name, left[i], right[i]);
        }
    }

    private void Object(string path, SceneObject left, SceneObject right)
    {
        Same(path + ".tag", left.Tag, right.Tag);
        Same(path + ".active", left.ActiveSelf, right.ActiveSelf);
        Same(path + ".position", left.Transform.LocalPosition, right.Transform.LocalPosition);
        Same(path + ".rotation", left.Transform.LocalRotation, right.Transform.LocalRotation);
        Same(path + ".scale", left.Transform.LocalScale, right.Transform.LocalScale);
        string[] leftTypes = [.. left.Components.Select(c => c.GetType().Name)];
        string[] rightTypes = [.. right.Components.Select(c => c.GetType().Name)];
        // With different component lists there is no sound pairing by index, so their fields are
        // skipped; the children are still compared below.
        if (!leftTypes.SequenceEqual(rightTypes))
        {
            Differ(path + "[components]", string.Join(", ", leftTypes), string.Join(", ", rightTypes));
        }
        else
        {
            for (int i = 0; i < left.Components.Count; i++)
            {
                Component a = left.Components[i];
                Component b = right.Components[i];
                string at = $"{path}.{leftTypes[i]}";
                Same(at + ".enabled", a.Enabled, b.Enabled);
                // This takes in inherited public fields but not properties or private fields. The
                // field is looked up on the left type and read from both sides, which relies on
                // the type check above.
                foreach (FieldInfo f in a.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
                {
                    Value($"{at}.{f.Name}", f.GetValue(a), f.GetValue(b));
                }
            }
        }

        Objects(path, [.. left.Transform.Children.Select(t => t.SceneObject)], [.. right.Transform.Children.Select(t => t.SceneObject)]);
    }

    private void Value(string at, object? left, object? right)
    {
        // The null cases come first, so the later cases can use both values freely. A pair of
        // unlike kinds, such as a sprite against a clip, matches none of the paired cases.
        switch (left, right)
        {
            case (null, null):
                return;
            case (null, _) or (_, null):
                Differ(at, left, right);
                return;
            case (SceneObject a, SceneObject b):
                Same(at, Name(a, _leftContent), Name(b, _rightContent));
                return;
            case (Transform a, Transform b):
                Same(at, Name(a.SceneObject, _leftContent), Name(b.SceneObject, _rightContent));
                return;
            case (Component a, Component b):
                Same(at, $"{Name(a.SceneObject, _leftContent)} {a.GetType().Name}", $"{Name(b.SceneObject, _rightContent)} {b.GetType().Name}");
                return;
            case (Sprite a, Sprite b):
                // Sprites count as equal when name and pixels per unit agree; their image data is
                // not looked at.
                Same(at, (a.Name, a.PixelsPerUnit), (b.Name, b.PixelsPerUnit));
                return;
            case (AudioClip a, AudioClip b):
                Same(at, a.Name, b.Name);
                return;
            case (Curve a, Curve b):
                Same(at, string.Join(" ", a.Keys.ToArray()), string.Join(" ", b.Keys.ToArray()));
                return;
            case (HandlerBinding a, HandlerBinding b):
                // A missing target becomes an empty text, so a bound handler and an unbound one
                // differ even when their path, component and method agree.
                Same(at, (a.objectPath, a.component, a.method, a.Target is null ? "" : Name(a.Target.SceneObject, _leftContent)),
                    (b.objectPath, b.component, b.method, b.Target is null ? "" : Name(b.Target.SceneObject, _rightContent)));
                return;
            case (IList a, IList b):
                // Unequal counts give one line instead of one for each shifted element. Elements
                // go back through Value, so nested lists and references inside lists follow the
                // same rules.
                if (a.Count != b.Count)
                {
                    Differ(at + ".Count", a.Count, b.Count);
                    return;
                }

                for (int i = 0; i < a.Count; i++)
                {
                    Value($"{at}[{i}]", a[i], b[i]);
                }

                return;
            // Only the left type is tested. Same then compares the boxed values with Equals, so a
            // right value of another type is reported as different: an int 1 does not equal a
            // float 1.
            case (string or bool or byte or int or long or float or double or Enum or Color or Vector2 or Vector3 or Vector4, _):
                Same(at, left, right);
                return;
            default:
                // An unknown type is reported even if both sides are equal, so a new kind of field
                // needs its own case here before a comparison can come out empty.
                Differ(at, $"a {left.GetType().Name} the comparison does not know", right);
                return;
        }
    }

    /// <summary>A live object by its path; a template by its content name.</summary>
    private static string Name(SceneObject o, GameFiles content)
    {
        // Templates are matched by reference, not by name, so a live object that shares a
        // template's name is still written as a path.
        foreach (KeyValuePair<string, SceneObject> t in content.Templates)
        {
            if (ReferenceEquals(t.Value, o))
            {
                return "template " + t.Key;
            }
        }

        // The path is built from the object upwards, each parent put in front: C under B under A
        // gives "A/B/C".
        string path = o.Name;
        for (Transform? p = o.Transform.Parent; p is not null; p = p.Parent)
        {
            path = p.SceneObject.Name + "/" + path;
        }

        return path;
    }

    private void Same<T>(string at, T left, T right)
    {
        // Equality is the type's own, with no tolerance added here, so a tiny rounding difference
        // in a pose is reported.
        if (!EqualityComparer<T>.Default.Equals(left, right))
        {
            Differ(at, left, right);
        }
    }

    private void Differ(string at, object? left, object? right) => _differences.Add($"{at}: {left ?? "null"} / {right ?? "null"}");
}
