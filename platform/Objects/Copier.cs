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

    /// <summary>
    /// True when <paramref name="src"/> is one object without children whose components are of the types in
    /// <paramref name="shape"/>, in that order, none with references to remap: what <see cref="CopyStock"/> can
    /// fill in. An empty shape asks only for the rest.
    /// </summary>
    public static bool IsLeafOfShape(SceneObject src, ReadOnlySpan<ComponentBinding> shape)
    {
        IReadOnlyList<Component> components = src.Components;
        if (src.Transform.ChildCount > 0 || components.Count != shape.Length)
        {
            return false;
        }

        for (int i = 0; i < shape.Length; i++)
        {
            ComponentBinding b = components[i].Binding;
            if (b != shape[i] || b.Remap is not null)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Makes <paramref name="dst"/>, a dormant copy that nothing has touched since it was made, what a copy of
    /// <paramref name="src"/> made now would be: name, tag, active flag, local pose, and each component's
    /// designer fields and enabled flag. Both must be leaves of one shape (<see cref="IsLeafOfShape"/>).
    /// </summary>
    public static void FillLeaf(SceneObject src, SceneObject dst)
    {
        dst.Name = src.Name;
        dst.Tag = src.Tag;
        dst.SetActiveRaw(src.ActiveSelf);
        dst.Transform.CopyPoseFrom(src.Transform);
        dst.RenumberAsNew();
        IReadOnlyList<Component> from = src.Components;
        IReadOnlyList<Component> to = dst.Components;
        for (int i = 0; i < from.Count; i++)
        {
            Component c = from[i];
            Component n = to[i];
            c.Binding.CopyFields?.Invoke(c, n);
            n.SetEnabledRaw(c.Enabled);
        }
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
