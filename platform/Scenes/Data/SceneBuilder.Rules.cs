using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Objects.Binding;
using SoundBoard.Platform.Scenes.Data.Json;

namespace SoundBoard.Platform.Scenes.Data;

// Rules the game relies on at run time across a whole scene: names found at run time held by one object only.
// The rules for single field values are the field values' own.
internal sealed partial class SceneBuilder
{
    // Where each object was written (file and entry), for faults found after the whole scene is built.
    private readonly Dictionary<SceneObject, (string File, JObject Entry)> _entries = [];

    /// <summary>A name that a component of the scene finds at run time must be held by one object of it at most.</summary>
    private void CheckFoundNames(string file, List<SceneObject> roots)
    {
        var all = new List<SceneObject>();
        foreach (SceneObject r in roots)
        {
            Walk(r, all);
        }

        var found = new HashSet<string>(StringComparer.Ordinal);
        foreach (SceneObject o in all)
        {
            foreach (Component c in o.Components)
            {
                foreach (string name in ComponentCatalog.Of(c.GetType()).FindsObjects)
                {
                    found.Add(name);
                }
            }
        }

        foreach (string name in found.Order(StringComparer.Ordinal))
        {
            List<SceneObject> holders = [.. all.Where(o => o.Name == name)];
            for (int i = 1; i < holders.Count; i++)
            {
                (string where, JObject? entry) = EntryOf(holders[i], file);
                _errors.Add(where, entry, name, $"{holders.Count} objects are named '{name}', which the game finds by name: keep one");
            }
        }
    }

    private (string File, JObject? Entry) EntryOf(SceneObject o, string sceneFile)
    {
        // Objects inside a template instance point at the instance in the scene.
        for (Transform? t = o.Transform; t is not null; t = t.Parent)
        {
            if (_entries.TryGetValue(t.SceneObject, out (string File, JObject Entry) e) && e.File == sceneFile)
            {
                return e;
            }
        }

        return (sceneFile, null);
    }

    private static void Walk(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        foreach (Transform child in o.Transform.Children)
        {
            Walk(child.SceneObject, into);
        }
    }
}
