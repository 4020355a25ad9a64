using SoundBoard.Platform;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Inputs;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Scenes;
using SoundBoard.Platform.Scenes.Data;
using SoundBoard.Platform.Services;
using SoundBoard.Platform.Timing;
using SoundBoard.Platform.UI;
using SoundBoard.Transitions;

namespace SoundBoard.App.Settings;

/// <summary>
/// The board's settings record and the settings screen's flow. It hides the settings panel at start, keeps the
/// screen in portrait, and opens and closes the panel behind a block cover: a handler disables its button, starts
/// the cover and schedules the panel swap <see cref="SwapDelay"/> seconds later, when the reveal starts. Escape and
/// Backspace close the screen as its Back button does.
/// <para>
/// Without a transition controller the screen still opens and closes, uncovered and at once, so a scene set up
/// without one never leaves the board stuck behind a disabled button.
/// </para>
/// </summary>
[FindsObject(Names.SettingsPanelName)]
[FindsObject(Names.SettingsButtonName)]
public sealed class GameSystem : Component
{
    [Help("The settings panel; found by name at start and hidden.")]
    public SceneObject? UI_2;

    [Help("The voice effect the sound button starts with, 0 to 4.")]
    public int Sound_Code_True;

    // Scene data names this field; the engine's clock stays reachable through World.Time.
    [Help("Seconds between the start of the cover and the panel swap.")]
    public new float Time;

    [Help("The Back button of the settings panel.")]
    public Button? Back;

#pragma warning disable IDE1006 // names as the board's documents give them
    private int BGMenu_Open;
    private int SkinMenu_Open;
#pragma warning restore IDE1006

    [Help("Voice-effect sub-panel.")]
    public SceneObject? SoundMenu;

    [Help("Background-colour sub-panel.")]
    public SceneObject? BGMenu;

    [Help("Character-look sub-panel.")]
    public SceneObject? SkinMenu;

    // Set when a handler found no controller: its delayed step then swaps at once without asking again.
    private bool _uncovered;

    /// <summary>
    /// Seconds from the start of a cover to the panel swap: <see cref="Time"/>, halved with the cover itself while
    /// less motion is on, so the whole flow takes half as long rather than waiting on a cover long done.
    /// </summary>
    public float SwapDelay => ReducedMotion.Of(World).IsOn ? Time * ReducedMotion.Factor : Time;

    /// <summary>1 while the background sub-panel is shown.</summary>
    public int BackgroundMenuOpen => BGMenu_Open;

    /// <summary>1 while the look sub-panel is shown.</summary>
    public int LookMenuOpen => SkinMenu_Open;

    protected override void Start()
    {
        UI_2 = World.Find(Names.SettingsPanelName);
        if (UI_2 is null)
        {
            Log.Error($"GameSystem: no active object '{Names.SettingsPanelName}' in the scene; the settings screen has no panel to show.");
            return;
        }

        UI_2.SetActive(false);
    }

    protected override void Update()
    {
        World.Screen.RequestOrientation(ScreenOrientation.Portrait);

        // Escape and Backspace close the settings screen as Back does, and only while Back would take a click.
        if (Back.IsAlive() && Back.IsClickable && (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.Backspace)))
        {
            OnSettingButtonBack();
        }
    }

    /// <summary>Opens the settings screen: disables the settings button, covers, swaps in <see cref="Time"/> seconds.</summary>
    public void OnSettingButton()
    {
        Button? settings = FindSettingsButton();
        if (settings is not null)
        {
            settings.Enabled = false;
        }

        Transitioner? controller = Transitioner.Instance(World);
        controller?.TransitionOutNoSceneSwitch();
        _uncovered = controller is null;
        Invoke(nameof(T1), _uncovered ? 0f : SwapDelay);
    }

    /// <summary>Closes the settings screen: disables Back, covers, swaps back in <see cref="Time"/> seconds.</summary>
    public void OnSettingButtonBack()
    {
        if (Back.IsAlive())
        {
            Back.Enabled = false;
        }
        else
        {
            Log.Error("GameSystem: no Back button is set; the settings screen closes without one.");
        }

        Transitioner? controller = Transitioner.Instance(World);
        controller?.TransitionOutNoSceneSwitch();
        _uncovered = controller is null;
        Invoke(nameof(T2), _uncovered ? 0f : SwapDelay);
    }

    /// <summary>Toggles between the background sub-panel and the voice-effect sub-panel.</summary>
    public void OnBGButton()
    {
        if (BGMenu_Open == 1)
        {
            BGMenu_Open = 0;
            ShowSubPanels(sound: true, background: false, look: false);
        }
        else if (BGMenu_Open == 0)
        {
            BGMenu_Open = 1;
            SkinMenu_Open = 0;
            ShowSubPanels(sound: false, background: true, look: false);
        }
    }

    /// <summary>Toggles between the look sub-panel and the voice-effect sub-panel.</summary>
    public void OnSkinButton()
    {
        if (SkinMenu_Open == 1)
        {
            SkinMenu_Open = 0;
            ShowSubPanels(sound: true, background: false, look: false);
        }
        else if (SkinMenu_Open == 0)
        {
            BGMenu_Open = 0;
            SkinMenu_Open = 1;
            ShowSubPanels(sound: false, background: false, look: true);
        }
    }

    // Panel shown, Back usable, then the reveal.
    private void T1()
    {
        if (UI_2.IsAlive())
        {
            UI_2.SetActive(true);
        }

        if (Back.IsAlive())
        {
            Back.Enabled = true;
        }

        Reveal();
    }

    // Panel hidden, the reveal, then the settings button usable again.
    private void T2()
    {
        Button? settings = FindSettingsButton();
        if (UI_2.IsAlive())
        {
            UI_2.SetActive(false);
        }

        Reveal();
        if (settings is not null)
        {
            settings.Enabled = true;
        }
    }

    private void Reveal()
    {
        if (_uncovered)
        {
            return;
        }

        Transitioner.Instance(World)?.TransitionInNoSceneSwitch();
    }

    private Button? FindSettingsButton()
    {
        SceneObject? obj = World.Find(Names.SettingsButtonName);
        Button? button = obj?.GetComponent<Button>();
        if (button is null)
        {
            Log.Error(obj is null
                ? $"GameSystem: no active object '{Names.SettingsButtonName}'; the settings screen works without its button."
                : $"GameSystem: '{Names.SettingsButtonName}' has no Button; the settings screen works without it.");
        }

        return button;
    }

    private void ShowSubPanels(bool sound, bool background, bool look)
    {
        SoundMenu?.SetActive(sound);
        BGMenu?.SetActive(background);
        SkinMenu?.SetActive(look);
    }
}
