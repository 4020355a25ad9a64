using Raylib_cs;

namespace SoundBoard.Desktop;

/// <summary>Where a sprite is drawn from: the page's texture and the texel rectangle on it.</summary>
public readonly record struct AtlasSource(Texture2D Texture, Rectangle Rect);
