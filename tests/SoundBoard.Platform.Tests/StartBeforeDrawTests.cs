/*
 * Checks that a component has had its Start by the time a frame is drawn, whatever part of the
 * frame made it. Maker makes one Posed object by a chosen path, and Posed notes in Start that it
 * has run. The test steps a world for 30 frames at several frame rates and, after each step, looks
 * at the active Posed components. Two scenes are defined because some paths make their object by
 * loading the second.
 */
using SoundBoard.Platform;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Scenes;
using SoundBoard.Platform.Timing;
using SoundBoard.Testing;

namespace SoundBoard.Platform.Tests;

public sealed class StartBeforeDrawTests
{
    /// <summary>
    /// The test data takes its rows from this enum, so a new member is tested at once and needs its
    /// own branch in Maker, or nothing is made and the final count fails.
    /// </summary>
    public enum MakePath
    {
        BeforeFrameHandler,
        FixedUpdate,
        Update,
        LateUpdate,
        FixedStepRoutine,
        FrameRoutine,
        SecondsRoutineFromUpdate,
        SecondsRoutineFromFixedStep,
        ConditionRoutine,
        InvokeFromUpdate,
        InvokeFromFixedStep,
        SceneLoad,
        SceneLoadedHandler,
        AnotherStart,
        ActivatedObject,
        EnabledComponent,
    }

    /// <summary>Takes its pose in Start, as a transition block does.</summary>
    public sealed class Posed : Component
    {
        /// <summary>
        /// Set by the maker after AddComponent returns, which works only because Start has not run
        /// by then.
        /// </summary>
        public bool MakesAnother;

        public bool HasPose { get; private set; }

        protected override void Start()
        {
            HasPose = true;
            if (MakesAnother)
            {
                // The new object keeps MakesAnother false, so the chain ends after two.
                World.CreateObject("made by a start").AddComponent<Posed>();
            }
        }
    }

    /// <summary>Makes one posed object by the chosen path, from its second frame on.</summary>
    public sealed class Maker : Component
    {
        public MakePath Path;
        /// <summary>
        /// Used only by the paths that activate an object or enable a component; on the others it
        /// stays null.
        /// </summary>
        public SceneObject? Dormant;
        /// <summary>
        /// Counts calls of Update, not world steps, and TakeTurn waits until it reaches 2.
        /// </summary>
        private int _frames;
        private bool _made;

        protected override void Start()
        {
            switch (Path)
            {
                case MakePath.BeforeFrameHandler:
                    World.Loop.BeforeFrame += _ => MakeIfDue();
                    break;
                case MakePath.SceneLoadedHandler:
                    // This calls Make directly because the turn was already spent on asking for
                    // the load. The first scene's loaded event fires before Start, so the handler
                    // hears only the second.
                    World.Scenes.SceneLoaded += (_, _) => Make();
                    break;
                case MakePath.FixedStepRoutine:
                    StartRoutine(Repeat(Wait.FixedStep));
                    break;
                case MakePath.FrameRoutine:
                    StartRoutine(Repeat(Wait.Frame));
                    break;
                case MakePath.ConditionRoutine:
                    StartRoutine(Repeat(Wait.Until(() => _frames >= 2)));
                    break;
            }
        }

        protected override void FixedUpdate()
        {
            switch (Path)
            {
                case MakePath.FixedUpdate:
                    MakeIfDue();
                    break;
                // The guard has a side effect: TakeTurn uses up the one turn. It is evaluated only
                // when Path matches, so other paths do not lose theirs here.
                case MakePath.SecondsRoutineFromFixedStep when TakeTurn():
                    StartRoutine(AfterSeconds());
                    break;
                case MakePath.InvokeFromFixedStep when TakeTurn():
                    // Invoke finds the method by its name, and the delay puts the making some
                    // frames after the request.
                    Invoke(nameof(Make), 0.05f);
                    break;
            }
        }

        protected override void Update()
        {
            _frames++;
            switch (Path)
            {
                case MakePath.Update:
                case MakePath.AnotherStart:
                    MakeIfDue();
                    break;
                case MakePath.SecondsRoutineFromUpdate when TakeTurn():
                    StartRoutine(AfterSeconds());
                    break;
                case MakePath.InvokeFromUpdate when TakeTurn():
                    Invoke(nameof(Make), 0.05f);
                    break;
                // Both paths ask for the second scene. On the handler path Make then runs from the
                // loaded event.
                case MakePath.SceneLoad or MakePath.SceneLoadedHandler when TakeTurn():
                    World.Scenes.LoadScene(1);
                    break;
                case MakePath.ActivatedObject when TakeTurn():
                    Dormant!.SetActive(true);
                    break;
                case MakePath.EnabledComponent when TakeTurn():
                    Dormant!.GetComponent<Posed>()!.Enabled = true;
                    break;
            }
        }

