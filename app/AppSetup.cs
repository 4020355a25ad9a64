using SoundBoard.App.Board;
using SoundBoard.App.Parent;
using SoundBoard.Platform;
using SoundBoard.Platform.Services;

namespace SoundBoard.App;

/// <summary>
/// Installs the game's own world services (advertising and the like) before the first scene loads; the host has
/// installed the engine's UI system by then.
/// </summary>
public static class AppSetup
{
    public static void Install(World world) => Install(world, new BoardOptions());

    /// <summary>As <see cref="Install(World)"/>, with the command line's choices for the board's components.</summary>
    public static void Install(World world, BoardOptions options)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);
        if (world.GetService<IAdvertising>() is null)
        {
            SimulatedAdvertising.Install(world, [Names.AdvertPlacementId], [Names.BannerPlacementId]);
        }

        if (world.GetService<BoardOptions>() is null)
        {
            world.SetService(options);
        }

        ReducedMotionAnimations.Install(world);

        // Sound stays off from the first frame when it was turned off last time, on any first scene, and as loud
        // as a grown-up left it.
        MuteButton.Apply(world);
        VolumeSetting.Apply(world);
        ChildMode.Of(world).ForcedOn |= options.ChildMode;

        // Play time counts from the first frame, on any scene.
        _ = PlayTime.Of(world);
    }
}
