using System.Collections.Concurrent;
using Microsoft.Win32.SafeHandles;
using SoundBoard.Platform.Scenes;
using SoundBoard.Platform.Scenes.Data;

namespace SoundBoard.Desktop;

/// <summary>
/// Keeps on the GPU the images the loaded scenes use, beside the atlas's resident first page. When a load is
/// asked for (or announced as a cover starts), the scene's images are decoded and laid out on a page on a
/// worker while the frames go on; when the scene has loaded (behind the cover, or in the frame that asked) the
/// page is uploaded, and the pages of scenes no longer loaded are freed. A scene loaded again while its page
/// stands keeps it.
/// <para>
/// Start-up decodes every image once. What the other scenes need of that is laid out on their pages and written
/// to files of this run's own on a worker (then freed; the files have no name left, so no ending of the run
/// leaves them behind); a later load reads its page back, which takes a fraction of a
/// millisecond where decoding the images takes several, so the page is ready even when the load comes in the
/// frame that asked for it. A page that is not there (yet) is decoded as above. The folder goes at the end.
/// </para>
/// </summary>
internal sealed class ScenePages : IDisposable
{
    private readonly Atlas _atlas;
    private readonly SceneMedia _media;
    private readonly Dictionary<string, AtlasPage?> _pages = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Task<AtlasPageImage?>> _decoding = new(StringComparer.Ordinal);
    private readonly List<string> _loaded = [];
    private readonly ConcurrentDictionary<string, SafeFileHandle> _spilled = new(StringComparer.Ordinal);
    private readonly string? _spillFolder;
    private AtlasImages? _startImages;
    private Task? _spilling;
    private SceneManager? _scenes;

    /// <summary>
    /// <paramref name="startImages"/>: what start-up decoded beyond the atlas's first page; the first scene's page
    /// is cut from it, the other scenes' pages are written to <paramref name="spillFolder"/> (when given, a folder
    /// of this run's own) and the images freed.
    /// </summary>
    public ScenePages(Atlas atlas, SceneMedia media, AtlasImages? startImages, string? spillFolder = null)
    {
        _atlas = atlas;
        _media = media;
        _startImages = startImages;
        _spillFolder = spillFolder;
    }

    /// <summary>Follows the scene manager's loads, starting with the scene it holds now.</summary>
    public void Attach(SceneManager scenes)
    {
        _scenes = scenes;
        scenes.LoadRequested += OnLoadRequested;
        scenes.SceneLoaded += OnSceneLoaded;
        scenes.SceneUnloaded += OnSceneUnloaded;
        if (scenes.ActiveScene is Scene active)
        {
            OnSceneLoaded(active, LoadSceneMode.Single);
        }

        // Whatever start-up decoded that no loaded scene uses is not kept in memory.
        AtlasImages? rest = _startImages;
        _startImages = null;
        if (rest is null || _spillFolder is null)
        {
            rest?.Dispose();
            return;
        }

        string[] others = [.. _media.Scenes.Where(name => !_loaded.Contains(name))];
        _spilling = Task.Run(() => Spill(rest, others, _spillFolder));
    }

