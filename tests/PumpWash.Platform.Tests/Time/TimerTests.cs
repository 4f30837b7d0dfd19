/*
 * Checks that scene timers fire by due time, once, and that cancelling reaches only the timer a
 * handle was issued for. Callbacks write names or frame numbers into a list while the scene is
 * stepped in frames of 1/64 s.
 */
using PumpWash.Platform.Time;

namespace PumpWash.Platform.Tests.Time;

public class TimerTests
{
    [Fact]
    public void Timer_FiresOnceAtTheFirstFrameAtOrPastItsDueTime_InDueOrder()
    {
        var scene = TestWorld.NewScene();
        var fired = new List<(string, long)>();
        // The later timer is registered first, so the expected order can come only from the due
        // times: 0.25 s is frame 16 and 0.5 s is frame 32.
        scene.Timers.Register(0.5f, () => fired.Add(("late", scene.Clock.FrameCount)));
        scene.Timers.Register(0.25f, () => fired.Add(("early", scene.Clock.FrameCount)));

        scene.Run(2f);

        Assert.Equal(new[] { ("early", 16L), ("late", 32L) }, fired);
        Assert.Equal(0, scene.Timers.Count);
    }

    [Fact]
    public void Timer_Cancel_StopsAPendingTimerAndIgnoresFinishedMissingAndDefaultHandles()
    {
        var scene = TestWorld.NewScene();
        var fired = new List<string>();
        // A zero delay fires in the next step, which leaves a handle whose timer is already done.
        var finished = scene.Timers.Register(0f, () => fired.Add("finished"));
        scene.Step(TestWorld.Dt);
        var cancelled = scene.Timers.Register(0.1f, () => fired.Add("cancelled"));
        scene.Timers.Cancel(cancelled);

        // The next timer may reuse a freed slot: stale handles must not reach it.
        var kept = scene.Timers.Register(0.1f, () => fired.Add("kept"));
        scene.Timers.Cancel(finished);
        scene.Timers.Cancel(cancelled);
        scene.Timers.Cancel(default);
        scene.Timers.Cancel(TimerHandle.None);
        // This handle was made by hand and never returned by Register; cancelling it must do
        // nothing.
        scene.Timers.Cancel(new TimerHandle(999, 3));
        Assert.True(scene.Timers.IsPending(kept));
        scene.Run(0.5f);

        Assert.Equal(new[] { "finished", "kept" }, fired);
    }

    [Fact]
    public void Timer_RegisteredWhileFiring_WaitsForALaterFrame()
    {
        var scene = TestWorld.NewScene();
        var frames = new List<long>();
        scene.Timers.Register(0f, () =>
        {
            frames.Add(scene.Clock.FrameCount);
            // Registered during frame 1 with no delay, it must still wait for frame 2, or a
            // callback that registers itself again could keep one frame from ending.
            scene.Timers.Register(0f, () => frames.Add(scene.Clock.FrameCount));
        });

        scene.Steps(3);

        Assert.Equal(new long[] { 1, 2 }, frames);
    }

    [Fact]
    public void Timer_ThatThrows_IsReportedAndTheOthersStillFire()
    {
        var scene = TestWorld.NewScene();
        scene.Faults.Rethrow = false;
        var fired = false;
        scene.Timers.Register(0f, () => throw new InvalidOperationException("broken"));
        scene.Timers.Register(0f, () => fired = true);

        scene.Step(TestWorld.Dt);

        Assert.Equal(1, scene.Faults.Count);
        Assert.True(fired);
    }
}
