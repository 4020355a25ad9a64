using SoundBoard.Platform.Objects;
using SoundBoard.Transitions;

namespace SoundBoard.App.Gallery;

/// <summary>
/// Where the kit gallery was opened from (a world service): the board to go back to, and the controller's
/// settings as they were, which the gallery's steppers change and the way back puts right.
/// </summary>
public sealed class GalleryOrigin
{
    public required int BoardIndex { get; init; }

    public SceneObject? OrderTemplate { get; init; }

    public SceneObject? BlockTemplate { get; init; }

    /// <summary>What the controller uses now, and the board at <paramref name="boardIndex"/>.</summary>
    public static GalleryOrigin Of(int boardIndex, Transitioner? controller) => new()
    {
        BoardIndex = boardIndex,
        OrderTemplate = controller?._transitionOrderPrefab,
        BlockTemplate = controller?._transitionBlockPrefab,
    };

    /// <summary>Gives the controller back the templates it had when the gallery opened (the way back always reveals on arrival).</summary>
    public void Restore(Transitioner controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        if (OrderTemplate.IsAlive())
        {
            controller._transitionOrderPrefab = OrderTemplate;
        }

        if (BlockTemplate.IsAlive())
        {
            controller._transitionBlockPrefab = BlockTemplate;
        }
    }
}
