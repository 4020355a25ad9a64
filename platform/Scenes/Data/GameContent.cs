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
internal sealed partial class GameContent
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

        var loading = new Loading(Path.GetFullPath(contentRoot), componentAssemblies);
        loading.ReadFiles(earlier, firstScene);
        BuildContext context = loading.BuildTemplates();
        Dictionary<string, IReadOnlyList<SceneObject>> prepared = loading.BuildScenes(context);
        List<SceneDataError> list = loading.Report(log, out int count);
        SceneMedia media = loading.MediaOf(prepared, count == 0 ? recordFolder : null, out Task<bool> recordWrite);
        return new GameContent(loading.Settings, loading.Content, loading.SourceOf(prepared, context), media, list, loading.Errors.Omitted)
        {
            ReusedCheck = loading.Reused,
            RecordWrite = recordWrite,
        };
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

    private static Dictionary<string, ContentCheckRecord.SceneUses> UsesOf(
        IReadOnlyDictionary<string, (IReadOnlySet<string> Images, IReadOnlySet<AudioClip> Clips)> perScene, string root)
    {
        var uses = new Dictionary<string, ContentCheckRecord.SceneUses>(StringComparer.Ordinal);
        foreach ((string scene, (IReadOnlySet<string> images, IReadOnlySet<AudioClip> clips)) in perScene)
        {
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
