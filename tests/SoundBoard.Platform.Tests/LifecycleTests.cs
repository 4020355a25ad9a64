/*
 * Checks when components get their hooks and when objects count as gone. Recorder components write
 * each hook to the world's EventLog, Hooks components create or destroy objects in the middle of a
 * pass, and the tests compare the log after each frame. Awake and OnEnable come inside the call
 * that makes or activates a component, while Start waits for the running or next frame. A frame of
 * 0.005 s is used where no fixed step should run, since a step takes 0.02 s.
 */
using SoundBoard.Platform;
using SoundBoard.Platform.Objects;
using SoundBoard.Testing;

namespace SoundBoard.Platform.Tests;

public sealed class LifecycleTests
{
    [Fact]
    public void Awake_and_OnEnable_run_inside_the_making_call_and_Start_before_the_first_fixed_step()
    {
        using var t = TestWorld.Create();
        EventLog log = EventLog.Of(t.World);

        t.Spawn<Recorder>("r");
        // Read before any frame has run, so these two lines can come just from Spawn itself.
        Assert.Equal(["r:Awake", "r:OnEnable"], log.Lines);

        t.FixedSteps(1);
        Assert.Equal(["r:Awake", "r:OnEnable", "r:Start", "r:FixedUpdate", "r:Update", "r:LateUpdate"], log.Lines);
    }

    [Fact]
    public void Start_comes_before_the_first_frame_when_a_frame_has_no_fixed_step()
    {
        using var t = TestWorld.Create();
        EventLog log = EventLog.Of(t.World);
        t.Spawn<Recorder>("r");

        // A quarter of a fixed step: the frame reaches Update without FixedUpdate, and Start must
        // still come first.
        t.World.Step(0.005f);

        Assert.Equal(["r:Awake", "r:OnEnable", "r:Start", "r:Update", "r:LateUpdate"], log.Lines);
    }

    [Fact]
    public void A_component_made_during_a_fixed_step_starts_before_the_next_fixed_step()
    {
        using var t = TestWorld.Create();
        EventLog log = EventLog.Of(t.World);
        bool made = false;
        t.Spawn<Hooks>("spawner").OnFixed = h =>
        {
            // The hook runs in both fixed steps of the frame; the flag keeps the second from
            // making another object, which would add its own lines.
            if (!made)
            {
                made = true;
                h.World.CreateObject("late").AddComponent<Recorder>();
            }
        };

        // One frame holding two fixed steps: the second one must already see the new component started.
        t.World.Step(0.04f);

        Assert.Equal(["late:Awake", "late:OnEnable", "late:Start", "late:FixedUpdate", "late:Update", "late:LateUpdate"], log.Lines);
    }

    /// <summary>
    /// Host overrides no step hook and Recorder overrides all three, so each list should hold the
    /// Recorder alone.
    /// </summary>
    [Fact]
    public void Only_components_that_override_a_step_hook_are_visited_for_it()
    {
        using var t = TestWorld.Create();
        t.Spawn<Host>("plain");
        t.Spawn<Recorder>("all");
        t.FixedSteps(1);

        Assert.Equal(1, t.World.Objects.FixedUpdaters.Count);
        Assert.Equal(1, t.World.Objects.Updaters.Count);
        Assert.Equal(1, t.World.Objects.LateUpdaters.Count);
    }

    /// <summary>
    /// Where the destroyed object stands in relation to the one that destroys it. Spawn order sets
    /// this, so the three objects must be spawned as earlier, killer, later.
    /// </summary>
    public enum Victim
    {
        Earlier,
        Itself,
        Later,
    }

    [Theory]
    [InlineData(Victim.Earlier)]
    [InlineData(Victim.Itself)]
    [InlineData(Victim.Later)]
    public void An_object_destroyed_while_the_loop_iterates_is_absent_at_once(Victim victim)
    {
        using var t = TestWorld.Create();
        EventLog log = EventLog.Of(t.World);
        Recorder earlier = t.Spawn<Recorder>("earlier");
        Hooks killer = t.Spawn<Hooks>("killer");
        Recorder later = t.Spawn<Recorder>("later");
        t.FixedSteps(1);
        // Start and the first frame's hooks are over by now; clearing leaves the log with the
        // frame of the destruction alone.
        log.Lines.Clear();

        SceneObject target = victim switch
        {
            Victim.Earlier => earlier.SceneObject,
            Victim.Itself => killer.SceneObject,
            _ => later.SceneObject,
        };
        bool aliveRightAfter = true;
        SceneObject? foundRightAfter = null;
        killer.OnUpdate = h =>
        {
            h.Destroy(target);
            // Taken inside the hook, straight after Destroy, because a look after the frame could
            // not tell immediate removal from removal at the frame's end.
            aliveRightAfter = target.IsAlive();
            foundRightAfter = h.World.Find(target.Name);
        };

        t.World.Step(0.005f);

        Assert.False(aliveRightAfter);
        Assert.Null(foundRightAfter);
        Assert.DoesNotContain(t.World.LiveObjects, o => o == target);
        // The killer is a Hooks component, which writes nothing to the log, so there are no lines
        // to check when it destroys itself.
        if (victim != Victim.Itself)
        {
            string n = target.Name;
            int disable = log.IndexOf($"{n}:OnDisable");
            // The two lines must be neighbours: OnDestroy follows OnDisable with no other hook
            // logged between them.
            Assert.True(disable >= 0 && log.IndexOf($"{n}:OnDestroy") == disable + 1);
            Assert.DoesNotContain($"{n}:LateUpdate", log.Lines);
        }

        // A component destroyed before its turn in the pass must not get its Update.
        Assert.Equal(victim != Victim.Later, log.Lines.Contains("later:Update"));
    }

