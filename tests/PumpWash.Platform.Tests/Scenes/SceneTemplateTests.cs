/*
 * Checks that a template's preparation runs once, however the work falls between a background
 * worker and the spawns that need it. Counted wraps a template whose preparation waits at a gate,
 * notes that it ran and may throw; the tests set those fields first and count the runs afterwards.
 * The fields are touched by several threads, hence the event, the interlocked counters and the
 * concurrent queue.
 */
using System.Collections.Concurrent;
using PumpWash.Platform.Scenes;

namespace PumpWash.Platform.Tests.Scenes;

public class SceneTemplateTests
{
    // A template whose preparation counts its runs and can be made to fail or to wait for a signal.
    private sealed class Counted
    {
        public int Runs;
        /// <summary>
        /// How many of the first runs throw. Each run takes one off: starting at 1, the first run
        /// reaches 0 and throws, the second reaches -1 and succeeds.
        /// </summary>
        public int FailuresLeft;
        /// <summary>
        /// Starts open, so only a test that resets it holds the preparation back.
        /// </summary>
        public readonly ManualResetEventSlim Go = new(true);
        public readonly ConcurrentQueue<string> Events = new();
        public readonly SceneTemplate Template;

        /// <summary>
        /// The outer function is the preparation; the function it returns builds the contents of
        /// one copy and runs per spawn.
        /// </summary>
        public Counted() => Template = new SceneTemplate("Prepared", () =>
        {
            Go.Wait();
            Events.Enqueue("prepared");
            Interlocked.Increment(ref Runs);
            if (Interlocked.Decrement(ref FailuresLeft) >= 0) throw new InvalidOperationException("no pictures");
            return root => root.Scene.CreateObject("Part", root.Transform);
        });
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 0)]
    [InlineData(true, 1)] // the worker failed: the spawn prepares again itself
    public void Spawn_PreparedTemplate_PreparesOnceAndEveryCopyIsBuilt(bool inBackground, int failures)
    {
        var scene = TestWorld.NewScene();
        var counted = new Counted { FailuresLeft = failures };
        if (inBackground)
        {
            counted.Template.PrepareInBackground();
            // The run is counted before the preparation ends, so the spawn below may meet a worker
            // that is still finishing or failing.
            Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref counted.Runs) > 0, TimeSpan.FromSeconds(10)), "the worker never ran");
        }

        var first = scene.Spawn(counted.Template);
        var second = scene.Spawn(counted.Template);
        counted.Template.PrepareInBackground(); // nothing left to do

        Assert.True(counted.Template.IsPrepared);
        // Runs are counted before the throw, so a failed one is included: one failure gives 2.
        Assert.Equal(1 + failures, counted.Runs);
        Assert.Equal("Part", first.Transform.GetChild(0).SceneObject.Name);
        Assert.Equal("Part", second.Transform.GetChild(0).SceneObject.Name);
    }

    [Fact]
    public void Spawn_WhileTheWorkerIsPreparing_WaitsForItInsteadOfPreparingTwice()
    {
        var scene = TestWorld.NewScene();
        var counted = new Counted();
        counted.Go.Reset();
        counted.Template.PrepareInBackground();
        Assert.False(counted.Template.IsPrepared);

        // Needs a thread of its own, because the spawn blocks until the gate opens and this thread
        // has to open it.
        var spawn = new Thread(() =>
        {
            scene.Spawn(counted.Template);
            counted.Events.Enqueue("spawned");
        });
        spawn.Start();
        // The spawn has come to a stop while the worker is still held: it is waiting, not preparing.
        Assert.True(SpinWait.SpinUntil(() => (spawn.ThreadState & ThreadState.WaitSleepJoin) != 0, TimeSpan.FromSeconds(10)),
            "the spawn never waited");
        Assert.Empty(counted.Events);
        counted.Go.Set();

        Assert.True(spawn.Join(TimeSpan.FromSeconds(10)), "the spawn never returned");
        Assert.Equal(new[] { "prepared", "spawned" }, counted.Events);
        // A spawn that had prepared for itself would have added a second run.
        Assert.Equal(1, counted.Runs);
    }

    [Fact]
    public void PrepareInBackground_PlainTemplate_IsAlreadyPrepared()
    {
        var template = new SceneTemplate("Plain", root => root.Scene.CreateObject("Child", root.Transform));
        // A template made from a plain build action has no separate preparation, so there is
        // nothing to wait for.
        template.PrepareInBackground();
        Assert.True(template.IsPrepared);
    }
}
