using SoundBoard.Platform;
using SoundBoard.Platform.Objects;
using SoundBoard.Transitions;

namespace SoundBoard.App.Gallery;

/// <summary>
/// The settings screen's way into the transition kit's gallery: notes the board it leaves (and the controller's
/// settings), so the gallery's Back returns there as it was.
/// </summary>
public sealed class GalleryEntry : Component
{
    [Help("The gallery's scene in the build.")]
    public string galleryScene = "kit_demo";

    private bool _leaving;

    /// <summary>The entry button's handler.</summary>
    public void OpenGallery()
    {
        if (_leaving)
        {
            return;
        }

        int index = World.Scenes.BuildIndexOf(galleryScene);
        if (index < 0)
        {
            Log.Error($"GalleryEntry on '{Name}': the build has no scene '{galleryScene}'; the gallery stays closed.");
            return;
        }

        _leaving = true;
        World.SetService(GalleryOrigin.Of(World.Scenes.ActiveScene?.BuildIndex ?? 0, Transitioner.Instance(World)));
        CoveredLoad.Load(World, index);
    }
}
