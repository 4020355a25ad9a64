using SoundBoard.Platform.Objects;

namespace SoundBoard.Platform.Drawing;

/// <summary>
/// A view into the world. Orthographic cameras show <see cref="orthographicSize"/> world units from the view's
/// centre to its top edge; perspective ones a vertical field of view. The view's shape is the settings'
/// <c>viewAspect</c> whatever the window; a camera's <see cref="aspect"/> follows it unless scene data sets it, and
/// one set to another shape stretches the picture, so it is warned about when the camera wakes.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The tag that marks the main camera, the one <see cref="World.MainCamera"/> finds.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>
    /// Draws without perspective (true, the default): <see cref="orthographicSize"/> sets how much the view shows.
    /// </summary>
    public bool orthographic = true;

    /// <summary>Half the height of the view in world units (orthographic).</summary>
    [Help("Half the height of the view in world units (orthographic).")]
    public float orthographicSize = 5f;

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    [Help("Vertical field of view in degrees (perspective).")]
    [Range(1f, 179f)]
    public float fieldOfView = 60f;

    /// <summary>Nearest distance in front of the camera, along its +z, that it draws.</summary>
    public float nearClipPlane = 0.3f;

    /// <summary>Farthest distance in front of the camera that it draws.</summary>
    public float farClipPlane = 1000f;

    /// <summary>
    /// View width over height; 0 follows the view (settings viewAspect). Another shape than the view's stretches the
    /// picture.
    /// </summary>
    [Help("View width over height; 0 follows the view (settings viewAspect). Another shape than the view's stretches the picture.")]
    [Range(0f, 100f)]
    public float aspect;

    /// <summary>
    /// The colour the view is cleared to before this camera draws (the first camera by depth clears).
    /// </summary>
    public Color backgroundColor = new(0.19f, 0.30f, 0.47f, 1f);

    /// <summary>Cameras draw in increasing depth; the first one clears the view.</summary>
    [Help("Cameras draw in increasing depth; the first one clears the view.")]
    public float depth;

    /// <summary>How far a camera's aspect may stray from the view's before the stretch shows.</summary>
    public const float AspectTolerance = 0.005f;

    /// <inheritdoc/>
    protected override void Awake()
    {
        float view = World.Screen.ViewAspect;
        if (aspect <= 0f)
        {
            aspect = view;
        }
        else if (MathF.Abs(aspect - view) > AspectTolerance * view)
        {
            World.Log.Warning(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Camera '{Name}': aspect {aspect:0.####} is not the view's {view:0.####} (settings viewAspect): the picture is stretched {aspect / view:0.##} times across. Leave aspect at 0 to follow the view."));
        }
    }
}