        protected override void LateUpdate()
        {
            if (Path == MakePath.LateUpdate)
            {
                MakeIfDue();
            }
        }

        // True once, from the second frame on.
        private bool TakeTurn()
        {
            if (_made || _frames < 2)
            {
                return false;
            }

            _made = true;
            return true;
        }

        private void MakeIfDue()
        {
            if (TakeTurn())
            {
                Make();
            }
        }

        /// <summary>
        /// Resumes after each wait and tries again, because the first resumes may come before the
        /// second frame. It ends once the object is made.
        /// </summary>
        private IEnumerator<Wait> Repeat(Wait wait)
        {
            while (!_made)
            {
                yield return wait;
                MakeIfDue();
            }
        }

        /// <summary>
        /// The turn was taken when the routine was started, so Make is called without asking again.
        /// At 30 frames a second the wait ends in the second frame, at 144 in about the eighth.
        /// </summary>
        private IEnumerator<Wait> AfterSeconds()
        {
            yield return Wait.Seconds(0.05f);
            Make();
        }

        private void Make() =>
            World.CreateObject("made").AddComponent<Posed>().MakesAnother = Path == MakePath.AnotherStart;
    }

    /// <summary>
    /// Sixteen paths at four rates give 64 rows. The rate matters because it changes how fixed
    /// steps and waits fall within frames.
    /// </summary>
    public static TheoryData<MakePath, float> PathsAndFrameRates()
    {
        var rows = new TheoryData<MakePath, float>();
        foreach (MakePath path in Enum.GetValues<MakePath>())
        {
            foreach (float fps in new[] { 30f, 50f, 60f, 144f })
            {
                rows.Add(path, fps);
            }
        }

        return rows;
    }

    // The world after Step is what the host draws: every object standing then, made by whatever path, must
    // have had its Start.
    [Theory]
    [MemberData(nameof(PathsAndFrameRates))]
    public void Whatever_makes_an_object_its_start_comes_before_the_frame_is_drawn(MakePath path, float fps)
    {
        using var t = TestWorld.Create(build: ["first", "second"]);
        SceneObject? dormant = null;
        t.Scenes.Define("first", (w, roots) =>
        {
            SceneObject host = w.CreateDormant("maker");
            Maker m = host.AddComponent<Maker>();
            m.Path = path;
            roots.Add(host);
            // These two paths need an object that stands in the scene from the start but cannot
            // start yet: one is inactive as a whole, the other active with its component disabled.
            if (path is MakePath.ActivatedObject or MakePath.EnabledComponent)
            {
                dormant = w.CreateDormant("made");
                Posed p = dormant.AddComponent<Posed>();
                if (path == MakePath.ActivatedObject)
                {
                    dormant.SetActive(false);
                }
                else
                {
                    p.Enabled = false;
                }

                roots.Add(dormant);
                m.Dormant = dormant;
            }
        });
        t.Scenes.Define("second", (w, roots) =>
        {
            SceneObject o = w.CreateDormant("made");
            o.AddComponent<Posed>();
            roots.Add(o);
        });
        t.World.LoadFirstScene();
        if (path == MakePath.SceneLoadedHandler)
        {
            // The maker goes with the first scene; keep it so its handler hears the second.
            t.World.Scenes.DontDestroyOnLoad(t.World.Find("maker")!);
        }

        var seen = new List<Posed>();
        // Even at 144 frames a second, 30 frames are about 0.21 seconds, enough for the 0.05
        // second waits to end.
        for (int frame = 0; frame < 30; frame++)
        {
            t.World.Step(1f / fps);
            foreach (SceneObject o in t.World.LiveObjects)
            {
                // Inactive objects and disabled components are passed over, as they are not yet
                // due a Start.
                if (o.GetComponent<Posed>() is { IsActiveAndEnabled: true } p)
                {
                    Assert.True(p.HasPose, $"'{o.Name}' was drawn before its start in frame {frame}.");
                    seen.Add(p);
                }
            }
        }

        // AnotherStart gives the made object and the one its Start makes. SceneLoadedHandler gives
        // the second scene's own object and the one made by the handler.
        int expected = path switch
        {
            MakePath.AnotherStart => 2,
            MakePath.SceneLoadedHandler => 2,
            _ => 1,
        };
        // The same component is seen in many frames, so repeats are removed. Without this count a
        // path that made nothing would pass the loop unnoticed.
        Assert.Equal(expected, seen.Distinct().Count());
    }
}
