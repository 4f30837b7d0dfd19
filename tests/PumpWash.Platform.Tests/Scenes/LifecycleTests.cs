/*
 * Pins down the order in which a scene runs hooks, routines, timers, tweens and destruction, and
 * what becomes of them when their owner is spawned, switched off or destroyed. Most tests attach
 * Recorder components that write "label:hook" entries to a shared journal, step the scene and
 * compare the journal with the exact sequence expected. Destruction is only requested by Destroy
 * and carried out at the end of a step, so the tests step the scene before they check its result.
 */
using PumpWash.Platform.Scenes;
using PumpWash.Platform.Time;

namespace PumpWash.Platform.Tests.Scenes;

public class LifecycleTests
{
    /// <summary>
    /// Never ends by itself and adds one numbered entry each time it is resumed. Entry 0 is written
    /// as soon as the routine is started, before any step, so the first step writes entry 1.
    /// </summary>
    private static IEnumerator<Wait> Journaled(List<string> journal, string label)
    {
        for (var i = 0; ; i++)
        {
            journal.Add($"{label}:{i}");
            yield return Wait.NextFrame;
        }
    }

    [Fact]
    public void Frame_RunsHooksRoutinesTimersTweensAndDestructionInOrder()
    {
        var scene = TestWorld.NewScene();
        var journal = new List<string>();
        var obj = scene.CreateObject("a");
        var a = obj.AddComponent(new Recorder { Journal = journal, Label = "a" });
        a.StartRoutine(Journaled(journal, "routine"));
        // A delay of zero fires in the next step. The callback destroys the object in mid-frame,
        // yet the journal below still has its after-frame hook before the teardown.
        scene.Timers.Register(0f, () => { journal.Add("timer"); scene.Destroy(obj); });
        scene.Tweens.Float(0f, 1f, 1f, _ => journal.Add("tween"));
        // Drops the creation hooks and "routine:0", which were written during the setup.
        journal.Clear();

        scene.Step(TestWorld.Dt);

        Assert.Equal(new[]
        {
            "a:FirstFrame", "a:Frame", "routine:1", "timer", "tween", "a:AfterFrame", "a:Disabled", "a:Destroyed",
        }, journal);
        Assert.False(obj.IsAlive);
    }

    [Fact]
    public void Spawn_ActiveTemplate_RunsCreationHooksAfterTheBuilderInCreationOrder()
    {
        var scene = TestWorld.NewScene();
        var journal = new List<string>();
        var seenLabels = new List<string>();
        // The hooks of both recorders are held back until this builder returns. If they ran inside
        // AddComponent, the labels and actions set further down would come too late.
        var template = new SceneTemplate("t", root =>
        {
            var parent = root.AddComponent(new Recorder { Journal = journal });
            var child = root.Scene.CreateObject("child", root.Transform).AddComponent(new Recorder { Journal = journal });
            // Fields are set after AddComponent, as a designer's data would be; creation hooks must see them.
            parent.Label = "root";
            child.Label = "child";
            parent.OnCreatedAction = r => seenLabels.Add(r.Label);
            child.OnCreatedAction = r => seenLabels.Add(r.Label);
        });

        scene.Spawn(template);

        // Each object gets Created and Enabled together before the next one has its turn, parent
        // before child.
        Assert.Equal(new[] { "root:Created", "root:Enabled", "child:Created", "child:Enabled" }, journal);
        Assert.Equal(new[] { "root", "child" }, seenLabels);
    }

    [Fact]
    public void Spawn_InactiveTemplate_CreatesOnFirstActivationAndStartsTheFrameAfter()
    {
        var scene = TestWorld.NewScene();
        var journal = new List<string>();
        var template = new SceneTemplate("t", root =>
        {
            root.AddComponent(new Recorder { Journal = journal, Label = "r" });
            root.SetActive(false);
        });
        var obj = scene.Spawn(template);
        // An object that has never been active gets no hooks at all, not even Created, however
        // many frames pass.
        scene.Steps(3);
        Assert.Empty(journal);

        // Activation runs Created and Enabled inside the call itself, while FirstFrame waits for
        // the next step.
        obj.SetActive(true);
        Assert.Equal(new[] { "r:Created", "r:Enabled" }, journal);

        scene.Step(TestWorld.Dt);
        Assert.Equal(new[] { "r:Created", "r:Enabled", "r:FirstFrame", "r:Frame", "r:AfterFrame" }, journal);

        obj.SetActive(false);
        obj.SetActive(true);
        // Skips the five entries checked above. Switching off and on again repeats Enabled but not
        // Created.
        Assert.Equal(new[] { "r:Disabled", "r:Enabled" }, journal.Skip(5));
    }

