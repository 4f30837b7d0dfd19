namespace PumpWash.Platform.Time;

/// <summary>The one clock of a scene: time since start and the last frame's delta, in seconds.</summary>
public sealed class FrameClock
{
    private double time;

    /// <summary>Seconds since the scene started, as of the current frame.</summary>
    public float Time => (float)time;

    /// <summary>Exact time, for schedules that must not drift over long sessions.</summary>
    public double TimeExact => time;

    public float DeltaTime { get; private set; }

    /// <summary>Number of frames stepped so far; the current frame's number during a step.</summary>
    public long FrameCount { get; private set; }

    internal void Advance(float delta)
    {
        if (delta < 0f || float.IsNaN(delta)) delta = 0f;
        DeltaTime = delta;
        time += delta;
        FrameCount++;
    }
}
