/*
 * Holds the log wording for building and running transitions as compile-time constants, so code
 * that logs a failure and a test that looks for it can share one string. Texts whose names end in
 * Format carry numbered placeholders and must go through composite formatting before they are
 * logged; the others contain none and are used as they stand. Adding a placeholder means every
 * formatting call must pass one more argument, or formatting throws a FormatException.
 */
using SoundBoard.Platform.Drawing;

namespace SoundBoard.Transitions;

/// <summary>The kit's fixed log texts, one per failure, so each can be told apart in a log and in tests.</summary>
internal static class KitNames
{
    // Setup.
    public const string SetupNoCamera = "Transition setup: no camera was given, so no transition was built.";
    /// <summary>
    /// {0} is the size and {1} the aspect ratio; swapped arguments would still format, but mislabel
    /// both numbers. Zero counts as bad here, since both must be positive.
    /// </summary>
    public const string SetupBadCameraFormat =
        "Transition setup: the camera's orthographic size ({0}) and aspect ratio ({1}) must both be positive; no transition was built.";
    /// <summary>
    /// Speaks of negative widths alone, so a width of 0 does not fit this text.
    /// </summary>
    public const string SetupNegativeWidthFormat = "Transition setup: the width in blocks ({0}) cannot be negative; no transition was built.";
    public const string SetupNoBlockTemplate = "Transition setup: no block template was given, so no transition was built.";
    public const string SetupNoOrderTemplate = "Transition setup: no order template was given, so no transition was built.";
    public const string SetupBlockTemplateWithoutBlockFormat =
        "Transition setup: the block template '{0}' has no TransitionBlock component; no transition was built.";
    public const string SetupBlockTemplateWithoutRendererFormat =
        "Transition setup: the block template '{0}' has no SpriteRenderer to draw the block; no transition was built.";
    public const string SetupOrderTemplateWithoutOrderFormat =
        "Transition setup: the order template '{0}' has no TransitionOrder component; no transition was built.";

    // Controller.
    public const string NoController = "No Transitioner is active in the loaded scenes; transition requests cannot be served.";
    public const string NoBlockTemplate = "Transitioner: no block template (_transitionBlockPrefab) is set, so no transition can be built.";
    public const string NoOrderTemplate = "Transitioner: no order template (_transitionOrderPrefab) is set, so no transition can be built.";
    public const string NoCamera = "Transitioner: no transition camera is set and the scene has no main camera, so no transition can be built.";
    public const string SetupMadeNothing = "Transitioner: the transition setup made no transition object.";
    public const string NullListener = "Transitioner: a null transition-complete listener was not added.";
    /// <summary>
    /// A fragment without a closing full stop: it names where something happened and is not a
    /// complete message.
    /// </summary>
    public const string ListenerPlace = "Transitioner: a transition-complete listener";
    public const string CannotStartFormat = "Transitioner: the {0} transition cannot be started: it could not be built.";
    public const string UnknownSceneFormat =
        "Transitioner: scene '{0}' is not in the build ({1}); the switch was refused and nothing was covered.";
    /// <summary>
    /// {0} is the requested index and {1} the scene count. Indices start at 0, so index 3 with a
    /// count of 3 is already outside the build.
    /// </summary>
    public const string UnknownSceneIndexFormat =
        "Transitioner: scene index {0} is not in the build (it holds {1} scenes); the switch was refused and nothing was covered.";
    public const string DroppedFormat =
        "Transitioner: {0} dropped: a transition runs or the screen is covered (phase {1}); queue it to run after the current reveal.";
    public const string LoadFailedFormat = "Transitioner: {0} did not load behind the cover; the current scene is revealed again.";
    /// <summary>
    /// Also a fragment, with {0} filled in before the word "handler" to tell one kind of handler
    /// from another.
    /// </summary>
    public const string HandlerPlaceFormat = "Transitioner: a {0} handler";
}
