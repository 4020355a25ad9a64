using Raylib_cs;
using SoundBoard.Platform.Scenes;
using SoundBoard.Platform.Scenes.Data;

namespace SoundBoard.Desktop.Host;

// A clean content edit reaches the window: its settings applied where an open window can take them, edited
// images back on the GPU, edited sounds read again at their next play, and one frame drawn whatever its signature
// says (a new image under the same quads looks the same to it).
internal sealed partial class DesktopHost
{
    private bool _contentRepaintDue;

    /// <summary>Takes a clean content edit, on the game's thread, before the scene is rebuilt from it.</summary>
    internal void TakeContentEdit(ContentEdit edit)
    {
        ArgumentNullException.ThrowIfNull(edit);
        SceneMedia media = edit.Game.Media;
        _media = media;
        _pages?.Follow(media);
        _atlas?.Reload(edit.Images, _pages is null ? [] : media.Resident.Images);
        _audio.Forget(edit.Sounds);
        ApplySettings(edit.Game.Settings, edit);

        // The renderer holds the font's glyphs from the bytes read at start.
        foreach (string font in edit.Files.Where(static f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase)).Order(StringComparer.Ordinal))
        {
            _options.Log.Info($"Content edit: restart to apply {Path.GetRelativePath(_options.ContentRoot, font).Replace('\\', '/')}: the font is read once, at start.");
        }

        _contentRepaintDue = true;
    }

    // The title, the smallest size, the icon and the frame rate follow the file; the opening size does not: the
    // open window's size is the player's (dragged, maximised, full screen), and a save must not fight it.
    private void ApplySettings(ProjectSettings settings, ContentEdit edit)
    {
        ProjectSettings old = _settings;
        _settings = settings;
        if (!string.Equals(old.WindowTitle, settings.WindowTitle, StringComparison.Ordinal))
        {
            Raylib.SetWindowTitle(settings.WindowTitle ?? _options.GameName);
        }

        string? iconFile = settings.WindowIcon is { } icon ? Path.GetFullPath(Path.Combine(_options.ContentRoot, icon + ".png")) : null;
        bool iconEdited = iconFile is not null && edit.Images.Any(f => string.Equals(Path.GetFullPath(f), iconFile, StringComparison.Ordinal));
        if (old.WindowMinWidth != settings.WindowMinWidth || old.WindowMinHeight != settings.WindowMinHeight
            || !string.Equals(old.WindowIcon, settings.WindowIcon, StringComparison.Ordinal) || iconEdited)
        {
            using WindowIcons? icons = WindowSetup.ReadIcons(settings, _options.ContentRoot, _options.Log);
            WindowSetup.Apply(settings, icons);
            WindowSetup.KeepMinimumSize(settings);
        }

        if (old.WindowWidth != settings.WindowWidth || old.WindowHeight != settings.WindowHeight)
        {
            _options.Log.Info($"Content edit: restart to apply window.width and window.height ({settings.WindowWidth} x {settings.WindowHeight}): the open window keeps the size it has.");
        }
    }

    private bool TakeContentRepaint()
    {
        bool due = _contentRepaintDue;
        _contentRepaintDue = false;
        return due;
    }
}
