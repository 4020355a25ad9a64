using SoundBoard.Platform.Inputs;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Scenes;
using SoundBoard.Platform.Services;

namespace SoundBoard.Platform.Timing;

/// <summary>
/// Runs one frame of the world. Phases, in order:
/// <list type="number">
/// <item>Poll input, then the before-frame handlers (the UI system: button handlers run here).</item>
/// <item>Fixed steps: the frame's real time × time scale is added, in whole ticks, to an accumulator; while it
/// holds a fixed step, the fixed clock moves on by one step and the step runs with the game clock reading that
/// step's fixed time and the time delta the fixed step length: pending starts, <c>FixedUpdate</c>, the routines
/// waiting for a fixed step, then the seconds waits and delayed calls begun in earlier fixed steps whose step has
/// come. A frame runs at most <see cref="ProjectSettings.MaxFixedStepsPerFrame"/> steps and drops the rest of its
/// backlog; the fixed clock counts dropped steps as passed, so it never runs behind the frame's time.</item>
/// <item>Frame update, with the game clock reading the frame's time and delta = real time × time scale: pending
/// starts, <c>Update</c>, then routines waiting for a frame, for seconds of game time (begun outside fixed
/// steps), for a condition; then due delayed calls scheduled outside fixed steps.</item>
/// <item><c>LateUpdate</c>.</item>
/// <item>A requested scene load is carried out.</item>
/// <item>Pending starts once more: everything made or enabled in this frame has had its <c>Start</c> before the
/// frame is drawn, so nothing is drawn in a pose its <c>Start</c> has not set.</item>
/// <item>Preferences changed in the frame are handed to their writer.</item>
/// </list>
/// Drawing comes after <see cref="Step"/>, from the host; it must make no objects. At time scale 0 game time
/// stands still: no fixed steps, no seconds waits end, no delayed calls run.
/// A wait of A seconds begun in fixed step k ends in the first fixed step m with (m − k) × step ≥ A (the
/// single-precision values multiplied exactly), whatever the frame rate. Frame time is counted in whole ticks;
/// a wait or call begun outside fixed steps is due up to a microsecond early, so float frame times (0.04f is a
/// hair under 0.04) never cost a frame. A fixed-step wait made during a fixed step belongs to the next one; a
/// frame wait or a delayed call made during a frame update is first looked at in the next frame.
/// </summary>
public sealed class FrameLoop
{
    private static readonly Action<Component> s_fixedUpdate = static c => c.RunFixedUpdate();
    private static readonly Action<Component> s_update = static c => c.RunUpdate();
    private static readonly Action<Component> s_lateUpdate = static c => c.RunLateUpdate();

    private readonly World _world;
    private readonly Action<Component> _callFixed;
    private readonly Action<Component> _callUpdate;
    private readonly Action<Component> _callLate;
    private long _accumulatorTicks;

    internal FrameLoop(World world)
    {
        _world = world;
        _callFixed = c => _world.Objects.Call(c, s_fixedUpdate, "FixedUpdate");
        _callUpdate = c => _world.Objects.Call(c, s_update, "Update");
        _callLate = c => _world.Objects.Call(c, s_lateUpdate, "LateUpdate");
    }

    // Replaced, never changed in place, so a frame runs the handlers there were when it began.
    private Action<float>[] _beforeFrame = [];

    /// <summary>
    /// Runs before the fixed steps each frame, with the real frame time (the UI system, the advert overlay).
    /// Handlers run in the order they were added; one that throws is reported and the others still run.
    /// </summary>
    public event Action<float> BeforeFrame
    {
        add => _beforeFrame = [.. _beforeFrame, value];
        remove
        {
            int i = Array.LastIndexOf(_beforeFrame, value);
            if (i >= 0)
            {
                _beforeFrame = [.. _beforeFrame[..i], .. _beforeFrame[(i + 1)..]];
            }
        }
    }

