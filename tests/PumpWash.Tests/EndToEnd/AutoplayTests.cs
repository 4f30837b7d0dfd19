using PumpWash.Autoplay;
using PumpWash.Platform.Services;
using Xunit.Abstractions;

namespace PumpWash.Tests.EndToEnd;

public sealed class AutoplayTests : IDisposable
{
    private readonly ITestOutputHelper output;
    private readonly string directory = Path.Combine(Path.GetTempPath(), "pumpwash-autoplay-" + Guid.NewGuid().ToString("N"));
    private GameHost? host;

    public AutoplayTests(ITestOutputHelper output)
    {
        this.output = output;
        Log.ConsoleEnabled = false;
        Directory.CreateDirectory(directory);
    }

    [Fact]
    public void Explore()
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        var result = HeadlessRun.Run(new GameOptions { DataDirectory = directory, Seed = 3 }, 60 * 60 * 4, 1f / 30f);
        host = result.Host;
        var w = new StringWriter();
        result.WriteReport(w);
        output.WriteLine(w.ToString());
        output.WriteLine("real " + sw.Elapsed.TotalSeconds);
    }

    public void Dispose()
    {
        host?.Scene.DestroyAll();
        Log.CloseFile();
        try { Directory.Delete(directory, true); } catch (IOException) { }
    }
}