    [Fact]
    public void Spawn_DuringAFrame_GetsItsFirstFrameHookInTheNextFrame()
    {
        var scene = TestWorld.NewScene();
        var journal = new List<string>();
        var template = new SceneTemplate("late", root => root.AddComponent(new Recorder { Journal = journal, Label = "late" }));
        var spawner = scene.CreateObject("spawner").AddComponent(new Recorder { Label = "spawner" });
        // The frame count is already 1 while the first step runs, so this spawns once, in that
        // step only.
        spawner.OnFrameAction = r => { if (r.Scene.Clock.FrameCount == 1) r.Scene.Spawn(template); };

        scene.Step(TestWorld.Dt);
        // The creation hooks ran inside Spawn, but the new object gets neither Frame nor
        // AfterFrame in the frame that spawned it.
        Assert.Equal(new[] { "late:Created", "late:Enabled" }, journal);

        scene.Step(TestWorld.Dt);
        Assert.Equal(new[] { "late:Created", "late:Enabled", "late:FirstFrame", "late:Frame", "late:AfterFrame" }, journal);
    }

    [Fact]
    public void Destroy_TakesEffectAtTheEndOfTheFrame_ChildrenFirstAndWithTheParent()
    {
        var scene = TestWorld.NewScene();
        var journal = new List<string>();
        var parent = scene.CreateObject("parent");
        parent.AddComponent(new Recorder { Journal = journal, Label = "parent" });
        var child = scene.CreateObject("child", parent.Transform);
        child.AddComponent(new Recorder { Journal = journal, Label = "child" });
        var aliveAfterRequest = new List<bool>();
        var killer = scene.CreateObject("killer").AddComponent(new Recorder());
        killer.OnFrameAction = _ =>
        {
            // Waits for the second frame, when the FirstFrame hooks are over and the journal has
            // been cleared, so only the regular hooks and the teardown are recorded.
            if (scene.Clock.FrameCount != 2) return;
            scene.Destroy(parent);
            aliveAfterRequest.Add(parent.IsAlive);
            aliveAfterRequest.Add(child.IsAlive);
        };
        scene.Step(TestWorld.Dt);
        journal.Clear();

        scene.Step(TestWorld.Dt);

        Assert.Equal(new[] { true, true }, aliveAfterRequest);
        // Both still got this frame's after-frame hook, then were torn down child first.
        Assert.Equal(new[]
        {
            "parent:Frame", "child:Frame", "parent:AfterFrame", "child:AfterFrame",
            "child:Disabled", "child:Destroyed", "parent:Disabled", "parent:Destroyed",
        }, journal);
        Assert.False(parent.IsAlive);
        Assert.False(child.IsAlive);
        Assert.DoesNotContain(parent, scene.Roots);
        // Only the killer's object is left: the child went with its parent without a request of
        // its own.
        Assert.Equal(1, scene.CountObjects());
    }

