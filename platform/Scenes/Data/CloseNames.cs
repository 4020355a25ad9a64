using SoundBoard.Platform.Objects;

namespace SoundBoard.Platform.Scenes.Data;

/// <summary>
/// The names nearest a mistyped one (a component type, a field, an object path), for "did you mean" in a
/// content error: within a few edits, or one name holding the other. Only ever run for a fault.
/// </summary>
internal static class CloseNames
{
    private const int MaxListed = 8;

    /// <summary>The candidates close to <paramref name="name"/>, nearest first, at most eight.</summary>
    public static List<string> Of(string name, IEnumerable<string> candidates)
    {
        var scored = new List<(int Distance, string Name)>();
        int limit = Math.Max(2, name.Length / 3);
        foreach (string c in candidates)
        {
            int d = Distance(name.ToLowerInvariant(), c.ToLowerInvariant());
            bool contains = c.Contains(name, StringComparison.OrdinalIgnoreCase) || name.Contains(c, StringComparison.OrdinalIgnoreCase);
            if (d <= limit || (contains && Math.Min(name.Length, c.Length) >= 3))
            {
                scored.Add((d, c));
            }
        }

        scored.Sort((a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : string.CompareOrdinal(a.Name, b.Name));
        var names = new List<string>();
        foreach ((_, string n) in scored)
        {
            if (names.Count == MaxListed)
            {
                break;
            }

            if (!names.Contains(n))
            {
                names.Add(n);
            }
        }

        return names;
    }

    /// <summary>" (did you mean 'a' or 'b'?)" for the close names (the three nearest), or "" when none is close.</summary>
    public static string Hint(string name, IEnumerable<string> candidates)
    {
        List<string> close = Of(name, candidates);
        return close.Count switch
        {
            0 => "",
            1 => $" (did you mean '{close[0]}'?)",
            2 => $" (did you mean '{close[0]}' or '{close[1]}'?)",
            _ => $" (did you mean '{close[0]}', '{close[1]}' or '{close[2]}'?)",
        };
    }

    /// <summary>Every object path under these roots, as scene data writes them ("Canvas/Settings/Back").</summary>
    public static List<string> PathsUnder(IEnumerable<SceneObject> roots, bool includeRootName)
    {
        var paths = new List<string>();
        foreach (SceneObject root in roots)
        {
            AddPaths(root.Transform, includeRootName ? root.Name : null, paths);
        }

        return paths;
    }

    private static void AddPaths(Transform t, string? path, List<string> paths)
    {
        if (path is not null)
        {
            paths.Add(path);
        }

        foreach (Transform child in t.Children)
        {
            AddPaths(child, path is null ? child.SceneObject.Name : path + "/" + child.SceneObject.Name, paths);
        }
    }

    private static int Distance(string a, string b)
    {
        var prev = new int[b.Length + 1];
        var cur = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++)
        {
            prev[j] = j;
        }

        for (int i = 1; i <= a.Length; i++)
        {
            cur[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = a[i - 1] == b[j - 1] ? 0 : 1;
                cur[j] = Math.Min(Math.Min(cur[j - 1] + 1, prev[j] + 1), prev[j - 1] + cost);
            }

            (prev, cur) = (cur, prev);
        }

        return prev[b.Length];
    }
}
