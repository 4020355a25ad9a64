namespace SoundBoard.Platform.Timing;

/// <summary>
/// The world's clock. Game time follows the time scale. There are two readings of it: the frame's time, which
/// moves once per frame update, and the fixed time, which moves by one fixed step at the start of every fixed
/// step. While a fixed step runs, <see cref="GameTicks"/>, <see cref="GameTime"/> and <see cref="DeltaTime"/>
/// read that step's fixed time and length; everywhere else (UI handlers before the fixed steps, updates, late
/// updates, scene loads, drawing) they read the frame's.
/// </summary>
public sealed class Time
{
    /// <summary>
    /// Ticks of game time per second: the clock counts whole nanoseconds, so fixed steps never drift.
    /// </summary>
    public const long TicksPerSecond = 1_000_000_000;

    /// <summary>
    /// Game time that counts as "reached" this early (a microsecond): frame times are floats, and 0.04f is a
    /// hair under 0.04 s, which must not cost a fixed step, a wait or a delayed call a whole frame.
    /// </summary>
    internal const long RoundingTicks = TicksPerSecond / 1_000_000;

    // Waits beyond this many steps are past any game's lifetime; the cap keeps step arithmetic from overflowing.
    private const long MaxSteps = long.MaxValue / 4;

    private float _timeScale = 1f;
    private float _fixedDeltaTime = 0.02f;

    /// <summary>Seconds of game time of the current step: the fixed step inside a fixed step, else the frame's.</summary>
    public float DeltaTime => InFixedStep ? _fixedDeltaTime : FrameDeltaTime;

    /// <summary>The frame's real time times the time scale.</summary>
    public float FrameDeltaTime { get; internal set; }

    /// <summary>The frame's real (unscaled) time.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>
    /// Seconds of game time per fixed step (from the settings, 0.02 by default); a positive finite value.
    /// </summary>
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

    /// <summary>
    /// Fixed steps of <paramref name="step"/> seconds that a wait of <paramref name="seconds"/> takes: the least
    /// n ≥ 1 with n × step ≥ seconds, both taken at their single-precision values and the product exact (a
    /// double holds it exactly), so 0.8 s at 0.02 s is 41 steps because 40 × 0.02f falls short of 0.8f.
    /// </summary>
    public static long FixedStepsFor(float seconds, float step)
    {
        if (!(seconds > 0f))
        {
            return 1;
        }

        double s = seconds;
        double d = step;
        double estimate = Math.Ceiling(s / d);
        if (!(estimate < MaxSteps))
        {
            return MaxSteps;
        }

        long n = Math.Max(1L, (long)estimate);
        while (n * d < s)
        {
            n++;
        }

        while (n > 1 && (n - 1) * d >= s)
        {
            n--;
        }

        return n;
    }

    /// <summary>Multiplies all game time. 0 stands game time still; negative values are taken as 0.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsNaN(value) || value < 0f ? 0f : value;
    }

    /// <summary>Game time in seconds: the fixed step's inside a fixed step, else the frame's.</summary>
    public double GameTime => GameTicks / (double)TicksPerSecond;

    /// <summary>Game time in whole ticks: the fixed step's inside a fixed step, else the frame's.</summary>
    public long GameTicks => InFixedStep ? FixedTicks : FrameTicks;

    /// <summary>The frame's game time since the world started, in whole ticks; it moves at each frame update.</summary>
    public long FrameTicks { get; internal set; }

    /// <summary>
    /// Game time of the current (inside a fixed step) or last fixed step, in whole ticks. It never runs behind
    /// the frame's time by a whole step: steps dropped from a backlog move it on as if they had run.
    /// </summary>
    public long FixedTicks { get; internal set; }

    /// <summary>Game time of the frame's update, in whole ticks (0 while the time scale is 0).</summary>
    public long FrameDeltaTicks { get; internal set; }

    /// <summary>Real seconds since the world started, unscaled.</summary>
    public double UnscaledTime { get; internal set; }

    /// <summary>Frames run so far.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>Fixed steps run so far (dropped ones not counted).</summary>
    public long FixedStepCount { get; internal set; }

    /// <summary>Game time of the current or last fixed step, in seconds.</summary>
    public double FixedTime => FixedTicks / (double)TicksPerSecond;

    /// <summary>True inside a fixed step: <see cref="DeltaTime"/> is then the fixed step's length.</summary>
    public bool InFixedStep { get; internal set; }

    // Fixed steps run or dropped: the fixed clock in steps, by which waits and calls begun in a fixed step are due.
    internal long FixedStepsElapsed { get; set; }

    // Counts frame updates begun; what a frame update schedules is looked at from the next one on.
    internal long UpdatesBegun { get; set; }
}
