using SoundBoard.Platform;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Services;

namespace SoundBoard.Transitions;

/// <summary>
/// Random groups of <see cref="_blocksPerGroup"/> blocks (the last holds the rest). Exactly one number is drawn
/// from the world's random source per block, so a given sequence of draws always gives the same groups.
/// </summary>
public sealed class TransitionOrderRandom : TransitionOrder
{
    /// <summary>Logged when <see cref="_blocksPerGroup"/> is below 1 and one block per group is used instead.</summary>
    public const string BlocksPerGroupWarning =
        "The random order's blocks per group is below 1; one block per group is used instead.";

    /// <summary>
    /// How many blocks start together. Each group is drawn at random from the blocks not yet taken; the last group
    /// takes the rest.
    /// </summary>
    [Heading("Random order")]
    [Help("How many blocks start together. Each group is drawn at random from the blocks not yet taken; the last group takes the rest.")]
    [Range(1f, 10000f)]
    public int _blocksPerGroup = 1;

    /// <inheritdoc/>
    public override void BuildGroups()
    {
        // Below 1 no block would ever be taken and the pool would never empty.
        int perGroup = _blocksPerGroup;
        if (perGroup < 1)
        {
            Log.Warning(BlocksPerGroupWarning);
            perGroup = 1;
        }

        var pool = new List<TransitionBlock>(_widthInBlocks * _heightInBlocks);
        for (int r = 0; r < _heightInBlocks; r++)
        {
            for (int c = 0; c < _widthInBlocks; c++)
            {
                pool.Add(_blocks[r][c]);
            }
        }

        Rng random = Random;
        while (pool.Count > 0)
        {
            var group = new List<TransitionBlock>(Math.Min(perGroup, pool.Count));
            for (int n = 0; n < perGroup && pool.Count > 0; n++)
            {
                // The later blocks move up by one place, which keeps the draws and the groups reproducible.
                int i = random.Range(0, pool.Count);
                group.Add(pool[i]);
                pool.RemoveAt(i);
            }

            Enqueue(group);
        }
    }
}
