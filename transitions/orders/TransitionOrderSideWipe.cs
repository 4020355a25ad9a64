using SoundBoard.Platform;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Services;

namespace SoundBoard.Transitions;

/// <summary>
/// One whole row or column per group, starting at a side: rows from the top or bottom, columns from the left or
/// right. A row lists its blocks from the left, a column from the bottom.
/// </summary>
public sealed class TransitionOrderSideWipe : TransitionOrder
{
    /// <summary>Logged when the start side is none of the sides; nothing is queued.</summary>
    public const string BadSideWarning =
        "The side wipe's start side is not a known side; no block is queued.";

    /// <summary>The edge whose row or column starts first. Random picks one of the four for every transition.</summary>
    [Heading("Side wipe")]
    [Help("The edge whose row or column starts first. Random picks one of the four for every transition.")]
    public TransitionStartSide _startSide = TransitionStartSide.Top;

    /// <inheritdoc/>
    public override void BuildGroups()
    {
        TransitionEnumRandomizer.ResolveRandom(ref _startSide, Random, Log);

        switch (_startSide)
        {
            case TransitionStartSide.Top:
                for (int r = _heightInBlocks - 1; r >= 0; r--)
                {
                    Enqueue(Row(r));
                }

                break;
            case TransitionStartSide.Left:
                for (int c = 0; c < _widthInBlocks; c++)
                {
                    Enqueue(Column(c));
                }

                break;
            case TransitionStartSide.Bottom:
                for (int r = 0; r < _heightInBlocks; r++)
                {
                    Enqueue(Row(r));
                }

                break;
            case TransitionStartSide.Right:
                for (int c = _widthInBlocks - 1; c >= 0; c--)
                {
                    Enqueue(Column(c));
                }

                break;
            default:
                Log.Warning(BadSideWarning);
                break;
        }
    }

    private List<TransitionBlock> Row(int r)
    {
        var group = new List<TransitionBlock>(_widthInBlocks);
        for (int c = 0; c < _widthInBlocks; c++)
        {
            group.Add(_blocks[r][c]);
        }

        return group;
    }

    private List<TransitionBlock> Column(int c)
    {
        var group = new List<TransitionBlock>(_heightInBlocks);
        for (int r = 0; r < _heightInBlocks; r++)
        {
            group.Add(_blocks[r][c]);
        }

        return group;
    }
}
