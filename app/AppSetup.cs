using SoundBoard.Platform;
using SoundBoard.Platform.Services;
using SoundBoard.Platform.UI;

namespace SoundBoard.App;

/// <summary>Installs the game's own world services (advertising and the like) before the first scene loads.</summary>
public static class AppSetup
{
    public static void Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        UISystem.Install(world);
        if (world.GetService<IAdvertising>() is null)
        {
            SimulatedAdvertising.Install(world, [Names.AdvertPlacementId], [Names.BannerPlacementId]);
        }
    }
}
