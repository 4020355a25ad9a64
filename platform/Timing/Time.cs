namespace SoundBoard.Platform.Timing;

/// <summary>
/// The world's clock. Game time follows the time scale; inside a fixed step the delta is the fixed step length.
/// </summary>
public sealed class Time
{
    public const long TicksPerSecond = 1_000_000_000;

    /// <summary>
    /// Game time that counts as "reached" this early (a microsecond): frame times are floats, and 0.04f is a
    /// hair under 0.04 s, which must not cost a fixed step, a wait or a delayed call a whole frame.
    /// </summary>
    internal const long RoundingTicks = TicksPerSecond / 1_000_000;

    private float _timeScale = 1f;
    private float _fixedDeltaTime = 0.02f;

    /// <summary>Seconds of game time of the current step: the fixed step inside a fixed step, else the frame's.</summary>
    public float DeltaTime => InFixedStep ? _fixedDeltaTime : FrameDeltaTime;

    /// <summary>The frame's real time times the time scale.</summary>
    public float FrameDeltaTime { get; internal set; }

    /// <summary>The frame's real (unscaled) time.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), "The fixed step must be a positive number of seconds.");
            }

            _fixedDeltaTime = value;
        }
    }

    internal long FixedStepTicks => ToTicks(_fixedDeltaTime);

    /// <summary>Seconds as whole ticks, rounded to the nearest; negative and NaN give 0.</summary>
    public static long ToTicks(double seconds) =>
        double.IsNaN(seconds) || seconds <= 0d ? 0L : seconds >= long.MaxValue / (double)TicksPerSecond ? long.MaxValue / 4 : (long)Math.Round(seconds * TicksPerSecond);

    /// <summary>Multiplies all game time. 0 stands game time still; negative values are taken as 0.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsNaN(value) || value < 0f ? 0f : value;
    }

    /// <summary>Game time since the world started, in seconds.</summary>
    public double GameTime => GameTicks / (double)TicksPerSecond;

    /// <summary>Game time since the world started, in whole ticks: waits and delayed calls are due by it.</summary>
    public long GameTicks { get; internal set; }

    /// <summary>Game time of the current frame, in whole ticks (0 while the time scale is 0).</summary>
    public long FrameDeltaTicks { get; internal set; }

    public double UnscaledTime { get; internal set; }

    public long FrameCount { get; internal set; }

    public long FixedStepCount { get; internal set; }

    /// <summary>Game time of the fixed steps run so far (whole ticks, so it never drifts).</summary>
    public double FixedTime => FixedStepCount * (double)_fixedDeltaTime;

    public bool InFixedStep { get; internal set; }

    // Counts frame updates begun; what a frame update schedules is looked at from the next one on.
    internal long UpdatesBegun { get; set; }
}