    internal void Step(float realDeltaSeconds)
    {
        World w = _world;
        float real = float.IsNaN(realDeltaSeconds) || realDeltaSeconds < 0f ? 0f : realDeltaSeconds;

        // Game time of the frame in whole ticks: the fixed steps and the game clock both count these.
        long frameTicks = Time.ToTicks(real * (double)w.Time.TimeScale);

        // 1. Input, then the before-frame handlers.
        w.Input.Poll();
        RunBeforeFrame(real);

        // 2. Fixed steps, counted in whole ticks so they never drift.
        RunFixedSteps(frameTicks);

        // 3. Frame update.
        RunFrameUpdate(real, frameTicks);

        // 4. Late update.
        w.Objects.LateUpdaters.ForEach(_callLate);

        // 5. Scene load.
        w.Scenes.CarryOutPendingLoad();

        // 6. Whatever the update, late update or load made since the last pending starts is started before it
        // is drawn.
        w.Objects.RunPendingStarts();

        // 7. This frame's preference changes go to the writer (on disk a few milliseconds later, off the frame).
        w.Preferences.Flush();
        w.Faults.Tick(w.Time.UnscaledTime);
        w.AudioDevice.Update();
        w.Time.FrameCount++;
    }

    private void RunBeforeFrame(float real)
    {
        // Handlers added or removed by a handler count from the next frame.
        Action<float>[] handlers = _beforeFrame;
        for (int i = 0; i < handlers.Length; i++)
        {
            Action<float> handler = handlers[i];
            try
            {
                handler(real);
            }
            catch (Exception e)
            {
                _world.Faults.Report(handler.Target ?? handler.Method, "A before-frame handler", e, HandlerName(handler));
            }
        }
    }

    private void RunFixedSteps(long frameTicks)
    {
        Time time = _world.Time;
        long stepTicks = time.FixedStepTicks;
        _accumulatorTicks += frameTicks;
        int steps = 0;
        int max = Math.Max(1, _world.Settings.MaxFixedStepsPerFrame);
        while (_accumulatorTicks + Time.RoundingTicks >= stepTicks)
        {
            if (steps == max)
            {
                // Fell far behind: keep only the part step rather than spiralling. The fixed clock moves on over
                // the dropped steps, so what waits on it is not held back by steps that never ran.
                long dropped = (_accumulatorTicks + Time.RoundingTicks) / stepTicks;
                DroppedFixedSteps += dropped;
                _accumulatorTicks -= dropped * stepTicks;
                time.FixedStepsElapsed += dropped;
                time.FixedTicks += dropped * stepTicks;
                break;
            }

            _accumulatorTicks -= stepTicks;
            steps++;
            RunFixedStep(time, stepTicks);
        }
    }

    private void RunFixedStep(Time time, long stepTicks)
    {
        World w = _world;
        time.FixedStepCount++;
        time.FixedStepsElapsed++;
        time.FixedTicks += stepTicks;
        time.InFixedStep = true;
        try
        {
            w.Routines.BeginFixedStep();
            w.Objects.RunPendingStarts();
            w.Objects.FixedUpdaters.ForEach(_callFixed);
            w.Routines.ResumeFixed();
            w.Routines.ResumeFixedSeconds();
            w.DelayedCalls.RunDueFixed();
        }
        finally
        {
            time.InFixedStep = false;
        }
    }

    private void RunFrameUpdate(float real, long frameTicks)
    {
        World w = _world;
        Time time = w.Time;
        time.UnscaledDeltaTime = real;
        time.FrameDeltaTime = real * time.TimeScale;
        time.FrameDeltaTicks = frameTicks;
        time.FrameTicks += frameTicks;
        time.UnscaledTime += real;
        time.UpdatesBegun++;
        w.Routines.BeginFrame();
        w.Objects.RunPendingStarts();
        w.Objects.Updaters.ForEach(_callUpdate);
        w.Routines.ResumeFrame();
        w.DelayedCalls.RunDue();
    }

    internal static string HandlerName(Delegate handler) => $"{handler.Method.DeclaringType?.Name}.{handler.Method.Name}";

    /// <summary>Fixed steps dropped from backlogs so far (frames that fell far behind).</summary>
    public long DroppedFixedSteps { get; private set; }
}
