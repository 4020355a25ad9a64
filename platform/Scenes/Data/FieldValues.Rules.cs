using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Scenes.Data.Json;

namespace SoundBoard.Platform.Scenes.Data;

// Rules the game relies on at run time beyond a value's kind: sorting layers and build indexes that exist, and
// templates and objects that carry what their user takes from them.
internal sealed partial class FieldValues
{
    private bool IsSortingLayer(string name) => _ctx.World.Settings.SortingLayers.Contains(name);

    private bool CheckSceneIndex(long n, in PendingField p, JToken tok, string path) =>
        !p.Field.SceneIndex || (n >= 0 && n < _ctx.SceneNames.Count)
        || Fail(p, tok, path, $"{n} is not a build index (the build holds {_ctx.SceneNames.Count} scenes: 0..{_ctx.SceneNames.Count - 1})");

    private bool CheckCarries(SceneObject target, string what, in PendingField p, JToken tok, string path)
    {
        List<string> missing = [.. p.Field.Carries.Where(t => target.GetComponent(t) is null).Select(t => t.Name)];
        return missing.Count == 0
            || Fail(p, tok, path, $"{what} has no {string.Join(" and no ", missing)} (this field needs {string.Join(", ", p.Field.Carries.Select(t => t.Name))})");
    }
}
