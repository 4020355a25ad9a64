using SoundBoard.Platform;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Timing;

namespace SoundBoard.Transitions.Tests;

/// <summary>
/// The first frame drawn of a cover shows its blocks in their start pose, never in the covering pose of the
/// template they were copied from, whatever part of the frame asked for the cover.
/// </summary>
public sealed class FirstCoverFrameTests
{
    public enum Asker
    {
        Update,
        FixedUpdate,
        LateUpdate,
        FrameRoutine,
        SecondsRoutine,
        DelayedCall,
        CompletionListener,
        QueuedSwitch,
    }

    /// <summary>Asks the controller for a cover from the chosen place, once, from its third frame on.</summary>
    public sealed class CoverAsker : Component
    {
        public Asker From;
        private int _frames;
        private bool _asked;

        protected override void Start()
        {
            switch (From)
            {
                case Asker.FrameRoutine:
                    StartRoutine(AfterFrames());
                    break;
                case Asker.SecondsRoutine:
                    StartRoutine(AfterSeconds());
                    break;
                case Asker.DelayedCall:
                    Invoke(nameof(Ask), 0.1f);
                    break;
            }
        }

        protected override void FixedUpdate()
        {
            if (From == Asker.FixedUpdate && Due())
            {
                Ask();
            }
        }

        protected override void Update()
        {
            _frames++;
            if (!Due())
            {
                return;
            }

            switch (From)
            {
                case Asker.Update:
                    Ask();
                    break;
                case Asker.CompletionListener:
                    // A reveal whose listener asks for the next cover the moment it hears of the end.
                    _asked = true;
                    Transitioner t = Transitioner.Instance(World)!;
                    t.AddTransitionCompleteListener(t.TransitionOutNoSceneSwitch);
                    t.TransitionInNoSceneSwitch();
                    break;
                case Asker.QueuedSwitch:
                    // Queued behind a reveal: it starts in the frame update that finds the controller ready.
                    _asked = true;
                    Transitioner.Instance(World)!.TransitionInNoSceneSwitch();
                    Transitioner.Instance(World)!.TransitionToScene(ControllerWorld.SceneB, queueIfBusy: true);
                    break;
            }
        }

        protected override void LateUpdate()
        {
            if (From == Asker.LateUpdate && Due())
            {
                Ask();
            }
        }

        private bool Due() => !_asked && _frames >= 3;

        private void Ask()
        {
            _asked = true;
            Transitioner.Instance(World)!.TransitionOutNoSceneSwitch();
        }

        private IEnumerator<Wait> AfterFrames()
        {
            while (_frames < 3)
            {
                yield return Wait.Frame;
            }

            Ask();
        }

        private IEnumerator<Wait> AfterSeconds()
        {
            yield return Wait.Seconds(0.1f);
            Ask();
        }
    }

    public static TheoryData<Asker, float> AskersAndFrameRates()
    {
        var rows = new TheoryData<Asker, float>();
        foreach (Asker asker in Enum.GetValues<Asker>())
        {
            foreach (float fps in new[] { 30f, 50f, 60f, 144f })
            {
                rows.Add(asker, fps);
            }
        }

        return rows;
    }

    [Theory]
    [MemberData(nameof(AskersAndFrameRates))]
    public void The_first_drawn_frame_of_a_cover_shows_no_block_covering(Asker from, float fps)
    {
        using ControllerWorld w = ControllerWorld.Create();
        w.RunUntilReady();
        w.Test.Spawn<CoverAsker>("asker").From = from;
        SceneObject? before = w.Controller.CurrentTransition;

        // Frames after Step are what the host draws; look at the first one that holds a new cover.
        for (int frame = 0; frame < 1000; frame++)
        {
            w.World.Step(1f / fps);
            SceneObject? grid = w.Controller.CurrentTransition;
            if (grid is null || grid == before)
            {
                continue;
            }

            before = grid;
            if (w.Controller.Phase != Transitioner.TransitionPhase.Covering)
            {
                // The reveal that comes first on some paths covers at once, as it must.
                continue;
            }

            int covering = 0;
            foreach (Transform block in grid.Transform.Children)
            {
                if (block.SceneObject.GetComponent<SpriteRenderer>()!.color.A == 1f)
                {
                    covering++;
                }
            }

            Assert.Equal(0, covering);
            return;
        }

        Assert.Fail("No cover started.");
    }
}
