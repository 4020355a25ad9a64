using System.Reflection;

using SoundBoard.Platform.Audio;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Services;
namespace SoundBoard.Platform.Scenes.Data;

/// <summary>
/// The game's content, loaded and checked as a whole: settings, sprites (sizes from their PNG headers), clips
/// (lengths from their WAV or Ogg headers), fonts, the texts of the data files, templates as dormant objects, and
/// a scene source for the build.
/// Every scene of the build and every template is built once while loading, so every fault of the content is
/// in <see cref="Errors"/> before the game starts; a game with errors refuses to start. Given a folder for it, a
/// clean check leaves a <see cref="ContentCheckRecord"/> there, and a later load of the same content by the same
/// code takes its verdict and builds only the first scene: the start does not grow with the number of scenes.
/// </summary>
internal sealed class GameContent
{
    // The usual cause of a content folder without its files: the game's project does not copy them to its output.
    private const string CopyContentHint =
        " (a game's project copies its content beside the program: <None Include=\"content/**/*\" CopyToOutputDirectory=\"PreserveNewest\" /> in the .csproj)";

    /// <summary>Fault lines the log and the check list; the rest are counted.</summary>
    public const int MaxListed = 100;

    /// <summary>Largest image, sound or font file taken into the content.</summary>
    public const long MaxMediaBytes = 256L << 20;

    private GameContent(ProjectSettings settings, Content content, SceneDataSource scenes, SceneMedia media, IReadOnlyList<SceneDataError> errors, int omitted)
    {
        Settings = settings;
        Media = media;
        Content = content;
        Scenes = scenes;
        Errors = errors;
        ErrorCount = errors.Count + omitted;
    }

    public ProjectSettings Settings { get; }

    public Content Content { get; }

    /// <summary>Builds the build's scenes when the scene manager loads them.</summary>
    public ISceneSource Scenes { get; }

    /// <summary>The images and clips each scene of the build uses, and those wanted all the time.</summary>
    public SceneMedia Media { get; }

    /// <summary>Every fault found, ordered by file and line.</summary>
    public IReadOnlyList<SceneDataError> Errors { get; }

    /// <summary>How many faults were found: <see cref="Errors"/> holds the first <see cref="DataErrors.MaxKept"/>.</summary>
    public int ErrorCount { get; }

    public bool IsClean => ErrorCount == 0;

    /// <summary>True when the verdict came from the record of an earlier check: only the first scene was built.</summary>
    public bool ReusedCheck { get; private init; }

    /// <summary>The writing of this check's record, done off the start's way; true once written.</summary>
    public Task<bool> RecordWrite { get; private init; } = Task.FromResult(false);

