using SoundBoard.Platform;
using SoundBoard.Platform.Inputs;

namespace SoundBoard.App.Parent;

/// <summary>
/// The locked-down mode for a child, one per world. On, the game fills the screen of its monitor, hides the pointer
/// once it has been still for 3 s, and does not see the developer keys (the time keys, the kit's keys) nor the
/// keys that leave a screen or the window's full screen; it is left only through the grown-up gate. It is on when
/// the run was started with <c>--child-mode</c> (<see cref="ForcedOn"/>) or a grown-up stored it on
/// (<see cref="Store"/>). Off, F11 turns full screen on and off.
/// </summary>
public sealed class ChildMode
{
    // Q W E set the time scale; T Y G H drive the kit; O L A step the gallery's looks; Escape and Backspace leave a
    // screen; F11 leaves full screen.
    private static readonly KeyCode[] s_lockedKeys =
    [
        KeyCode.Q, KeyCode.W, KeyCode.E, KeyCode.T, KeyCode.Y, KeyCode.G, KeyCode.H, KeyCode.O, KeyCode.L, KeyCode.A,
        KeyCode.Escape, KeyCode.Backspace, KeyCode.F11,
    ];

    private readonly World _world;
    private bool _forcedOn;
    private bool _fullScreenByKey;
    private bool _applied;

    private ChildMode(World world)
    {
        _world = world;
        world.Loop.BeforeFrame += _ => Follow();
    }

    /// <summary>The world's child mode, made on first call.</summary>
    public static ChildMode Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        ChildMode? mode = world.GetService<ChildMode>();
        if (mode is null)
        {
            mode = new ChildMode(world);
            world.SetService(mode);
            mode.Apply();
        }

        return mode;
    }

    /// <summary>On for this run whatever is stored, as <c>--child-mode</c> does; only this run's own switch can end it.</summary>
    public bool ForcedOn
    {
        get => _forcedOn;
        set
        {
            _forcedOn = value;
            Apply();
        }
    }

    /// <summary>The grown-up's stored choice.</summary>
    public bool Stored => _world.Preferences.GetInt(Names.ChildModeKey, 0) == 1;

    public bool IsOn => _forcedOn || Stored;

    /// <summary>Stores the choice; turning it off also ends a forced run's child mode (a grown-up did it).</summary>
    public void Store(bool on)
    {
        _world.Preferences.SetInt(Names.ChildModeKey, on ? 1 : 0);
        if (!on)
        {
            _forcedOn = false;
        }

        Apply();
    }

    private void Follow()
    {
        if (!IsOn && _world.Input.GetKeyDown(KeyCode.F11))
        {
            _fullScreenByKey = !_fullScreenByKey;
        }

        if (_applied != IsOn)
        {
            Apply();
        }

        _world.Screen.FullScreen = IsOn || _fullScreenByKey;
    }

    private void Apply()
    {
        bool on = IsOn;
        _applied = on;
        foreach (KeyCode k in s_lockedKeys)
        {
            _world.Input.Ignore(k, on);
        }

        _world.Screen.HideIdleCursor = on;
        _world.Screen.FullScreen = on || _fullScreenByKey;
    }
}
