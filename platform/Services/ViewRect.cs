using System.Numerics;

namespace SoundBoard.Platform.Services;

/// <summary>A rectangle of the 9:16 view: 0..1 across, 0..1 down.</summary>
internal readonly record struct ViewRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 point) =>
        point.X >= X && point.X <= X + Width && point.Y >= Y && point.Y <= Y + Height;
}