    public void Dispose()
    {
        if (_scenes is not null)
        {
            _scenes.LoadRequested -= OnLoadRequested;
            _scenes.SceneLoaded -= OnSceneLoaded;
            _scenes.SceneUnloaded -= OnSceneUnloaded;
        }

        _startImages?.Dispose();
        foreach (Task<AtlasPageImage?> task in _decoding.Values)
        {
            task.Result?.Dispose();
        }

        _decoding.Clear();
        try
        {
            _spilling?.Wait();
        }
        catch (AggregateException)
        {
            // The written pages only spare decoding; a fault writing them changes nothing the game shows.
        }

        foreach (SafeFileHandle file in _spilled.Values)
        {
            file.Dispose();
        }

        if (_spillFolder is not null)
        {
            try
            {
                Directory.Delete(_spillFolder, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Only this run's copies of its own pages are at stake.
            }
        }
    }

    // Each image not on the GPU belongs to one scene (what several use is resident), so the pages share none.
    private void Spill(AtlasImages rest, string[] scenes, string folder)
    {
        using AtlasImages images = rest;
        try
        {
            Directory.CreateDirectory(folder);
            for (int i = 0; i < scenes.Length; i++)
            {
                IReadOnlySet<string> own = _media.Of(scenes[i]).Images;
                using AtlasPageImage? page = Atlas.Compose(images, path => own.Contains(Path.GetFullPath(path)));
                if (page is not null)
                {
                    SafeFileHandle file = OpenUnnamed(Path.Combine(folder, $"scene-{i}.page"));
                    try
                    {
                        page.Save(file);
                    }
                    catch
                    {
                        file.Dispose();
                        throw;
                    }

                    _spilled[scenes[i]] = file;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The pages not written are decoded when their scenes load.
        }
    }

    // A file that is gone from its folder as soon as it is made (on Windows: when its handle closes, a crash
    // included), so a run that ends in any way leaves none of its pages behind; the handle reads it back.
    private static SafeFileHandle OpenUnnamed(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return File.OpenHandle(path, FileMode.Create, FileAccess.ReadWrite, FileShare.None, FileOptions.DeleteOnClose);
        }

        SafeFileHandle file = File.OpenHandle(path, FileMode.Create, FileAccess.ReadWrite);
        File.Delete(path);
        return file;
    }

    private void OnLoadRequested(string scene)
    {
        if (_pages.ContainsKey(scene) || _decoding.ContainsKey(scene))
        {
            return;
        }

        string[] files = [.. _media.Of(scene).Images.Order(StringComparer.Ordinal)];
        if (files.Length > 0)
        {
            SafeFileHandle? spilled = _spilled.GetValueOrDefault(scene);
            _decoding[scene] = Task.Run(() =>
            {
                if (spilled is not null)
                {
                    try
                    {
                        return AtlasPageImage.Load(spilled);
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or EndOfStreamException)
                    {
                        // Decoded instead, as if it had never been written.
                    }
                }

                using AtlasImages decoded = AtlasImages.Decode(files);
                return Atlas.Compose(decoded, static _ => true);
            });
        }
    }

    private void OnSceneUnloaded(Scene scene) => _loaded.Remove(scene.Name);

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        _loaded.Add(scene.Name);
        if (!_pages.ContainsKey(scene.Name))
        {
            _pages[scene.Name] = MakePage(scene.Name);
        }

        // The old scene's objects are gone by now: its page goes with them.
        foreach (string name in _pages.Keys.Where(name => !_loaded.Contains(name)).ToList())
        {
            if (_pages[name] is AtlasPage page)
            {
                _atlas.RemovePage(page);
            }

            _pages.Remove(name);
        }

        // A decode asked for a scene that was not loaded after all is dropped once it is done.
        foreach (string name in _decoding.Keys.Where(name => !_loaded.Contains(name)).ToList())
        {
            _ = _decoding[name].ContinueWith(static t => t.Result?.Dispose(), TaskScheduler.Default);
            _decoding.Remove(name);
        }
    }

    private AtlasPage? MakePage(string scene)
    {
        IReadOnlySet<string> images = _media.Of(scene).Images;
        if (images.Count == 0)
        {
            return null;
        }

        bool Wanted(string path) => images.Contains(Path.GetFullPath(path));
        if (_decoding.Remove(scene, out Task<AtlasPageImage?>? task))
        {
            using AtlasPageImage? composed = task.Result;
            return composed is null ? null : _atlas.AddPage(composed);
        }

        if (_startImages is not null)
        {
            return _atlas.AddPage(_startImages, Wanted);
        }

        using AtlasImages now = AtlasImages.Decode([.. images.Order(StringComparer.Ordinal)]);
        return _atlas.AddPage(now, Wanted);
    }
}
