using SoundBoard.Platform;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Services;

namespace SoundBoard.Transitions;

/// <summary>
/// Diagonals from a start corner to the opposite corner: group k holds every block at Manhattan distance k from
/// the start corner, listed by row from the bottom. The first and last groups hold one corner each.
/// </summary>
public sealed class TransitionOrderCornerWipe : TransitionOrder
{
    /// <summary>
    /// The corner that starts; the wipe ends at the opposite corner. Random picks one of the four for every transition.
    /// </summary>
    [Heading("Corner wipe")]
    [Help("The corner that starts; the wipe ends at the opposite corner. Random picks one of the four for every transition.")]
    public TransitionStartCorner _transitionStartCorner = TransitionStartCorner.TopLeft;

    /// <inheritdoc/>
    public override void BuildGroups()
    {
        TransitionEnumRandomizer.ResolveRandom(ref _transitionStartCorner, Random, Log);

        int lastColumn = _widthInBlocks - 1;
        int lastRow = _heightInBlocks - 1;
        (int sc, int sr) = _transitionStartCorner switch
        {
            TransitionStartCorner.TopLeft => (0, lastRow),
            TransitionStartCorner.TopRight => (lastColumn, lastRow),
            TransitionStartCorner.BottomLeft => (0, 0),

            // BottomRight, and any value from edited data.
            _ => (lastColumn, 0),
        };

        int diagonals = _widthInBlocks + _heightInBlocks - 1;
        for (int k = 0; k < diagonals; k++)
        {
            var group = new List<TransitionBlock>();
            for (int r = 0; r < _heightInBlocks; r++)
            {
                // The one or no column of this row at distance k.
                int dc = k - Math.Abs(r - sr);
                if (dc < 0)
                {
                    continue;
                }

                AddIfInside(group, sc - dc, r);
                if (dc > 0)
                {
                    AddIfInside(group, sc + dc, r);
                }
            }

            Enqueue(group);
        }
    }

    private void AddIfInside(List<TransitionBlock> group, int column, int row)
    {
        if (IsInsideGrid(column, row))
        {
            group.Add(_blocks[row][column]);
        }
    }
}
