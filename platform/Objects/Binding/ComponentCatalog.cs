using System.Reflection;
using System.Runtime.CompilerServices;

namespace SoundBoard.Platform.Objects.Binding;

/// <summary>
/// Every component type's binding, keyed by type and by assembly. Each assembly that declares components
/// registers its generated bindings from a module initializer; a lookup that finds nothing runs the module
/// initializer of the type's (or assembly's) module first, since a module's initializer runs only once code of
/// that module is entered, and naming a type or an assembly does not enter it.
/// <para>
/// The catalog is type information, the same for every world, so it is shared by the process: it only grows,
/// readers see a snapshot without locking, and registering twice is harmless.
/// </para>
/// </summary>
public static class ComponentCatalog
{
    private static readonly Lock s_gate = new();
    private static volatile Snapshot s_snapshot = new([], [], []);

    private sealed record Snapshot(
        Dictionary<Type, ComponentBinding> ByType,
        Dictionary<Assembly, ComponentBinding[]> ByAssembly,
        Dictionary<Type, EnumTable> Enums);

    /// <summary>Called by the generated module initializer of each assembly that declares components.</summary>
    public static void Register(Assembly assembly, ComponentBinding[] bindings, EnumTable[] enums)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        ArgumentNullException.ThrowIfNull(bindings);
        ArgumentNullException.ThrowIfNull(enums);
        lock (s_gate)
        {
            Snapshot old = s_snapshot;
            if (old.ByAssembly.ContainsKey(assembly))
            {
                return;
            }

            var byType = new Dictionary<Type, ComponentBinding>(old.ByType);
            foreach (ComponentBinding b in bindings)
            {
                byType[b.Type] = b;
            }

            var byAssembly = new Dictionary<Assembly, ComponentBinding[]>(old.ByAssembly) { [assembly] = bindings };
            var tables = new Dictionary<Type, EnumTable>(old.Enums);
            foreach (EnumTable e in enums)
            {
                tables.TryAdd(e.Type, e);
            }

            s_snapshot = new Snapshot(byType, byAssembly, tables);
        }
    }

    /// <summary>The binding of a component type, or null when its assembly was built without the engine's generator.</summary>
    public static ComponentBinding? Find(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (s_snapshot.ByType.TryGetValue(type, out ComponentBinding? b))
        {
            return b;
        }

        RuntimeHelpers.RunModuleConstructor(type.Module.ModuleHandle);
        return s_snapshot.ByType.GetValueOrDefault(type);
    }

    /// <summary>The binding of a component type; an assembly built without the engine's generator is a clear error.</summary>
    public static ComponentBinding Of(Type type) =>
        Find(type) ?? throw new InvalidOperationException(
            $"{type.Name} has no generated binding: its assembly ({type.Assembly.GetName().Name}) was built without the engine's source generator.");

    /// <summary>The bindings an assembly registered (none when it declares no component).</summary>
    public static IReadOnlyList<ComponentBinding> InAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        if (!s_snapshot.ByAssembly.ContainsKey(assembly))
        {
            RuntimeHelpers.RunModuleConstructor(assembly.ManifestModule.ModuleHandle);
        }

        return s_snapshot.ByAssembly.GetValueOrDefault(assembly) ?? [];
    }

    /// <summary>The table of an enumeration that a designer field of a registered component uses.</summary>
    public static EnumTable? EnumOf(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (s_snapshot.Enums.TryGetValue(type, out EnumTable? table))
        {
            return table;
        }

        RuntimeHelpers.RunModuleConstructor(type.Module.ModuleHandle);
        return s_snapshot.Enums.GetValueOrDefault(type);
    }

    /// <summary>The first binding from the type up its component base classes that declares a method of this name.</summary>
    public static MethodBinding? FindMethod(Type type, string name)
    {
        for (ComponentBinding? b = Find(type); b is not null; b = b.BaseType is null ? null : Find(b.BaseType))
        {
            if (b.OwnMethod(name) is MethodBinding m)
            {
                return m;
            }
        }

        return null;
    }

    /// <summary>True when the type or one of its component base classes declares a method of this name.</summary>
    public static bool HasMethodNamed(Type type, string name)
    {
        for (ComponentBinding? b = Find(type); b is not null; b = b.BaseType is null ? null : Find(b.BaseType))
        {
            if (b.DeclaresMethodNamed(name))
            {
                return true;
            }
        }

        return false;
    }
}
