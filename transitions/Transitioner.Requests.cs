using System.Globalization;
using SoundBoard.Platform.Inputs;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Timing;

namespace SoundBoard.Transitions;

// The requests a game makes of the controller, and what each says back.
public partial class Transitioner
{
    private static readonly TransitionOptions s_queued = new() { QueueIfBusy = true };

    /// <summary>
    /// Covers the screen and loads the scene of the build with that name behind the cover. A name the build does
    /// not hold is refused with an error before anything is covered; a request while busy is dropped (logged at
    /// information level) unless <paramref name="queueIfBusy"/>.
    /// </summary>
    public void TransitionToScene(string sceneName, bool queueIfBusy = false) =>
        _ = TransitionToScene(sceneName, queueIfBusy ? s_queued : TransitionOptions.Default);

    /// <summary>Covers the screen and loads the scene at that build index behind the cover (as the named form).</summary>
    public void TransitionToScene(int buildIndex, bool queueIfBusy = false) =>
        _ = TransitionToScene(buildIndex, queueIfBusy ? s_queued : TransitionOptions.Default);

    /// <summary>The named scene switch with choices for this one transition; says whether it was taken.</summary>
    public TransitionRequestResult TransitionToScene(string sceneName, TransitionOptions? options)
    {
        options ??= TransitionOptions.Default;
        if (World.Scenes.BuildIndexOf(sceneName) < 0)
        {
            // Logged once per name; a game that asks again every frame only adds to a count.
            World.Faults.Refused(string.Format(CultureInfo.InvariantCulture, KitNames.UnknownSceneFormat, sceneName, string.Join(", ", World.Scenes.Build)));
            return TransitionRequestResult.UnknownScene;
        }

        return Request(CoverAndLoadScene(sceneName, -1, options), options, "scene switch to '" + sceneName + "'");
    }

    /// <summary>The scene switch by build index with choices for this one transition; says whether it was taken.</summary>
    public TransitionRequestResult TransitionToScene(int buildIndex, TransitionOptions? options)
    {
        options ??= TransitionOptions.Default;
        if (buildIndex < 0 || buildIndex >= World.Scenes.Build.Count)
        {
            World.Faults.Refused(string.Format(CultureInfo.InvariantCulture, KitNames.UnknownSceneIndexFormat, buildIndex, World.Scenes.Build.Count));
            return TransitionRequestResult.UnknownScene;
        }

        return Request(CoverAndLoadScene(null, buildIndex, options), options, "scene switch to index " + buildIndex.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Covers the screen, when ready; otherwise the request is dropped (logged at information level).</summary>
    public void TransitionOutNoSceneSwitch() => _ = TransitionOutNoSceneSwitch(TransitionOptions.Default);

    /// <summary>The cover with choices for this one transition; says whether it was taken.</summary>
    public TransitionRequestResult TransitionOutNoSceneSwitch(TransitionOptions? options)
    {
        options ??= TransitionOptions.Default;
        return Request(RunTransition(TransitionType.Out, options), options, "cover");
    }

    /// <summary>Replaces whatever stands by a full cover that then uncovers; ready or not.</summary>
    public void TransitionInNoSceneSwitch() => _ = TransitionInNoSceneSwitch(TransitionOptions.Default);

    /// <summary>
    /// The reveal with choices for this one transition. It is never refused; with
    /// <see cref="TransitionOptions.HoldReveal"/> it waits for a <see cref="FinishTransition"/> made after this call.
    /// </summary>
    public TransitionRequestResult TransitionInNoSceneSwitch(TransitionOptions? options)
    {
        options ??= TransitionOptions.Default;
        if (options.HoldReveal)
        {
            _finishRequested = false;
        }

        World.Destroy(_currentTransition);
        StartRoutine(RunTransitionIn(options));
        return _lastBuildFailed ? TransitionRequestResult.Failed : TransitionRequestResult.Started;
    }

    /// <summary>The grid a transition would be built with now (this width, the transition or main camera).</summary>
    public TransitionGridSize? PreviewGrid() =>
        TransitionSetup.PreviewGrid(_widthOfTransitionInBlocks, _transitionCamera.IsAlive() ? _transitionCamera : World.MainCamera);

    /// <summary>
    /// A key press that only this controller's input block hides: for keys that drive transitions themselves
    /// (finish a held reveal, uncover), which must work while the game's own keys are kept away.
    /// </summary>
    public bool GetKeyDownPastBlock(KeyCode key) => World.Input.GetKeyDownPast(this, key);

    /// <summary>A held key that only this controller's input block hides (time controls that must work mid-cover).</summary>
    public bool GetKeyPastBlock(KeyCode key) => World.Input.GetKeyPast(this, key);

    /// <summary>Lets a reveal that waits for permission go on; the next scene load clears it.</summary>
    public void FinishTransition() => _finishRequested = true;

    /// <summary>
    /// True when no transition runs or is held, so a request starts at once rather than being refused or queued.
    /// </summary>
    public bool IsReady() => _isReady;

    /// <summary>
    /// Adds a listener called after every completed reveal. A listener that is a method of a component is
    /// dropped once that component is destroyed; remove any other kind yourself (in the adder's OnDestroy).
    /// </summary>
    public void AddTransitionCompleteListener(TransitionComplete listener)
    {
        // Reported, not thrown: the caller is another component.
        if (listener is null)
        {
            Log.Warning(KitNames.NullListener);
            return;
        }

        _transitionCompleteListeners.Add(listener);
    }

    /// <summary>Removes the most recently added entry equal to the listener; an unknown one is ignored.</summary>
    public void RemoveTransitionCompleteListener(TransitionComplete listener) => _transitionCompleteListeners.Remove(listener);

    private TransitionRequestResult Request(IEnumerator<Wait> routine, TransitionOptions options, string what)
    {
        if (_isReady)
        {
            StartRoutine(routine);
            return _lastBuildFailed ? TransitionRequestResult.Failed : TransitionRequestResult.Started;
        }

        if (options.QueueIfBusy)
        {
            StartRoutine(RunWhenReady(routine));
            return TransitionRequestResult.Queued;
        }

        Log.Info(string.Format(CultureInfo.InvariantCulture, KitNames.DroppedFormat, what, Phase));
        return TransitionRequestResult.Busy;
    }
}
