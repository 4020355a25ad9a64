using System.Reflection;

using SoundBoard.Platform.Audio;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Services;
namespace SoundBoard.Platform.Scenes.Data;

internal sealed partial class GameContent
{
    /// <summary>
    /// One load of the content, step by step: read the files, build the templates, build the scenes, report the
    /// faults, gather the media (and write the record of a clean whole check). Each step reads what the ones
    /// before it left here.
    /// </summary>
    private sealed class Loading
    {
        private readonly string _root;
        private readonly ComponentTypes _types;
        private readonly Dictionary<string, DataFile> _sceneFiles = new(StringComparer.Ordinal);
        private readonly Dictionary<string, DataFile> _templateFiles = new(StringComparer.Ordinal);
        private readonly HashSet<string> _broken = new(StringComparer.Ordinal);
        private readonly Dictionary<string, string> _unread = new(StringComparer.Ordinal);
        private readonly HashSet<string> _sceneTexts = new(StringComparer.Ordinal);
        private byte[]? _digest;
        private string _opening = "";

        // What the record of an earlier clean check says each scene uses; null when every scene is built here.
        private Dictionary<string, (IReadOnlySet<string> Images, IReadOnlySet<AudioClip> Clips)>? _perScene;

        public Loading(string root, IReadOnlyList<Assembly> componentAssemblies)
        {
            _root = root;
            _types = new ComponentTypes(componentAssemblies);
            Content = new Content(root);
        }

        public Content Content { get; }

        public DataErrors Errors { get; } = new();

        public ProjectSettings Settings { get; private set; } = new();

        /// <summary>True when the verdict is the record's: only the opening scene was built.</summary>
        public bool Reused => _perScene is not null;

        /// <summary>
        /// Settings, media headers, template files and the build's scene files (only the opening scene's when the
        /// record of an earlier clean check of this very content stands), and the texts they hold.
        /// </summary>
        public void ReadFiles(Task<(byte[]? Digest, ContentCheckRecord? Record)>? earlier, string? firstScene)
        {
            if (!Directory.Exists(_root))
            {
                Errors.Add(_root, 0, "", $"the content folder does not exist{CopyContentHint}");
                return;
            }

            Settings = ReadSettings(out Dictionary<string, int> buildLines, out Dictionary<string, int> spriteLines);
            ContentWalk walk = ContentWalk.Of(_root);
            foreach ((string folder, string reason) in walk.UnreadableFolders)
            {
                Errors.Add(folder, 0, "", $"the folder cannot be read ({reason}): its files would be missing from the game");
            }

            ScanMedia(_root, walk, Settings, Content, Errors);
            foreach ((string sprite, int line) in spriteLines)
            {
                if (Content.GetSprite(sprite) is null)
                {
                    Errors.Add(SettingsReader.FileName, line, $"spritePixelsPerUnit.{sprite}", $"names no sprite of the content ('{sprite}.png')");
                }
            }

            ReadTemplateFiles(_root, walk, _templateFiles, _broken, Errors);

            // With the record of an earlier clean check of this very content, only the scene the game opens on is
            // read and built; the others are read when they are loaded, and their texts come from the record.
            ContentCheckRecord? record = null;
            if (earlier is not null)
            {
                (_digest, record) = earlier.GetAwaiter().GetResult();
            }

            _opening = firstScene is not null && Settings.Build.Contains(firstScene) ? firstScene
                : Settings.Build.Count > 0 ? Settings.Build[0] : "";
            _perScene = record is null || Errors.List.Count > 0 ? null : Recorded(record, Settings, Content);
            ReadSceneFiles(Settings, Content, buildLines, _sceneFiles, Errors, _perScene is null ? null : _opening, _unread);
            CollectTexts(record);
        }

        /// <summary>
        /// Every template, built once into a world of its own where nothing ever comes to life; the context it
        /// returns builds the templates scenes name and is kept for the scenes read later.
        /// </summary>
        public BuildContext BuildTemplates()
        {
            var holder = new World(new WorldOptions { Settings = Settings, Content = Content, Log = new Log() });
            BuildContext context = null!;
            SceneObject? TemplateObject(string name)
            {
                SceneObject? done = Content.GetTemplate(name);
                if (done is not null || _broken.Contains(name) || !_templateFiles.TryGetValue(name, out DataFile? file))
                {
                    return done;
                }

                SceneObject? built = new SceneBuilder(context, Errors).BuildTemplate(name, file, obj => Content.AddTemplate(name, obj));
                if (built is null)
                {
                    _broken.Add(name);
                }

                return built;
            }

            context = new BuildContext
            {
                World = holder,
                Types = _types,
                SceneNames = Settings.Build,
                Content = Content,
                TemplateFiles = _templateFiles,
                BrokenTemplates = _broken,
                TemplateObject = TemplateObject,
            };

            foreach (string name in _templateFiles.Keys.Order(StringComparer.Ordinal).ToList())
            {
                TemplateObject(name);
            }

            return context;
        }

