namespace SoundBoard.Platform.Services;

/// <summary>
/// The player's wish for less motion on screen, one per world. On, the transition kit builds every transition
/// with blocks that only fade (no movement, scaling or spinning) and runs it at half its times; a game reads
/// <see cref="IsOn"/> to calm its own animations the same way. The desktop host's one-call start sets
/// <see cref="ForcedOn"/> and <see cref="DesktopPrefersReduced"/> for every game before its first scene.
/// <para>
/// It is on when the run was started with it forced (<see cref="ForcedOn"/>, the command line's
/// <c>--reduced-motion</c>), else as the player stored it (<see cref="Store"/>, the preference under
/// <see cref="PreferenceKey"/>: 1 on, 0 off), else as the desktop asks (<see cref="DesktopPrefersReduced"/>,
/// read by the host at start where the desktop offers such a setting).
/// </para>
/// <code>
/// bool calm = ReducedMotion.Of(World).IsOn;
/// ReducedMotion.Of(World).Store(true);   // a settings screen's switch
/// </code>
/// </summary>
public sealed class ReducedMotion
{
    /// <summary>Preference key of the player's choice: 1 reduced, 0 full motion; absent follows the desktop.</summary>
    public const string PreferenceKey = "ReducedMotion";

    /// <summary>Transition times and animation distances are multiplied by this while reduced motion is on.</summary>
    public const float Factor = 0.5f;

    private readonly World _world;

    private ReducedMotion(World world)
    {
        _world = world;
    }

    private bool _forcedOn;
    private bool _desktopPrefersReduced;

    /// <summary>Raised when <see cref="IsOn"/> has changed, for animations that calm down while they run.</summary>
    public event Action? Changed;

    /// <summary>Forced on for this run only (nothing is stored), as <c>--reduced-motion</c> does.</summary>
    public bool ForcedOn
    {
        get => _forcedOn;
        set => Change(() => _forcedOn = value);
    }

    /// <summary>The desktop's own reduced-motion or no-animation setting, as the host read it.</summary>
    public bool DesktopPrefersReduced
    {
        get => _desktopPrefersReduced;
        set => Change(() => _desktopPrefersReduced = value);
    }

    /// <summary>The player's stored choice, or null when none was stored.</summary>
    public bool? Stored => _world.Preferences.HasKey(PreferenceKey) ? _world.Preferences.GetInt(PreferenceKey) != 0 : null;

    /// <summary>True when transitions and animations should move less.</summary>
    public bool IsOn => ForcedOn || (Stored ?? DesktopPrefersReduced);

    /// <summary>The world's setting, made on first use.</summary>
    public static ReducedMotion Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        ReducedMotion? motion = world.GetService<ReducedMotion>();
        if (motion is null)
        {
            motion = new ReducedMotion(world);
            world.SetService(motion);
        }

        return motion;
    }

    /// <summary>Stores the player's choice; it outlives the run.</summary>
    public void Store(bool reduced) => Change(() => _world.Preferences.SetInt(PreferenceKey, reduced ? 1 : 0));

    /// <summary>Forgets the player's choice, so the desktop's setting counts again.</summary>
    public void ClearStored() => Change(() => _world.Preferences.DeleteKey(PreferenceKey));

    // Settings change rarely (a menu, the start): a closure per change is fine.
    private void Change(Action change)
    {
        bool was = IsOn;
        change();
        if (IsOn != was)
        {
            Changed?.Invoke();
        }
    }
}
