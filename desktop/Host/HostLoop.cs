using SoundBoard.Platform;

namespace SoundBoard.Desktop.Host;

/// <summary>
/// The outer loop of a windowed run: frames until the window, the game or a signal says stop, and the world's
/// quit however the loop ends. A backend call that throws still ends in a quit, so the preferences the run
/// changed are on disk before the fault goes on up.
/// </summary>
internal static class HostLoop
{
    /// <summary>Runs <paramref name="frame"/> while <paramref name="keepGoing"/> holds and the world has not quit; 0.</summary>
    public static int Run(World world, Func<bool> keepGoing, Action frame)
    {
        try
        {
            while (!world.HasQuit && keepGoing())
            {
                frame();
            }

            return 0;
        }
        finally
        {
            world.Quit();
        }
    }
}
