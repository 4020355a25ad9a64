using System.Reflection;
using SoundBoard.Desktop.Media;
using SoundBoard.Platform;
using SoundBoard.Platform.Scenes.Data;

namespace SoundBoard.Desktop.Host;

/// <summary>
/// Live edits of a running game's content: when a file under the watched folder changes, the content is read
/// and checked again off the frame; if it is clean, the current scene is rebuilt from it at the start of a frame
/// (see <see cref="World.ReloadCurrentScene"/>) with one info line; if not, its errors are logged with file, line
/// and column, the game keeps running the last good content and says so in one line, and the next clean save is
/// taken.
/// <para>
/// In a development run the watched folder is the project's own <c>content/</c>, and a changed file is first
/// copied over its copy beside the program, as a build would; otherwise it is the content folder the game reads.
/// </para>
/// <para>
/// Clean content is handed to the host first (<see cref="ContentEdit"/>: its images and sounds read again, its
/// settings applied), then the scene is rebuilt from it. Images and sounds are checked as at start: one that
/// cannot be decoded is refused like a broken scene.
/// </para>
/// </summary>
internal sealed class ContentWatcher : IDisposable
{
    // Editors save in bursts (a temporary file, a rename, a second write): read once the folder has been quiet.
    private const int QuietMilliseconds = 150;

    private readonly string _contentRoot;
    private readonly string? _source;
    private readonly IReadOnlyList<Assembly> _assemblies;
    private readonly World _world;
    private readonly Action<ContentEdit>? _taken;
    private readonly FileSystemWatcher _watcher;
    private readonly Timer _quiet;
    private readonly Lock _gate = new();
    private readonly HashSet<string> _changed = new(StringComparer.Ordinal);

    // Files of edits refused so far (game thread), shared by the watchers of one game: the next clean edit
    // takes them too, whichever folder it came from.
    private readonly HashSet<string> _untaken;
    private Reading? _done;
    private bool _reading;
    private bool _again;
    private bool _broken;

