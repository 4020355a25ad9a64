using SoundBoard.Desktop.Drawing;
using SoundBoard.Platform.Scenes.Data;
using SoundBoard.Platform.Services;

namespace SoundBoard.Desktop.Host;

/// <summary>
/// What the first frame needs of the content, made ready on the start's worker while the window opens: the
/// atlas's first page and the first scene's own page laid out, the window's icons scaled, the font read and
/// checked. The window's thread then only uploads and applies them (<see cref="Show"/>).
/// <para>
/// The pages hold only what the first scene shows as it loads (<see cref="SceneMedia.ShownAtLoad"/>): a still
/// board keeps no more on the GPU than it draws. The rest of what it can draw of the resident images and its own
/// (a button's hover and pressed sprites, the other looks) is loaded when first drawn (<see cref="Later"/>). The
/// other resident images (those other scenes share) are laid out on a worker meanwhile and uploaded after the
/// first frame, so the opening does not grow with the number of scenes that share images.
/// </para>
/// </summary>
internal sealed class StartMedia : IDisposable
{
    private AtlasPageImage? _scenePage;
    private Task<AtlasPageImage?>? _sharedPage;

    private StartMedia(GameContent game, string firstScene, AtlasPageImage firstPage, AtlasPageImage? scenePage, Task<AtlasPageImage?> sharedPage,
        IReadOnlyList<string> later, WindowIcons? icons, FontFile font)
    {
        Game = game;
        FirstScene = firstScene;
        FirstPage = firstPage;
        _scenePage = scenePage;
        _sharedPage = sharedPage;
        Later = later;
        Icons = icons;
        Font = font;
    }

    public GameContent Game { get; }

    public string FirstScene { get; }

    public AtlasPageImage FirstPage { get; }

    /// <summary>What the first scene and the resident set use that its first frame does not show: loaded when first drawn.</summary>
    public IReadOnlyList<string> Later { get; }

    public WindowIcons? Icons { get; }

    public FontFile Font { get; }

    /// <summary>Lays out the pages from <paramref name="decoded"/> (taking the images they hold), scales the icons and reads the font.</summary>
    public static StartMedia Prepare(GameContent game, string firstScene, AtlasImages decoded, string contentRoot, string fontName, Log log)
    {
        SceneMedia media = game.Media;
        IReadOnlySet<string> atStart = media.ResidentAtStart(firstScene);
        IReadOnlySet<string> sceneImages = media.Of(firstScene).Images;
        IReadOnlySet<string>? shown = media.ShownAtLoad(firstScene);
        var later = new List<string>();
        foreach (string path in atStart.Concat(sceneImages))
        {
            if (shown is not null && !shown.Contains(path))
            {
                later.Add(path);
            }
        }

        bool Shown(string full) => shown is null || shown.Contains(full);
        AtlasPageImage firstPage = Atlas.ComposeFirstPage(decoded, path => atStart.Contains(Path.GetFullPath(path)) && Shown(Path.GetFullPath(path)));
        AtlasPageImage? scenePage = Atlas.Compose(decoded, path => sceneImages.Contains(Path.GetFullPath(path)) && Shown(Path.GetFullPath(path)));

        // Taken out of the decoded images here, before the window's thread has them; only the laying out is left to the worker.
        Func<string, bool> resident = DesktopHost.ResidentImages(media);
        List<(string Path, Raylib_cs.Image Image)> shared = decoded.Take(path => resident(path) && !atStart.Contains(Path.GetFullPath(path)));
        Task<AtlasPageImage?> sharedPage = shared.Count == 0 ? Task.FromResult<AtlasPageImage?>(null)
            : Task.Run<AtlasPageImage?>(() => AtlasPageImage.Compose(shared, withWhite: false));
        return new StartMedia(game, firstScene, firstPage, scenePage, sharedPage, later, WindowSetup.ReadIcons(game.Settings, contentRoot, log),
            FontFile.Find(contentRoot, fontName, log));
    }

    /// <summary>Gives the host the content's settings, pages, icons and font and shows its window.</summary>
    public void Show(DesktopHost host, AtlasImages decoded)
    {
        host.GiveFirstScenePage(FirstScene, _scenePage);
        _scenePage = null;
        host.GiveSharedPage(_sharedPage!);
        _sharedPage = null;
        host.ShowPrepared(Game.Settings, decoded, FirstPage, Icons, Game.Content.Texts, Game.Media, Font);
        host.Atlas.LoadWhenDrawn(Later);
    }

    public void Dispose()
    {
        FirstPage.Dispose();
        _scenePage?.Dispose();
        ScenePages.Drop(_sharedPage);
        Icons?.Dispose();
    }
}
