namespace PumpWash.Desktop;

/// <summary>
/// Per-frame update and draw times in milliseconds, kept for --bench and the F3 overlay, and the whole
/// frame: the time from one frame's record to the next, so the swap and the driver's work are in it.
/// </summary>
public sealed class FrameTimings
{
    // Enough for an hour at 60 fps; older frames are overwritten.
    private const int Capacity = 1 << 18;

    private readonly double[] update = new double[Capacity];
    private readonly double[] draw = new double[Capacity];
    private readonly double[] whole = new double[Capacity];
    private long count;
    private long lastTimestamp;
    private double recentFrameMs;

    public long Count => count;

    /// <summary>Smoothed recent values for the overlay.</summary>
    public double RecentUpdateMs { get; private set; }
    public double RecentDrawMs { get; private set; }
    public double RecentFps => recentFrameMs > 0 ? 1000.0 / recentFrameMs : 0;

    /// <summary>What the last frame drew: 3D draw calls, triangles and labels (text blocks).</summary>
    public (int DrawCalls, int Triangles, int Labels) Load
    {
        get => load;
        set
        {
            load = value;
            if (count < StartUpFrames) return;
            loadFrames++;
            loadSums = (loadSums.Calls + value.DrawCalls, loadSums.Triangles + value.Triangles, loadSums.Labels + value.Labels);
        }
    }

    /// <summary>
    /// What a frame after the first second drew on average (the last frame's before then): one frame's
    /// load may be the moment an object flies out, or a screen over the board.
    /// </summary>
    public (int DrawCalls, int Triangles, int Labels) TypicalLoad => loadFrames == 0 ? load
        : ((int)Math.Round(loadSums.Calls / (double)loadFrames), (int)Math.Round(loadSums.Triangles / (double)loadFrames),
            (int)Math.Round(loadSums.Labels / (double)loadFrames));

    private (int DrawCalls, int Triangles, int Labels) load;
    private (long Calls, long Triangles, long Labels) loadSums;
    private long loadFrames;

    public void Add(double updateMs, double drawMs)
    {
        var i = (int)(count % Capacity);
        update[i] = updateMs;
        draw[i] = drawMs;
        var now = System.Diagnostics.Stopwatch.GetTimestamp();
        whole[i] = lastTimestamp == 0 ? 0 : System.Diagnostics.Stopwatch.GetElapsedTime(lastTimestamp, now).TotalMilliseconds;
        lastTimestamp = now;
        count++;
        var k = count == 1 ? 1.0 : 0.1;
        RecentUpdateMs += (updateMs - RecentUpdateMs) * k;
        RecentDrawMs += (drawMs - RecentDrawMs) * k;
        if (count > 1) recentFrameMs += (whole[i] - recentFrameMs) * (count == 2 ? 1.0 : 0.1);
    }

    /// <summary>The line --bench prints: median and 99th percentile of update and draw.</summary>
    public string Summary()
    {
        var n = (int)Math.Min(count, Capacity);
        if (n == 0) return "bench: no frames";
        var u = update.AsSpan(0, n).ToArray();
        var d = draw.AsSpan(0, n).ToArray();
        var first = FirstAfterStartUp(n);
        var w = whole.AsSpan(first, Math.Max(0, n - first)).ToArray();
        Array.Sort(u);
        Array.Sort(d);
        Array.Sort(w);
        var typical = TypicalLoad;
        return FormattableString.Invariant(
            $"bench: {count} frames; update ms median {Percentile(u, 0.5):F3} p99 {Percentile(u, 0.99):F3}; draw ms median {Percentile(d, 0.5):F3} p99 {Percentile(d, 0.99):F3}; ") +
            FormattableString.Invariant(
            $"whole frame after the first second ms median {Percentile(w, 0.5):F3} p99 {Percentile(w, 0.99):F3} max {(w.Length > 0 ? w[^1] : 0):F3}; a frame after the first second drew {typical.DrawCalls} calls {typical.Triangles} triangles {typical.Labels} labels on average");
    }

    /// <summary>The line --bench prints after the summary: the slowest whole frames after the first second, with their update and draw.</summary>
    public string SlowestFrames(int count)
    {
        var n = (int)Math.Min(this.count, Capacity);
        var frames = new List<int>();
        for (var i = FirstAfterStartUp(n); i < n; i++) frames.Add(i);
        frames.Sort((a, b) => whole[b].CompareTo(whole[a]));
        var parts = frames.Take(count).Select(i => FormattableString.Invariant(
            $"frame {FrameNumber(i)} {whole[i]:F1} ms (update {update[i]:F1}, draw {draw[i]:F1})"));
        return "bench: slowest frames after the first second: " + string.Join(", ", parts);
    }

    // The first second (start-up, first uploads) is left out of the whole frame; the first entry has no frame before it.
    private static int FirstAfterStartUp(int kept) => kept > 2 * StartUpFrames ? StartUpFrames : Math.Min(1, kept);

    private const int StartUpFrames = 60;

    // Counting from 1. Frame k is kept at k % Capacity, so once the ring has wrapped the slots no longer run in order.
    private long FrameNumber(int slot) =>
        count <= Capacity ? slot + 1 : count - Capacity + (slot - count % Capacity + Capacity) % Capacity + 1;

    /// <summary>Nearest-rank percentile of sorted values.</summary>
    public static double Percentile(double[] sorted, double p)
    {
        if (sorted.Length == 0) return 0;
        var rank = (int)Math.Ceiling(p * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }
}
