using System.Numerics;

namespace SoundBoard.Platform.Drawing;

/// <summary>
/// A camera as the frame draws through it: its world-to-view matrix (view space: x right, y up, z along the
/// camera's look) and the values its projection is made from, taken when the frame was prepared.
/// </summary>
internal readonly record struct DrawCamera
{
    /// <summary>The camera itself.</summary>
    public required Camera Camera { get; init; }

    /// <summary>World to view space: the inverse of the camera's position and rotation.</summary>
    public Matrix4x4 View { get; init; }

    /// <summary>Whether the projection is orthographic rather than perspective.</summary>
    public bool Orthographic { get; init; }

    /// <summary>Half the view's height in world units (orthographic).</summary>
    public float OrthographicSize { get; init; }

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; init; }

    /// <summary>View width over height: the camera's own, else the view's.</summary>
    public float Aspect { get; init; }

    /// <summary>The near clip plane's distance.</summary>
    public float Near { get; init; }

    /// <summary>The far clip plane's distance.</summary>
    public float Far { get; init; }
}
