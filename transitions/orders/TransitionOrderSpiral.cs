using SoundBoard.Platform;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Services;

namespace SoundBoard.Transitions;

/// <summary>
/// One block per group along a rectangular spiral: from a start corner along the edge, turning inward each time
/// the walk meets the grid's edge or a walked cell, until it is boxed in. Every cell is walked once.
/// </summary>
public sealed class TransitionOrderSpiral : TransitionOrder
{
    /// <summary>
    /// The turning sense of the spiral as seen through the camera. Random picks one for every transition.
    /// </summary>
    [Heading("Spiral")]
    [Help("The turning sense of the spiral as seen through the camera. Random picks one for every transition.")]
    public SpiralDirection _spiralDirection = SpiralDirection.Clockwise;

    /// <summary>
    /// The corner where the spiral starts; it ends inside the grid. Random picks one of the four for every transition.
    /// </summary>
    [Help("The corner where the spiral starts; it ends inside the grid. Random picks one of the four for every transition.")]
    public TransitionStartCorner _transitionStartCorner = TransitionStartCorner.TopLeft;

    private int _stepColumn;
    private int _stepRow;
    private int _column;
    private int _row;
    private bool[][] _visited = [];

    /// <inheritdoc/>
    public override void BuildGroups()
    {
        TransitionEnumRandomizer.ResolveRandom(ref _spiralDirection, Random, Log);
        TransitionEnumRandomizer.ResolveRandom(ref _transitionStartCorner, Random, Log);

        _visited = new bool[Math.Max(0, _heightInBlocks)][];
        for (int r = 0; r < _visited.Length; r++)
        {
            _visited[r] = new bool[Math.Max(0, _widthInBlocks)];
        }

        // A grid without cells has no corner to start from.
        if (_widthInBlocks <= 0 || _heightInBlocks <= 0)
        {
            return;
        }

        StartAtCorner();
        while (true)
        {
            EnqueueSingle(_blocks[_row][_column]);
            if (!TryStep())
            {
                Turn();
                if (!TryStep())
                {
                    break;
                }
            }
        }
    }

    private void StartAtCorner()
    {
        bool clockwise = _spiralDirection == SpiralDirection.Clockwise;
        int lastColumn = _widthInBlocks - 1;
        int lastRow = _heightInBlocks - 1;
        switch (_transitionStartCorner)
        {
            case TransitionStartCorner.TopLeft:
                (_column, _row) = (0, lastRow);
                (_stepColumn, _stepRow) = clockwise ? (1, 0) : (0, -1);
                break;
            case TransitionStartCorner.TopRight:
                (_column, _row) = (lastColumn, lastRow);
                (_stepColumn, _stepRow) = clockwise ? (0, -1) : (-1, 0);
                break;
            case TransitionStartCorner.BottomLeft:
                (_column, _row) = (0, 0);
                (_stepColumn, _stepRow) = clockwise ? (0, 1) : (1, 0);
                break;
            default:
                // BottomRight, and any value from edited data.
                (_column, _row) = (lastColumn, 0);
                (_stepColumn, _stepRow) = clockwise ? (-1, 0) : (0, 1);
                break;
        }

        MarkVisited(_column, _row);
    }

    private bool TryStep()
    {
        int column = _column + _stepColumn;
        int row = _row + _stepRow;
        if (!IsInsideGrid(column, row) || _visited[row][column])
        {
            return false;
        }

        _column = column;
        _row = row;
        MarkVisited(column, row);
        return true;
    }

    // A quarter turn: clockwise right → down → left → up → right, counter-clockwise the other way.
    private void Turn()
    {
        (_stepColumn, _stepRow) = _spiralDirection == SpiralDirection.Clockwise
            ? (_stepRow, -_stepColumn)
            : (-_stepRow, _stepColumn);
    }

    private void MarkVisited(int column, int row) => _visited[row][column] = true;
}
