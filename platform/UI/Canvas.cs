using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Scenes.Data;

namespace SoundBoard.Platform.UI;

/// <summary>
/// The root of a screen-space UI: its descendants are laid out against the reference resolution of the
/// settings, over the whole 9:16 view. Canvases sort with the sprites by sorting layer, then
/// <see cref="sortingOrder"/>, then order of making. A canvas under another canvas adds nothing: its content
/// belongs to the outer one.
/// <para>An enabled canvas installs its world's <see cref="UISystem"/> if nobody has, so UI in a scene always
/// lays out and answers the pointer.</para>
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>
    /// The sorting layer the canvas draws in, among the sprites: a transition in a later layer covers it.
    /// </summary>
    [SortingLayerName]
    public string sortingLayerName = "UI";

    /// <summary>Order within the sorting layer: higher draws over lower.</summary>
    public int sortingOrder;

    /// <summary>
    /// The canvas's buttons still take the pointer while a transition (or another holder of
    /// <see cref="Inputs.Input.Block"/>) keeps it from the rest of the game; never while an advert or another
    /// overlay does. For the way out that must always work: a pause button or a Back drawn over a cover.
    /// </summary>
    [Help("Its buttons take the pointer even while a transition blocks the input (never under an advert).")]
    public bool answersWhileBlocked;

    /// <summary>The position of <see cref="sortingLayerName"/> in the settings' sorting layers.</summary>
    public int SortingLayerIndex => World.Settings.SortingLayerIndex(sortingLayerName);

    /// <inheritdoc/>
    protected override void OnEnable() => UISystem.Install(World).AddCanvas(this);

    /// <inheritdoc/>
    protected override void OnDisable() => World.GetService<UISystem>()?.RemoveCanvas(this);
}
