/*
 * Checks which lines a log capture collects. Captures in two tasks running side by side must not
 * see each other's lines, while an outer capture also receives what is logged under an inner one.
 * LogInOwnFlow uses a shared barrier to make the two tasks truly overlap.
 */
using PumpWash.Platform.Services;

namespace PumpWash.Platform.Tests.Services;

public class LogTests
{
    /// <summary>
    /// The barrier must count exactly the flows that call this, or the first wait never ends. The
    /// lines are copied out before the capture is disposed.
    /// </summary>
    private static string[] LogInOwnFlow(string text, Barrier barrier)
    {
        using var capture = Log.Capture();
        barrier.SignalAndWait();      // both flows are capturing before either writes
        Log.Error(text);
        barrier.SignalAndWait();      // and both have written before either reads
        return capture.Lines.Select(l => l.Text).ToArray();
    }

    [Fact]
    public async Task LogCapture_InSideBySideFlows_SeesOnlyItsOwnLines()
    {
        Log.ConsoleEnabled = false;
        using var barrier = new Barrier(2);
        var first = Task.Run(() => LogInOwnFlow("Snap point is null!", barrier));
        var second = Task.Run(() => LogInOwnFlow("Missing sprayer!", barrier));

        Assert.Equal(new[] { "Snap point is null!" }, await first);
        Assert.Equal(new[] { "Missing sprayer!" }, await second);
    }

    [Fact]
    public void LogCapture_Nested_OuterSeesInnerLinesAndInnerEndsWhenDisposed()
    {
        Log.ConsoleEnabled = false;
        using var outer = Log.Capture();
        Log.Info("Level 1 started!");

        using (var inner = Log.Capture())
        {
            Log.Error("Missing sprayer!");
            Assert.Equal(new[] { new LogLine(LogLevel.Error, "Missing sprayer!") }, inner.Lines);
        }
        // The inner capture has ended, so this line can reach only the outer one.
        Log.Info("after inner");

        Assert.Equal(new[] { "Level 1 started!", "after inner" }, outer.Infos);
        Assert.Equal(new[] { "Missing sprayer!" }, outer.Errors);
        Assert.True(outer.Contains("after inner"));
    }
}
