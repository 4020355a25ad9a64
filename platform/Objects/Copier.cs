using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

using SoundBoard.Platform.Scenes.Data;
using SoundBoard.Platform.UI;
namespace SoundBoard.Platform.Objects;

/// <summary>
/// Copies object trees: a template from the content folder or a live object alike. Components are new
/// instances with their public (designer) fields copied; private state is not. References that point inside
/// the copied tree are pointed at the copy. Per type, the field copy and the constructor are compiled once, so
/// a copy costs no reflection: thousands of tiles are copied in one frame.
/// </summary>
internal static class Copier
{
    private static readonly ConcurrentDictionary<Type, TypeCopier> s_copiers = new();

    private static readonly MethodInfo s_remapOne = typeof(CopyMap).GetMethod(nameof(CopyMap.Remap))!;
    private static readonly MethodInfo s_remapList = typeof(CopyMap).GetMethod(nameof(CopyMap.RemapList))!;

    // For types without designer fields: nothing to copy.
    private static readonly Action<Component, Component> s_copyNothing = static (_, _) => { };
    private static readonly MethodInfo s_remapArray = typeof(CopyMap).GetMethod(nameof(CopyMap.RemapArray))!;
    private static readonly MethodInfo s_remapHandlers = typeof(CopyMap).GetMethod(nameof(CopyMap.RemapHandlers))!;

    private sealed class TypeCopier
    {
        public required Func<Component> Create { get; init; }

        public required Action<Component, Component> CopyFields { get; init; }

        /// <summary>Points the copy's fields that name objects of the copied tree at their copies; null when none can.</summary>
        public required Action<Component, CopyMap>? Remap { get; init; }
    }

    public static SceneObject Copy(World world, SceneObject original)
    {
        CopyMap? map = NeedsMap(original) ? new CopyMap() : null;
        List<Component>? withRefs = null;
        SceneObject copy = CopyNode(world, original, map, ref withRefs);
        if (withRefs is not null)
        {
            foreach (Component c in withRefs)
            {
                Get(c.GetType()).Remap!(c, map!);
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
                Get(c.GetType()).Remap!(c, map);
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
            TypeCopier tc = Get(c.GetType());
            Component n = tc.Create();
            tc.CopyFields(c, n);
            n.SetEnabledRaw(c.Enabled);
            dst.AttachRaw(n);
            map?.Add(c, n);
            if (tc.Remap is not null)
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
            if (Get(components[i].GetType()).Remap is not null)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Makes the copy code of a component type ahead of its first copy; a type that cannot be copied is left for
    /// the copy to report.
    /// </summary>
    public static void Prepare(Type type)
    {
        if (type.GetConstructor(Type.EmptyTypes) is not null)
        {
            Get(type);
        }
    }

    private static TypeCopier Get(Type type) => s_copiers.GetOrAdd(type, Build);

    private static TypeCopier Build(Type type)
    {
        ConstructorInfo ctor = type.GetConstructor(Type.EmptyTypes)
            ?? throw new InvalidOperationException($"{type.Name} needs a constructor without arguments to be copied.");
        Func<Component> create = Expression.Lambda<Func<Component>>(Expression.Convert(Expression.New(ctor), typeof(Component))).Compile();

        ParameterExpression src = Expression.Parameter(typeof(Component), "src");
        ParameterExpression dst = Expression.Parameter(typeof(Component), "dst");
        ParameterExpression mapParam = Expression.Parameter(typeof(CopyMap), "map");
        ParameterExpression s = Expression.Variable(type, "s");
        ParameterExpression d = Expression.Variable(type, "d");
        var copyBody = new List<Expression>();
        var remapBody = new List<Expression>();
        foreach (FieldInfo f in DesignerFields(type))
        {
            Type ft = f.FieldType;
            MemberExpression from = Expression.Field(s, f);
            MemberExpression to = Expression.Field(d, f);
            Type? element = ElementType(ft);
            if (element is not null)
            {
                // Lists and arrays are the copy's own, as in the scene data; their elements are shared.
                Expression clone = ft.IsArray
                    ? Expression.Convert(Expression.Call(from, typeof(Array).GetMethod(nameof(Array.Clone))!), ft)
                    : Expression.New(ft.GetConstructor([typeof(IEnumerable<>).MakeGenericType(element)])!, from);
                copyBody.Add(Expression.Assign(to, Expression.Condition(
                    Expression.ReferenceEqual(from, Expression.Constant(null, ft)), Expression.Constant(null, ft), clone)));
                if (IsTreeReference(element))
                {
                    MethodInfo m = (ft.IsArray ? s_remapArray : s_remapList).MakeGenericMethod(element);
                    remapBody.Add(Expression.Call(mapParam, m, to));
                }
                else if (element == typeof(UI.HandlerBinding) && !ft.IsArray)
                {
                    // Handlers aimed inside the tree call the copied components, not the original's.
                    remapBody.Add(Expression.Call(mapParam, s_remapHandlers, to));
                }
            }
            else
            {
                copyBody.Add(Expression.Assign(to, from));
                if (IsTreeReference(ft))
                {
                    remapBody.Add(Expression.Assign(to, Expression.Call(mapParam, s_remapOne.MakeGenericMethod(ft), to)));
                }
            }
        }

        Action<Component, Component> copy = copyBody.Count == 0
            ? s_copyNothing
            : Expression.Lambda<Action<Component, Component>>(
                Expression.Block([s, d], [Expression.Assign(s, Expression.Convert(src, type)), Expression.Assign(d, Expression.Convert(dst, type)), .. copyBody]),
                src, dst).Compile();
        Action<Component, CopyMap>? remap = remapBody.Count == 0
            ? null
            : Expression.Lambda<Action<Component, CopyMap>>(
                Expression.Block([d], [Expression.Assign(d, Expression.Convert(dst, type)), .. remapBody]),
                dst, mapParam).Compile();
        return new TypeCopier { Create = create, CopyFields = copy, Remap = remap };
    }

    private static bool IsTreeReference(Type t) =>
        typeof(SceneObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t) || t == typeof(Transform);

    private static Type? ElementType(Type t)
    {
        if (t.IsArray && t.GetArrayRank() == 1)
        {
            return t.GetElementType();
        }

        return t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0] : null;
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

/// <summary>Originals of one copied tree and their copies; references to anything else stay as they are.</summary>
internal sealed class CopyMap
{
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);

    public void Add(object original, object copy) => _map[original] = copy;

    public T? Remap<T>(T? value)
        where T : class => value is not null && _map.TryGetValue(value, out object? copy) ? (T)copy : value;

    public void RemapHandlers(List<UI.HandlerBinding>? list)
    {
        if (list is null)
        {
            return;
        }

        for (int i = 0; i < list.Count; i++)
        {
            UI.HandlerBinding? b = list[i];
            if (b?.Target is { } target && _map.TryGetValue(target, out object? copy))
            {
                list[i] = b.RetargetedTo((Component)copy);
            }
        }
    }

    public void RemapList<T>(List<T>? list)
        where T : class
    {
        if (list is null)
        {
            return;
        }

        for (int i = 0; i < list.Count; i++)
        {
            list[i] = Remap(list[i])!;
        }
    }

    public void RemapArray<T>(T[]? array)
        where T : class
    {
        if (array is null)
        {
            return;
        }

        for (int i = 0; i < array.Length; i++)
        {
            array[i] = Remap(array[i])!;
        }
    }
}
