namespace PumpWash.Platform.Time;

/// <summary>What a frame routine waits for before its next step.</summary>
public readonly struct Wait
{
    private Wait(bool nextFrame, float seconds)
    {
        IsNextFrame = nextFrame;
        Duration = seconds;
    }

    public bool IsNextFrame { get; }

    public float Duration { get; }

    /// <summary>Resume in the next frame.</summary>
    public static Wait NextFrame => new(true, 0f);

    /// <summary>Resume once this many seconds of game time have passed (at the earliest in the next frame).</summary>
    public static Wait Seconds(float seconds) => new(false, seconds < 0f ? 0f : seconds);
}
