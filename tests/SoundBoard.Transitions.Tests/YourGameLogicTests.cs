/*
 * Taps keys for a YourGameLogic component and checks which request reaches the Transitioner and
 * what the cover on the screen then does. WithDriver puts the component into scene A and waits
 * until the controller is ready. Press queues its taps and then runs one frame, so the keys of one
 * call compete with each other while separate calls fall into successive frames. The last test
 * builds a plain TestWorld instead, to see a request that finds no controller.
 */
using SoundBoard.Platform;
using SoundBoard.Platform.Inputs;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Services;
using Phase = SoundBoard.Transitions.Transitioner.TransitionPhase;

namespace SoundBoard.Transitions.Tests;

public sealed class YourGameLogicTests
{
    private static ControllerWorld WithDriver()
    {
        ControllerWorld w = ControllerWorld.Create(extraInA: (world, roots) =>
        {
            SceneObject o = world.CreateDormant("Game Logic");
            // Replaces the default level, kit_demo_2, by the scene that the T cases expect to
            // become active.
            o.AddComponent<YourGameLogic>().levelToLoad = ControllerWorld.SceneB;
            roots.Add(o);
        });
        w.RunUntilReady();
        return w;
    }

    private static void Press(ControllerWorld w, params KeyCode[] keys)
    {
        foreach (KeyCode k in keys)
        {
            w.Test.Input.Tap(k);
        }

        w.Test.Frames(1);
    }

    [Fact]
    public void TheDefaultsAreTheFourLetterKeysAndASceneOfTheBuild()
    {
        var d = new YourGameLogic();
        // The codes are compared as numbers: 116, 121, 103 and 104 are the ASCII codes of t, y, g
        // and h.
        Assert.Equal((116, 121, 103, 104), ((int)d._transitionOutKey, (int)d._transitionInKey, (int)d._transitionOutNoSceneSwitchKey, (int)d._transitionInNoSceneSwitchKey));
        Assert.Equal("kit_demo_2", d.levelToLoad);
    }

    // Keys down in one frame: only the first of T, Y, G, H is requested, the rest are dropped for good.
    [Theory]
    [InlineData(new[] { KeyCode.T, KeyCode.G }, ControllerWorld.SceneB)]
    [InlineData(new[] { KeyCode.H, KeyCode.T }, ControllerWorld.SceneB)]
    [InlineData(new[] { KeyCode.G, KeyCode.H }, ControllerWorld.SceneA)]
    public void OneRequestPerFrame(KeyCode[] keys, string sceneAfter)
    {
        using ControllerWorld w = WithDriver();
        Press(w, keys);

        // H would have replaced the cover by a reveal at once.
        Assert.Equal(Phase.Covering, w.Controller.Phase);
        // Long enough for the cover to finish, and after T for the switch to scene B as well.
        w.Test.Run(2.5f);
        Assert.Equal(sceneAfter, w.ActiveScene);
        // Only the G and H row stays in scene A. Its cover is still up because the H that would
        // have revealed the screen was dropped.
        if (sceneAfter == ControllerWorld.SceneA)
        {
            Assert.Equal(Phase.Covered, w.Controller.Phase);
        }
    }

    [Fact]
    public void YAndGInOneFrameOnlyFinishes()
    {
        using ControllerWorld w = WithDriver();
        Press(w, KeyCode.Y, KeyCode.G);
        // Y wins, and with no cover up it only sets the finish flag. Had G been served, the phase
        // would be Covering.
        Assert.True(w.Controller.FinishRequested);
        Assert.Equal(Phase.Clear, w.Controller.Phase);
    }

    [Fact]
    public void TWhileNotReadyIsIgnoredAndNotQueued()
    {
        using ControllerWorld w = WithDriver();
        Press(w, KeyCode.G);
        // This T comes while the cover started by G is running. Had it been kept for later, scene
        // B would be active after the final wait.
        Press(w, KeyCode.T);
        w.RunUntilPhase(Phase.Covered);
        Press(w, KeyCode.H);
        w.RunUntilReady();
        w.Test.Run(3f);
        Assert.Equal(ControllerWorld.SceneA, w.ActiveScene);
        Assert.Equal(Phase.Clear, w.Controller.Phase);
    }

    [Fact]
    public void HWithoutGPlaysAFullRevealFromACoveredScreen()
    {
        using ControllerWorld w = WithDriver();
        Press(w, KeyCode.H);
        Assert.Equal(Phase.Revealing, w.Controller.Phase);
        TransitionOrder order = w.Controller.CurrentTransition!.GetComponent<TransitionOrder>()!;
        // The scale right after H shows that the reveal starts from covering blocks, although no G
        // came first.
        Assert.Equal(0.6875f, order.BlockAt(8, 16).Transform.LocalScale.X);
        w.RunUntilReady();
        Assert.Equal(0, w.TransitionObjectCount());
    }

    [Fact]
    public void GThenHBeforeTheCoverCompletedReplacesThePartialCoverByAFullOne()
    {
        using ControllerWorld w = WithDriver();
        Press(w, KeyCode.G);
        w.Test.Run(0.5f);
        SceneObject partial = w.Controller.CurrentTransition!;
        // The same block is still at scale 0 here, so G's cover has not reached it. After H it has
        // 0.6875, which shows that the reveal does not continue from the partial state.
        Assert.Equal(0f, partial.GetComponent<TransitionOrder>()!.BlockAt(8, 16).Transform.LocalScale.X);

        Press(w, KeyCode.H);
        // The old transition object must be gone within the frame of the H, so that just one is
        // left.
        Assert.False(partial.IsAlive());
        Assert.Equal(1, w.TransitionObjectCount());
        TransitionOrder full = w.Controller.CurrentTransition!.GetComponent<TransitionOrder>()!;
        Assert.Equal(0.6875f, full.BlockAt(8, 16).Transform.LocalScale.X);
        w.RunUntilReady();
        Assert.Equal(0, w.TransitionObjectCount());
    }

    [Fact]
    public void NoControllerDropsTheRequest()
    {
        using var test = SoundBoard.Testing.TestWorld.Create().WithScene((world, roots) =>
        {
            SceneObject o = world.CreateDormant("Game Logic");
            o.AddComponent<YourGameLogic>();
            roots.Add(o);
        });
        test.Input.Tap(KeyCode.G);
        test.Frames(1);
        Assert.True(test.LogSink.Contains(LogLevel.Error, "No Transitioner is active"));
    }
}