    private ContentWatcher(string contentRoot, string? source, IReadOnlyList<Assembly> assemblies, World world, Action<ContentEdit>? taken,
        HashSet<string> untaken)
    {
        _contentRoot = contentRoot;
        _source = source;
        _assemblies = assemblies;
        _world = world;
        _taken = taken;
        _untaken = untaken;
        _quiet = new Timer(_ => StartReading(), null, Timeout.Infinite, Timeout.Infinite);
        _watcher = new FileSystemWatcher(source ?? contentRoot)
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.FileName | NotifyFilters.LastWrite | NotifyFilters.Size | NotifyFilters.DirectoryName,
        };
        _watcher.Changed += OnChanged;
        _watcher.Created += OnChanged;
        _watcher.Deleted += OnChanged;
        _watcher.Renamed += (_, e) =>
        {
            OnChanged(null, new FileSystemEventArgs(WatcherChangeTypes.Deleted, Path.GetDirectoryName(e.OldFullPath)!, e.OldName));
            OnChanged(null, e);
        };
        _watcher.EnableRaisingEvents = true;
        world.Loop.BeforeFrame += TakeReading;
    }

    /// <summary>
    /// Watches <paramref name="source"/> (the project's content, mirrored into <paramref name="contentRoot"/>) or,
    /// when null, <paramref name="contentRoot"/> itself; null with the reason logged when it cannot be watched.
    /// <paramref name="taken"/> gets each clean edit, on the game's thread, just before the scene is rebuilt.
    /// </summary>
    public static ContentWatcher? Start(string contentRoot, string? source, IReadOnlyList<Assembly> assemblies, World world,
        Action<ContentEdit>? taken = null) => Start(contentRoot, source, assemblies, world, taken, new HashSet<string>(StringComparer.Ordinal));

    private static ContentWatcher? Start(string contentRoot, string? source, IReadOnlyList<Assembly> assemblies, World world,
        Action<ContentEdit>? taken, HashSet<string> untaken)
    {
        try
        {
            var watcher = new ContentWatcher(contentRoot, source, assemblies, world, taken, untaken);
            world.Log.Info($"Watching {source ?? contentRoot} for content edits: a saved scene, template, settings file, image or sound is taken while the game runs.");
            return watcher;
        }
        catch (Exception e) when (e is IOException or ArgumentException or PlatformNotSupportedException or UnauthorizedAccessException)
        {
            world.Log.Warning($"Content edits are not watched: {source ?? contentRoot} cannot be watched ({e.Message}).");
            return null;
        }
    }

    /// <summary>
    /// Watches each of <paramref name="sources"/> (a development run's content folders, all mirrored into
    /// <paramref name="contentRoot"/>) or, when there are none, <paramref name="contentRoot"/> itself.
    /// </summary>
    public static IDisposable? Watch(string contentRoot, IReadOnlyList<string> sources, IReadOnlyList<Assembly> assemblies, World world,
        Action<ContentEdit>? taken = null)
    {
        if (sources.Count <= 1)
        {
            return Start(contentRoot, sources.Count == 1 ? sources[0] : null, assemblies, world, taken);
        }

        var watchers = new List<ContentWatcher>();
        var untaken = new HashSet<string>(StringComparer.Ordinal);
        foreach (string source in sources)
        {
            if (Start(contentRoot, source, assemblies, world, taken, untaken) is ContentWatcher watcher)
            {
                watchers.Add(watcher);
            }
        }

        return new All(watchers);
    }

    public void Dispose()
    {
        _world.Loop.BeforeFrame -= TakeReading;
        _watcher.Dispose();
        _quiet.Dispose();
    }

    private void OnChanged(object? sender, FileSystemEventArgs e)
    {
        lock (_gate)
        {
            _changed.Add(e.FullPath);
        }

        _quiet.Change(QuietMilliseconds, Timeout.Infinite);
    }

    // On a worker: mirror what changed, then read and check the whole content as a start does.
    private void StartReading()
    {
        string[] changed;
        lock (_gate)
        {
            if (_reading)
            {
                _again = true;
                return;
            }

            _reading = true;
            changed = [.. _changed];
            _changed.Clear();
        }

        Reading reading;
        try
        {
            Mirror(changed);
            GameContent game = GameContent.Load(_contentRoot, _assemblies, new Platform.Services.Log());
            List<string> media = ContentDecoding.Check(game.Content);
            reading = new Reading(game, media, Names(changed), InContent(changed));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            reading = new Reading(null, [$"the content could not be read ({e.GetType().Name}: {e.Message})"], Names(changed), InContent(changed));
        }

        lock (_gate)
        {
            _done = reading;
            _reading = false;
            if (_again)
            {
                _again = false;
                _quiet.Change(QuietMilliseconds, Timeout.Infinite);
            }
        }
    }

    // A development run reads the copy beside the program: bring the edited files over, as a build would.
    private void Mirror(string[] changed)
    {
        if (_source is null)
        {
            return;
        }

        foreach (string path in changed)
        {
            string relative = Path.GetRelativePath(_source, path);
            if (relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative))
            {
                continue;
            }

            string copy = Path.Combine(_contentRoot, relative);
            if (File.Exists(path))
            {
                Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
                File.Copy(path, copy, overwrite: true);
            }
            else if (!Directory.Exists(path) && File.Exists(copy))
            {
                File.Delete(copy);
            }
        }
    }

    // Where the game reads each changed file: its copy beside the program in a development run.
    private string[] InContent(string[] changed)
    {
        if (_source is null)
        {
            return changed;
        }

        var files = new List<string>(changed.Length);
        foreach (string path in changed)
        {
            string relative = Path.GetRelativePath(_source, path);
            if (!relative.StartsWith("..", StringComparison.Ordinal) && !Path.IsPathRooted(relative))
            {
                files.Add(Path.Combine(_contentRoot, relative));
            }
        }

        return [.. files];
    }

    private string Names(string[] changed)
    {
        string root = _source ?? _contentRoot;
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (string path in changed)
        {
            names.Add(Path.GetRelativePath(root, path).Replace('\\', '/'));
        }

        return names.Count <= 3 ? string.Join(", ", names) : $"{string.Join(", ", names.Take(3))} and {names.Count - 3} more";
    }

    // At the start of a frame, on the game's thread: take what the worker read.
    private void TakeReading(float _)
    {
        Reading? reading;
        lock (_gate)
        {
            reading = _done;
            _done = null;
        }

        if (reading is null)
        {
            return;
        }

        _untaken.UnionWith(reading.Files);
        GameContent? game = reading.Game;
        int errors = (game?.ErrorCount ?? 0) + reading.Media.Count;
        if (game is null || errors > 0)
        {
            if (game is not null)
            {
                foreach (SceneDataError e in game.Errors)
                {
                    _world.Log.Error(e.ToString());
                }
            }

            foreach (string e in reading.Media)
            {
                _world.Log.Error(e);
            }

            _broken = true;
            _world.Log.Warning($"Content edit ({reading.Changed}): {errors} error(s); the game keeps running the last good content until a clean save.");
            return;
        }

        string scene = _world.Scenes.ActiveScene?.Name ?? "";
        _taken?.Invoke(new ContentEdit(game, [.. _untaken]));
        _untaken.Clear();
        string mended = _broken ? " (the content is clean again)" : "";
        _broken = false;
        if (_world.ReloadCurrentScene(game.Content, game.Scenes, game.Settings))
        {
            _world.Log.Info($"Content edit ({reading.Changed}): scene '{scene}' rebuilt from it{mended}.");
        }
        else if (scene.Length > 0)
        {
            _world.Log.Info($"Content edit ({reading.Changed}) taken{mended}; scene '{scene}' is no longer in the build, so it runs on as it is until another scene loads.");
        }
    }

    private sealed record Reading(GameContent? Game, List<string> Media, string Changed, string[] Files);

    private sealed class All(List<ContentWatcher> watchers) : IDisposable
    {
        public void Dispose()
        {
            foreach (ContentWatcher watcher in watchers)
            {
                watcher.Dispose();
            }
        }
    }
}
