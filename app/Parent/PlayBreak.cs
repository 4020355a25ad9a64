using SoundBoard.Platform;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Services;
using SoundBoard.Platform.UI;

namespace SoundBoard.App.Parent;

/// <summary>
/// The calm "Time for a break" screen, drawn over everything once the play-time limit is reached
/// (<see cref="PlayTime"/>). The board fades into it over <see cref="fadeSeconds"/> of real time; from the first
/// moment the game takes no input but the break's own grown-up gate, which alone ends the break, and the banner
/// advert is put away until the break ends. A board that
/// starts during a break (the game was started again) shows it at once. No break begins while the grown-ups'
/// panel is open: the grown-up who just set the limit sees it come when they leave.
/// </summary>
public sealed class PlayBreak : Component
{
    [Help("The break screen, hidden until the break.")]
    public SceneObject? screen;

    [Help("The break screen's backdrop, faded in.")]
    public Image? backdrop;

    [Help("The break's words, faded in with the backdrop.")]
    public Text? title;

    [Help("The way to the gate, shown once the screen has faded in.")]
    public SceneObject? grownUpsButton;

    [Help("The gate that ends the break; the game's input is held for it alone.")]
    public GrownUpGate? gate;

    [Help("The grown-ups' panel: no break begins while it is open.")]
    public SceneObject? grownUps;

    [Help("Seconds of real time the board takes to fade into the break.")]
    [Range(0f, 10f)]
    public float fadeSeconds = 2f;

    private PlayTime? _playTime;
    private Color _backdropColor;
    private Color _titleColor;
    private float _faded;
    private object? _holder;

    /// <summary>The break screen shows (fading in or done).</summary>
    public bool Showing => _holder is not null;

    protected override void Start()
    {
        _playTime = PlayTime.Of(World);
        _backdropColor = backdrop?.color ?? Color.White;
        _titleColor = title?.color ?? Color.White;
        if (gate is not null)
        {
            gate.Passed += EndBreak;
        }

        screen?.SetActive(false);
        if (_playTime.OnBreak)
        {
            BeginBreak(fade: false);
        }
    }

    protected override void Update()
    {
        if (_playTime is null)
        {
            return;
        }

        if (!Showing)
        {
            if (_playTime.OnBreak && !(grownUps.IsAlive() && grownUps.ActiveInHierarchy))
            {
                BeginBreak(fade: true);
            }

            return;
        }

        if (_faded < fadeSeconds)
        {
            _faded += World.Time.UnscaledDeltaTime;
            ShowFade();
        }
    }

    protected override void OnDestroy()
    {
        if (gate is not null)
        {
            gate.Passed -= EndBreak;
        }

        LetGo();
    }

    protected override void OnApplicationQuit() => _playTime?.Store();

    private void BeginBreak(bool fade)
    {
        // Held for the gate: its ring and keys are all that answer.
        _holder = (object?)gate ?? this;
        World.Input.Block(_holder);
        World.GetService<IAdvertising>()?.Banner.Hide();
        _faded = fade ? 0f : fadeSeconds;
        screen?.SetActive(true);
        ShowFade();
        Log.Info(Names.BreakBeganLog);
    }

    private void EndBreak()
    {
        if (!Showing)
        {
            return;
        }

        _playTime?.StartAgain();
        LetGo();
        screen?.SetActive(false);
        if (World.GetService<IAdvertising>() is { } ads && ads.IsReady(Names.BannerPlacementId))
        {
            ads.Banner.SetPosition(BannerPosition.BottomCenter);
            ads.Banner.Show(Names.BannerPlacementId);
        }

        Log.Info(Names.BreakEndedLog);
    }

    private void LetGo()
    {
        if (_holder is not null)
        {
            World.Input.Unblock(_holder);
            _holder = null;
        }
    }

    private void ShowFade()
    {
        float f = fadeSeconds <= 0f ? 1f : Math.Clamp(_faded / fadeSeconds, 0f, 1f);
        if (backdrop is not null)
        {
            backdrop.color = _backdropColor.WithAlpha(_backdropColor.A * f);
        }

        if (title is not null)
        {
            title.color = _titleColor.WithAlpha(_titleColor.A * f);
        }

        grownUpsButton?.SetActive(f >= 1f);
    }
}
