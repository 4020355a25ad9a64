using SoundBoard.Platform.Objects;

namespace SoundBoard.Transitions;

/// <summary>
/// Choices for one request, beside the controller's own settings, which they do not change. A scene switch
/// applies them to its cover and to the reveal of the scene it loads; a cover or a reveal applies them to
/// itself. An absent template keeps the controller's.
/// <code>
/// var result = Transitioner.Instance(World)?.TransitionToScene("level_2", new TransitionOptions
/// {
///     OrderTemplate = World.Content.Templates["orders/diamond"],
///     HoldReveal = true,   // the new scene stays covered until FinishTransition()
/// });
/// </code>
/// </summary>
public sealed record TransitionOptions
{
    /// <summary>No choices: the controller's settings, no hold, no queue.</summary>
    public static readonly TransitionOptions Default = new();

    /// <summary>Order template for this transition; absent keeps <see cref="Transitioner._transitionOrderPrefab"/>.</summary>
    public SceneObject? OrderTemplate { get; init; }

    /// <summary>Block template for this transition; absent keeps <see cref="Transitioner._transitionBlockPrefab"/>.</summary>
    public SceneObject? BlockTemplate { get; init; }

    /// <summary>
    /// Hold the reveal this request makes (a scene switch's, or a reveal's own) until
    /// <see cref="Transitioner.FinishTransition"/> is called after the request, whatever
    /// <see cref="Transitioner._automaticallyTransitionIn"/> says. A cover alone has no reveal to hold.
    /// </summary>
    public bool HoldReveal { get; init; }

    /// <summary>When the controller is busy, start once the current reveal has completed instead of dropping.</summary>
    public bool QueueIfBusy { get; init; }
}