    [Fact]
    public void Destroy_Owner_EndsItsRoutinesTimersAndTweensWithoutCompleting()
    {
        var scene = TestWorld.NewScene();
        var owner = scene.CreateObject("owner");
        var component = owner.AddComponent(new Recorder());
        var steps = new List<string>();
        var fired = new List<string>();
        component.StartRoutine(Journaled(steps, "r"));
        // Covers the kinds of ownership: by the object, by one of its components, and by nothing.
        // The tween on the transform below ends with the object too, though no owner is passed for
        // it.
        scene.Timers.Register(0.5f, () => fired.Add("timer on object"), owner);
        scene.Timers.Register(0.5f, () => fired.Add("timer on component"), component);
        scene.Timers.Register(0.5f, () => fired.Add("unowned timer"));
        var move = scene.Tweens.LocalMoveY(owner.Transform, 5f, 1f).OnComplete(() => fired.Add("move completed"));
        var value = scene.Tweens.Float(0f, 1f, 1f, _ => { }, component).OnComplete(() => fired.Add("float completed"));
        scene.Steps(2);
        var stepsBefore = steps.Count;
        var yBefore = owner.Transform.LocalPosition.Y;

        scene.Destroy(owner);
        scene.Step(TestWorld.Dt);
        // Runs well past the 0.5 second timers and the 1 second tweens, so anything that outlived
        // its owner would have fired or completed by now.
        scene.Run(2f);

        Assert.Equal(stepsBefore + 1, steps.Count); // the frame of the request still resumed it
        Assert.Equal(new[] { "unowned timer" }, fired);
        Assert.False(move.IsActive);
        Assert.False(value.IsActive);
        Assert.Equal(0, scene.Routines.Count);
        // The unowned timer is gone as well, because it has fired.
        Assert.Equal(0, scene.Timers.Count);
        Assert.Equal(0, scene.Tweens.ActiveCount);
        Assert.NotEqual(yBefore, owner.Transform.LocalPosition.Y); // it moved during the last live frame only
        // The tween was cut off where it stood and did not jump to its end value.
        Assert.True(owner.Transform.LocalPosition.Y < 5f);
    }

    [Fact]
    public void Destroy_OneComponent_EndsWhatItOwnsAndLeavesItsObjectAlive()
    {
        var scene = TestWorld.NewScene();
        var journal = new List<string>();
        var obj = scene.CreateObject("o");
        var doomed = obj.AddComponent(new Recorder { Journal = journal, Label = "doomed" });
        var kept = obj.AddComponent(new Recorder { Journal = journal, Label = "kept" });
        var steps = new List<string>();
        var fired = new List<string>();
        doomed.StartRoutine(Journaled(steps, "doomed"));
        kept.StartRoutine(Journaled(steps, "kept"));
        scene.Timers.Register(0.1f, () => fired.Add("doomed"), doomed);
        scene.Timers.Register(0.1f, () => fired.Add("kept"), kept);
        var doomedTween = scene.Tweens.Float(0f, 1f, 1f, _ => { }, doomed);
        // Moves the object's transform, so it belongs to the object and must outlive the doomed
        // component.
        var objectTween = scene.Tweens.LocalMoveY(obj.Transform, 1f, 1f);
        steps.Clear();

        doomed.Destroy(doomed);
        Assert.Same(doomed, obj.GetComponent<Recorder>());   // still reachable until the end of the frame
        scene.Step(TestWorld.Dt);
        // Long enough for the 0.1 second timers to fire, but too short for the 1 second tweens to
        // finish. A tween found inactive below was therefore ended, not completed.
        scene.Run(0.25f);

        Assert.False(doomed.IsAlive);
        Assert.True(obj.IsAlive);
        // Both components are of the same type and the lookup gave the first one attached, so
        // "kept" is found only once "doomed" has been removed.
        Assert.Same(kept, obj.GetComponent<Recorder>());
        Assert.Contains("doomed:Destroyed", journal);
        Assert.DoesNotContain("kept:Destroyed", journal);
        // Entry 0 was cleared above; entry 1 comes from the frame of the request, which still
        // resumed the routine.
        Assert.Equal(new[] { "doomed:1" }, steps.Where(s => s.StartsWith("doomed")));
        Assert.Equal(new[] { "kept" }, fired);
        Assert.False(doomedTween.IsActive);
        Assert.True(objectTween.IsActive);
    }

    [Fact]
    public void Deactivate_StopsRoutinesButTimersAndTweensGoOn()
    {
        var scene = TestWorld.NewScene();
        var obj = scene.CreateObject("hint");
        var component = obj.AddComponent(new Recorder());
        var steps = new List<string>();
        var fired = false;
        var handle = component.StartRoutine(Journaled(steps, "r"));
        scene.Timers.Register(0.25f, () => fired = true, component);
        var tween = scene.Tweens.LocalMoveY(obj.Transform, 1f, 0.5f);

        obj.SetActive(false);
        // Passes the 0.25 second timer and the 0.5 second tween while the object is inactive. Both
        // must finish in that time.
        scene.Run(1f);
        obj.SetActive(true);
        // Gives the routine a chance to resume after reactivation. It must not: deactivating the
        // object ended it for good, so only entry 0 remains.
        scene.Steps(2);

        Assert.Equal(new[] { "r:0" }, steps);
        Assert.False(scene.Routines.IsRunning(handle));
        Assert.True(fired);
        // Inactive because it has completed, as the end position of 1 below shows.
        Assert.False(tween.IsActive);
        Assert.Equal(1f, obj.Transform.LocalPosition.Y, 5);
    }

