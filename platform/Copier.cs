using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace SoundBoard.Platform;

/// <summary>
/// Copies object trees: a template from the content folder or a live object alike. Components are new
/// instances with their public (designer) fields copied; private state is not. References that point inside
/// the copied tree are pointed at the copy. Per type, the field copy and the constructor are compiled once, so
/// a copy costs no reflection: thousands of tiles are copied in one frame.
/// </summary>
internal static class Copier
{
    private static readonly ConcurrentDictionary<Type, TypeCopier> s_copiers = new();

    private sealed class TypeCopier
    {
        public required Func<Component> Create { get; init; }

        public required Action<Component, Component> CopyFields { get; init; }

        /// <summary>Public fields that may point inside the tree (objects, components, transforms).</summary>
        public required FieldInfo[] ReferenceFields { get; init; }
    }

    public static SceneObject Copy(World world, SceneObject original)
    {
        Dictionary<object, object>? map = null;
        List<Component>? withRefs = null;
        SceneObject copy = CopyNode(world, original, ref map, ref withRefs);
        if (withRefs is not null)
        {
            foreach (Component c in withRefs)
            {
                foreach (FieldInfo f in Get(c.GetType()).ReferenceFields)
                {
                    object? value = f.GetValue(c);
                    if (value is not null && map!.TryGetValue(value, out object? mapped))
                    {
                        f.SetValue(c, mapped);
                    }
                }
            }
        }

        return copy;
    }

    private static SceneObject CopyNode(World world, SceneObject src, ref Dictionary<object, object>? map, ref List<Component>? withRefs)
    {
        var dst = new SceneObject(world, src.Name) { Tag = src.Tag };
        dst.SetActiveRaw(src.ActiveSelf);
        dst.Transform.CopyPoseFrom(src.Transform);
        bool tracks = map is not null || NeedsMap(src);
        if (tracks)
        {
            map ??= new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
            map[src] = dst;
            map[src.Transform] = dst.Transform;
        }

        foreach (Component c in src.Components)
        {
            TypeCopier tc = Get(c.GetType());
            Component n = tc.Create();
            tc.CopyFields(c, n);
            n.SetEnabledRaw(c.Enabled);
            dst.AttachRaw(n);
            if (map is not null)
            {
                map[c] = n;
            }

            if (tc.ReferenceFields.Length > 0)
            {
                (withRefs ??= []).Add(n);
            }
        }

        foreach (Transform child in src.Transform.Children)
        {
            SceneObject childCopy = CopyNode(world, child.SceneObject, ref map, ref withRefs);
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

        foreach (Component c in src.Components)
        {
            if (Get(c.GetType()).ReferenceFields.Length > 0)
            {
                return true;
            }
        }

        return false;
    }

    private static TypeCopier Get(Type type) => s_copiers.GetOrAdd(type, Build);

    private static TypeCopier Build(Type type)
    {
        ConstructorInfo ctor = type.GetConstructor(Type.EmptyTypes)
            ?? throw new InvalidOperationException($"{type.Name} needs a constructor without arguments to be copied.");
        Func<Component> create = Expression.Lambda<Func<Component>>(Expression.Convert(Expression.New(ctor), typeof(Component))).Compile();

        ParameterExpression src = Expression.Parameter(typeof(Component), "src");
        ParameterExpression dst = Expression.Parameter(typeof(Component), "dst");
        ParameterExpression s = Expression.Variable(type, "s");
        ParameterExpression d = Expression.Variable(type, "d");
        var body = new List<Expression>
        {
            Expression.Assign(s, Expression.Convert(src, type)),
            Expression.Assign(d, Expression.Convert(dst, type)),
        };
        var refs = new List<FieldInfo>();
        foreach (FieldInfo f in DesignerFields(type))
        {
            body.Add(Expression.Assign(Expression.Field(d, f), Expression.Field(s, f)));
            if (typeof(SceneObject).IsAssignableFrom(f.FieldType) || typeof(Component).IsAssignableFrom(f.FieldType) || f.FieldType == typeof(Transform))
            {
                refs.Add(f);
            }
        }

        Action<Component, Component> copy = body.Count == 2
            ? static (_, _) => { }
            : Expression.Lambda<Action<Component, Component>>(Expression.Block([s, d], body), src, dst).Compile();
        return new TypeCopier { Create = create, CopyFields = copy, ReferenceFields = [.. refs] };
    }

    /// <summary>The designer fields of a component type: its public, writable instance fields.</summary>
    public static IEnumerable<FieldInfo> DesignerFields(Type type)
    {
        foreach (FieldInfo f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            if (!f.IsInitOnly && !f.IsLiteral)
            {
                yield return f;
            }
        }
    }
}
