/*
 * Checks when LocalPublisherSdk tells its listeners that it is ready, and what it writes to its
 * event file. Ready calls arrive while the scene steps, so listeners note the frame number and the
 * tests compare it after a few steps. Events are read back from a file in a temporary directory,
 * one JSON object per line. The test class is created anew for each test, so scene, directory and
 * log capture start fresh and a count of logged errors belongs to one test.
 */
using PumpWash.Platform.Scenes;
using System.Text.Json.Nodes;
using PumpWash.Platform.Services;
using PumpWash.Platform.Tests.Storage;

namespace PumpWash.Platform.Tests.Services;

public class LocalPublisherSdkTests : IDisposable
{
    private readonly TempDataDirectory dir = new();
    private readonly Scene scene = new();
    private readonly LogCapture log = Log.Capture();

    public LocalPublisherSdkTests() => Log.ConsoleEnabled = false;

    public void Dispose()
    {
        log.Dispose();
        dir.Dispose();
    }

    private string EventFile => dir.PathOf("publisher-events.jsonl");

    [Fact]
    public void Initialize_BeforeTheFirstFrame_ReadyArrivesInTheFirstFrame()
    {
        var sdk = new LocalPublisherSdk(scene, EventFile);
        // Null stands for "not called yet", which a plain number could not tell from frame 0.
        long? readyFrame = null;
        sdk.AddReadyListener(() => readyFrame = scene.Clock.FrameCount);

        sdk.Initialize();
        // Initialize must not call the listener itself; the call has to wait for a frame.
        Assert.Null(readyFrame);
        scene.Step(1f / 60f);

        Assert.Equal(1, readyFrame);
        Assert.True(sdk.IsReady);
    }

    [Fact]
    public void Initialize_DuringAFrame_ReadyArrivesInTheNextFrame()
    {
        var sdk = new LocalPublisherSdk(scene, EventFile);
        var calls = new List<long>();
        sdk.AddReadyListener(() => calls.Add(scene.Clock.FrameCount));
        scene.Step(1f / 60f);
        scene.Timers.Register(0f, sdk.Initialize);   // runs inside frame 2

        scene.Step(1f / 60f);
        Assert.Empty(calls);
        scene.Step(1f / 60f);
        // One step more than needed, to show that the listener is not called a second time.
        scene.Step(1f / 60f);

        Assert.Equal([3L], calls);
    }

    [Fact]
    public void ListenerAddedAfterReady_DuringAFrame_IsCalledOnceInTheNextFrame()
    {
        var sdk = new LocalPublisherSdk(scene, EventFile);
        sdk.Initialize();
        scene.Step(1f / 60f);
        var calls = new List<long>();
        // The SDK has been ready since frame 1, so this listener has missed the announcement and
        // must get a call of its own, not from inside AddReadyListener but a frame later.
        scene.Timers.Register(0f, () => sdk.AddReadyListener(() => calls.Add(scene.Clock.FrameCount)));

        scene.Step(1f / 60f);   // frame 2 adds the listener
        scene.Step(1f / 60f);
        scene.Step(1f / 60f);

        Assert.Equal([3L], calls);
    }

    [Fact]
    public void FailingListener_DoesNotKeepTheOthersFromReady()
    {
        var sdk = new LocalPublisherSdk(scene, EventFile);
        var second = false;
        // Registered first on purpose: the second listener is reached only if the exception is
        // caught around each call.
        sdk.AddReadyListener(() => throw new InvalidOperationException("broken listener"));
        sdk.AddReadyListener(() => second = true);

        sdk.Initialize();
        scene.Step(1f / 60f);

        Assert.True(second);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void Events_AreWrittenAsOneJsonLineEach()
    {
        var sdk = new LocalPublisherSdk(scene, EventFile);
        sdk.Initialize();
        scene.Step(1f / 60f);
        sdk.NotifyLevelStarted(1);
        scene.Step(1f / 60f);
        // Larger than an int can hold (2,147,483,647), so the number must stay a long all the way
        // into the file.
        sdk.NotifyLevelCompleted(5_000_000_000L);

        var lines = File.ReadAllLines(EventFile).Select(l => JsonNode.Parse(l)!).ToArray();

        Assert.Equal(3, lines.Length);
        Assert.Equal("initialized", (string?)lines[0]["event"]);
        Assert.Null(lines[0]["level"]);
        // The event carries frame 1 although Initialize was called before any step.
        Assert.Equal(1L, (long)lines[0]["frame"]!);
        Assert.Equal("level_started", (string?)lines[1]["event"]);
        Assert.Equal(1L, (long)lines[1]["level"]!);
        Assert.Equal("level_completed", (string?)lines[2]["event"]);
        Assert.Equal(5_000_000_000L, (long)lines[2]["level"]!);
        Assert.Equal(2L, (long)lines[2]["frame"]!);
    }

    [Fact]
    public void UnwritableEventPath_LogsOneErrorUntilItWorksAndStillReportsReady()
    {
        var blocker = dir.PathOf("blocker");
        File.WriteAllText(blocker, "a file, so no directory can be made under it");
        var sdk = new LocalPublisherSdk(scene, Path.Combine(blocker, "events.jsonl"));
        var ready = false;
        sdk.AddReadyListener(() => ready = true);

        sdk.Initialize();
        scene.Step(1f / 60f);
        sdk.NotifyLevelStarted(1);
        sdk.NotifyLevelCompleted(1);

        Assert.True(ready);
        // Three events have failed by now, the start and two level events, but only one error may
        // be logged.
        Assert.Single(log.Errors);

        File.Delete(blocker);
        sdk.NotifyLevelStarted(2);
        // Once the blocker is gone the directory can be made. Only the new event is in the file:
        // those that failed are lost, not kept for later.
        Assert.Single(File.ReadAllLines(Path.Combine(blocker, "events.jsonl")));
        Assert.Contains(log.Infos, i => i.StartsWith("Publisher events reach", StringComparison.Ordinal));
    }
}
