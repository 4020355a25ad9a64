using SoundBoard.Platform;
using SoundBoard.Transitions;

namespace SoundBoard.App.Gallery;

/// <summary>Scene changes of the gallery's way in and out, behind a cover when the controller is free.</summary>
internal static class CoveredLoad
{
    /// <summary>
    /// Covers and loads the scene when the controller is ready. A controller busy with a cover or holding a reveal
    /// would drop the request, so then the scene loads at once (and is revealed on arrival): the way out of the
    /// gallery must never fail.
    /// </summary>
    public static void Load(World world, int buildIndex)
    {
        Transitioner? controller = Transitioner.Instance(world);
        if (controller is not null && controller.IsReady())
        {
            controller.TransitionToScene(buildIndex);
            return;
        }

        controller?.FinishTransition();
        world.Scenes.LoadScene(buildIndex);
    }
}
