/*
 * Reflects over a component type for the per-step hooks it overrides and the companions its
 * attributes name; Get is the way in, and the cache keeps the result for later calls.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace SoundBoard.Platform.Objects;

/// <summary>What the loop needs to know of a component type, found once per type.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> s_cache = new();

    private ComponentTypeInfo(Type type)
    {
        HasFixedUpdate = Overrides(type, nameof(Component.FixedUpdate));
        HasUpdate = Overrides(type, nameof(Component.Update));
        HasLateUpdate = Overrides(type, nameof(Component.LateUpdate));
        var required = new List<Type>();
        // Attributes on base classes count too, and a companion named by both a class and its base
        // is listed twice.
        foreach (RequireComponentAttribute a in type.GetCustomAttributes<RequireComponentAttribute>(inherit: true))
        {
            required.Add(a.Companion);
        }

        RequiredCompanions = required;
    }

    public bool HasFixedUpdate { get; }

    public bool HasUpdate { get; }

    public bool HasLateUpdate { get; }

    public IReadOnlyList<Type> RequiredCompanions { get; }

    /// <summary>
    /// Threads racing on a new type may each build an instance, but all get the one stored.
    /// </summary>
    public static ComponentTypeInfo Get(Type type) => s_cache.GetOrAdd(type, static t => new ComponentTypeInfo(t));

    private static bool Overrides(Type type, string method)
    {
        MethodInfo? m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // An override's base definition sits in the class that first declared the method, so an
        // override inherited from a middle class counts, while a method hidden with new is its own
        // base and gives false.
        return m is not null && m.GetBaseDefinition().DeclaringType != m.DeclaringType;
    }
}
