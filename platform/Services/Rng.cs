using SoundBoard.Platform.Drawing;

using SoundBoard.Platform.Objects;
namespace SoundBoard.Platform.Services;

/// <summary>
/// The world's one shared random source. Seedable so that tests and recorded runs repeat.
/// </summary>
public class Rng
{
    private Random _random;

    /// <summary>Makes a source, seeded for a repeatable run or from the system when the seed is null.</summary>
    /// <param name="seed">The seed, or null.</param>
    public Rng(int? seed = null)
    {
        Seed = seed;
        _random = seed is int s ? new Random(s) : new Random();
    }

    /// <summary>The seed in use; null when the source was seeded by the system.</summary>
    public int? Seed { get; private set; }

    /// <summary>Starts the sequence again from a seed.</summary>
    /// <param name="seed">The seed.</param>
    public void Reseed(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    /// <summary>An integer from minInclusive up to maxExclusive; an empty range gives minInclusive.</summary>
    public virtual int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>A float from min to max, both inclusive.</summary>
    public virtual float Range(float min, float max) => min + ((max - min) * Value());

    /// <summary>A float from 0 to 1 inclusive.</summary>
    public float Value() => (float)(_random.Next(0, 16_777_217) / 16_777_216.0);

    /// <summary>A colour drawn from hue, saturation and value ranges, converted by the standard HSV formula.</summary>
    public Color ColorHsv(float hueMin, float hueMax, float satMin, float satMax, float valMin, float valMax, float alphaMin = 1f, float alphaMax = 1f)
    {
        float h = Range(hueMin, hueMax);
        float s = Range(satMin, satMax);
        float v = Range(valMin, valMax);
        float a = Range(alphaMin, alphaMax);
        return Color.FromHsv(h, s, v, a);
    }
}
