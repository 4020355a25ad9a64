using SoundBoard.Platform.Scenes.Data;

namespace SoundBoard.Desktop.Host;

// A clean content edit reaches the window: edited images back on the GPU, edited sounds read again at their
// next play, and one frame drawn whatever its signature says (a new image under the same quads looks the same
// to it).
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
        _contentRepaintDue = true;
    }

    private bool TakeContentRepaint()
    {
        bool due = _contentRepaintDue;
        _contentRepaintDue = false;
        return due;
    }
}
