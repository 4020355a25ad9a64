/*
 * Drives scene loading through a TestWorld whose scenes are defined in code, and checks when a
 * load happens and what it leaves standing. Most order checks read one EventLog, in which Recorder
 * components and the scene events write their lines side by side. A request is announced at once
 * but carried out at the end of the frame, so tests ask first, then step the world, then look.
 * Later tests cover refused requests, the counting of repeated errors, and rebuilding the current
 * scene from edited content or settings.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using SoundBoard.Platform;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Scenes;
using SoundBoard.Platform.Services;
using SoundBoard.Testing;

namespace SoundBoard.Platform.Tests;

public sealed class SceneLoadTests
{
    /// <summary>
    /// Gives a world with two scenes in its build but none loaded yet, so a test can watch the
    /// first load too. The log is returned with the scene events already written into it.
    /// </summary>
    private static TestWorld TwoScenes(out EventLog log)
    {
        // The order here sets the build indexes: first is 0 and second is 1.
        var t = TestWorld.Create(build: ["first", "second"]);
        t.Scenes.Define("first", (w, roots) =>
        {
            SceneObject keeper = w.CreateDormant("Keeper");
            keeper.AddComponent<Recorder>();
            roots.Add(keeper);
            SceneObject old = w.CreateDormant("Old");
            old.AddComponent<Recorder>();
            // The child is not put among the roots. It belongs to the scene through its parent and
            // must go when Old goes.
            w.CreateDormant("OldChild").Transform.SetParent(old.Transform, keepWorldPose: false);
            roots.Add(old);
        });
        t.Scenes.Define("second", (w, roots) =>
        {
            SceneObject fresh = w.CreateDormant("New");
            fresh.AddComponent<Recorder>();
            roots.Add(fresh);
        });
        // The log is attached before anything is loaded, so the first scene's Awake lines are
        // caught.
        log = EventLog.Of(t.World);
        // A lambda may not capture an out parameter, so the handlers below use this local copy.
        EventLog l = log;
        t.World.Scenes.SceneLoaded += (scene, _) => l.Add($"loaded:{scene.Name}");
        t.World.Scenes.LoadRequested += name => l.Add($"requested:{name}");
        // The line records the state at the moment of the event: whether the scene still counts as
        // loaded, and whether Old can still be found.
        t.World.Scenes.SceneUnloaded += scene => l.Add($"unloaded:{scene.Name}:{(scene.IsLoaded ? "loaded" : "gone")}:{(t.World.Find("Old") is null ? "no old objects" : "old objects")}");
        return t;
    }

    [Fact]
    public void The_first_scene_fires_the_loaded_event_after_its_objects_wake()
    {
        using TestWorld t = TwoScenes(out EventLog log);

        Assert.True(t.World.LoadFirstScene());

        // The whole list is compared, so it also shows that each root wakes and is enabled before
        // the next one wakes, and that no Start has run by the time LoadFirstScene returns.
        Assert.Equal(["Keeper:Awake", "Keeper:OnEnable", "Old:Awake", "Old:OnEnable", "loaded:first"], log.Lines);
        Assert.Equal("first", t.World.Scenes.ActiveScene!.Name);
    }

    [Theory]
    [InlineData("by name")]
    [InlineData("by index")]
    public void A_load_happens_at_the_end_of_the_frame_and_keeps_survivors(string how)
    {
        using TestWorld t = TwoScenes(out EventLog log);
        t.World.LoadFirstScene();
        SceneObject keeper = t.World.Find("Keeper")!;
        SceneObject old = t.World.Find("Old")!;
        t.World.Scenes.DontDestroyOnLoad(keeper);
        t.FixedSteps(1);
        // Null means LateUpdate has not run yet. The ??= below keeps the first answer, and
        // Assert.True on null would fail if it never ran.
        bool? oldAliveInLateUpdate = null;
        // The requester is not marked to survive, so it also shows that an object spawned by code
        // goes with the scene it stood in.
        Hooks h = t.Spawn<Hooks>("Requester");
        h.OnUpdate = x =>
        {
            bool ok = how == "by name" ? x.World.Scenes.LoadScene("second") : x.World.Scenes.LoadScene(1);
            Assert.True(ok);

            // The request is announced at once, so media can get ready while the frame goes on.
            Assert.Equal("requested:second", log.Lines[^1]);
            // Clearing the hook makes this a single request.
            x.OnUpdate = null;
        };
        h.OnLate = x => oldAliveInLateUpdate ??= old.IsAlive() && x.World.Find("New") is null;
        // The first scene's lines are dropped here, so the Keeper:Awake check below can only find
        // a second waking.
        log.Lines.Clear();

        t.World.Step(0.02f);

        Assert.True(oldAliveInLateUpdate);
        Assert.False(old.IsAlive());
        Assert.Null(t.World.Find("OldChild"));
        Assert.False(h.IsAlive());
        Assert.True(keeper.IsAlive());
        Assert.NotNull(t.World.Find("New"));
        Assert.Equal("second", t.World.Scenes.ActiveScene!.Name);

        // The survivor is not woken again; the new objects wake, then the event, then their start, before the
        // frame is drawn and before any step of theirs.
        Assert.DoesNotContain("Keeper:Awake", log.Lines);
        int enable = log.IndexOf("New:OnEnable");
        int loaded = log.IndexOf("loaded:second");
        Assert.True(log.IndexOf("New:Awake") < enable && enable < loaded, string.Join(", ", log.Lines));

        // The old scene is announced gone once its objects are, before the new one wakes.
        int unloaded = log.IndexOf("unloaded:first:gone:no old objects");
        // The test for zero or more keeps a missing line from passing as an early one.
        Assert.True(unloaded >= 0 && unloaded < log.IndexOf("New:Awake"), string.Join(", ", log.Lines));
        Assert.Equal("New:Start", log.Lines[^1]);
    }

    /// <summary>
    /// An index of -100 is not used, as those rows load by name. "First" shows that names are
    /// matched with case, and 2 is one past the last index of the two scenes.
    /// </summary>
    [Theory]
    [InlineData("missing", -100)]
    [InlineData("First", -100)]
    [InlineData("../first", -100)]
    [InlineData(null, -1)]
    [InlineData(null, 2)]
    [InlineData(null, int.MaxValue)]
    public void A_scene_the_build_does_not_hold_is_refused_and_nothing_loads(string? name, int index)
    {
        using TestWorld t = TwoScenes(out EventLog log);
        t.World.LoadFirstScene();
        log.Lines.Clear();

        bool accepted = name is not null ? t.World.Scenes.LoadScene(name) : t.World.Scenes.LoadScene(index);
        // Two steps give a wrongly accepted request the time to load, so the checks below would
        // notice it.
        t.FixedSteps(2);

        Assert.False(accepted);
        Assert.True(t.LogSink.Count(LogLevel.Error) == 1);
        Assert.False(t.World.Scenes.HasPendingLoad);
        Assert.Equal("first", t.World.Scenes.ActiveScene!.Name);
        Assert.NotNull(t.World.Find("Old"));
        Assert.DoesNotContain("loaded:second", log.Lines);
        Assert.DoesNotContain(log.Lines, line => line.StartsWith("requested:", StringComparison.Ordinal) || line.StartsWith("unloaded:", StringComparison.Ordinal));
    }

    [Fact]
    public void An_announced_load_is_passed_on_and_loads_nothing_and_an_unknown_scene_is_not_announced()
    {
        using TestWorld t = TwoScenes(out EventLog log);
        t.World.LoadFirstScene();
        log.Lines.Clear();

        // AnnounceLoad only raises LoadRequested. An index is turned into the scene's name first,
        // so 1 is heard as second.
        t.World.Scenes.AnnounceLoad("second");
        t.World.Scenes.AnnounceLoad(1);
        // Unlike LoadScene, announcing an unknown name or index writes no error and raises no
        // event.
        t.World.Scenes.AnnounceLoad("missing");
        t.World.Scenes.AnnounceLoad(7);
        t.FixedSteps(2);

        // Recorder lines share the log, so only lines with the prefixes of the scene events are
        // compared.
        string[] sceneEvents = ["requested:", "loaded:", "unloaded:"];
        Assert.Equal(["requested:second", "requested:second"], log.Lines.Where(l => sceneEvents.Any(e => l.StartsWith(e, StringComparison.Ordinal))));
        Assert.False(t.World.Scenes.HasPendingLoad);
        Assert.Equal("first", t.World.Scenes.ActiveScene!.Name);
        Assert.Equal(0, t.LogSink.Count(LogLevel.Error));
    }

    [Fact]
    public void A_scene_that_fails_to_build_leaves_the_current_scene()
    {
        // The build does hold the name broken, so this is a different failure from an unknown
        // scene: it comes when the scene is to be made, not when its name is looked up.
        using var t = TestWorld.Create(build: ["first", "broken"]);
        t.Scenes.Define("first", (w, roots) => roots.Add(w.CreateDormant("Old")));
        t.World.LoadFirstScene();

        // "broken" has no builder: the source refuses it.
        t.World.Scenes.LoadScene("broken");
        t.FixedSteps(1);

        // Old can only still stand if the new scene's failure is known before the current scene is
        // torn down.
        Assert.Equal("first", t.World.Scenes.ActiveScene!.Name);
        Assert.NotNull(t.World.Find("Old"));
        Assert.True(t.LogSink.Contains(LogLevel.Error, "broken"));
    }

    [Fact]
    public void A_refused_request_retried_every_frame_is_logged_once_per_name_and_reason_then_counted()
    {
        using TestWorld t = TwoScenes(out _);
        t.World.LoadFirstScene();
        Hooks h = t.Spawn<Hooks>("Retrier");
        int asked = 0;
        // Three different requests are refused each frame, two by name and one by index, and each
        // must get its own first line and its own counts.
        h.OnUpdate = _ =>
        {
            asked++;
            t.World.Scenes.LoadScene("missing");
            t.World.Scenes.LoadScene("also missing");
            t.World.Scenes.LoadScene(7);
        };

        // Five seconds at 60 frames a second, as a game that retries each frame.
        t.Frames(300, 1f / 60f);
        // Repeats gathered since the last count line must be written out by now, or the sum below
        // would fall short of the requests made.
        t.World.Quit();

        LogLine[] errors = [.. t.LogSink.Lines.Where(l => l.Level == LogLevel.Error)];
        // Lines with the repeat phrase are counts. What remains is the first refusal of each
        // request, in the order they were asked.
        string[] firsts = [.. errors.Where(l => !l.Text.Contains("The same request again", StringComparison.Ordinal)).Select(l => l.Text)];
        Assert.Equal(
            [
                "Scene 'missing' is not in the build; nothing was loaded. (repeats of this request are counted once a second)",
                "Scene 'also missing' is not in the build; nothing was loaded. (repeats of this request are counted once a second)",
                "Scene index 7 is not in the build (it holds 2 scenes); nothing was loaded. (repeats of this request are counted once a second)",
            ],
            firsts);

        // Every request after the first of its kind is in a count, about one line a second each.
        LogLine[] counts = [.. errors.Where(l => l.Text.StartsWith("Scene 'missing'", StringComparison.Ordinal)).Skip(1)];
        // 300 frames of 1/60 second are five seconds, which makes five count lines, or six with a
        // last one at the end.
        Assert.InRange(counts.Length, 5, 6);
        int counted = counts.Sum(l => int.Parse(Regex.Match(l.Text, @"again (\d+) times").Groups[1].Value, CultureInfo.InvariantCulture));
        // The first request has its own line, so the counts must add up to the rest: 299 if 300
        // were asked.
        Assert.Equal(asked - 1, counted);
        // Three first lines plus five or six counts for each of the three requests gives 18 to 21
        // errors.
        Assert.InRange(errors.Length, 3 + 15, 3 + 18);
        Assert.Equal("first", t.World.Scenes.ActiveScene!.Name);
    }

    // A live content edit: the current scene is made again from the new content, as a load makes it.
    [Fact]
    public void Reloading_the_current_scene_builds_it_from_the_new_source_and_keeps_time_scale_and_survivors()
    {
        using TestWorld t = TwoScenes(out EventLog log);
        t.World.LoadFirstScene();
        SceneObject keeper = t.World.Find("Keeper")!;
        t.World.Scenes.DontDestroyOnLoad(keeper);
        // A value other than the usual 1 is needed to see that the rebuild does not reset the time
        // scale.
        t.World.Time.TimeScale = 0.3f;
        var edited = new CodeScenes();
        edited.Define("first", (w, roots) => roots.Add(w.CreateDormant("Edited")));

        // A rebuild is only queued by this call, like a load, so a frame has to pass before its
        // result can be seen.
        Assert.True(t.World.ReloadCurrentScene(new Platform.Scenes.Content(null), edited));
        t.Frames(1);

        Assert.Equal("first", t.World.Scenes.ActiveScene!.Name);
        Assert.NotNull(t.World.Find("Edited"));
        Assert.Null(t.World.Find("Old"));
        Assert.True(keeper.IsAlive());
        Assert.Equal(0.3f, t.World.Time.TimeScale);
        // The log was not cleared, so the two lines are the first load and the rebuild: a rebuild
        // fires the loaded event as well.
        Assert.Equal(2, log.Lines.Count(l => l == "loaded:first"));
        Assert.True(t.World.Scenes.ActiveScene.IsRebuild);

        // The next ordinary load is no rebuild, even of the same scene.
        t.World.Scenes.LoadScene("first");
        t.Frames(1);
        Assert.False(t.World.Scenes.ActiveScene!.IsRebuild);
    }

    // Edited settings come with the content: the build (a scene added, the current one moved), the fixed step and
    // the view's aspect; the current scene is found in the new build by its name.
    [Fact]
    public void Reloading_with_edited_settings_takes_the_new_build_by_name_the_fixed_step_and_the_aspect()
    {
        using TestWorld t = TwoScenes(out _);
        t.World.LoadFirstScene();
        var edited = new CodeScenes();
        edited.Define("first", (w, roots) => roots.Add(w.CreateDormant("Edited")));
        edited.Define("third", (w, roots) => roots.Add(w.CreateDormant("Third")));
        // In the new build first moves from index 0 to 1. Keeping the old index would bring up
        // third in its place.
        var settings = new ProjectSettings { Build = ["third", "first", "second"], FixedTimestep = 0.01f, ViewAspect = 16f / 9f };

        Assert.True(t.World.ReloadCurrentScene(new Platform.Scenes.Content(null), edited, settings));
        t.Frames(1);

        Scene rebuilt = t.World.Scenes.ActiveScene!;
        Assert.Equal(("first", 1, true), (rebuilt.Name, rebuilt.BuildIndex, rebuilt.IsRebuild));
        Assert.Same(settings, t.World.Settings);
        Assert.Equal(0.01f, t.World.Time.FixedDeltaTime);
        Assert.Equal(16f / 9f, t.World.Screen.ViewAspect);
        // The name third exists only in the edited build, so an accepted load shows that requests
        // are now checked against the new list.
        Assert.True(t.World.Scenes.LoadScene("third"));
        t.Frames(1);
        Assert.NotNull(t.World.Find("Third"));
    }

    // A build saved without the current scene: the rest is taken, and the scene runs on as it is.
    [Fact]
    public void A_build_edited_without_the_current_scene_leaves_it_running()
    {
        using TestWorld t = TwoScenes(out _);
        t.World.LoadFirstScene();
        SceneObject old = t.World.Find("Old")!;

        // False tells that no rebuild was queued, yet the settings are still taken over, as the
        // new Build list shows.
        Assert.False(t.World.ReloadCurrentScene(new Platform.Scenes.Content(null), t.Scenes, new ProjectSettings { Build = ["second"] }));
        t.Frames(1);

        Assert.True(old.IsAlive());
        Assert.Equal("first", t.World.Scenes.ActiveScene!.Name);
        Assert.Equal(["second"], t.World.Scenes.Build);
        // The running scene is no longer in the build, and leaving it for one that is must still
        // be possible.
        Assert.True(t.World.Scenes.LoadScene("second"));
    }

    // The game's own request in the frame of a rebuild wins, and is an ordinary load.
    [Fact]
    public void A_load_asked_for_after_a_rebuild_in_the_same_frame_is_no_rebuild()
    {
        using TestWorld t = TwoScenes(out _);
        t.World.LoadFirstScene();
        Assert.False(t.World.Scenes.ActiveScene!.IsRebuild);

        Assert.True(t.World.ReloadCurrentScene(new Platform.Scenes.Content(null), t.Scenes));
        // The later request replaces the pending rebuild and must also clear its mark, or second
        // would come up with IsRebuild set.
        t.World.Scenes.LoadScene("second");
        t.Frames(1);

        Assert.Equal("second", t.World.Scenes.ActiveScene!.Name);
        Assert.False(t.World.Scenes.ActiveScene.IsRebuild);
    }
}
