using SoundBoard.Platform;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Services;

namespace SoundBoard.Transitions;

/// <summary>
/// One block per group, line after line from a start corner: along rows for <see cref="TransitionDirection.Horizontal"/>,
/// along columns otherwise. Every line runs the same way, from the start corner's side.
/// </summary>
public sealed class TransitionOrderLines : TransitionOrder
{
    /// <summary>Logged when the start corner is none of the corners; nothing is queued.</summary>
    public const string BadCornerNote =
        "The lines order's start corner is not a known corner; no block is queued.";

    /// <summary>The corner whose block starts first. Random picks one of the four for every transition.</summary>
    [Heading("Lines order")]
    [Help("The corner whose block starts first. Random picks one of the four for every transition.")]
    public TransitionStartCorner _startCorner = TransitionStartCorner.TopLeft;

    /// <summary>Horizontal works along rows, Vertical along columns. Random picks one for every transition.</summary>
    [Help("Horizontal works along rows, Vertical along columns. Random picks one for every transition.")]
    public TransitionDirection _direction = TransitionDirection.Horizontal;

    /// <inheritdoc/>
    public override void BuildGroups()
    {
        TransitionEnumRandomizer.ResolveRandom(ref _startCorner, Random, Log);
        TransitionEnumRandomizer.ResolveRandom(ref _direction, Random, Log);

        int lastRow = _heightInBlocks - 1;
        int lastColumn = _widthInBlocks - 1;
        int firstRow;
        int rowStep;
        int firstColumn;
        int columnStep;
        switch (_startCorner)
        {
            case TransitionStartCorner.TopLeft:
                (firstRow, rowStep, firstColumn, columnStep) = (lastRow, -1, 0, 1);
                break;
            case TransitionStartCorner.TopRight:
                (firstRow, rowStep, firstColumn, columnStep) = (lastRow, -1, lastColumn, -1);
                break;
            case TransitionStartCorner.BottomLeft:
                (firstRow, rowStep, firstColumn, columnStep) = (0, 1, 0, 1);
                break;
            case TransitionStartCorner.BottomRight:
                (firstRow, rowStep, firstColumn, columnStep) = (0, 1, lastColumn, -1);
                break;
            default:
                Log.Info(BadCornerNote);
                return;
        }

        if (_direction == TransitionDirection.Horizontal)
        {
            for (int i = 0, r = firstRow; i < _heightInBlocks; i++, r += rowStep)
            {
                for (int j = 0, c = firstColumn; j < _widthInBlocks; j++, c += columnStep)
                {
                    EnqueueSingle(_blocks[r][c]);
                }
            }
        }
        else
        {
            // Vertical, and any unknown direction.
            for (int j = 0, c = firstColumn; j < _widthInBlocks; j++, c += columnStep)
            {
                for (int i = 0, r = firstRow; i < _heightInBlocks; i++, r += rowStep)
                {
                    EnqueueSingle(_blocks[r][c]);
                }
            }
        }
    }
}