    [Fact]
    public void DisabledComponent_GetsNoFrameHooksUntilEnabled()
    {
        var scene = TestWorld.NewScene();
        var journal = new List<string>();
        var obj = scene.CreateObject("o");
        var recorder = obj.AddComponent(new Recorder { Journal = journal, Label = "c" });
        recorder.Enabled = false;
        scene.Steps(2);
        Assert.Equal(new[] { "c:Created", "c:Enabled", "c:Disabled" }, journal);

        recorder.Enabled = true;
        scene.Step(TestWorld.Dt);
        // FirstFrame is not lost by being disabled before the first step; it runs in the first
        // frame in which the component is enabled. Created is not repeated.
        Assert.Equal(new[] { "c:Enabled", "c:FirstFrame", "c:Frame", "c:AfterFrame" }, journal.Skip(3));
    }

    [Fact]
    public void Enabled_SetBeforeTheComponentIsAttached_IsKeptAndTakesEffectOnAttach()
    {
        var scene = TestWorld.NewScene();
        var journal = new List<string>();
        var recorder = new Recorder { Journal = journal, Label = "c", Enabled = false };
        // Switching before there is an object to belong to runs no hook, and the last value set
        // counts.
        recorder.Enabled = true;
        recorder.Enabled = false;

        scene.CreateObject("o").AddComponent(recorder);
        scene.Steps(2);
        // A disabled component on an active object still gets Created. Only Enabled and the frame
        // hooks wait.
        Assert.Equal(new[] { "c:Created" }, journal);

        recorder.Enabled = true;
        scene.Step(TestWorld.Dt);
        Assert.Equal(new[] { "c:Created", "c:Enabled", "c:FirstFrame", "c:Frame", "c:AfterFrame" }, journal);
    }

    [Fact]
    public void Destroy_RequestedByDestructionHooks_TakesEffectInTheSameFrame_ComponentsBeforeTheNextObject()
    {
        var scene = TestWorld.NewScene();
        var journal = new List<string>();
        var first = scene.CreateObject("first").AddComponent(new Recorder { Journal = journal, Label = "first" });
        var second = scene.CreateObject("second").AddComponent(new Recorder { Journal = journal, Label = "second" });
        var lone = scene.CreateObject("lone").AddComponent(new Recorder { Journal = journal, Label = "lone" });
        var third = scene.CreateObject("third").AddComponent(new Recorder { Journal = journal, Label = "third" });
        // Runs while "first" is being torn down. The component "lone" is requested twice to show
        // that a repeated request counts once.
        var chained = new Chain { Then = () => { scene.Destroy(lone); scene.Destroy(lone); scene.Destroy(third.SceneObject); } };
        first.SceneObject.AddComponent(chained);
        scene.Step(TestWorld.Dt);
        journal.Clear();

        scene.Destroy(first.SceneObject);
        scene.Destroy(second.SceneObject);
        scene.Destroy(first.SceneObject);
        scene.Step(TestWorld.Dt);

        // "first" goes first and its hook queues more work. Waiting components are handled before
        // the next object, so "lone" precedes "second"; the object "third" joins the end of the
        // object queue. The second request for "first" adds no entry.
        Assert.Equal(new[] { "first:Destroyed", "lone:Destroyed", "second:Destroyed", "third:Destroyed" },
            journal.Where(e => e.EndsWith(":Destroyed")));
        // Only the recorder was destroyed. Its object stays alive and is the one counted below.
        Assert.True(lone.SceneObject.IsAlive);
        Assert.Equal(1, scene.CountObjects());

        // The queues were emptied: a later request works as the first did.
        scene.Destroy(lone.SceneObject);
        scene.Step(TestWorld.Dt);
        Assert.Equal(0, scene.CountObjects());
    }

    /// <summary>
    /// Runs an action at its own destruction, which lets a test request further destruction while
    /// the scene is still carrying out earlier requests. With no action set, it does nothing.
    /// </summary>
    private sealed class Chain : Component
    {
        public Action? Then;

        protected internal override void OnDestroyed() => Then?.Invoke();
    }
}
