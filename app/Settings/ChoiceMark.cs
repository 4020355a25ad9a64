using SoundBoard.App.Board;
using SoundBoard.Platform;
using SoundBoard.Platform.Objects;

namespace SoundBoard.App.Settings;

/// <summary>
/// Marks the button of a settings sub-panel whose choice is the current one: the voice effect the sound button
/// plays with, the stored background or the look the character wears. It reads the choice from the button's
/// own <see cref="SoundChooseButton"/>, <see cref="BackgroundButton"/> or <see cref="LookButton"/>.
/// </summary>
public sealed class ChoiceMark : Component
{
    [Help("Shown while this button's choice is the current one (a child of the button).")]
    [Required]
    public SceneObject? mark;

    private GameSystem? _system;
    private SoundChooseButton? _voice;
    private BackgroundButton? _background;
    private LookButton? _look;
    private CharacterLook? _worn;

    /// <summary>Whether this button's choice is the current one.</summary>
    public bool IsCurrent
    {
        get
        {
            if (_voice is not null)
            {
                return _system.IsAlive() && _system.Sound_Code_True == _voice.Choose_Code;
            }

            if (_background is not null)
            {
                return Preferences.GetInt(Names.BackgroundChoiceKey, 0) == _background.choice;
            }

            // The look worn, after any fallback, else the stored one.
            return _look is not null
                && (_worn.IsAlive() ? _worn.CurrentLook : Preferences.GetInt(Names.LookKey, 0)) == _look.look;
        }
    }

    protected override void Awake()
    {
        _voice = GetComponent<SoundChooseButton>();
        _background = GetComponent<BackgroundButton>();
        _look = GetComponent<LookButton>();
        if (_voice is null && _background is null && _look is null)
        {
            Log.Warning($"ChoiceMark on '{Name}': the object holds no voice, background or look button; nothing is marked.");
        }
    }

    // The panel may open in a frame whose updates have run: mark at once.
    protected override void OnEnable() => Show();

    protected override void LateUpdate() => Show();

    private void Show()
    {
        if (_voice is not null && !_system.IsAlive())
        {
            _system = World.Find(Names.SystemObjectName)?.GetComponent<GameSystem>();
        }

        if (_look is not null && !_worn.IsAlive())
        {
            _worn = World.Find(Names.CharacterObjectName)?.GetComponent<CharacterLook>();
        }

        bool on = IsCurrent;
        if (mark.IsAlive() && mark.ActiveSelf != on)
        {
            mark.SetActive(on);
        }
    }
}
