using System.Globalization;
using SoundBoard.Platform;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Services;

namespace SoundBoard.Transitions;

/// <summary>
/// Replaces an order setting's <c>Random</c> value by a concrete value drawn from the world's shared random
/// source. Orders call it on their own fields at the start of building their groups, so every transition (which
/// works on a fresh copy of the order template) picks anew while the template keeps <c>Random</c>.
/// Any other value, one outside the enumeration included, is left as it is and costs no draw.
/// The random source and the log are passed in because the randomizer has no world of its own.
/// </summary>
internal static class TransitionEnumRandomizer
{
    /// <summary>Start of the note logged when the source gives a pick outside the range; the pick follows.</summary>
    public const string PickOutOfRangeNote = "The random source picked a value outside the order setting's range; the first value is used instead. Pick: ";

    public static void ResolveRandom(ref TransitionStartCorner value, Rng random, Log log)
    {
        if (value == TransitionStartCorner.Random)
        {
            value = (TransitionStartCorner)Pick((int)TransitionStartCorner.Random, random, log);
        }
    }

    public static void ResolveRandom(ref TransitionStartSide value, Rng random, Log log)
    {
        if (value == TransitionStartSide.Random)
        {
            value = (TransitionStartSide)Pick((int)TransitionStartSide.Random, random, log);
        }
    }

    public static void ResolveRandom(ref TransitionDirection value, Rng random, Log log)
    {
        if (value == TransitionDirection.Random)
        {
            value = (TransitionDirection)Pick((int)TransitionDirection.Random, random, log);
        }
    }

    public static void ResolveRandom(ref DiamondDirection value, Rng random, Log log)
    {
        if (value == DiamondDirection.Random)
        {
            value = (DiamondDirection)Pick((int)DiamondDirection.Random, random, log);
        }
    }

    public static void ResolveRandom(ref SpiralDirection value, Rng random, Log log)
    {
        if (value == SpiralDirection.Random)
        {
            value = (SpiralDirection)Pick((int)SpiralDirection.Random, random, log);
        }
    }

    // Random is always the last value, so its number is the count of concrete values.
    private static int Pick(int count, Rng random, Log log)
    {
        int pick = random.Range(0, count);
        if (pick < 0 || pick >= count)
        {
            log.Info(PickOutOfRangeNote + pick.ToString(CultureInfo.InvariantCulture));
            pick = 0;
        }

        return pick;
    }
}
