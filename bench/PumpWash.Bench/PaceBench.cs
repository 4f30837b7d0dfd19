using PumpWash.Levels;
using PumpWash.Platform.Painting;
using PumpWash.Platform.Services;

namespace PumpWash.Bench;

/// <summary>
/// The game's pace against the drawing rate: a fresh record with no input, run as the window runs it
/// (fixed steps from real time, the same bound and clamp) for 90 s of real time drawn at 20, 30 and 60
/// frames a second, frame times jittered and with a stall now and then. Aim: the share washed per real
/// second is the same at every rate. A run with one step of the real frame time per drawn frame is
/// shown beside it, for comparison.
/// </summary>
public static class PaceBench
{
    private const long Frequency = 1_000_000_000;
    private const double RealSeconds = 90;
    private const double Jitter = 0.25;
    private const double StallEverySeconds = 20;
    private const double StallSeconds = 0.25;

    public static void Run(BenchReport report)
    {
        foreach (var fps in new[] { 20, 30, 60 })
        {
            var (washed, steps) = Play(fps, fixedSteps: true);
            report.Row($"washed per real second at {fps} fps (x1000)", washed / RealSeconds * 1000, "");
            report.Row($"steps per real second at {fps} fps", steps / RealSeconds, "");
        }
        foreach (var fps in new[] { 20, 30, 60 })
        {
            var (washed, _) = Play(fps, fixedSteps: false);
            report.Row($"washed per real second at {fps} fps, a step a frame (x1000)", washed / RealSeconds * 1000, "");
        }
    }

    /// <summary>Share washed after <see cref="RealSeconds"/> drawn at about <paramref name="fps"/>, and the steps run.</summary>
    private static (double Washed, long Steps) Play(int fps, bool fixedSteps)
    {
        Log.ConsoleEnabled = false;
        var directory = Path.Combine(Path.GetTempPath(), "pumpwash-pace-" + Guid.NewGuid().ToString("N"));
        var host = GameHost.Start(new GameOptions { DataDirectory = directory, Seed = 1, Reset = true });
        try
        {
            var clock = GameHost.CreateClock(Frequency, oneStepPerFrame: false);
            var rng = new Random(fps);
            long now = 0, steps = 0;
            var nextStall = StallEverySeconds;
            var seconds = 0.0;
            var first = true;
            while (seconds < RealSeconds)
            {
                var frame = first ? 0 : 1.0 / fps * (1 + Jitter * (2 * rng.NextDouble() - 1));
                if (seconds >= nextStall) { frame += StallSeconds; nextStall += StallEverySeconds; }
                first = false;
                seconds += frame;
                now += (long)(frame * Frequency);
                if (fixedSteps)
                {
                    var n = clock.BeginFrame(now);
                    for (var i = 0; i < n; i++) host.Step(clock.StepSeconds);
                    steps += n;
                }
                else
                {
                    host.Step(Math.Min((float)frame, GameHost.MaxFrameSeconds));
                    steps++;
                }
            }
            var level = host.Scene.FindObjectOfType<Level>();
            var washed = level?.cleanable != null ? ChangeCounter.GetRatio(host.Scene, level.cleanable.changeCounters) : double.NaN;
            return (washed, steps);
        }
        finally
        {
            host.Scene.DestroyAll();
            Log.CloseFile();
            try { Directory.Delete(directory, recursive: true); } catch (IOException) { }
        }
    }
}
