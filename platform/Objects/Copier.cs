using SoundBoard.Platform.Objects.Binding;

namespace SoundBoard.Platform.Objects;

/// <summary>
/// Copies object trees: a template from the content folder or a live object alike. Components are new
/// instances with their public (designer) fields copied; private state is not. References that point inside
/// the copied tree are pointed at the copy. The factory and field copy of each type are generated with the type,
/// so a copy costs no reflection: thousands of tiles are copied in one frame.
/// </summary>
internal static class Copier
{
    public static SceneObject Copy(World world, SceneObject original)
    {
        CopyMap? map = NeedsMap(original) ? new CopyMap() : null;
        List<Component>? withRefs = null;
        SceneObject copy = CopyNode(world, original, map, ref withRefs);
        if (withRefs is not null)
        {
            foreach (Component c in withRefs)
            {
                c.Binding.Remap!(c, map!);
            }
        }

        return copy;
    }

    /// <summary>
    /// Copies several trees as one: a reference from one tree into another (a button of one root calling a
    /// component of another) points at the copy. The copies are added to <paramref name="copies"/> in order.
    /// </summary>
    public static void CopyAll(World world, IReadOnlyList<SceneObject> originals, List<SceneObject> copies)
    {
        var map = new CopyMap();
        List<Component>? withRefs = null;
        for (int i = 0; i < originals.Count; i++)
        {
            copies.Add(CopyNode(world, originals[i], map, ref withRefs));
        }

        if (withRefs is not null)
        {
            foreach (Component c in withRefs)
            {
                c.Binding.Remap!(c, map);
            }
        }
    }

    private static SceneObject CopyNode(World world, SceneObject src, CopyMap? map, ref List<Component>? withRefs)
    {
        var dst = new SceneObject(world, src.Name) { Tag = src.Tag };
        dst.SetActiveRaw(src.ActiveSelf);
        dst.Transform.CopyPoseFrom(src.Transform);
        map?.Add(src, dst);
        map?.Add(src.Transform, dst.Transform);

        IReadOnlyList<Component> components = src.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            ComponentBinding binding = c.Binding;
            Func<Component> create = binding.Create
                ?? throw new InvalidOperationException($"{c.GetType().Name} needs a constructor without arguments to be copied.");
            Component n = create();
            n.Binding = binding;
            binding.CopyFields?.Invoke(c, n);
            n.SetEnabledRaw(c.Enabled);
            dst.AttachRaw(n);
            map?.Add(c, n);
            if (binding.Remap is not null)
            {
                (withRefs ??= []).Add(n);
            }
        }

        IReadOnlyList<Transform> children = src.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            SceneObject childCopy = CopyNode(world, children[i].SceneObject, map, ref withRefs);
            dst.Transform.AddChildRaw(childCopy.Transform);
        }

        return dst;
    }

    // A tree with children or reference fields needs the map; a one-object tile without references does not.
    private static bool NeedsMap(SceneObject src)
    {
        if (src.Transform.ChildCount > 0)
        {
            return true;
        }

        IReadOnlyList<Component> components = src.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i].Binding.Remap is not null)
            {
                return true;
            }
        }

        return false;
    }
}
