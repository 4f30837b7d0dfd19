namespace PumpWash.Desktop;

/// <summary>
/// Whether the next frame's update runs during this frame, while the driver's threads finish drawing:
/// more frames a second on a software driver, for one frame more between input and picture. So it is
/// chosen only while the frames use up the cap's time: after <see cref="EnterAfter"/> frames in a row
/// with less than <see cref="TightMs"/> to spare, and left after <see cref="LeaveAfter"/> frames in a
/// row with more than <see cref="RoomyMs"/>, which frames without it would still have. Needs no window.
/// </summary>
internal sealed class UpdateAheadChooser
{
    public const double TightMs = 0.5;
    public const double RoomyMs = 4.0;
    public const int EnterAfter = 30;
    public const int LeaveAfter = 120;

    private int run;

    public bool Ahead { get; private set; }

    /// <summary>Notes how long the frame cap had left to wait for this frame (0 when it had to wait for none).</summary>
    public void Observe(double spareMs)
    {
        var towardsOther = Ahead ? spareMs > RoomyMs : spareMs < TightMs;
        run = towardsOther ? run + 1 : 0;
        if (run < (Ahead ? LeaveAfter : EnterAfter)) return;
        Ahead = !Ahead;
        run = 0;
    }
}
