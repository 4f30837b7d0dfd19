namespace PumpWash.Desktop;

/// <summary>
/// How large the 3D pass is drawn, as a share of the window's side (the copy to the window scales it up
/// and smooths it). A number in the settings is used as it stands. Otherwise a software driver draws the
/// first frames at full size, and when their median is over <see cref="AimMs"/> the pass steps down to a
/// smaller level and measures again, until the frames fit or no smaller level is allowed; a GPU stays at
/// full size. The real frames are measured, none is added, less what a frame cap waits. A new window
/// size measures anew. A settled choice keeps watching: the first frames can be lighter than what the
/// board comes to, so when a few seconds' median is over a 60 fps frame it steps down again (never back
/// up, which would only swing).
/// </summary>
public sealed class RenderScaleChooser
{
    /// <summary>The levels tried, largest first.</summary>
    public static readonly float[] Levels = { 1f, 0.75f, 0.5f };

    public const double BudgetMs = 1000.0 / 60.0;

    /// <summary>
    /// What a choice aims at, well below the budget: a pass chosen near the edge goes over it whenever
    /// the machine has other work, and the slow moments (a new object's uploads) come out at about twice
    /// the usual frame, which from 10 ms stays within two 60 fps frames with room to spare. A full board
    /// in a full-HD window on a software driver is then drawn at half size, whose frames cost about as
    /// much as a plain program's drawing the same at full size.
    /// </summary>
    public const double AimMs = 10.0;

    /// <summary>
    /// The fewest pixels a scaled pass keeps: below a phone-sized window's worth the dirt at the camera's
    /// distance smears, so a small window stays at full size however slow it is.
    /// </summary>
    public const int MinScaledPixels = 540 * 960;

    /// <summary>Frames left out after start and after each change (start-up, uploads, the new target).</summary>
    public const int SettleFrames = 20;

    /// <summary>Frames whose median decides.</summary>
    public const int SampleFrames = 30;

    /// <summary>Frames whose median a settled choice watches (five seconds at 60 fps).</summary>
    public const int WatchFrames = 300;

    private readonly float? setting;
    private readonly bool measures;
    private readonly double[] samples = new double[SampleFrames];
    private readonly double[] watched = new double[WatchFrames];
    private int watchedCount;
    private int skip = SettleFrames;
    private int count;
    private int width;
    private int height;

    /// <param name="setting">The settings value: a fixed scale, or null to choose by measurement.</param>
    /// <param name="softwareDriver">Whether every pixel is paid for on the processor; only then is a smaller pass worth it.</param>
    public RenderScaleChooser(float? setting, bool softwareDriver)
    {
        this.setting = setting;
        measures = setting == null && softwareDriver;
        Scale = setting ?? 1f;
        Settled = !measures;
    }

    /// <summary>The settings value this chooser follows.</summary>
    public float? Setting => setting;

    public float Scale { get; private set; }

    /// <summary>Whether the choice is made (or was never to be made by measurement).</summary>
    public bool Settled { get; private set; }

    /// <summary>Tells the window's size in pixels; a change starts the measurement over at full size.</summary>
    public void Resize(int windowWidth, int windowHeight)
    {
        if (windowWidth == width && windowHeight == height) return;
        width = windowWidth;
        height = windowHeight;
        if (!measures) return;
        Scale = 1f;
        Settled = false;
        Restart();
    }

    /// <summary>
    /// Takes the whole time of one frame drawn at <see cref="Scale"/> and how much of it the frame cap
    /// waited: a capped frame takes its 60th of a second however little it needs, and only what it
    /// needs counts.
    /// </summary>
    public void Observe(double frameMs, double waitedMs = 0)
    {
        frameMs = Math.Max(0, frameMs - waitedMs);
        if (Settled)
        {
            if (measures) Watch(frameMs);
            return;
        }
        if (skip > 0)
        {
            skip--;
            return;
        }
        samples[count++] = frameMs;
        if (count < SampleFrames) return;
        Array.Sort(samples);
        var median = FrameTimings.Percentile(samples, 0.5);
        var next = Next(Scale, median, width, height, AimMs);
        if (next == Scale) Settled = true;
        else Scale = next;
        Restart();
    }

    /// <summary>
    /// The scale to draw at after frames at <paramref name="scale"/> measured a median of
    /// <paramref name="medianMs"/>: itself when they fit in <paramref name="limitMs"/> or no smaller level keeps
    /// <see cref="MinScaledPixels"/> of the window; otherwise the largest smaller level whose pixels would
    /// fit were the whole frame pixel work (it is not, so the guess never goes below the need), or the
    /// smallest level allowed.
    /// </summary>
    public static float Next(float scale, double medianMs, int windowWidth, int windowHeight, double limitMs)
    {
        if (!(medianMs > limitMs)) return scale;
        var fitting = scale * scale * limitMs / medianMs;
        var next = scale;
        for (var i = 0; i < Levels.Length; i++)
        {
            var level = Levels[i];
            if (level >= scale) continue;
            if ((double)(windowWidth * level) * (windowHeight * level) < MinScaledPixels) break;
            next = level;
            if (level * level <= fitting) break;
        }
        return next;
    }

    private void Watch(double frameMs)
    {
        watched[watchedCount++] = frameMs;
        if (watchedCount < WatchFrames) return;
        watchedCount = 0;
        Array.Sort(watched);
        var next = Next(Scale, FrameTimings.Percentile(watched, 0.5), width, height, BudgetMs);
        if (next >= Scale) return;
        Scale = next;
        Settled = false;
        Restart();
    }

    private void Restart()
    {
        count = 0;
        watchedCount = 0;
        skip = SettleFrames;
    }
}
