namespace SoundBoard.Platform.Drawing;

/// <summary>
/// The kept piece of a sprite's image (see <see cref="OpaqueArea"/>): its rectangle in image pixels, and where it
/// lies across the sprite, as fractions from the sprite's left and top edges. Empty when the width is 0.
/// </summary>
internal readonly record struct SpritePiece(int X, int Y, int Width, int Height, float Left, float Top, float Right, float Bottom)
{
    public bool IsEmpty => Width <= 0 || Height <= 0;
}