    [Fact]
    public void Objects_made_while_the_loop_iterates_wait_for_the_next_pass_but_start_before_the_frame_is_drawn()
    {
        using var t = TestWorld.Create();
        EventLog log = EventLog.Of(t.World);
        bool made = false;
        t.Spawn<Hooks>("maker").OnUpdate = h =>
        {
            if (!made)
            {
                made = true;
                h.World.CreateObject("child-of-update").AddComponent<Recorder>();
            }
        };

        t.World.Step(0.005f);
        // Start has run in the frame that made the object, but neither Update nor LateUpdate,
        // although it was made before the late pass.
        Assert.Equal(["child-of-update:Awake", "child-of-update:OnEnable", "child-of-update:Start"], log.Lines);

        t.World.Step(0.005f);
        // Index 3 is the first line after the three above, so Update is the first hook of the
        // second frame.
        Assert.Equal("child-of-update:Update", log.Lines[3]);
    }

    [Fact]
    public void Destroying_a_parent_takes_its_children_with_it()
    {
        using var t = TestWorld.Create();
        EventLog log = EventLog.Of(t.World);
        Recorder parent = t.Spawn<Recorder>("parent");
        Recorder child = t.Spawn<Recorder>("child", parent.Transform);

        t.World.Destroy(parent.SceneObject);

        // The object and its component are asked separately, as a caller may hold a reference to
        // either.
        Assert.False(child.SceneObject.IsAlive());
        Assert.False(child.IsAlive());
        Assert.Contains("child:OnDestroy", log.Lines);
        Assert.Equal(0, t.World.LiveObjectCount);
    }

    [Fact]
    public void Find_by_name_sees_only_active_live_objects()
    {
        using var t = TestWorld.Create();
        SceneObject shown = t.World.CreateObject("panel");
        SceneObject hidden = t.World.CreateObject("hidden");
        // Two ways to be hidden: this object is switched off itself, while "inside" stays switched
        // on below a parent that is off.
        hidden.SetActive(false);
        SceneObject parent = t.World.CreateObject("closed");
        t.World.CreateObject("inside", parent.Transform);
        parent.SetActive(false);
        SceneObject gone = t.World.CreateObject("gone");
        t.World.Destroy(gone);

        Assert.Same(shown, t.World.Find("panel"));
        Assert.Null(t.World.Find("hidden"));
        Assert.Null(t.World.Find("inside"));
        Assert.Null(t.World.Find("gone"));

        // Switching the parent on is enough to find "inside" again, since its own state was not
        // touched.
        parent.SetActive(true);
        Assert.NotNull(t.World.Find("inside"));
    }

    [Fact]
    public void An_inactive_object_gets_no_Start_until_it_is_activated()
    {
        using var t = TestWorld.Create();
        EventLog log = EventLog.Of(t.World);
        SceneObject panel = t.World.CreateObject("panel");
        panel.SetActive(false);
        panel.AddComponent<Recorder>();
        t.FixedSteps(3);
        // Adding a component to an inactive object does not even run Awake, and frames passing do
        // not change that.
        Assert.Empty(log.Lines);

        panel.SetActive(true);
        // The postponed Awake and OnEnable run inside SetActive, before any further frame; Start
        // still waits for the next one.
        Assert.Equal(["panel:Awake", "panel:OnEnable"], log.Lines);
        t.FixedSteps(1);
        Assert.Equal("panel:Start", log.Lines[2]);

        panel.SetActive(false);
        // OnDisable runs inside the call too, so it is already the last line without another
        // frame.
        Assert.Equal("panel:OnDisable", log.Lines[^1]);
    }

    [Fact]
    public void IsAlive_is_the_one_test_for_absence()
    {
        using var t = TestWorld.Create();
        SceneObject? never = null;
        Component? none = null;
        Host h = t.Spawn<Host>("h");
        // Calling this on a null reference gives false instead of throwing, so callers need no
        // null check of their own.
        Assert.False(never.IsAlive());
        Assert.False(none.IsAlive());
        Assert.True(h.IsAlive());

        t.World.Destroy(h.SceneObject);
        // The variable still refers to the component after the destruction; its liveness has
        // changed, not the reference.
        Assert.False(h.IsAlive());
        Assert.False(h.SceneObject.IsAlive());
    }
}
