/*
 * Starts the desktop game, taking scene components from both the transition kit's assembly and its
 * own.
 */
using SoundBoard.Desktop;
using SoundBoard.Transitions;

namespace TwoScenes;

public static class Program
{
    public static int Main(string[] args) => DesktopGame.Run(args, new DesktopGameSetup
    {
        Name = "Two Scenes",
        ComponentAssemblies = [typeof(Transitioner).Assembly, typeof(Program).Assembly],
    });
}