    /// <summary>
    /// Loads and checks the content folder. Component types are found by class name in the engine's assembly and
    /// in <paramref name="componentAssemblies"/>. Each error is also written to <paramref name="log"/>.
    /// With <paramref name="recordFolder"/>, the record of the last clean check kept there is used when the
    /// content and the assemblies are unchanged since (only <paramref name="firstScene"/>, or the build's first,
    /// is built), and a clean whole check writes a new one.
    /// </summary>
    public static GameContent Load(string contentRoot, IReadOnlyList<Assembly> componentAssemblies, Log log,
        string? recordFolder = null, string? firstScene = null)
    {
        // The digest reads every content file: it goes on beside the settings, the media headers and the templates.
        Task<(byte[]? Digest, ContentCheckRecord? Record)>? earlier = recordFolder is null ? null : Task.Run(() =>
        {
            byte[]? d = ContentCheckRecord.DigestOf(contentRoot, componentAssemblies);
            return (d, d is null ? null : ContentCheckRecord.Read(recordFolder, d));
        });
        byte[]? digest = null;
        Dictionary<string, (IReadOnlySet<string> Images, IReadOnlySet<AudioClip> Clips)>? perScene = null;
        string opening = "";
        var unread = new Dictionary<string, string>(StringComparer.Ordinal);
        var sceneTexts = new HashSet<string>(StringComparer.Ordinal);
        var errors = new DataErrors();
        string root = Path.GetFullPath(contentRoot);
        var content = new Content(root);
        var sceneFiles = new Dictionary<string, DataFile>(StringComparer.Ordinal);
        var templateFiles = new Dictionary<string, DataFile>(StringComparer.Ordinal);
        var broken = new HashSet<string>(StringComparer.Ordinal);
        var types = new ComponentTypes(componentAssemblies);
        ProjectSettings settings;

        if (!Directory.Exists(root))
        {
            errors.Add(root, 0, "", $"the content folder does not exist{CopyContentHint}");
            settings = new ProjectSettings();
        }
        else
        {
            string settingsPath = Path.Combine(root, SettingsReader.FileName);
            DataFile? settingsFile = null;
            if (File.Exists(settingsPath))
            {
                settingsFile = DataFile.Read(settingsPath, SettingsReader.FileName, errors);
            }
            else
            {
                errors.Add(SettingsReader.FileName, 0, "", $"missing: the content folder needs its settings file{CopyContentHint}");
            }

            settings = SettingsReader.Read(settingsFile, errors, out Dictionary<string, int> buildLines, out Dictionary<string, int> spriteLines);
            ContentWalk walk = ContentWalk.Of(root);
            foreach ((string folder, string reason) in walk.UnreadableFolders)
            {
                errors.Add(folder, 0, "", $"the folder cannot be read ({reason}): its files would be missing from the game");
            }

            ScanMedia(root, walk, settings, content, errors);
            foreach ((string sprite, int line) in spriteLines)
            {
                if (content.GetSprite(sprite) is null)
                {
                    errors.Add(SettingsReader.FileName, line, $"spritePixelsPerUnit.{sprite}", $"names no sprite of the content ('{sprite}.png')");
                }
            }

            ReadTemplateFiles(root, walk, templateFiles, broken, errors);

            // With the record of an earlier clean check of this very content, only the scene the game opens on is
            // read and built; the others are read when they are loaded, and their texts come from the record.
            ContentCheckRecord? record = null;
            if (earlier is not null)
            {
                (digest, record) = earlier.GetAwaiter().GetResult();
            }

            opening = firstScene is not null && settings.Build.Contains(firstScene) ? firstScene
                : settings.Build.Count > 0 ? settings.Build[0] : "";
            perScene = record is null || errors.List.Count > 0 ? null : Recorded(record, settings, content);
            ReadSceneFiles(settings, content, buildLines, sceneFiles, errors, perScene is null ? null : opening, unread);
            foreach (DataFile file in templateFiles.Values)
            {
                file.CollectStrings(content.AddText);
            }

            foreach (DataFile file in sceneFiles.Values)
            {
                file.CollectStrings(text => sceneTexts.Add(text));
            }

            if (record is not null && perScene is not null)
            {
                sceneTexts.UnionWith(record.Texts);
            }

            foreach (string text in sceneTexts)
            {
                content.AddText(text);
            }
        }

        // Templates and the scenes' check build into a world of their own: nothing in it ever comes to life.
        var holder = new World(new WorldOptions { Settings = settings, Content = content, Log = new Log() });
        BuildContext context = null!;
        SceneObject? TemplateObject(string name)
        {
            SceneObject? done = content.GetTemplate(name);
            if (done is not null || broken.Contains(name) || !templateFiles.TryGetValue(name, out DataFile? file))
            {
                return done;
            }

            SceneObject? built = new SceneBuilder(context, errors).BuildTemplate(name, file, obj => content.AddTemplate(name, obj));
            if (built is null)
            {
                broken.Add(name);
            }

            return built;
        }

        context = new BuildContext
        {
            World = holder,
            Types = types,
            SceneNames = settings.Build,
            Content = content,
            TemplateFiles = templateFiles,
            BrokenTemplates = broken,
            TemplateObject = TemplateObject,
        };

        foreach (string name in templateFiles.Keys.Order(StringComparer.Ordinal).ToList())
        {
            TemplateObject(name);
        }

        // The check's build of a clean scene is its prepared form: loads copy it rather than build it again.
        var prepared = new Dictionary<string, IReadOnlyList<SceneObject>>(StringComparer.Ordinal);
        foreach (string name in settings.Build)
        {
            if ((perScene is null || name == opening) && sceneFiles.TryGetValue(name, out DataFile? file))
            {
                var roots = new List<SceneObject>();
                if (new SceneBuilder(context, errors).BuildScene(file, roots))
                {
                    prepared[name] = roots;
                }
            }
        }

        List<SceneDataError> list = Distinct(errors.List);
        int count = list.Count + errors.Omitted;
        foreach (SceneDataError e in list.Take(MaxListed))
        {
            log.Error(e.ToString());
        }

        if (count > MaxListed)
        {
            log.Error($"... and {count - MaxListed} more error(s) not listed.");
        }

        if (count == 0)
        {
            string how = perScene is null ? "" : " (unchanged since its last whole check)";
            log.Info($"Content checked{how}: {settings.Build.Count} scenes, {content.Templates.Count} templates, {content.Sprites.Count} sprites, {content.Clips.Count} clips.");
        }
        else
        {
            log.Error($"The content has {count} error(s).");
        }

        SceneMedia media;
        Task<bool> recordWrite = Task.FromResult(false);
        if (perScene is not null)
        {
            foreach ((string name, IReadOnlyList<SceneObject> roots) in prepared)
            {
                perScene[name] = SceneMedia.Walk(roots);
            }

            media = SceneMedia.From(perScene, content.Templates.Values);
        }
        else
        {
            media = SceneMedia.From(prepared, content.Templates.Values);
            if (count == 0 && digest is not null && prepared.Count == settings.Build.Count)
            {
                // Off the start's way: the write syncs to disk, and only the next start needs it.
                Dictionary<string, ContentCheckRecord.SceneUses> uses = UsesOf(prepared, root);
                string folder = recordFolder!;
                recordWrite = Task.Run(() => ContentCheckRecord.Write(folder, digest, uses, sceneTexts));
            }
        }

        var scenes = new SceneDataSource(types, sceneFiles, templateFiles, broken, prepared, unread, perScene is null ? null : context);
        return new GameContent(settings, content, scenes, media, list, errors.Omitted) { ReusedCheck = perScene is not null, RecordWrite = recordWrite };
    }

