using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Objects;
using Phase = SoundBoard.Transitions.Transitioner.TransitionPhase;

namespace SoundBoard.Transitions.Tests;

/// <summary>
/// A transition reports complete only once every block of its last group has written its final pose, and no
/// later than the fixed step after that. The fixture is the board's: a spiral of 9 × 17 one-block groups, whose
/// last group waits for the release at progress 1 whenever the summed progress stops short of its threshold.
/// </summary>
public sealed class CoverEndsWholeTests
{
    public enum Kind
    {
        Cover,
        Reveal,
        SceneSwitch,
    }

    /// <summary>Runs a test's look at the world after each frame's updates, before a load and before drawing.</summary>
    public sealed class LateWatcher : Component
    {
        public Action? Look;

        protected override void LateUpdate() => Look?.Invoke();
    }

    // Steps are counted from the request, made between frames, so step 1 is the first fixed step after it. The
    // release loop sums 0.02f until it reaches the transition time (25 steps for 0.5 s, 51 for 1 s) and gives
    // progress 1 in the next step; a block sums its own steps the same way (0.5 s: 25, 0.64 s: 33, 0.8 s: 41,
    // 1 s: 51), while the closing wait counts whole steps whose exact length reaches it (0.5 s: 26, 0.64 s: 32,
    // 0.8 s: 41, 1 s: 51). With 0.5 s the progress before 1 is 0.96, short of the last threshold (0.9967), so
    // the last group goes at progress 1 (step 26); with 1 s the loop's last progress, 0.999999, already
    // releases it a step earlier.
    public static TheoryData<Kind, float, float, float, bool, long, long> Timings()
    {
        (float Time, float Animation, bool LastWaitsForOne, long FinalStep, long CompleteStep)[] timings =
        [
            (0.5f, 0.5f, true, 26 + 25, 26 + 26), // the board's
            (0.5f, 0.8f, true, 26 + 41, 26 + 41),
            (0.5f, 1f, true, 26 + 51, 26 + 51),
            (0.5f, 0.64f, true, 26 + 33, 26 + 33), // the summed steps outnumber the clock's
            (1f, 0.8f, false, 51 + 41, 52 + 41), // the kit demo's
            (1f, 1f, false, 51 + 51, 52 + 51), // the defaults
        ];
        var rows = new TheoryData<Kind, float, float, float, bool, long, long>();
        foreach (Kind kind in Enum.GetValues<Kind>())
        {
            foreach (float frame in new[] { 0.02f, 1f / 60f })
            {
                foreach ((float time, float animation, bool lastWaits, long final, long complete) in timings)
                {
                    rows.Add(kind, frame, time, animation, lastWaits, final, complete);
                }
            }
        }

        return rows;
    }

    [Theory]
    [MemberData(nameof(Timings))]
    public void A_transition_completes_at_the_step_its_last_blocks_finish_or_the_next(
        Kind kind, float frame, float transitionTime, float animationTime, bool lastWaitsForOne, long finalStep, long completeStep)
    {
        using ControllerWorld w = ControllerWorld.Create(t =>
        {
            t._transitionOrderPrefab = KitFixtures.OrderTemplate<TransitionOrderSpiral>(t.World, "Spiral");
            t._transitionTime = transitionTime;
            t._transitionBlockAnimationTime = animationTime;
        });
        w.RunUntilReady();
        float finalAlpha = kind == Kind.Reveal ? 0f : 1f;
        var blocks = new List<SpriteRenderer>();
        int queuedAtOne = -1;
        long seenFinal = -1;
        long seenComplete = -1;
        bool finalAtCompletion = false;
        bool AllFinal() => blocks.Count > 0 && blocks.All(b => b.color.A == finalAlpha);
        void Complete()
        {
            if (seenComplete < 0)
            {
                seenComplete = w.World.Time.FixedStepCount;
                finalAtCompletion = AllFinal();
                if (finalAtCompletion && seenFinal < 0)
                {
                    seenFinal = seenComplete;
                }
            }
        }

        w.Controller.ProgressObserver = p =>
        {
            if (p == 1f)
            {
                TransitionOrder order = w.Controller.CurrentTransition!.GetComponent<TransitionOrder>()!;
                queuedAtOne = order.GroupCount - order.ReleasedGroupCount;
            }
        };
        w.Controller.AddTransitionCompleteListener(Complete);
        w.Test.Spawn<LateWatcher>("watcher").Look = () =>
        {
            if (seenFinal < 0 && seenComplete < 0 && AllFinal())
            {
                seenFinal = w.World.Time.FixedStepCount;
            }

            if ((kind == Kind.Cover && w.Controller.Phase == Phase.Covered) || (kind == Kind.SceneSwitch && w.World.Scenes.HasPendingLoad))
            {
                Complete();
            }
        };

        long begun = w.World.Time.FixedStepCount;
        switch (kind)
        {
            case Kind.Cover:
                w.Controller.TransitionOutNoSceneSwitch();
                break;
            case Kind.Reveal:
                w.Controller.TransitionInNoSceneSwitch();
                break;
            case Kind.SceneSwitch:
                w.Controller.TransitionToScene(ControllerWorld.SceneB);
                break;
        }

        foreach (Transform block in w.Controller.CurrentTransition!.Transform.Children)
        {
            blocks.Add(block.SceneObject.GetComponent<SpriteRenderer>()!);
        }

        Assert.Equal(17 * 9, blocks.Count);
        Assert.True(w.Test.FramesUntil(() => seenComplete >= 0, 1000, frame) > 0);

        Assert.Equal(lastWaitsForOne, queuedAtOne > 0);
        Assert.True(finalAtCompletion, "A block of the last group had not written its final pose at completion.");
        Assert.Equal(finalStep, seenFinal - begun);
        Assert.Equal(completeStep, seenComplete - begun);
    }
}
