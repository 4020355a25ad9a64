using SoundBoard.Platform;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Services;

namespace SoundBoard.Transitions;

/// <summary>
/// Diamond-shaped rings around the centre block: ring a holds every block at Manhattan distance a from the centre.
/// Outward starts with the centre and ends at the corners; Inward the other way round. Rings that fall wholly
/// outside the grid are dropped, so the thresholds are spread over the non-empty rings only.
/// </summary>
public sealed class TransitionOrderDiamond : TransitionOrder
{
    /// <summary>
    /// Inward starts at the corners and ends with the centre block; Outward starts with the centre. Random picks one
    /// for every transition.
    /// </summary>
    [Heading("Diamond")]
    [Help("Inward starts at the corners and ends with the centre block; Outward starts with the centre. Random picks one for every transition.")]
    public DiamondDirection _direction = DiamondDirection.Inward;

    /// <inheritdoc/>
    public override void BuildGroups()
    {
        TransitionEnumRandomizer.ResolveRandom(ref _direction, Random, Log);

        int n = Math.Max(_widthInBlocks, _heightInBlocks);
        for (int i = 0; i < n; i++)
        {
            int distance = _direction == DiamondDirection.Outward ? i : n - 1 - i;
            Enqueue(BuildRing(distance));
        }
    }

    private List<TransitionBlock> BuildRing(int a)
    {
        if (a < 0)
        {
            return [];
        }

        int cx = _centreColumn;
        int cy = _centreRow;
        if (a == 0)
        {
            return IsInsideGrid(cx, cy) ? [_blocks[cy][cx]] : [];
        }

        var ring = new List<TransitionBlock>(4 * a);
        for (int k = 0; k <= a; k++)
        {
            // Right-up, left-up, left-down, right-down. At k = 0 the last two repeat the first two (the left and
            // right tips), at k = a the second and fourth repeat the first and third (the top and bottom tips);
            // each tip is taken where it first occurs, so every block is in the ring once.
            AddIfInside(ring, cx + a - k, cy + k);
            if (k != a)
            {
                AddIfInside(ring, cx - a + k, cy + k);
            }

            if (k != 0)
            {
                AddIfInside(ring, cx - a + k, cy - k);
            }

            if (k != 0 && k != a)
            {
                AddIfInside(ring, cx + a - k, cy - k);
            }
        }

        return ring;
    }

    private void AddIfInside(List<TransitionBlock> group, int column, int row)
    {
        if (IsInsideGrid(column, row))
        {
            group.Add(_blocks[row][column]);
        }
    }
}
