namespace PumpWash.Platform.Time;

/// <summary>
/// Turns real time into whole simulation steps of one fixed length, so the game runs at the same pace
/// whatever the drawing rate: each drawn frame runs the steps the real time since the previous frame
/// holds and carries the rest. A long frame (a debugger stop, a dragged window) counts as
/// <see cref="MaxFrameSeconds"/>, and a frame runs at most <see cref="MaxStepsPerFrame"/> steps, so a
/// stall slows the game for a moment instead of piling up ever more steps to catch up.
/// In one-step-per-frame mode every frame is exactly one step, whatever the real time (deterministic runs).
/// Timestamps are ticks of the given frequency (those of <c>Stopwatch.GetTimestamp</c> in the window).
/// </summary>
public sealed class FixedStepClock
{
    // Frame times measured in ticks are a hair off whole steps; this keeps 1/60 s from counting as 0.9999999 of a step.
    private const double RoundingSeconds = 1e-6;

    private readonly long frequency;
    private readonly double step;
    private readonly double maxFrame;
    private long frameStart;
    private bool started;
    private double carried;

    public FixedStepClock(long frequency, int stepsPerSecond, float maxFrameSeconds, int maxStepsPerFrame, bool oneStepPerFrame)
    {
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency));
        if (stepsPerSecond <= 0) throw new ArgumentOutOfRangeException(nameof(stepsPerSecond));
        if (maxStepsPerFrame < 1) throw new ArgumentOutOfRangeException(nameof(maxStepsPerFrame));
        this.frequency = frequency;
        // Real time is counted in exact steps; the float delta the scene gets is a hair longer than 1/60 s.
        step = 1.0 / stepsPerSecond;
        maxFrame = Math.Max(maxFrameSeconds, step);
        StepSeconds = 1f / stepsPerSecond;
        MaxFrameSeconds = maxFrameSeconds;
        MaxStepsPerFrame = maxStepsPerFrame;
        OneStepPerFrame = oneStepPerFrame;
    }

    /// <summary>The delta every step is run with.</summary>
    public float StepSeconds { get; }

    public float MaxFrameSeconds { get; }

    public int MaxStepsPerFrame { get; }

    public bool OneStepPerFrame { get; }

    /// <summary>Steps the current frame runs.</summary>
    public int Steps { get; private set; }

    /// <summary>Real seconds not yet simulated at the start of the current frame, carried to the next frame.</summary>
    public double CarriedSeconds => carried;

    /// <summary>
    /// A frame starts at <paramref name="now"/>: returns how many steps it runs. The first frame runs one
    /// step, so the scene has stepped before anything is drawn.
    /// </summary>
    public int BeginFrame(long now)
    {
        if (OneStepPerFrame || !started)
        {
            started = true;
            frameStart = now;
            carried = 0;
            return Steps = 1;
        }
        var elapsed = Math.Clamp((now - frameStart) / (double)frequency, 0, maxFrame);
        frameStart = now;
        carried += elapsed;
        var steps = (int)Math.Floor((carried + RoundingSeconds) / step);
        if (steps > MaxStepsPerFrame)
        {
            // Behind by more than a frame may run: the surplus is dropped, the fraction of a step kept.
            carried -= (steps - MaxStepsPerFrame) * step;
            steps = MaxStepsPerFrame;
        }
        carried -= steps * step;
        return Steps = steps;
    }

    /// <summary>
    /// The timestamp at which the slice of real time that step <paramref name="index"/> (0-based) of the
    /// current frame simulates ends: input stamped up to it belongs to that step. In one-step-per-frame
    /// mode it is the frame's start.
    /// </summary>
    public long StepEnd(int index)
    {
        if (index < 0 || index >= Steps) throw new ArgumentOutOfRangeException(nameof(index));
        // Within the rounding allowance the carry can dip below zero; a slice never ends after the frame's start.
        var behind = Math.Max(0, carried + (Steps - 1 - index) * step);
        return frameStart - (long)Math.Round(behind * frequency);
    }
}