        /// <summary>
        /// The check's build of every scene read (the opening one alone after a reused check); a clean scene's build
        /// is its prepared form, which loads copy rather than build again.
        /// </summary>
        public Dictionary<string, IReadOnlyList<SceneObject>> BuildScenes(BuildContext context)
        {
            var prepared = new Dictionary<string, IReadOnlyList<SceneObject>>(StringComparer.Ordinal);
            foreach (string name in Settings.Build)
            {
                if ((_perScene is null || name == _opening) && _sceneFiles.TryGetValue(name, out DataFile? file))
                {
                    var roots = new List<SceneObject>();
                    if (new SceneBuilder(context, Errors).BuildScene(file, roots))
                    {
                        prepared[name] = roots;
                    }
                }
            }

            return prepared;
        }

        /// <summary>The faults, each once and ordered by file and line, written to the log with one closing line.</summary>
        public List<SceneDataError> Report(Log log, out int count)
        {
            List<SceneDataError> list = Distinct(Errors.List);
            count = list.Count + Errors.Omitted;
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
                string how = Reused ? " (unchanged since its last whole check)" : "";
                log.Info($"Content checked{how}: {Settings.Build.Count} scenes, {Content.Templates.Count} templates, {Content.Sprites.Count} sprites, {Content.Clips.Count} clips.");
            }
            else
            {
                log.Error($"The content has {count} error(s).");
            }

            return list;
        }

        /// <summary>
        /// The images and clips each scene uses. Given a record folder, a whole check that built every scene writes
        /// its record there, off the start's way: the write syncs to disk, and only the next start needs it.
        /// </summary>
        public SceneMedia MediaOf(Dictionary<string, IReadOnlyList<SceneObject>> prepared, string? recordFolder, out Task<bool> recordWrite)
        {
            recordWrite = Task.FromResult(false);
            if (_perScene is not null)
            {
                foreach ((string name, IReadOnlyList<SceneObject> roots) in prepared)
                {
                    _perScene[name] = SceneMedia.Walk(roots);
                }

                return SceneMedia.From(_perScene, Content.Templates.Values, prepared);
            }

            // Each scene walked once, for the media and for the record.
            var perScene = new Dictionary<string, (IReadOnlySet<string> Images, IReadOnlySet<AudioClip> Clips)>(StringComparer.Ordinal);
            foreach ((string name, IReadOnlyList<SceneObject> roots) in prepared)
            {
                perScene[name] = SceneMedia.Walk(roots);
            }

            if (recordFolder is not null && _digest is byte[] digest && prepared.Count == Settings.Build.Count)
            {
                Dictionary<string, ContentCheckRecord.SceneUses> uses = UsesOf(perScene, _root);
                HashSet<string> texts = _sceneTexts;
                recordWrite = Task.Run(() => ContentCheckRecord.Write(recordFolder, digest, uses, texts));
            }

            return SceneMedia.From(perScene, Content.Templates.Values, prepared);
        }

        /// <summary>The build's scenes for the scene manager; after a reused check, the context builds those not read yet.</summary>
        public SceneDataSource SourceOf(Dictionary<string, IReadOnlyList<SceneObject>> prepared, BuildContext context) =>
            new(_types, _sceneFiles, _templateFiles, _broken, prepared, _unread, Reused ? context : null);

        private ProjectSettings ReadSettings(out Dictionary<string, int> buildLines, out Dictionary<string, int> spriteLines)
        {
            string settingsPath = Path.Combine(_root, SettingsReader.FileName);
            DataFile? settingsFile = null;
            if (File.Exists(settingsPath))
            {
                settingsFile = DataFile.Read(settingsPath, SettingsReader.FileName, Errors);
            }
            else
            {
                Errors.Add(SettingsReader.FileName, 0, "", $"missing: the content folder needs its settings file{CopyContentHint}");
            }

            return SettingsReader.Read(settingsFile, Errors, out buildLines, out spriteLines);
        }

        // The texts the game may draw: the templates' and the scenes' read here, and after a reused check the
        // record's for the scenes not read yet.
        private void CollectTexts(ContentCheckRecord? record)
        {
            foreach (DataFile file in _templateFiles.Values)
            {
                file.CollectStrings(Content.AddText);
            }

            foreach (DataFile file in _sceneFiles.Values)
            {
                file.CollectStrings(text => _sceneTexts.Add(text));
            }

            if (record is not null && _perScene is not null)
            {
                _sceneTexts.UnionWith(record.Texts);
            }

            foreach (string text in _sceneTexts)
            {
                Content.AddText(text);
            }
        }
    }
}
