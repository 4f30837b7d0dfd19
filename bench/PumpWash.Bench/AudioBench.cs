using PumpWash.Content;
using PumpWash.Platform.Audio;

namespace PumpWash.Bench;

/// <summary>
/// What the device's thread pays to mix one 10 ms period: the music with a busy spell of effects, and every
/// voice in use. A period must be mixed in a small part of its own length, or the device runs dry.
/// </summary>
public static class AudioBench
{
    public static void Run(BenchReport report)
    {
        var iterations = report.Quick ? 200 : 2000;
        var period = new float[Synth.DefaultSampleRate / 100];

        var game = new AudioMixer();
        game.Play(Sounds.MusicTrack(waitForClip: true).clip!, Sounds.MusicVolume, 1f, true);
        for (var i = 0; i < 6; i++) game.Play(i % 2 == 0 ? Sounds.Press : Sounds.Merge, 1f, 0.7f + 0.1f * i, true);
        report.Row("mix 10 ms: music + 6 pitched effects", BenchReport.Median(() => game.Render(period), iterations), "ms");

        var full = new AudioMixer();
        while (full.Play(Sounds.Merge, 0.5f, 1.15f, true) >= 0) { }
        report.Row("mix 10 ms: every voice in use", BenchReport.Median(() => full.Render(period), iterations), "ms");

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < iterations; i++) full.Render(period);
        report.Row("mix allocations per period", (GC.GetAllocatedBytesForCurrentThread() - before) / (double)iterations, "bytes");
    }
}
