using SoundBoard.Platform;
using SoundBoard.Platform.Inputs;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Scenes;

namespace SoundBoard.Transitions;

/// <summary>
/// Drives the transition controller from the keyboard the way a game's own code would: a scene switch, the
/// finish of a reveal that waits for permission, a cover and a reveal. At most one request per frame: the first
/// key of that list that went down wins and the others of that frame are dropped. Its keys pass the controller's
/// own input block (<see cref="Transitioner._blockInputDuringTransitions"/>), or a held reveal could never be
/// finished from the keyboard; any other block (an advert) keeps them away like every key.
/// </summary>
public sealed class YourGameLogic : Component
{
    /// <summary>The second demo scene; its own driver points back at the first.</summary>
    public const string DefaultLevel = "kit_demo_2";

    /// <summary>Scene of the build that the scene-switch key asks for.</summary>
    [Help("Scene of the build that the scene-switch key asks for.")]
    public string levelToLoad = DefaultLevel;

    /// <summary>Covers the screen and loads levelToLoad behind the cover.</summary>
    [Help("Covers the screen and loads levelToLoad behind the cover.")]
    public KeyCode _transitionOutKey = KeyCode.T;

    /// <summary>Lets a reveal that waits for permission go on.</summary>
    [Help("Lets a reveal that waits for permission go on.")]
    public KeyCode _transitionInKey = KeyCode.Y;

    /// <summary>Covers the screen without a scene switch.</summary>
    [Help("Covers the screen without a scene switch.")]
    public KeyCode _transitionOutNoSceneSwitchKey = KeyCode.G;

    /// <summary>Uncovers the screen without a scene switch.</summary>
    [Help("Uncovers the screen without a scene switch.")]
    public KeyCode _transitionInNoSceneSwitchKey = KeyCode.H;

    /// <inheritdoc/>
    protected override void Update()
    {
        Input input = World.Input;
        Transitioner? gate = Transitioner.RegisteredInstance(World);
        if (Down(_transitionOutKey))
        {
            Transitioner.Instance(World)?.TransitionToScene(levelToLoad, queueIfBusy: false);
        }
        else if (Down(_transitionInKey))
        {
            Transitioner.Instance(World)?.FinishTransition();
        }
        else if (Down(_transitionOutNoSceneSwitchKey))
        {
            Transitioner.Instance(World)?.TransitionOutNoSceneSwitch();
        }
        else if (Down(_transitionInNoSceneSwitchKey))
        {
            Transitioner.Instance(World)?.TransitionInNoSceneSwitch();
        }

        bool Down(KeyCode key) => gate is null ? input.GetKeyDown(key) : gate.GetKeyDownPastBlock(key);
    }
}
