using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Objects.Binding;

namespace SoundBoard.Platform.Scenes.Data;

/// <summary>
/// Component types by simple class name, as scene data names them, from the engine's assembly and the given
/// ones (their generated bindings: nothing is found by reflection). A type qualifies when it derives from
/// <see cref="Component"/>, is concrete and has a public constructor without arguments. Two qualifying types
/// with one name make that name ambiguous.
/// </summary>
internal sealed class ComponentTypes
{
    private readonly Dictionary<string, List<ComponentBinding>> _usable = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _unusable = new(StringComparer.Ordinal);
    private readonly HashSet<Assembly> _scanned = [];
    private readonly Dictionary<string, string> _hints = new(StringComparer.Ordinal);

    public ComponentTypes(IReadOnlyList<Assembly> assemblies)
    {
        _scanned.Add(typeof(Component).Assembly);
        Scan(typeof(Component).Assembly);
        foreach (Assembly a in assemblies)
        {
            if (_scanned.Add(a))
            {
                Scan(a);
            }
        }
    }

    /// <summary>Every usable name, sorted, for listing close names.</summary>
    public IEnumerable<string> Names => _usable.Keys.Order(StringComparer.Ordinal);

    /// <summary>The type with this name, or null with a reason (unknown, ambiguous, unusable).</summary>
    public Type? Find(string name, out string problem) => FindBinding(name, out problem)?.Type;

    /// <summary>The binding of the type with this name, or null with a reason (unknown, ambiguous, unusable).</summary>
    public ComponentBinding? FindBinding(string name, out string problem)
    {
        if (_usable.TryGetValue(name, out List<ComponentBinding>? types))
        {
            if (types.Count == 1)
            {
                problem = "";
                return types[0];
            }

            problem = $"component type '{name}' is ambiguous: {string.Join(", ", types.Select(t => t.Type.FullName))}";
            return null;
        }

        problem = _unusable.TryGetValue(name, out string? why)
            ? $"component type '{name}' {why}"
            : $"unknown component type '{name}'{UnknownHint(name)}";
        return null;
    }

    /// <summary>True when no listed assembly has a component type of this name, usable or not.</summary>
    public bool IsUnknown(string name) => !_usable.ContainsKey(name) && !_unusable.ContainsKey(name);

    private string UnknownHint(string name)
    {
        if (_hints.TryGetValue(name, out string? known))
        {
            return known;
        }

        string hint = NewHint(name);
        _hints[name] = hint;
        return hint;
    }

    // Close names first; failing those, a component of that name in an assembly the game did not list (the kit's,
    // say), which is the usual cause when every use of a kit's component is refused.
    private string NewHint(string name)
    {
        string close = CloseNames.Hint(name, _usable.Keys);
        if (close.Length > 0)
        {
            return close;
        }

        string? elsewhere = UnlistedAssemblyOf(name);
        return elsewhere is null
            ? " (the game lists the assemblies of its components in its setup, DesktopGameSetup.ComponentAssemblies)"
            : $": {elsewhere} has a component of that name, but the game does not list that assembly (add it to DesktopGameSetup.ComponentAssemblies)";
    }

    private string? UnlistedAssemblyOf(string name)
    {
        foreach (Assembly a in UnlistedAssemblies())
        {
            foreach (ComponentBinding b in ComponentCatalog.InAssembly(a))
            {
                if (b.Type.Name == name && !b.IsAbstract)
                {
                    return a.GetName().Name;
                }
            }
        }

        return null;
    }

    // What is loaded, and what the game and the listed assemblies reference (a kit the game never touched in code
    // is not loaded yet). Only an assembly that references the engine can hold a component.
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Only names an assembly in a content error; a reference trimmed away is just not named.")]
    private List<Assembly> UnlistedAssemblies()
    {
        var found = new List<Assembly>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (Assembly a in _scanned)
        {
            names.Add(a.GetName().Name ?? "");
        }

        string engine = typeof(Component).Assembly.GetName().Name!;
        void Consider(Assembly a)
        {
            if (!a.IsDynamic && names.Add(a.GetName().Name ?? "")
                && Array.Exists(a.GetReferencedAssemblies(), r => r.Name == engine))
            {
                found.Add(a);
            }
        }

        foreach (Assembly a in AppDomain.CurrentDomain.GetAssemblies())
        {
            Consider(a);
        }

        Assembly?[] referrers = [Assembly.GetEntryAssembly(), .. _scanned];
        foreach (Assembly? referrer in referrers)
        {
            foreach (AssemblyName reference in referrer?.GetReferencedAssemblies() ?? [])
            {
                if (reference.Name is null || names.Contains(reference.Name))
                {
                    continue;
                }

                try
                {
                    Consider(Assembly.Load(reference));
                }
                catch (Exception e) when (e is IOException or BadImageFormatException or PlatformNotSupportedException)
                {
                    // Not beside the game (or not loadable here): it cannot be what the scene means.
                }
            }
        }

        return found;
    }

    private void Scan(Assembly assembly)
    {
        foreach (ComponentBinding b in ComponentCatalog.InAssembly(assembly))
        {
            string name = b.Type.Name;
            if (b.IsAbstract)
            {
                _unusable.TryAdd(name, "is abstract");
            }
            else if (b.Create is null)
            {
                _unusable.TryAdd(name, "has no public constructor without arguments");
            }
            else
            {
                if (!_usable.TryGetValue(name, out List<ComponentBinding>? list))
                {
                    _usable[name] = list = [];
                }

                list.Add(b);
            }
        }
    }
}
