/*
 * Drives HostLoop.Run with a test world, a keep-going condition and a frame callback, and checks
 * each way the loop can end: a callback that throws, a condition that turns false, and the world
 * quitting itself.
 */
using SoundBoard.Desktop.Host;
using SoundBoard.Testing;

namespace SoundBoard.Desktop.Tests.Host;

public sealed class HostLoopTests
{
    [Fact]
    public void A_backend_call_that_throws_mid_run_still_quits_the_world_and_saves_the_preferences()
    {
        using TestWorld t = TestWorld.Create();
        int frames = 0;
        var fault = new InvalidOperationException("the window went away");
        InvalidOperationException thrown = Assert.Throws<InvalidOperationException>(() => HostLoop.Run(t.World, () => true, () =>
        {
            t.World.Step(1f / 60f);
            // Stored before the throw below, so the faulting third frame's own change counts too
            // and 3 is the value to find after the restart.
            t.World.Preferences.SetInt("presses", ++frames);
            if (frames == 3)
            {
                throw fault;
            }
        }));

        // The caller gets the very exception object, neither wrapped nor replaced by the shutdown.
        Assert.Same(fault, thrown);
        Assert.True(t.World.HasQuit);

        // A restart on the same folder reads what the run had changed up to the fault.
        using TestWorld restarted = TestWorld.Create(dataFolder: t.DataFolder);
        // The first world is not yet disposed here, so the value must already have reached the
        // folder.
        Assert.Equal(3, restarted.World.Preferences.GetInt("presses"));
    }

    [Fact]
    public void The_loop_ends_when_the_game_quits_and_when_the_host_says_stop()
    {
        using TestWorld t = TestWorld.Create();
        int frames = 0;
        Assert.Equal(0, HostLoop.Run(t.World, () => frames < 5, () => frames++));
        Assert.Equal(5, frames);
        Assert.True(t.World.HasQuit);

        using TestWorld quitting = TestWorld.Create();
        int ran = 0;
        // The condition stays true, so only Quit can end this run; the second frame is the last.
        Assert.Equal(0, HostLoop.Run(quitting.World, () => true, () =>
        {
            if (++ran == 2)
            {
                quitting.World.Quit();
            }
        }));
        Assert.Equal(2, ran);
    }
}
