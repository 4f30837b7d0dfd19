/*
 * Checks that an Animator plays one named state at a time, each state being a function that starts
 * a tween. Tests call Play or toggle the object, run the scene, and read the value the state's
 * setter last wrote. Starting any state, even the running one or an unknown one, must first kill
 * what was playing without completing it.
 */
using PumpWash.Platform.Tweens;
using PumpWash.Platform.UI;

namespace PumpWash.Platform.Tests.UI;

public class AnimatorTests
{
    /// <summary>
    /// Both states write the same Value but in separate ranges, 0 to 1 for Show and 10 to 20 for
    /// Hide, so the number alone tells which one wrote last.
    /// </summary>
    private sealed class Fixture
    {
        public readonly Scene Scene = TestWorld.NewScene();
        public readonly Animator Animator;
        public float Value;
        public int Completed;

        public Fixture()
        {
            Animator = Scene.CreateObject("Text").AddComponent<Animator>();
            // Each state starts from its own value, as a clip should.
            Animator.AddState("Show", a => a.Float(0f, 1f, 1f, v => Value = v).SetEase(Ease.Linear).OnComplete(() => Completed++));
            Animator.AddState("Hide", a => a.Float(10f, 20f, 1f, v => Value = v).SetEase(Ease.Linear));
        }
    }

    [Fact]
    public void Play_TheRunningStateAgain_RestartsItFromTheBeginning()
    {
        var f = new Fixture();
        f.Animator.Play("Show");
        f.Scene.Run(0.5f);
        Assert.Equal(0.5f, f.Value, 2);

        f.Animator.Play("Show");
        f.Scene.Run(0.25f);
        Assert.Equal(0.25f, f.Value, 2);

        // This passes the end of the second run; had the first survived, Completed would be 2.
        f.Scene.Run(1f);
        Assert.Equal(1f, f.Value, 3);
        Assert.Equal(1, f.Completed);   // the first run was killed, not finished
    }

    [Fact]
    public void Play_AnotherState_StopsTheFirstOne()
    {
        var f = new Fixture();
        f.Animator.Play("Show");
        f.Scene.Run(0.25f);

        // Half of Hide gives 10 + 10 * 0.5 = 15.
        f.Animator.Play("Hide");
        f.Scene.Run(0.5f);

        Assert.Equal(15f, f.Value, 2);
        Assert.Equal("Hide", f.Animator.CurrentState);
        Assert.Equal(0, f.Completed);
    }

    [Fact]
    public void Play_AnUnknownState_StopsTheRunningOneAndPlaysNothing()
    {
        var f = new Fixture();
        f.Animator.Play("Show");
        f.Scene.Run(0.25f);
        var before = f.Value;

        f.Animator.Play("Missing");
        f.Scene.Run(0.5f);

        Assert.Equal(before, f.Value);
        Assert.Null(f.Animator.CurrentState);
    }

    [Fact]
    public void DefaultState_OnEveryEnable_IsPlayedFromItsStart()
    {
        var f = new Fixture();
        // The animator already exists when the default is set, so the object is switched off and
        // on to trigger it. The second toggle must give 0.25, not a resumed 0.75.
        f.Animator.DefaultState = "Show";
        var obj = f.Animator.SceneObject;
        obj.SetActive(false);
        obj.SetActive(true);
        f.Scene.Run(0.5f);
        Assert.Equal(0.5f, f.Value, 2);

        obj.SetActive(false);
        obj.SetActive(true);
        f.Scene.Run(0.25f);
        Assert.Equal(0.25f, f.Value, 2);
    }
}
