/*
 * Checks how Singleton<T> registers one component per class, turns away a second and lets go of
 * the first when it is destroyed. Registration happens inside AddComponent, while destruction
 * needs a scene step to finish. Instance is static and outlives a scene, so the tests with a bare
 * Scene end in DestroyAll, which keeps a registered probe from leaking into the next test.
 */
using PumpWash.Platform.Scenes;
using PumpWash.Platform.Services;
using PumpWash.Shell;
using PumpWash.State;

namespace PumpWash.Tests.Shell;

public sealed class ProbeManager : Singleton<ProbeManager>
{
    /// <summary>
    /// Tells a registered component from a rejected one: Initialize must run once on the first and
    /// not at all on a duplicate.
    /// </summary>
    public int Initializations;

    public override void Initialize() => Initializations++;
}

public class SingletonTests
{
    [Fact]
    public void Singleton_SecondObjectOfClass_IsDestroyedAndLoggedWithBothNames()
    {
        Log.ConsoleEnabled = false;
        var scene = new Scene();
        try
        {
            using var log = Log.Capture();
            var first = scene.CreateObject("First").AddComponent<ProbeManager>();
            var second = scene.CreateObject("Second").AddComponent<ProbeManager>();
            // Lets the pending destruction of the duplicate finish before IsAlive is read.
            scene.Step(1f / 60f);

            Assert.Equal(new[] { "Duplicate subclass of type ProbeManager! eliminating Second while preserving First" }, log.Errors);
            Assert.Same(first, ProbeManager.Instance);
            Assert.False(second.SceneObject.IsAlive);
            Assert.Equal(1, first.Initializations);
            Assert.Equal(0, second.Initializations);
        }
        finally
        {
            scene.DestroyAll();
        }
    }

    [Fact]
    public void Singleton_DestroyingRegisteredManager_ClearsInstanceAndLetsANewOneRegister()
    {
        var scene = new Scene();
        try
        {
            var first = scene.CreateObject("First").AddComponent<ProbeManager>();
            scene.Destroy(first.SceneObject);
            scene.Step(1f / 60f);
            Assert.Null(ProbeManager.Instance);

            // No step follows, so the new component must be registered and initialized by the time
            // AddComponent returns.
            var next = scene.CreateObject("Next").AddComponent<ProbeManager>();
            Assert.Same(next, ProbeManager.Instance);
            Assert.Equal(1, next.Initializations);
        }
        finally
        {
            scene.DestroyAll();
        }
    }

    /// <summary>
    /// Teardown may clear Instance only when the destroyed component is the registered one;
    /// otherwise removing a duplicate would leave the game without its manager.
    /// </summary>
    [Fact]
    public void Singleton_DestroyingUnregisteredDuplicate_LeavesInstance()
    {
        Log.ConsoleEnabled = false;
        var scene = new Scene();
        try
        {
            var first = scene.CreateObject("First").AddComponent<ProbeManager>();
            var duplicate = scene.CreateObject("Second").AddComponent<ProbeManager>();
            scene.Destroy(duplicate.SceneObject);
            scene.Step(1f / 60f);
            Assert.Same(first, ProbeManager.Instance);
        }
        finally
        {
            scene.DestroyAll();
        }
    }

    [Fact]
    public void Singleton_DuplicateStateManagerInGame_DoesNotReloadTheLiveRecord()
    {
        using var game = new TestGame(TestContent.Boards(1));
        var state = StateManager.Instance!;
        // These coins are never saved, so a duplicate that loaded the record again would replace
        // 42 with the value from disk.
        state.SetCoins(42f);

        var duplicate = game.Scene.CreateObject("StateManager (copy)").AddComponent<StateManager>();
        game.StepFrames(1);

        Assert.Same(state, StateManager.Instance);
        Assert.False(duplicate.SceneObject.IsAlive);
        Assert.Equal(42f, StateManager.Instance!.GetCoins());
    }
}
