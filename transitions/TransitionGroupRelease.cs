namespace SoundBoard.Transitions;

/// <summary>One group of a running transition has been released: its blocks have started to animate.</summary>
/// <param name="Type">The transition's direction: a cover (<see cref="TransitionType.Out"/>) or a reveal.</param>
/// <param name="Index">Position of the group in release order, from 0.</param>
/// <param name="GroupCount">Number of groups of this transition.</param>
/// <param name="BlockCount">Blocks in this group.</param>
public readonly record struct TransitionGroupRelease(TransitionType Type, int Index, int GroupCount, int BlockCount)
{
    /// <summary>True for the last group: from here on only the blocks' own animation time remains.</summary>
    public bool IsLast => Index == GroupCount - 1;
}
