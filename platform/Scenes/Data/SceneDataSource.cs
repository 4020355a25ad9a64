using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Services;

namespace SoundBoard.Platform.Scenes.Data;

/// <summary>
/// Builds the scenes of the build from their checked data. Objects are new on every load, and so are the
/// handlers bound to them. A build that finds a fault logs it and leaves nothing behind.
/// </summary>
public sealed class SceneDataSource : ISceneSource
{
    private readonly ComponentTypes _types;
    private readonly IReadOnlyDictionary<string, DataFile> _scenes;
    private readonly IReadOnlyDictionary<string, DataFile> _templates;
    private readonly IReadOnlySet<string> _brokenTemplates;

    internal SceneDataSource(ComponentTypes types, IReadOnlyDictionary<string, DataFile> scenes, IReadOnlyDictionary<string, DataFile> templates, IReadOnlySet<string> brokenTemplates)
    {
        _types = types;
        _scenes = scenes;
        _templates = templates;
        _brokenTemplates = brokenTemplates;
    }

    public bool TryBuild(World world, Scene scene, List<SceneObject> roots)
    {
        if (!_scenes.TryGetValue(scene.Name, out DataFile? file))
        {
            world.Log.Error($"Scene '{scene.Name}' has no readable data; nothing was loaded.");
            return false;
        }

        var errors = new DataErrors();
        var built = new List<SceneObject>();
        var builder = new SceneBuilder(Context(world), errors);
        if (builder.BuildScene(file, built))
        {
            roots.AddRange(built);
            return true;
        }

        foreach (SceneDataError e in errors.List)
        {
            world.Log.Error(e.ToString());
        }

        foreach (SceneObject o in built)
        {
            world.Destroy(o);
        }

        return false;
    }

    internal BuildContext Context(World world) => new()
    {
        World = world,
        Types = _types,
        SceneNames = world.Scenes.Build,
        Content = world.Content,
        TemplateFiles = _templates,
        BrokenTemplates = _brokenTemplates,
        TemplateObject = world.Content.GetTemplate,
    };
}
