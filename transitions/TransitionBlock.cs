using System.Numerics;
using SoundBoard.Platform;
using SoundBoard.Platform.Animation;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Timing;

namespace SoundBoard.Transitions;

/// <summary>
/// One tile of a transition grid. Once released with <see cref="Play"/> it animates its scale, position,
/// rotation about z and sprite alpha along the six curves over <see cref="_animationTime"/> seconds of game
/// time: forward from curve time 0 to 1 for <see cref="TransitionType.Out"/>, backward from 1 to 0 for
/// <see cref="TransitionType.In"/>, ending exactly on the last curve time either way. Curve time 1 is the
/// covering pose (full base size, in its cell, whole turns, fully visible).
/// </summary>
[RequireComponent(typeof(SpriteRenderer))]
public sealed class TransitionBlock : Component
{
    // Nothing has been written yet: the first application of every enabled channel always writes.
    private const float NothingWritten = float.MaxValue;

    /// <summary>
    /// Multiplier of the block's base x scale over the animation. End it at 1.0 so the block fills its cell.
    /// </summary>
    [Help("Multiplier of the block's base x scale over the animation. End it at 1.0 so the block fills its cell.")]
    public Curve _xScaleOverTime = Curve.Constant(1f);

    /// <summary>
    /// Multiplier of the block's base y scale over the animation. End it at 1.0 so the block fills its cell.
    /// </summary>
    [Help("Multiplier of the block's base y scale over the animation. End it at 1.0 so the block fills its cell.")]
    public Curve _yScaleOverTime = Curve.Constant(1f);

    /// <summary>
    /// Offset of the block's x position, in block widths (1.0 moves it one block). End it at 0.0 so the block sits in
    /// its cell.
    /// </summary>
    [Help("Offset of the block's x position, in block widths (1.0 moves it one block). End it at 0.0 so the block sits in its cell.")]
    public Curve _xPositionOverTime = Curve.Constant(0f);

    /// <summary>
    /// Offset of the block's y position, in block heights (1.0 moves it one block). End it at 0.0 so the block sits in
    /// its cell.
    /// </summary>
    [Help("Offset of the block's y position, in block heights (1.0 moves it one block). End it at 0.0 so the block sits in its cell.")]
    public Curve _yPositionOverTime = Curve.Constant(0f);

    /// <summary>
    /// Rotation of the block about the view axis, in turns (1.0 is 360 degrees). End it at a whole number so the block
    /// sits square.
    /// </summary>
    [Help("Rotation of the block about the view axis, in turns (1.0 is 360 degrees). End it at a whole number so the block sits square.")]
    public Curve _rotationOverTime = Curve.Constant(0f);

    /// <summary>
    /// Alpha of the block's sprite, 0.0 transparent to 1.0 fully visible. End it at 1.0 so the block hides what is
    /// behind it.
    /// </summary>
    [Help("Alpha of the block's sprite, 0.0 transparent to 1.0 fully visible. End it at 1.0 so the block hides what is behind it.")]
    public Curve _alphaOverTime = Curve.Constant(1f);

    /// <summary>Seconds the block's animation takes; set by the controller.</summary>
    [Hidden]
    public float _animationTime;

    /// <summary>Whether the block reveals (in) or covers (out); set by the controller.</summary>
    [Hidden]
    public TransitionType _transitionType = TransitionType.In;

    /// <summary>Steps skipped between pose writes (0 writes every step); set by the controller.</summary>
    [Hidden]
    public int _skipEveryXBlockUpdates;

    /// <summary>Whether the scale curves are applied; off when the template's curves leave scale alone.</summary>
    [Hidden]
    public bool _useScale = true;

    /// <summary>Whether the position curves are applied.</summary>
    [Hidden]
    public bool _usePosition = true;

    /// <summary>Whether the rotation curve is applied.</summary>
    [Hidden]
    public bool _useRotation = true;

    /// <summary>Whether the alpha curve is applied.</summary>
    [Hidden]
    public bool _useAlpha = true;

    private Transform? _transform;
    private SpriteRenderer? _renderer;
    private Vector3 _baseScale;
    private Vector3 _basePosition;
    private float _baseRotation;
    private float _lastScaleX;
    private float _lastScaleY;
    private float _lastPositionX;
    private float _lastPositionY;
    private float _lastRotation;
    private float _lastAlpha;
    private bool _hasStarted;

    // Made with the block, which for a grid's blocks is in the frames before it is shown.
    private readonly TransitionBlockAnimation _animation;

    /// <summary>Made by scene data, copies and <c>AddComponent</c>; the settings come from its fields.</summary>
    public TransitionBlock() => _animation = new TransitionBlockAnimation(this);

