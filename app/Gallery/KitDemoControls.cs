using SoundBoard.Platform;
using SoundBoard.Platform.Inputs;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Scenes;
using SoundBoard.Platform.UI;
using SoundBoard.Transitions;

namespace SoundBoard.App.Gallery;

/// <summary>
/// Lets a game developer try the kit while it runs: steps the controller's order template and block template
/// through the lists set here (keys or buttons), and offers buttons for the four requests the keyboard driver
/// makes. The controller keeps the chosen templates, so a controller that survives a scene load keeps them too.
/// </summary>
public sealed class KitDemoControls : Component
{
    [Heading("Looks")]
    [Help("Order templates to step through; the first one that matches the controller's is shown as current.")]
    public List<SceneObject> orderTemplates = [];

    [Help("Block templates to step through.")]
    public List<SceneObject> blockTemplates = [];

    [Help("Key that selects the next order template.")]
    public KeyCode nextOrderKey = KeyCode.O;

    [Help("Key that selects the next block template.")]
    public KeyCode nextLookKey = KeyCode.L;

    [Help("Key that turns the automatic reveal of loaded scenes on and off.")]
    public KeyCode automaticRevealKey = KeyCode.A;

    [Heading("Display")]
    [Help("Text that names the current order template.")]
    public Text? orderLabel;

    [Help("Text that names the current block template.")]
    public Text? lookLabel;

    [Help("Text that says whether loaded scenes are revealed at once.")]
    public Text? automaticRevealLabel;

    [Heading("Requests")]
    [Help("Scene of the build that the switch button loads behind a cover.")]
    public string sceneToLoad = "kit_demo_2";

    [Help("Keep presses from the buttons and keys while the screen is being covered, is covered or waits to be revealed.")]
    public bool blockInputDuringTransitions = true;

    private int _order;
    private int _look;

    // The serving controller may come from another scene (a board): its own setting goes back when the gallery goes.
    private Transitioner? _blocking;
    private bool _blockBefore;

    public int OrderIndex => _order;

    public int LookIndex => _look;

    /// <summary>Selects the next order template (buttons call this).</summary>
    public void NextOrder()
    {
        if (orderTemplates.Count > 0)
        {
            _order = (_order + 1) % orderTemplates.Count;
            Apply();
        }
    }

    /// <summary>Selects the next block template (buttons call this).</summary>
    public void NextLook()
    {
        if (blockTemplates.Count > 0)
        {
            _look = (_look + 1) % blockTemplates.Count;
            Apply();
        }
    }

    /// <summary>Turns the automatic reveal off and on: off, a loaded scene stays covered until Y.</summary>
    public void ToggleAutomaticReveal()
    {
        Transitioner? controller = Transitioner.Instance(World);
        if (controller is not null)
        {
            controller._automaticallyTransitionIn = !controller._automaticallyTransitionIn;
        }

        Apply();
    }

    public void Cover() => Transitioner.Instance(World)?.TransitionOutNoSceneSwitch();

    public void Reveal() => Transitioner.Instance(World)?.TransitionInNoSceneSwitch();

    public void Finish() => Transitioner.Instance(World)?.FinishTransition();

    public void SwitchScene() => Transitioner.Instance(World)?.TransitionToScene(sceneToLoad);

    protected override void Start()
    {
        // Pick up what the controller already uses (it may come from the previous scene) instead of resetting it.
        Transitioner? controller = Transitioner.Instance(World);
        if (controller is not null)
        {
            _order = Math.Max(0, orderTemplates.IndexOf(controller._transitionOrderPrefab!));
            _look = Math.Max(0, blockTemplates.IndexOf(controller._transitionBlockPrefab!));
            _blocking = controller;
            _blockBefore = controller._blockInputDuringTransitions;
            controller._blockInputDuringTransitions = blockInputDuringTransitions;
        }

        Apply();
    }

    protected override void OnDestroy()
    {
        if (_blocking.IsAlive())
        {
            _blocking._blockInputDuringTransitions = _blockBefore;
        }
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(nextOrderKey))
        {
            NextOrder();
        }
        else if (Input.GetKeyDown(nextLookKey))
        {
            NextLook();
        }
        else if (Input.GetKeyDown(automaticRevealKey))
        {
            ToggleAutomaticReveal();
        }
    }

    // The next transition built uses the new templates; one under way keeps its own.
    private void Apply()
    {
        Transitioner? controller = Transitioner.Instance(World);
        if (controller is not null)
        {
            if (_order < orderTemplates.Count)
            {
                controller._transitionOrderPrefab = orderTemplates[_order];
            }

            if (_look < blockTemplates.Count)
            {
                controller._transitionBlockPrefab = blockTemplates[_look];
            }
        }

        if (automaticRevealLabel is not null)
        {
            bool on = controller?._automaticallyTransitionIn ?? true;
            automaticRevealLabel.text = on ? "Auto reveal (A): on" : "Auto reveal (A): off (Y reveals)";
        }

        if (orderLabel is not null)
        {
            orderLabel.text = _order < orderTemplates.Count ? $"Order (O): {orderTemplates[_order].Name}" : "Order (O): none";
        }

        if (lookLabel is not null)
        {
            lookLabel.text = _look < blockTemplates.Count ? $"Look (L): {blockTemplates[_look].Name}" : "Look (L): none";
        }
    }
}
