namespace SoundBoard.App.Tests;

/// <summary>
/// Counts general flashes in a luminance trace, one value per frame: a transition is a change of relative
/// luminance of at least 0.1, measured from the last turning point, where the darker of the two is below 0.8; a
/// flash is a pair of opposing transitions.
/// </summary>
internal static class FlashCounter
{
    private const float Step = 0.1f;
    private const float DarkerBelow = 0.8f;

    /// <summary>The frames at which a transition completes.</summary>
    public static List<int> Transitions(IReadOnlyList<float> luminance)
    {
        var at = new List<int>();
        if (luminance.Count == 0)
        {
            return at;
        }

        int direction = 0;
        float low = luminance[0];
        float high = luminance[0];
        float turn = luminance[0];
        for (int i = 1; i < luminance.Count; i++)
        {
            float l = luminance[i];
            if (direction == 0)
            {
                low = MathF.Min(low, l);
                high = MathF.Max(high, l);
                if (l - low >= Step && low < DarkerBelow)
                {
                    (direction, turn) = (1, l);
                    at.Add(i);
                }
                else if (high - l >= Step && l < DarkerBelow)
                {
                    (direction, turn) = (-1, l);
                    at.Add(i);
                }
            }
            else if (direction > 0)
            {
                if (l > turn)
                {
                    turn = l;
                }
                else if (turn - l >= Step && l < DarkerBelow)
                {
                    (direction, turn) = (-1, l);
                    at.Add(i);
                }
            }
            else if (l < turn)
            {
                turn = l;
            }
            else if (l - turn >= Step && turn < DarkerBelow)
            {
                (direction, turn) = (1, l);
                at.Add(i);
            }
        }

        return at;
    }

    /// <summary>The most flashes (transition pairs) that any window of <paramref name="window"/> frames holds.</summary>
    public static int MostFlashesInAnyWindow(IReadOnlyList<float> luminance, int window)
    {
        List<int> at = Transitions(luminance);
        int most = 0;
        int first = 0;
        for (int last = 0; last < at.Count; last++)
        {
            while (at[last] - at[first] >= window)
            {
                first++;
            }

            most = Math.Max(most, (last - first + 1) / 2);
        }

        return most;
    }
}