    // What the record says each scene of the build uses, in the content's own images and clips; null when it does
    // not name every scene of the build or names something the content no longer has.
    private static Dictionary<string, (IReadOnlySet<string> Images, IReadOnlySet<AudioClip> Clips)>? Recorded(
        ContentCheckRecord record, ProjectSettings settings, Content content)
    {
        var images = new HashSet<string>(StringComparer.Ordinal);
        foreach (Sprite sprite in content.Sprites.Values)
        {
            if (sprite.TexturePath is string path)
            {
                images.Add(Path.GetFullPath(path));
            }
        }

        var perScene = new Dictionary<string, (IReadOnlySet<string> Images, IReadOnlySet<AudioClip> Clips)>(StringComparer.Ordinal);
        foreach (string scene in settings.Build)
        {
            if (!record.Scenes.TryGetValue(scene, out ContentCheckRecord.SceneUses? uses))
            {
                return null;
            }

            var sceneImages = new HashSet<string>(StringComparer.Ordinal);
            foreach (string image in uses.Images)
            {
                string full = Path.GetFullPath(Path.Combine(content.Root!, image));
                if (!images.Contains(full))
                {
                    return null;
                }

                sceneImages.Add(full);
            }

            var sceneClips = new HashSet<AudioClip>(ReferenceEqualityComparer.Instance);
            foreach (string name in uses.Clips)
            {
                if (content.GetClip(name) is not AudioClip clip)
                {
                    return null;
                }

                sceneClips.Add(clip);
            }

            perScene[scene] = (sceneImages, sceneClips);
        }

        return perScene;
    }

    private static Dictionary<string, ContentCheckRecord.SceneUses> UsesOf(IReadOnlyDictionary<string, IReadOnlyList<SceneObject>> prepared, string root)
    {
        var uses = new Dictionary<string, ContentCheckRecord.SceneUses>(StringComparer.Ordinal);
        foreach ((string scene, IReadOnlyList<SceneObject> roots) in prepared)
        {
            (IReadOnlySet<string> images, IReadOnlySet<AudioClip> clips) = SceneMedia.Walk(roots);
            uses[scene] = new ContentCheckRecord.SceneUses(
                [.. images.Select(i => RelativeName(root, i)).Order(StringComparer.Ordinal)],
                [.. clips.Select(static c => c.Name).Order(StringComparer.Ordinal)]);
        }

        return uses;
    }

