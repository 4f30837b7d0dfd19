using System.Diagnostics;
using PumpWash.State;
using Xunit.Abstractions;

namespace PumpWash.Tests.Reliability;

public class ProbeTests(ITestOutputHelper output)
{
    [Fact]
    public void Probe()
    {
        var sw = Stopwatch.StartNew();
        var dir = Path.Combine(Path.GetTempPath(), "probe-" + Guid.NewGuid().ToString("N"));
        using (var g0 = new TestGame(dataDirectory: dir)) { }
        output.WriteLine($"first {sw.ElapsedMilliseconds}");
        for (var i = 0; i < 5; i++)
        {
            sw.Restart();
            using var g = new TestGame(stepToReady: false, dataDirectory: dir);
            var t0 = sw.ElapsedMilliseconds;
            g.StepFrames(2);
            var t1 = sw.ElapsedMilliseconds;
            g.StepSeconds(2);
            var t2 = sw.ElapsedMilliseconds;
            g.Host.Pause(true);
            var t3 = sw.ElapsedMilliseconds;
            output.WriteLine($"start {t0} 2frames {t1 - t0} 2s {t2 - t1} save {t3 - t2}");
        }
        foreach (var f in Directory.GetFiles(dir, "*", SearchOption.AllDirectories)) output.WriteLine(f + " " + new FileInfo(f).Length);
        output.WriteLine(File.ReadAllText(Path.Combine(dir, "save.json")));
        sw.Restart();
        using (var g = new TestGame(TestContent.Boards(1), dataDirectory: dir)) { }
        output.WriteLine($"boards-content start {sw.ElapsedMilliseconds}");
    }
}
