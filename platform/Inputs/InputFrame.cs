using System.Numerics;

namespace SoundBoard.Platform.Inputs;

/// <summary>The state a backend reports for one frame.</summary>
public sealed class InputFrame
{
    /// <summary>Keys held down at the moment of polling.</summary>
    public HashSet<KeyCode> HeldKeys { get; } = [];

    /// <summary>Keys whose press began since the last poll, even if already released again.</summary>
    public HashSet<KeyCode> PressedKeys { get; } = [];

    /// <summary>Pointer position in view coordinates: 0..1 across, 0..1 down the 9:16 view.</summary>
    public Vector2? Pointer { get; set; }

    public bool PointerHeld { get; set; }

    /// <summary>A press began since the last poll (kept even if released again within the frame).</summary>
    public bool PointerPressed { get; set; }

    /// <summary>A release happened since the last poll.</summary>
    public bool PointerReleased { get; set; }

    public void Clear()
    {
        HeldKeys.Clear();
        PressedKeys.Clear();
        PointerPressed = false;
        PointerReleased = false;
    }
}
