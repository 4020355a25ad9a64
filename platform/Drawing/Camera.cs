using SoundBoard.Platform.Objects;

namespace SoundBoard.Platform.Drawing;

/// <summary>
/// A view into the world. Orthographic cameras show <see cref="orthographicSize"/> world units from the view's
/// centre to its top edge; perspective ones a vertical field of view. The view is always 9:16 whatever the window.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    public bool orthographic = true;

    [Help("Half the height of the view in world units (orthographic).")]
    public float orthographicSize = 5f;

    [Help("Vertical field of view in degrees (perspective).")]
    [Range(1f, 179f)]
    public float fieldOfView = 60f;

    public float nearClipPlane = 0.3f;

    public float farClipPlane = 1000f;

    [Help("View width over height.")]
    public float aspect = Screen.ViewAspect;

    public Color backgroundColor = new(0.19f, 0.30f, 0.47f, 1f);

    [Help("Cameras draw in increasing depth; the first one clears the view.")]
    public float depth;
}