    private static List<SceneDataError> Distinct(IReadOnlyList<SceneDataError> errors)
    {
        // A template built inside several scenes reports its own faults each time: keep one of each.
        var seen = new HashSet<SceneDataError>();
        var list = new List<SceneDataError>();
        foreach (SceneDataError e in errors)
        {
            if (seen.Add(e))
            {
                list.Add(e);
            }
        }

        return [.. list.OrderBy(static e => e.File, StringComparer.Ordinal).ThenBy(static e => e.Line)];
    }

    private static void ScanMedia(string root, ContentWalk walk, ProjectSettings settings, Content content, DataErrors errors)
    {
        foreach (string path in walk.Files)
        {
            string ext = Path.GetExtension(path).ToLowerInvariant();
            if (ext is not (".png" or ".wav" or ".ogg" or ".ttf" or ".otf"))
            {
                continue;
            }

            string file = RelativeName(root, path);
            string name = file[..^ext.Length];
            if (!Content.IsSafeName(name))
            {
                continue;
            }

            // The header readers open and read the file: never a pipe, a device or something huge.
            if (BoundedFile.Problem(path, MaxMediaBytes) is string refused)
            {
                errors.Add(file, 0, "", $"cannot be read: {refused}");
            }
            else if (ext is ".ttf" or ".otf")
            {
                if (MediaHeaders.TryCheckFont(path, out string problem))
                {
                    content.AddFont(file, path);
                }
                else
                {
                    errors.Add(file, 0, "", problem);
                }
            }
            else if (ext == ".png")
            {
                if (MediaHeaders.TryReadPngSize(path, out int w, out int h, out string problem))
                {
                    float ppu = settings.SpritePixelsPerUnit.TryGetValue(name, out float set) ? set
                        : SpriteImportFile.PixelsPerUnit(root, name, errors) ?? ProjectSettings.DefaultPixelsPerUnit;
                    content.AddSprite(new Sprite(name, path, w, h, ppu));
                }
                else
                {
                    errors.Add(file, 0, "", problem);
                }
            }
            else if (content.GetClip(name) is not null)
            {
                errors.Add(file, 0, "", $"clip '{name}' has two files (.wav and .ogg); keep one");
            }
            else if (MediaHeaders.TryReadDuration(path, out float seconds, out string problem))
            {
                content.AddClip(new AudioClip(name, path, seconds));
            }
            else
            {
                errors.Add(file, 0, "", problem);
            }
        }
    }

    private static void ReadTemplateFiles(string root, ContentWalk walk, Dictionary<string, DataFile> files, HashSet<string> broken, DataErrors errors)
    {
        string folder = Path.Combine(root, "templates");
        string prefix = folder + Path.DirectorySeparatorChar;
        foreach (string path in walk.Files)
        {
            if (!path.StartsWith(prefix, StringComparison.Ordinal) || !path.EndsWith(".json", StringComparison.Ordinal))
            {
                continue;
            }

            string name = RelativeName(folder, path)[..^".json".Length];
            string file = "templates/" + name + ".json";
            if (!Content.IsSafeName(name))
            {
                errors.Add(file, 0, "", "the template's name cannot be used in scene data");
                continue;
            }

            DataFile? data = DataFile.Read(path, file, errors);
            if (data is null)
            {
                broken.Add(name);
            }
            else
            {
                files[name] = data;
            }
        }
    }

    // Reads the build's scene files, or with only, that one, leaving the others' paths in unread.
    private static void ReadSceneFiles(ProjectSettings settings, Content content, Dictionary<string, int> buildLines, Dictionary<string, DataFile> files,
        DataErrors errors, string? only, Dictionary<string, string> unread)
    {
        foreach (string name in settings.Build)
        {
            int line = buildLines.GetValueOrDefault(name);
            string? path = Content.IsSafeName(name) && !name.Contains('/') ? content.ResolvePath("scenes/" + name, ".json") : null;
            if (only is not null && name != only && path is not null)
            {
                unread[name] = path;
            }
            else if (path is null)
            {
                errors.Add(SettingsReader.FileName, line, "build", $"'{name}' is not a plain scene name (scenes/NAME.json)");
            }
            else if (!File.Exists(path))
            {
                errors.Add(SettingsReader.FileName, line, "build", $"scene '{name}' is missing: no file scenes/{name}.json");
            }
            else if (DataFile.Read(path, $"scenes/{name}.json", errors) is DataFile data)
            {
                files[name] = data;
            }
        }
    }

    private static string RelativeName(string root, string path) => Path.GetRelativePath(root, path).Replace('\\', '/');
}
