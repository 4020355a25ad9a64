namespace SoundBoard.Platform.Scenes;

/// <summary>
/// The game's settings file: the build (scene names in build order), sorting layers, fixed step, window, the
/// view's aspect and the UI's reference resolution.
/// </summary>
public sealed class ProjectSettings
{
    /// <summary>The build: scene names in build order; a scene's position is its build index.</summary>
    public List<string> Build { get; init; } = [];

    /// <summary>Sorting layers from back to front; the last one draws over all others.</summary>
    public List<string> SortingLayers { get; init; } = ["Default"];

    /// <summary>Seconds of game time per fixed step (0.02 by default).</summary>
    public float FixedTimestep { get; init; } = 0.02f;

    /// <summary>A frame that falls behind runs at most this many fixed steps and drops the rest.</summary>
    public int MaxFixedStepsPerFrame { get; init; } = 8;

    /// <summary>The window's first width in pixels.</summary>
    public int WindowWidth { get; init; } = 540;

    /// <summary>The window's first height in pixels.</summary>
    public int WindowHeight { get; init; } = 960;

    /// <summary>The window's title (settings: <c>window.title</c>); null shows the game's own name.</summary>
    public string? WindowTitle { get; init; }

    /// <summary>
    /// The window is kept at least this wide and tall, so the view never shrinks past use; the settings file's
    /// default is a third of the opening size.
    /// </summary>
    public int WindowMinWidth { get; init; } = 180;

    /// <summary>The least height the window may be made, in pixels.</summary>
    public int WindowMinHeight { get; init; } = 320;

    /// <summary>Content name of the sprite the window shows as its icon ("sprites/icon"), or null for none.</summary>
    public string? WindowIcon { get; init; }

    /// <summary>Frames per second the host aims at.</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>The view's width over its height (settings: <c>"viewAspect": [width, height]</c>); windows letterbox it.</summary>
    public float ViewAspect { get; init; } = Drawing.Screen.DefaultViewAspect;

    /// <summary>Width of the UI's reference resolution, in reference pixels: canvases lay out against it.</summary>
    public float ReferenceWidth { get; init; } = 1080f;

    /// <summary>Height of the UI's reference resolution, in reference pixels.</summary>
    public float ReferenceHeight { get; init; } = 1920f;

    /// <summary>Pixels of a sprite that make one world unit, unless <see cref="SpritePixelsPerUnit"/> names it.</summary>
    public const float DefaultPixelsPerUnit = 100f;

    /// <summary>
    /// Per-sprite pixels per unit, by content name ("sprites/block_square"). Transition tiles are laid out one
    /// world unit a side before the grid scales them, so their images are imported at their own width.
    /// </summary>
    public IReadOnlyDictionary<string, float> SpritePixelsPerUnit { get; init; } = new Dictionary<string, float>(StringComparer.Ordinal);

    /// <summary>Pixels per world unit of a sprite: its own import setting, else the default of 100.</summary>
    /// <param name="spriteName">The content-relative sprite name.</param>
    public float PixelsPerUnitOf(string spriteName) =>
        SpritePixelsPerUnit.TryGetValue(spriteName, out float ppu) ? ppu : DefaultPixelsPerUnit;

    /// <summary>Index of a sorting layer by name; an unknown name sorts as the first layer.</summary>
    public int SortingLayerIndex(string? name)
    {
        if (name is not null)
        {
            for (int i = 0; i < SortingLayers.Count; i++)
            {
                if (SortingLayers[i] == name)
                {
                    return i;
                }
            }
        }

        return 0;
    }

    /// <summary>The last sorting layer, which draws over all others (the transition kit draws in it).</summary>
    public string LastSortingLayer => SortingLayers.Count > 0 ? SortingLayers[^1] : "Default";
}
