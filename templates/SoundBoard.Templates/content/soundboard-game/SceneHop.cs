using SoundBoard.Platform.Inputs;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Scenes.Data;
using SoundBoard.Transitions;

namespace TemplateGame;

/// <summary>
/// Shows its scene for a while, or until the key is pressed, then has the transition kit cover the screen,
/// load the next scene behind the cover and reveal it.
/// </summary>
public sealed class SceneHop : Component
{
    // A scene name: --check refuses one the build does not hold.
    [Help("The scene of the build to go to next.")]
    [SceneName]
    public string nextScene = "";

    [Help("Seconds the scene shows before it moves on by itself; 0 waits for the key.")]
    [Range(0f, 600f)]
    public float secondsShown = 3f;

    [Help("Moves on at once.")]
    public KeyCode key = KeyCode.Space;

    private float _shown;
    private bool _leaving;

    protected override void Start() => Transitioner.Instance(World)?.AddTransitionCompleteListener(OnRevealed);

    protected override void Update()
    {
        if (_leaving)
        {
            return;
        }

        _shown += World.Time.DeltaTime;
        if ((secondsShown > 0f && _shown >= secondsShown) || World.Input.GetKeyDown(key))
        {
            _leaving = true;
            World.Log.Info($"Leaving '{SceneObject.Scene?.Name}' for '{nextScene}'.");
            Transitioner.Instance(World)?.TransitionToScene(nextScene);
        }
    }

    protected override void OnDestroy() => Transitioner.Instance(World)?.RemoveTransitionCompleteListener(OnRevealed);

    private void OnRevealed() => World.Log.Info($"Revealed '{SceneObject.Scene?.Name}'.");
}
