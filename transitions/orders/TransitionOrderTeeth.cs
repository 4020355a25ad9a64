using SoundBoard.Platform;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Services;

namespace SoundBoard.Transitions;

/// <summary>
/// Interleaved lines that sweep in opposite directions. Horizontal: one group per column step, the even rows
/// filling from the left while the odd rows fill from the right. Vertical: one group per row step, the even
/// columns filling from the bottom while the odd columns fill from the top.
/// </summary>
public sealed class TransitionOrderTeeth : TransitionOrder
{
    /// <summary>Horizontal interleaves the rows, Vertical the columns. Random picks one for every transition.</summary>
    [Heading("Teeth")]
    [Help("Horizontal interleaves the rows, Vertical the columns. Random picks one for every transition.")]
    public TransitionDirection _direction = TransitionDirection.Horizontal;

    /// <inheritdoc/>
    public override void BuildGroups()
    {
        TransitionEnumRandomizer.ResolveRandom(ref _direction, Random, Log);

        if (_direction == TransitionDirection.Vertical)
        {
            for (int i = 0; i < _heightInBlocks; i++)
            {
                var group = new List<TransitionBlock>(_widthInBlocks);
                for (int c = 0; c < _widthInBlocks; c++)
                {
                    int r = (c & 1) == 0 ? i : _heightInBlocks - 1 - i;
                    group.Add(_blocks[r][c]);
                }

                Enqueue(group);
            }
        }
        else
        {
            // Horizontal, and any value from edited data.
            for (int i = 0; i < _widthInBlocks; i++)
            {
                var group = new List<TransitionBlock>(_heightInBlocks);
                for (int r = 0; r < _heightInBlocks; r++)
                {
                    int c = (r & 1) == 0 ? i : _widthInBlocks - 1 - i;
                    group.Add(_blocks[r][c]);
                }

                Enqueue(group);
            }
        }
    }
}
