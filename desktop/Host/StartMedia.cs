using SoundBoard.Desktop.Drawing;
using SoundBoard.Platform.Scenes.Data;
using SoundBoard.Platform.Services;

namespace SoundBoard.Desktop.Host;

/// <summary>
/// What the first frame needs of the content, made ready on the start's worker while the window opens: the
/// atlas's first page and the first scene's own page laid out, the window's icons scaled, the font read and
/// checked. The window's thread then only uploads and applies them (<see cref="Show"/>).
/// </summary>
internal sealed class StartMedia : IDisposable
{
    private AtlasPageImage? _scenePage;

    private StartMedia(GameContent game, string firstScene, AtlasPageImage firstPage, AtlasPageImage? scenePage, IReadOnlyList<string> later, WindowIcons? icons, FontFile font)
    {
        Game = game;
        FirstScene = firstScene;
        FirstPage = firstPage;
        _scenePage = scenePage;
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

    /// <summary>
    /// Lays out the pages from <paramref name="decoded"/> (taking the images they hold), scales the icons and reads
    /// the font. The pages hold only what the first scene shows as it loads: a still board keeps no more on the GPU
    /// than it draws, and the window's thread uploads less before the first frame. The rest of what the scene and
    /// the resident set use (a button's pressed sprite, the other looks) is loaded when first drawn.
    /// </summary>
    public static StartMedia Prepare(GameContent game, string firstScene, AtlasImages decoded, string contentRoot, string fontName, Log log)
    {
        SceneMedia media = game.Media;
        IReadOnlySet<string>? shown = media.ShownAtLoad(firstScene);
        IReadOnlySet<string> sceneImages = media.Of(firstScene).Images;
        Func<string, bool> resident = DesktopHost.ResidentImages(media);
        var later = new List<string>();
        foreach (string path in media.Resident.Images.Concat(sceneImages))
        {
            if (shown is not null && !shown.Contains(path))
            {
                later.Add(path);
            }
        }

        bool Shown(string path) => shown is null || shown.Contains(Path.GetFullPath(path));
        AtlasPageImage firstPage = Atlas.ComposeFirstPage(decoded, path => resident(path) && Shown(path));
        AtlasPageImage? scenePage = Atlas.Compose(decoded, path => sceneImages.Contains(Path.GetFullPath(path)) && Shown(path));
        return new StartMedia(game, firstScene, firstPage, scenePage, later, WindowSetup.ReadIcons(game.Settings, contentRoot, log), FontFile.Find(contentRoot, fontName, log));
    }

    /// <summary>Gives the host the content's settings, pages, icons and font and shows its window.</summary>
    public void Show(DesktopHost host, AtlasImages decoded)
    {
        host.GiveFirstScenePage(FirstScene, _scenePage);
        _scenePage = null;
        host.ShowPrepared(Game.Settings, decoded, FirstPage, Icons, Game.Content.Texts, Game.Media, Font);
        host.Atlas.LoadWhenDrawn(Later);
    }

    public void Dispose()
    {
        FirstPage.Dispose();
        _scenePage?.Dispose();
        Icons?.Dispose();
    }
}
