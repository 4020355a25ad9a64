namespace SoundBoard.Transitions;

/// <summary>
/// Two groups, the two colours of a checkerboard: the cells whose column and row add up to an odd number first,
/// then the even ones (the bottom left corner among them). Each group lists its blocks column by column from the
/// left, each column from the bottom.
/// </summary>
public sealed class TransitionOrderCheckerBoard : TransitionOrder
{
    /// <inheritdoc/>
    public override void BuildGroups()
    {
        int cells = _widthInBlocks * _heightInBlocks;
        var odd = new List<TransitionBlock>(cells / 2);
        var even = new List<TransitionBlock>(cells - (cells / 2));
        for (int c = 0; c < _widthInBlocks; c++)
        {
            for (int r = 0; r < _heightInBlocks; r++)
            {
                if (((c + r) & 1) == 1)
                {
                    odd.Add(_blocks[r][c]);
                }
                else
                {
                    even.Add(_blocks[r][c]);
                }
            }
        }

        // On a 1 x 1 grid the odd group is empty and dropped.
        Enqueue(odd);
        Enqueue(even);
    }
}
