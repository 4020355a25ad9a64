using System.Numerics;

namespace SoundBoard.Platform.Drawing;

/// <summary>
/// A sprite as one camera sees it: where its quad lies in that camera's view space (x right, y up, z away from the
/// camera), what it shows and its tint. The quad spans <see cref="Centre"/> plus and minus <see cref="Right"/>
/// across and <see cref="Up"/> up: the sprite's own size, scale and rotation included.
/// </summary>
internal readonly record struct SpriteQuad
{
    /// <summary>What the quad shows (the built-in white square when the renderer has none).</summary>
    public required Sprite Sprite { get; init; }

    /// <summary>The sprite's centre (its object's origin) in view space.</summary>
    public Vector3 Centre { get; init; }

    /// <summary>From the centre to the middle of the right edge, in view space.</summary>
    public Vector3 Right { get; init; }

    /// <summary>From the centre to the middle of the top edge, in view space.</summary>
    public Vector3 Up { get; init; }

    /// <summary>The tint as bytes, red in the lowest and alpha in the highest.</summary>
    public uint Tint { get; init; }

    /// <summary>The picture is mirrored left to right.</summary>
    public bool FlipX { get; init; }
}
