using SoundBoard.Platform.Scenes;
using SoundBoard.Platform.Scenes.Data;

namespace SoundBoard.Desktop.Drawing;

/// <summary>
/// Keeps on the GPU the images the loaded scenes use, beside the atlas's resident first page. When a load is
/// asked for (or announced as a cover starts), the scene's images are decoded and laid out on a page on a
/// worker while the frames go on; when the scene has loaded (behind the cover, or in the frame that asked) the
/// page is uploaded, and the pages of scenes no longer loaded are freed. A scene loaded again while its page
/// stands keeps it, unless it was rebuilt from edited content (<see cref="Scene.IsRebuild"/>): its page is made
/// again from the files, with what the scene uses now.
/// <para>
/// At start the first page holds only the resident images the first scene draws; the rest of them (what other
/// scenes share) come on a page of their own, laid out on a worker, uploaded after the first frame
/// (<see cref="AfterFrame"/>) and kept for the run; a load that comes first waits for it.
/// </para>
/// </summary>
internal sealed class ScenePages : IDisposable
{
    private const int SharedUploadPatience = 60;
    private readonly Atlas _atlas;
    private SceneMedia _media;
    private readonly Dictionary<string, AtlasPage?> _pages = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Task<AtlasPageImage?>> _decoding = new(StringComparer.Ordinal);
    private readonly List<string> _loaded = [];
    private AtlasImages? _startImages;
    private Task<AtlasPageImage?>? _shared;
    private AtlasPageUpload? _sharedUpload;
    private int _framesWithoutTime;
    private SceneManager? _scenes;
    private bool _attached;

    /// <summary>
    /// <paramref name="startImages"/>: what start-up decoded beyond the atlas's first page; the first scene's page
    /// is cut from it (unless <paramref name="composed"/> holds it laid out already) and the rest freed.
    /// <paramref name="shared"/>: the resident images left off the first page, being laid out.
    /// </summary>
    public ScenePages(Atlas atlas, SceneMedia media, AtlasImages? startImages, (string Scene, AtlasPageImage? Page)? composed = null,
        Task<AtlasPageImage?>? shared = null)
    {
        _atlas = atlas;
        _media = media;
        _startImages = startImages;
        _shared = shared;

        // A page laid out ahead (the first scene's, on the start's worker) is taken as a finished decode.
        if (composed is { } ahead)
        {
            _decoding[ahead.Scene] = Task.FromResult(ahead.Page);
        }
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

        // Whatever start-up decoded that no loaded scene uses is not kept.
        _startImages?.Dispose();
        _startImages = null;
        _attached = true;
    }

    /// <summary>True while the shared resident page is not on the GPU yet: <see cref="AfterFrame"/> has work.</summary>
    public bool Uploading => _shared is not null || _sharedUpload is not null;

    /// <summary>
    /// Called after a frame while <see cref="Uploading"/>, with the time left before the next frame is due: puts the
    /// next part of the shared resident page on the GPU (its texture first, then a band of rows; see
    /// <see cref="AtlasPageUpload"/>) once it is laid out, in a frame that leaves half a frame or more to spare, so
    /// the opening keeps its pace; after a second of frames with no such time, in any frame.
    /// </summary>
    public void AfterFrame(double secondsLeft, double period)
    {
        if (_shared is { IsCompleted: true })
        {
            TakeShared();
        }

        if (_sharedUpload is null || (secondsLeft < period / 2 && ++_framesWithoutTime < SharedUploadPatience))
        {
            return;
        }

        _sharedUpload.Step();
        if (_sharedUpload.IsWhole)
        {
            FinishShared();
        }
    }

    /// <summary>Frees a page still being laid out (or laid out and never uploaded) once it is done.</summary>
    internal static void Drop(Task<AtlasPageImage?>? page) =>
        page?.ContinueWith(static t => (t.IsCompletedSuccessfully ? t.Result : null)?.Dispose(), TaskScheduler.Default);

    // The whole shared page on the GPU now, waiting for its laying out if need be: a scene other than the first may draw from it.
    private void FinishShared()
    {
        TakeShared();
        _ = _sharedUpload?.Finish(_atlas);
        _sharedUpload = null;
    }

    // The laid out shared page, waited for if need be, made ready to upload (a laying out that failed leaves its
    // images to be loaded when drawn, each with its warning).
    private void TakeShared()
    {
        if (_shared is not { } task)
        {
            return;
        }

        _shared = null;
        ((IAsyncResult)task).AsyncWaitHandle.WaitOne();
        AtlasPageImage? page = task.IsCompletedSuccessfully ? task.Result : null;
        _sharedUpload = page is null ? null : new AtlasPageUpload(page);
    }

    // A content edit or the end: the shared page is not uploaded (an edit's reload places what is on no page).
    private void DropShared()
    {
        Drop(_shared);
        _shared = null;
        _sharedUpload?.Dispose();
        _sharedUpload = null;
    }

    /// <summary>
    /// Takes what each scene uses after a content edit; decodes begun for the old uses are dropped. The loaded
    /// scenes keep their pages until they load again.
    /// </summary>
    public void Follow(SceneMedia media)
    {
        _media = media;

        // The edit's reload places the resident images on no page yet (see Atlas.Reload), read from the files as they are now.
        DropShared();
        foreach (Task<AtlasPageImage?> task in _decoding.Values)
        {
            _ = task.ContinueWith(static t => t.Result?.Dispose(), TaskScheduler.Default);
        }

        _decoding.Clear();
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
        DropShared();
        foreach (Task<AtlasPageImage?> task in _decoding.Values)
        {
            task.Result?.Dispose();
        }

        _decoding.Clear();
    }

    private void OnLoadRequested(string scene)
    {
        FinishShared();
        if (_pages.ContainsKey(scene) || _decoding.ContainsKey(scene))
        {
            return;
        }

        string[] files = [.. _media.Of(scene).Images.Order(StringComparer.Ordinal)];
        if (files.Length > 0)
        {
            _decoding[scene] = Task.Run(() =>
            {
                using AtlasImages decoded = AtlasImages.Decode(files);
                return Atlas.Compose(decoded, static _ => true);
            });
        }
    }

    private void OnSceneUnloaded(Scene scene) => _loaded.Remove(scene.Name);

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (_attached)
        {
            FinishShared();
        }

        _loaded.Add(scene.Name);
        if (scene.IsRebuild && _pages.Remove(scene.Name, out AtlasPage? before))
        {
            // Made anew before the old page goes, so nothing of the scene is ever on no page.
            _pages[scene.Name] = MakePage(scene.Name);
            if (before is not null)
            {
                _atlas.RemovePage(before);
            }
        }
        else if (!_pages.ContainsKey(scene.Name))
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

            // Its images loaded when first drawn (the first scene's, see StartMedia) go too.
            _atlas.FreeDrawnLate(_media.Of(name).Images);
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