    /// <summary>Starts the animation; its first step runs inside this call.</summary>
    public void Play()
    {
        // Released before the engine's first start (only code that bypasses the order can do that):
        // capture the base pose first so the animation has something to work from.
        if (!_hasStarted)
        {
            FirstStart();
        }

        // The block's own routine object serves every release once the last one has ended; a block released
        // again while it still runs gets a second one, as two starts of an iterator would.
        bool skips = _skipEveryXBlockUpdates != 1;
        TransitionBlockAnimation animation = _animation.InUse ? new TransitionBlockAnimation(this) : _animation;
        StartRoutine(animation.Begin(skips));
    }

    // Runs before the block's first step: references and base pose, then the start pose, so an In grid
    // covers the screen from its first frame.
    /// <inheritdoc/>
    protected override void Start()
    {
        if (!_hasStarted)
        {
            FirstStart();
        }
    }

    private void FirstStart()
    {
        _hasStarted = true;
        _transform = Transform;
        _renderer = GetComponent<SpriteRenderer>();
        _baseScale = _transform.LocalScale;
        _basePosition = _transform.LocalPosition;
        _baseRotation = _transform.LocalEulerAngles.Z;
        _lastScaleX = NothingWritten;
        _lastScaleY = NothingWritten;
        _lastPositionX = NothingWritten;
        _lastPositionY = NothingWritten;
        _lastRotation = NothingWritten;
        _lastAlpha = NothingWritten;
        ApplyPose(_transitionType == TransitionType.In ? 1f : 0f);
    }

    internal void ApplyPose(float t)
    {
        if (_useScale)
        {
            ApplyScale(t);
        }

        if (_usePosition)
        {
            ApplyPosition(t);
        }

        if (_useRotation)
        {
            ApplyRotation(t);
        }

        if (_useAlpha)
        {
            ApplyAlpha(t);
        }
    }

    internal void ApplyScale(float t)
    {
        float sx = _baseScale.X * _xScaleOverTime.Evaluate(t);
        float sy = _baseScale.Y * _yScaleOverTime.Evaluate(t);
        if (IsUnchanged(sx, _lastScaleX) && IsUnchanged(sy, _lastScaleY))
        {
            return;
        }

        _transform!.LocalScale = new Vector3(sx, sy, _baseScale.Z);
        _lastScaleX = sx;
        _lastScaleY = sy;
    }

    internal void ApplyPosition(float t)
    {
        // Offsets are in base block sizes, not in the animated scale.
        float px = _basePosition.X + (_xPositionOverTime.Evaluate(t) * _baseScale.X);
        float py = _basePosition.Y + (_yPositionOverTime.Evaluate(t) * _baseScale.Y);
        if (IsUnchanged(px, _lastPositionX) && IsUnchanged(py, _lastPositionY))
        {
            return;
        }

        _transform!.LocalPosition = new Vector3(px, py, _basePosition.Z);
        _lastPositionX = px;
        _lastPositionY = py;
    }

    internal void ApplyRotation(float t)
    {
        float r = _baseRotation + (_rotationOverTime.Evaluate(t) * 360f);
        if (IsUnchanged(r, _lastRotation))
        {
            return;
        }

        _transform!.LocalEulerAngles = new Vector3(0f, 0f, r);
        _lastRotation = r;
    }

    internal void ApplyAlpha(float t)
    {
        float a = _alphaOverTime.Evaluate(t);
        if (IsUnchanged(a, _lastAlpha))
        {
            return;
        }

        Color c = _renderer!.color;
        _renderer.color = new Color(c.R, c.G, c.B, a);
        _lastAlpha = a;
    }

    // Below the engine's epsilon only an equal value passes, so a write is skipped only when nothing changed.
    internal static bool IsUnchanged(float a, float b) => MathF.Abs(a - b) < MathConstants.Epsilon;

    internal float CurveTime(float elapsed)
    {
        float p = elapsed / _animationTime;
        return _transitionType == TransitionType.Out ? p : 1f - p;
    }

    internal float FinalCurveTime => _transitionType == TransitionType.Out ? 1f : 0f;

    /// <summary>
    /// Fixed steps from <see cref="Play"/> to the final pose, counted as the animation counts them: the
    /// step is summed in single precision until the sum reaches the animation time.
    /// </summary>
    internal static long FixedStepsToFinish(float animationTime, float fixedStep)
    {
        if (!(fixedStep > 0f))
        {
            return 0;
        }

        float e = 0f;
        long steps = 0;

        // A sum that stops growing (a step lost against a huge time) never reaches it; a cap keeps this finite.
        while (e < animationTime && steps < 1_000_000)
        {
            e += fixedStep;
            steps++;
        }

        return steps;
    }
}
