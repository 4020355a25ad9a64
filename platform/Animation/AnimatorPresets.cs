namespace SoundBoard.Platform.Animation;

/// <summary>
/// Ready-made character clips by name. Distances are in world units for a character about three units tall;
/// every curve starts and ends on the idle pose (offset 0, factor 1).
/// </summary>
public static class AnimatorPresets
{
    private static readonly Dictionary<string, AnimationClip> s_presets = Build();

    /// <summary>The names of the preset clips (hop, spin, squash, shake, wave, pop).</summary>
    public static IReadOnlyCollection<string> Names => s_presets.Keys;

    /// <summary>The preset clip of that name, or null when there is none.</summary>
    /// <param name="name">A preset's name.</param>
    public static AnimationClip? Get(string name) => s_presets.GetValueOrDefault(name);

    private static Dictionary<string, AnimationClip> Build()
    {
        var all = new AnimationClip[]
        {
            new("hop", 0.6f,
                Track(AnimatedProperty.Y, (0f, 0f), (0.08f, -0.08f), (0.28f, 0.9f), (0.48f, 0f), (0.6f, 0f)),
                Track(AnimatedProperty.ScaleY, (0f, 1f), (0.08f, 0.85f), (0.18f, 1.12f), (0.48f, 0.86f), (0.6f, 1f)),
                Track(AnimatedProperty.ScaleX, (0f, 1f), (0.08f, 1.12f), (0.18f, 0.92f), (0.48f, 1.12f), (0.6f, 1f))),
            new("spin", 0.8f,
                Track(AnimatedProperty.Rotation, (0f, 0f), (0.7f, 360f), (0.8f, 360f)),
                Track(AnimatedProperty.ScaleX, (0f, 1f), (0.35f, 1.12f), (0.8f, 1f)),
                Track(AnimatedProperty.ScaleY, (0f, 1f), (0.35f, 1.12f), (0.8f, 1f))),
            new("squash", 0.7f,
                Track(AnimatedProperty.ScaleX, (0f, 1f), (0.12f, 1.32f), (0.3f, 0.88f), (0.45f, 1.08f), (0.58f, 0.97f), (0.7f, 1f)),
                Track(AnimatedProperty.ScaleY, (0f, 1f), (0.12f, 0.68f), (0.3f, 1.16f), (0.45f, 0.94f), (0.58f, 1.02f), (0.7f, 1f))),
            new("shake", 0.6f,
                Track(AnimatedProperty.X, (0f, 0f), (0.07f, 0.28f), (0.17f, -0.28f), (0.27f, 0.22f), (0.37f, -0.18f), (0.47f, 0.08f), (0.6f, 0f)),
                Track(AnimatedProperty.Rotation, (0f, 0f), (0.07f, -7f), (0.17f, 7f), (0.27f, -5f), (0.37f, 4f), (0.47f, -2f), (0.6f, 0f))),
            new("wave", 0.9f,
                Track(AnimatedProperty.Rotation, (0f, 0f), (0.15f, 14f), (0.35f, -14f), (0.55f, 11f), (0.75f, -6f), (0.9f, 0f)),
                Track(AnimatedProperty.Y, (0f, 0f), (0.25f, 0.18f), (0.5f, 0f), (0.7f, 0.12f), (0.9f, 0f))),
            new("pop", 0.5f,
                Track(AnimatedProperty.ScaleX, (0f, 1f), (0.15f, 1.25f), (0.32f, 0.95f), (0.5f, 1f)),
                Track(AnimatedProperty.ScaleY, (0f, 1f), (0.15f, 1.25f), (0.32f, 0.95f), (0.5f, 1f)),
                Track(AnimatedProperty.Alpha, (0f, 1f), (0.1f, 0.6f), (0.3f, 1f), (0.5f, 1f))),
        };

        var map = new Dictionary<string, AnimationClip>(StringComparer.OrdinalIgnoreCase);
        foreach (AnimationClip c in all)
        {
            map[c.Name] = c;
        }

        return map;
    }

    // Smooth through the points: Catmull-Rom slopes inside, flat at both ends so the clip eases in and out.
    private static AnimationTrack Track(AnimatedProperty property, params (float T, float V)[] points)
    {
        var keys = new Keyframe[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            float slope = 0f;
            if (i > 0 && i < points.Length - 1)
            {
                (float t0, float v0) = points[i - 1];
                (float t1, float v1) = points[i + 1];
                slope = (v1 - v0) / (t1 - t0);
            }

            keys[i] = new Keyframe(points[i].T, points[i].V, slope, slope);
        }

        return new AnimationTrack("", property, new Curve(keys));
    }
}
