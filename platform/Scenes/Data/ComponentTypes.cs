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

    public ComponentTypes(IReadOnlyList<Assembly> assemblies)
    {
        var seen = new HashSet<Assembly> { typeof(Component).Assembly };
        Scan(typeof(Component).Assembly);
        foreach (Assembly a in assemblies)
        {
            if (seen.Add(a))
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
            : $"unknown component type '{name}'";
        return null;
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
