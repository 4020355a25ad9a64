namespace SoundBoard.Transitions;

/// <summary>One group holding every block: the whole grid starts at once, half-way through the progress.</summary>
public sealed class TransitionOrderAllAtOnce : TransitionOrder
{
    /// <inheritdoc/>
    public override void BuildGroups()
    {
        var group = new List<TransitionBlock>(_widthInBlocks * _heightInBlocks);
        for (int r = 0; r < _heightInBlocks; r++)
        {
            for (int c = 0; c < _widthInBlocks; c++)
            {
                group.Add(_blocks[r][c]);
            }
        }

        Enqueue(group);
    }
}
