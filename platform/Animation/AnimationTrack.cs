using System.Numerics;

namespace SoundBoard.Platform.Animation;

/// <summary>One curve of a clip over one property of the animated object or of a child found by path.</summary>
public sealed class AnimationTrack(string path, AnimatedProperty property, Curve curve)
{
    /// <summary>Path below the animated object ("" for the object itself, "Face/Eyes" for a grandchild).</summary>
    public string Path { get; } = path;

    /// <summary>The property of the object's pose this track moves.</summary>
    public AnimatedProperty Property { get; } = property;

    /// <summary>Evaluated in seconds from the clip's start.</summary>
    public Curve Curve { get; } = curve;
}
