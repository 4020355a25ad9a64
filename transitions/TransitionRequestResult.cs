namespace SoundBoard.Transitions;

/// <summary>What became of a transition request.</summary>
public enum TransitionRequestResult
{
    /// <summary>Taken: the transition is under way.</summary>
    Started,

    /// <summary>Taken: it starts once the current reveal has completed.</summary>
    Queued,

    /// <summary>Dropped: another transition runs or the screen is covered (logged at information level).</summary>
    Busy,

    /// <summary>Refused before anything was covered: the build holds no such scene (logged as an error).</summary>
    UnknownScene,

    /// <summary>Taken, but the transition could not be built (its warnings and error are logged).</summary>
    Failed,
}
