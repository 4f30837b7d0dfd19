using PumpWash.Autoplay;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.Services;
using Xunit.Abstractions;

namespace PumpWash.Tests.Reliability;

/// <summary>
/// The bot plays for a long time, headless at the game's own step: nothing may fault, nothing may log an
/// error, and what the scene holds (objects, pooled copies, tweens, routines, timers, managed memory)
/// must level off instead of growing with the time played. Sampled once per simulated minute.
/// </summary>
public sealed class SoakTests : IDisposable
{
    private const float Step = 1f / 60f;
    private const int FramesPerMinute = 3600;
    private const int Seed = 11;

    // Counts measured early in the run set the ceiling for the rest of it, with some slack as dirty
    // objects come and go. A short run takes its first two minutes; the hour takes its first half hour,
    // because splashes in flight rise as sprayers open and fans widen (up to 3 sprayers x 11 rays every
    // 0.1 s, each living 1.1 s) and only then level off: that is the game ramping up, not a leak.
    private const int ShortBaselineMinutes = 2;
    private const int LongBaselineMinutes = 30;
    private const float CountFactor = 1.5f;
    private const int CountSlack = 40;

    // Memory is measured from minute 2 on (the first minute loads content and warms caches).
    private const int MemoryFromMinute = 2;
    private const float MemoryFactor = 1.25f;
    private const long MemorySlackBytes = 16L << 20;

    private readonly ITestOutputHelper output;
    private readonly string directory = Path.Combine(Path.GetTempPath(), "pumpwash-soak-" + Guid.NewGuid().ToString("N"));
    private GameHost? running;

    public SoakTests(ITestOutputHelper output)
    {
        this.output = output;
        Log.ConsoleEnabled = false;
        Directory.CreateDirectory(directory);
    }

    [Fact]
    public void Autoplay_FiveMinutes_NoFaultsAndNothingGrows() => Soak(5);

    [SoakFact]
    public void Autoplay_OneHour_NoFaultsAndNothingGrows() => Soak(60);

    public void Dispose()
    {
        if (running != null)
        {
            running.Scene.DestroyAll();
            Log.CloseFile();
        }
        try { Directory.Delete(directory, true); }
        catch (IOException) { }
    }

    private void Soak(int minutes)
    {
        using var log = Log.Capture();
        var samples = new List<Sample>();
        var played = HeadlessRun.Run(new GameOptions { DataDirectory = directory, Seed = Seed }, minutes * FramesPerMinute, Step,
            onFrame: (host, frame) =>
            {
                // From the first frame on a fault ends the run with its own exception and stack.
                if (frame == 0) host.Scene.Faults.Rethrow = true;
                if ((frame + 1) % FramesPerMinute == 0) samples.Add(Sample.Of(host.Scene, (frame + 1) / FramesPerMinute));
            });
        running = played.Host;

        output.WriteLine("minute  objects  pool-made  pool-used  pool-idle  tweens  routines  timers  memory-MB");
        foreach (var s in samples)
            output.WriteLine($"{s.Minute,6}  {s.Objects,7}  {s.PoolCreated,9}  {s.PoolInUse,9}  {s.PoolCreated - s.PoolInUse,9}  " +
                             $"{s.Tweens,6}  {s.Routines,8}  {s.Timers,6}  {s.Memory / 1048576.0,9:F1}");
        var report = new StringWriter();
        played.WriteReport(report);
        output.WriteLine(report.ToString());

        Assert.Equal(minutes, samples.Count);
        Assert.Equal(0, played.Host.Scene.Faults.Count);
        Assert.Empty(log.Errors);
        Assert.True(played.ObjectFinishedSeconds.Count > 0, "The bot finished no dirty object, so the soak exercised little.");

        var baselineMinutes = minutes >= 2 * LongBaselineMinutes ? LongBaselineMinutes : ShortBaselineMinutes;
        AssertLevelsOff(samples, baselineMinutes, "live objects", s => s.Objects);
        AssertLevelsOff(samples, baselineMinutes, "pooled copies made", s => s.PoolCreated);
        AssertLevelsOff(samples, baselineMinutes, "pooled copies in use", s => s.PoolInUse);
        AssertLevelsOff(samples, baselineMinutes, "active tweens", s => s.Tweens);
        AssertLevelsOff(samples, baselineMinutes, "routines", s => s.Routines);
        AssertLevelsOff(samples, baselineMinutes, "timers", s => s.Timers);

        long memoryBaseline = 0;
        for (var i = MemoryFromMinute - 1; i < samples.Count - 1; i++) memoryBaseline = Math.Max(memoryBaseline, samples[i].Memory);
        var memoryBound = (long)(memoryBaseline * MemoryFactor) + MemorySlackBytes;
        var last = samples[^1];
        Assert.True(last.Memory <= memoryBound,
            $"Managed memory grew to {last.Memory / 1048576.0:F1} MB at minute {last.Minute}; the earlier minutes peaked at " +
            $"{memoryBaseline / 1048576.0:F1} MB (bound {memoryBound / 1048576.0:F1} MB).");
    }

    private static void AssertLevelsOff(List<Sample> samples, int baselineMinutes, string what, Func<Sample, int> count)
    {
        var baseline = 0;
        for (var i = 0; i < baselineMinutes; i++) baseline = Math.Max(baseline, count(samples[i]));
        var bound = (int)(baseline * CountFactor) + CountSlack;
        for (var i = baselineMinutes; i < samples.Count; i++)
            Assert.True(count(samples[i]) <= bound,
                $"{what}: {count(samples[i])} at minute {samples[i].Minute}, above {bound} (the first {baselineMinutes} minutes peaked at {baseline}).");
    }

    private readonly record struct Sample(int Minute, int Objects, int PoolCreated, int PoolInUse, int Tweens, int Routines, int Timers, long Memory)
    {
        public static Sample Of(Scene scene, int minute) => new(
            minute, scene.CountObjects(), scene.Pool.CountCreated, scene.Pool.CountInUse,
            scene.Tweens.ActiveCount, scene.Routines.Count, scene.Timers.Count, GC.GetTotalMemory(true));
    }
}
