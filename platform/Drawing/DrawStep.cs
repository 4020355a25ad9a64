namespace SoundBoard.Platform.Drawing;

/// <summary>What a <see cref="DrawStep"/> draws.</summary>
internal enum DrawStepKind : byte
{
    /// <summary>A run of <see cref="DrawList.Quads"/> through one camera.</summary>
    Sprites,

    /// <summary>A run of <see cref="DrawList.UIItems"/>, in the view's own space.</summary>
    UI,
}

/// <summary>
/// One run of a frame's draw list, drawn in the order of the steps: <see cref="Count"/> quads or UI items from
/// <see cref="Start"/>. <see cref="Camera"/> is the index into <see cref="DrawList.Cameras"/> the run belongs to,
/// -1 for UI drawn when there is no camera.
/// </summary>
internal readonly record struct DrawStep(DrawStepKind Kind, int Camera, int Start, int Count);
