using SoundBoard.Platform.Objects;

namespace SoundBoard.Transitions;

// Phase counting: what runs, what the phase reads, and the input block that follows it.
public partial class Transitioner
{
    private TransitionPhase _publishedPhase;
    private bool _inputBlocked;

    // What is running, for Phase only; the behaviour reads _isReady and nothing else.
    private int _coversRunning;
    private int _revealsRunning;
    private int _revealsWaitingForFinish;

    /// <summary>What the controller is doing, for tools and displays.</summary>
    public enum TransitionPhase
    {
        /// <summary>Nothing covers the screen and nothing runs.</summary>
        Clear,
        /// <summary>Blocks are moving in to cover the screen.</summary>
        Covering,
        /// <summary>The screen is covered: a scene load or the game's own work happens behind it.</summary>
        Covered,

        /// <summary>A reveal is held until <see cref="FinishTransition"/>; the screen stays covered.</summary>
        WaitingForFinish,
        /// <summary>Blocks are moving away to reveal the scene.</summary>
        Revealing,
    }

    /// <summary>The current phase; read-only. A held reveal reads WaitingForFinish from the moment it starts.</summary>
    public TransitionPhase Phase
    {
        get
        {
            if (_revealsRunning > _revealsWaitingForFinish)
            {
                return TransitionPhase.Revealing;
            }

            if (_revealsWaitingForFinish > 0)
            {
                return TransitionPhase.WaitingForFinish;
            }

            if (_coversRunning > 0)
            {
                return TransitionPhase.Covering;
            }

            return _isReady ? TransitionPhase.Clear : TransitionPhase.Covered;
        }
    }

    /// <summary>True while this controller keeps presses from the game (<see cref="_blockInputDuringTransitions"/>).</summary>
    public bool IsInputBlocked => _inputBlocked;

    private void Count(RunCount run)
    {
        if (run.Reveal)
        {
            _revealsRunning++;
        }
        else
        {
            _coversRunning++;
        }

        if (run.Held)
        {
            _revealsWaitingForFinish++;
        }
    }

    private void Uncount(RunCount run, bool publish)
    {
        if (!run.Counted)
        {
            return;
        }

        run.Counted = false;
        if (run.Held)
        {
            _revealsWaitingForFinish--;
        }

        if (run.Reveal)
        {
            _revealsRunning--;
        }
        else
        {
            _coversRunning--;
        }

        if (publish)
        {
            NotePhase();
        }
    }

    // A held reveal counts as waiting from the first step that finds no finish asked for.
    private void StartHold(RunCount run)
    {
        if (run.Counted && !run.Held && !_finishRequested)
        {
            run.Held = true;
            _revealsWaitingForFinish++;
            NotePhase();
        }
    }

    private void EndHold(RunCount run)
    {
        if (run.Counted && run.Held)
        {
            run.Held = false;
            _revealsWaitingForFinish--;
            NotePhase();
        }
    }

    // The end of a run that went to its last step. A reveal's end is published by RunTransitionIn once ready is
    // set, so no Covered phase shows between; a cover that leaves the screen covered says so.
    private void EndCount(RunCount run)
    {
        bool covered = run.Counted && !run.Reveal;
        Uncount(run, publish: !run.Reveal);
        if (covered && Phase == TransitionPhase.Covered)
        {
            RaiseCovered();
        }
    }

    // A routine whose grid was destroyed under it (replaced by a reveal, or gone with its camera) runs on to its
    // end, but it no longer shows on screen, so it no longer counts for the phase.
    private void UncountIfGone(RunCount run, TransitionOrder order)
    {
        if (run.Counted && !order.IsAlive())
        {
            Uncount(run, publish: true);
        }
    }

    // Publishes a change of Phase and keeps the input block in step with it.
    private void NotePhase()
    {
        TransitionPhase now = Phase;
        UpdateInputBlock(now);
        if (now == _publishedPhase)
        {
            return;
        }

        TransitionPhase was = _publishedPhase;
        _publishedPhase = now;
        if (_phaseHandlers.Count > 0)
        {
            Raise(new PendingEvent(EventKind.PhaseChanged, was, now, default));
        }
    }

    private void UpdateInputBlock(TransitionPhase phase)
    {
        bool block = _blockInputDuringTransitions
            && IsActiveAndEnabled
            && phase is TransitionPhase.Covering or TransitionPhase.Covered or TransitionPhase.WaitingForFinish
            && _currentTransition.IsAlive();
        if (block == _inputBlocked)
        {
            return;
        }

        _inputBlocked = block;
        if (block)
        {
            World.Input.Block(this);
        }
        else
        {
            World.Input.Unblock(this);
        }
    }

    // What one running transition adds to the phase, taken back once when it ends or its grid goes.
    private sealed class RunCount(bool reveal, bool held)
    {
        public bool Reveal { get; } = reveal;

        public bool Held { get; set; } = held;

        public bool Counted { get; set; } = true;
    }
}
