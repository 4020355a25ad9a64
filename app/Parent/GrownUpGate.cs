using System.Numerics;
using SoundBoard.Platform;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Inputs;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.UI;

namespace SoundBoard.App.Parent;

/// <summary>
/// The grown-up gate in front of what a parent decides (the microphone, the volume, child mode, the gallery,
/// quitting). The settings screen's Grown-ups button opens it: a marked ring that fills, light by light, while it
/// is pressed and held, or while Enter is held with no other key; after <see cref="holdSeconds"/> of real time the
/// grown-ups' panel opens. Letting go empties the ring, and nothing else happens: a wrong try costs nothing and
/// says nothing. A small child's taps never last that long, and a child leaning on the keyboard holds more than
/// one key. Its close button (and Escape or Backspace, where they are not locked) leaves the gate. Both panels
/// close with the settings screen.
/// </summary>
public sealed class GrownUpGate : Component
{
    [Help("The gate: its panel, hidden until the Grown-ups button opens it.")]
    public SceneObject? gate;

    [Help("The ring to press and hold.")]
    public Button? ring;

    [Help("The grown-ups' panel the gate opens.")]
    public SceneObject? grownUps;

    [Help("One light of the ring.")]
    public Sprite? dotSprite;

    [Help("Lights round the ring.")]
    public int ringDots = 24;

    [Help("Distance of the lights from the ring's centre, in canvas units.")]
    public float ringRadius = 190f;

    [Help("Seconds of real time the ring (or Enter alone) must be held.")]
    public float holdSeconds = 3f;

    private static readonly Color s_unlit = new(0.55f, 0.57f, 0.66f, 0.8f);
    private static readonly Color s_lit = new(1f, 0.79f, 0.29f, 1f);

    private Image[] _dots = [];
    private float _held;
    private int _shownLit = -1;

    /// <summary>Someone held on long enough: after the grown-ups' panel (if any) has opened.</summary>
    public event Action? Passed;

    /// <summary>Times the gate has let someone through in this run.</summary>
    public int Passes { get; private set; }

    public bool IsOpen => gate.IsAlive() && gate.ActiveSelf;

    /// <summary>The Grown-ups button's handler: shows the gate with an empty ring.</summary>
    public void Open()
    {
        _held = 0f;
        gate?.SetActive(true);
        ShowRing();
    }

    /// <summary>The gate's close button: back to the settings screen.</summary>
    public void Close()
    {
        _held = 0f;
        gate?.SetActive(false);
    }

    /// <summary>The grown-ups' panel's Done button.</summary>
    public void Done() => grownUps?.SetActive(false);

    protected override void Awake()
    {
        if (ring is null)
        {
            return;
        }

        _dots = new Image[ringDots];
        for (int i = 0; i < ringDots; i++)
        {
            // Clockwise from the top, as a clock's hand fills it.
            float a = (MathF.PI / 2f) - (2f * MathF.PI * i / ringDots);
            SceneObject dot = World.CreateObject($"GateDot{i}", ring.Transform);
            UIRect rect = dot.AddComponent<UIRect>();
            rect.anchoredPosition = new Vector2(MathF.Cos(a), MathF.Sin(a)) * ringRadius;
            rect.sizeDelta = new Vector2(26f, 26f);
            Image image = dot.AddComponent<Image>();
            image.sprite = dotSprite;
            image.raycastTarget = false;
            _dots[i] = image;
        }
    }

    protected override void Update()
    {
        if (!IsOpen)
        {
            return;
        }

        // Keys held back for the gate alone (by the break screen) still reach it.
        if (Input.GetKeyDownPast(this, KeyCode.Escape) || Input.GetKeyDownPast(this, KeyCode.Backspace))
        {
            Close();
            return;
        }

        InputFrame raw = World.Input.Raw;
        bool enterAlone = raw.HeldKeys.Count == 1 && Input.GetKeyPast(this, KeyCode.Enter);
        bool holding = (ring is not null && ring.State == ButtonState.Pressed) || enterAlone;
        _held = holding ? _held + World.Time.UnscaledDeltaTime : 0f;
        if (_held >= holdSeconds)
        {
            Passes++;
            Log.Info(Names.GatePassedLog);
            Close();
            grownUps?.SetActive(true);
            Passed?.Invoke();
            return;
        }

        ShowRing();
    }

    // The screen closed: so do the gate and the grown-ups' panel, and the next visit starts locked.
    protected override void OnDisable()
    {
        Close();
        Done();
    }

    private void ShowRing()
    {
        int lit = (int)(_held / holdSeconds * _dots.Length);
        if (lit == _shownLit)
        {
            return;
        }

        _shownLit = lit;
        for (int i = 0; i < _dots.Length; i++)
        {
            _dots[i].color = i < lit ? s_lit : s_unlit;
        }
    }
}
