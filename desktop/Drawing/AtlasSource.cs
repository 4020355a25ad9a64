using Raylib_cs;

namespace SoundBoard.Desktop.Drawing;

/// <summary>
/// Where a sprite is drawn from: the page's texture, the texel rectangle on it, and where that rectangle lies
/// across the sprite (fractions from its left and top edges: the whole sprite unless its transparent margin was
/// left off the page).
/// </summary>
internal readonly record struct AtlasSource(Texture2D Texture, Rectangle Rect, float Left = 0f, float Top = 0f, float Right = 1f, float Bottom = 1f);
