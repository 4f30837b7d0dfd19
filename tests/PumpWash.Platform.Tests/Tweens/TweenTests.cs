/*
 * Checks the tween service of a scene: easing, delays, loops, killing, pausing, restarting,
 * targets and what callbacks may do. A test builds its own scene, starts tweens through
 * scene.Tweens, moves time on with Run, Step or Steps, and then reads the tweened property or the
 * values handed to a setter. Values normally change only while the scene is stepped, but a
 * completing KillTarget and Restart must write at once, and the tests read them without a step. No
 * state is shared between tests.
 */
using System.Numerics;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.Tweens;

namespace PumpWash.Platform.Tests.Tweens;

public class TweenTests
{
    /// <summary>
    /// Folds angles above 180 down by a full turn, so 350 reads as -10 and 280 as -80. Rotations
    /// can then be compared near zero without caring on which side of 360 they were reported.
    /// </summary>
    private static float SignedAngle(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    /// <summary>
    /// Expected values are fractions of the distance. InQuad gives 0.5² = 0.25, InOutSine gives (1
    /// - cos(π/4)) / 2 = 0.1464466, and OutBack has already overshot 1 at half time. The last row
    /// runs past the end and must hold at 1.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.Linear, 0.75f, 0.75f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.Linear, 1.5f, 1f)]
    public void Tween_AtAKnownTime_HasTheEasedValue(Ease ease, float time, float expected)
    {
        var scene = TestWorld.NewScene();
        var obj = scene.CreateObject("o");
        // With a duration of 1 the time run is also the eased fraction's input, and an end value
        // of 4 scales the result: InQuad at 0.5 puts Y at 1.
        scene.Tweens.LocalMoveY(obj.Transform, 4f, 1f).SetEase(ease);

        scene.Run(time);

        Assert.Equal(4f * expected, obj.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void Tween_StartValue_IsReadWhenItFirstRunsAfterItsDelay()
    {
        var scene = TestWorld.NewScene();
        var t = scene.CreateObject("o").Transform;
        // The whole run is 1 second, so 0.5 of it falls after the delay. Starting from the Y of 2
        // set meanwhile, the result is 2 + (10 - 2) * 0.5 = 6; a start read at creation would give
        // 5.
        scene.Tweens.LocalMoveY(t, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);

        scene.Run(0.25f);
        Assert.Equal(0f, t.LocalPosition.Y);
        t.LocalPosition = new Vector3(0f, 2f, 0f);   // moved by someone else during the delay
        scene.Run(0.75f);

        Assert.Equal(6f, t.LocalPosition.Y, 4);
    }

    [Fact]
    public void Tween_MadeDuringAFrame_CountsTimeFromThatFrame()
    {
        var scene = TestWorld.NewScene();
        var values = new List<float>();
        var maker = scene.CreateObject("maker").AddComponent(new Recorder());
        // The tween is started from inside a component's frame action, and its first value must be
        // 0 in that same frame. Frames 2, 3 and 4 therefore yield three values, with no time
        // charged for the part of the frame before creation.
        maker.OnFrameAction = r =>
        {
            if (scene.Clock.FrameCount == 2) scene.Tweens.Float(0f, 1f, 1f, values.Add).SetEase(Ease.Linear);
        };

        scene.Steps(4);

        Assert.Equal(new[] { 0f, TestWorld.Dt, 2 * TestWorld.Dt }, values);
    }

    /// <summary>
    /// Columns are loop count, loop type, ease, time run, expected value and whether the tween has
    /// completed. A count of -1 never completes: at 101.25 the yoyo is 0.25 into a backward cycle,
    /// hence 0.75. The OutQuad row eases the mirrored time 0.75, so 1 - 0.25² = 0.9375. An odd yoyo
    /// count ends at 1, an even one at 0.
    /// </summary>
    public static TheoryData<int, LoopType, Ease, float, float, bool> Loops => new()
    {
        { 2, LoopType.Yoyo, Ease.Linear, 0.5f, 0.5f, false },
        { 2, LoopType.Yoyo, Ease.Linear, 1f, 1f, false },
        { 2, LoopType.Yoyo, Ease.Linear, 1.5f, 0.5f, false },
        { 2, LoopType.Yoyo, Ease.Linear, 2f, 0f, true },
        { 2, LoopType.Yoyo, Ease.OutQuad, 1.25f, 0.9375f, false },   // the way back mirrors the way out in time
        { 3, LoopType.Yoyo, Ease.Linear, 3f, 1f, true },
        { 3, LoopType.Restart, Ease.Linear, 1.25f, 0.25f, false },
        { 3, LoopType.Restart, Ease.Linear, 2.5f, 0.5f, false },
        { 3, LoopType.Restart, Ease.Linear, 3.5f, 1f, true },
        { -1, LoopType.Yoyo, Ease.Linear, 100.25f, 0.25f, false },
        { -1, LoopType.Yoyo, Ease.Linear, 101.25f, 0.75f, false },
        { -1, LoopType.Restart, Ease.Linear, 100.25f, 0.25f, false },
    };

    [Theory]
    [MemberData(nameof(Loops))]
    public void Tween_WithLoops_FollowsItsCyclesAndCompletesAfterTheLast(int loops, LoopType type, Ease ease, float time, float expected, bool completed)
    {
        var scene = TestWorld.NewScene();
        // NaN matches no expected value, so a setter that is never called fails the test.
        var value = float.NaN;
        var completions = 0;
        var tween = scene.Tweens.Float(0f, 1f, 1f, v => value = v).SetEase(ease).SetLoops(loops, type).OnComplete(() => completions++);

        // A sixteenth is exact in binary, so even 100.25 seconds, or 1604 steps, lands on the
        // cycle boundaries without rounding drift.
        scene.Run(time, 1f / 16f);

        Assert.Equal(expected, value, 4);
        Assert.Equal(completed ? 1 : 0, completions);
        Assert.Equal(!completed, tween.IsActive);
    }

    [Fact]
    public void Tween_ScalePunch_WithTwoYoyoLoops_GoesOutAndComesBack()
    {
        var scene = TestWorld.NewScene();
        var t = scene.CreateObject("model").Transform;
        // Each step is as long as one cycle, so the first must land exactly on the peak and the
        // second exactly back at 1. The finished tween must also leave the active list.
        scene.Tweens.Scale(t, 1.5f, 0.15f).SetLoops(2, LoopType.Yoyo);

        scene.Step(0.15f);
        Assert.Equal(new Vector3(1.5f), t.LocalScale);
        scene.Step(0.15f);
        Assert.Equal(Vector3.One, t.LocalScale);
        Assert.Equal(0, scene.Tweens.ActiveCount);
    }

    [Theory]
    [InlineData(false, 1, 1f, 0)]
    [InlineData(true, 1, 3f, 1)]
    [InlineData(true, 2, 0f, 1)]    // two yoyo cycles end where they began
    public void Tween_Kill_StopsAndWithCompleteJumpsToTheEndAndRunsCompletion(bool complete, int yoyoLoops, float expectedY, int completions)
    {
        var scene = TestWorld.NewScene();
        var t = scene.CreateObject("o").Transform;
        var completed = 0;
        var tween = scene.Tweens.LocalMoveY(t, 3f, 1f).SetEase(Ease.Linear).SetLoops(yoyoLoops, LoopType.Yoyo).OnComplete(() => completed++);
        // One cycle is stopped a third of the way out; two cycles are stopped at 1.25 seconds, a
        // quarter into the way back.
        scene.Run(1f / 3f * (yoyoLoops == 1 ? 1f : 3.75f));
        // Without completion the tween must freeze where it is, so the expected Y is read just
        // before the kill and replaces the row's number.
        if (!complete) expectedY = t.LocalPosition.Y;

        tween.Kill(complete);
        // Further steps show that a killed tween neither moves the object nor runs its completion
        // a second time.
        scene.Steps(4);

        Assert.Equal(expectedY, t.LocalPosition.Y, 5);
        Assert.Equal(completions, completed);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Tween_StaleOrDefaultHandle_DoesNothingToTheTweenThatReusedItsSlot()
    {
        var scene = TestWorld.NewScene();
        var old = scene.Tweens.Float(0f, 1f, 1f, _ => { });
        old.Kill();
        // The kill and this step come before the second tween is made, so that the first one's
        // slot can be free for it.
        scene.Step(TestWorld.Dt);
        var value = 0f;
        var newer = scene.Tweens.Float(0f, 1f, 1f, v => value = v).SetEase(Ease.Linear);

        // Any of these calls reaching the newer tween would show: the pause or the delay would
        // hold its value at 0, InBack would bend it away from 0.5, and the completing kill would
        // end it.
        old.Pause().SetEase(Ease.InBack).SetLoops(5).SetDelay(10f).Kill(complete: true);
        old.Restart();
        default(Tween).Kill().Pause().Play().Restart();
        scene.Run(0.5f);

        Assert.False(old.IsActive);
        Assert.False(default(Tween).IsActive);
        Assert.True(newer.IsPlaying);
        Assert.Equal(0.5f, value, 5);
        Assert.Equal(0f, old.Duration);
    }

    [Fact]
    public void Tween_PauseAndPlay_HoldsAndResumesTime()
    {
        var scene = TestWorld.NewScene();
        var value = 0f;
        var tween = scene.Tweens.Float(0f, 1f, 1f, v => value = v).SetEase(Ease.Linear).Pause();
        scene.Run(0.5f);
        Assert.Equal(0f, value);
        Assert.False(tween.IsPlaying);

        tween.Play();
        scene.Run(0.25f);
        // The second pause lasts a full second, long enough to finish the tween if time still ran.
        // Pausing keeps the handle active.
        tween.Pause();
        scene.Run(1f);

        Assert.Equal(0.25f, value, 5);
        Assert.True(tween.IsActive);
    }

    [Fact]
    public void Tween_Restart_PlaysAgainFromTheStartValueItFirstRead()
    {
        var scene = TestWorld.NewScene();
        var t = scene.CreateObject("o").Transform;
        // Turning auto-kill off keeps the finished tween active, which the later Restart depends
        // on.
        var tween = scene.Tweens.LocalMoveY(t, 4f, 1f).SetEase(Ease.Linear).SetAutoKill(false);
        scene.Run(1.5f);
        Assert.True(tween.IsComplete);
        Assert.True(tween.IsActive);
        // Moving the object far away tells the two possible starts apart. Restart must write the
        // remembered 0 without waiting for a step, and half a second later Y is 2; a start read
        // again at 100 would give 52.
        t.LocalPosition = new Vector3(0f, 100f, 0f);

        tween.Restart();
        Assert.Equal(0f, t.LocalPosition.Y);
        scene.Run(0.5f);

        Assert.Equal(2f, t.LocalPosition.Y, 4);
        Assert.True(tween.IsPlaying);
    }

    [Fact]
    public void Rotate_TurnsTheWorldRotationTheShortestWay()
    {
        var scene = TestWorld.NewScene();
        var parent = scene.CreateObject("parent");
        parent.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        var child = scene.CreateObject("child", parent.Transform).Transform;
        // The parent is turned by 90, so the tween has to convert world to local rotation: a world
        // end of 10 means a local 10 - 90 = -80.
        child.EulerAngles = new Vector3(0f, 350f, 0f);
        scene.Tweens.Rotate(child, new Vector3(0f, 10f, 0f), 1f).SetEase(Ease.Linear);

        scene.Run(0.5f);
        Assert.Equal(0f, SignedAngle(child.EulerAngles.Y), 3);    // through 0, not through 180
        scene.Run(0.5f);
        Assert.Equal(10f, SignedAngle(child.EulerAngles.Y), 3);
        Assert.Equal(-80f, SignedAngle(child.LocalEulerAngles.Y), 3);
    }

    [Fact]
    public void MoveX_MovesOnlyTheWorldX()
    {
        var scene = TestWorld.NewScene();
        var parent = scene.CreateObject("parent");
        parent.Transform.Position = new Vector3(5f, 0f, 0f);
        var t = scene.CreateObject("cleanable", parent.Transform).Transform;
        t.LocalPosition = new Vector3(0f, 1f, 2f);
        // The parent sits at x = 5, so reaching world 0 needs a local x of -5; a tween of the
        // local x would leave the object at 5.
        scene.Tweens.MoveX(t, 0f, 1f).SetEase(Ease.InOutSine);

        scene.Run(0.5f);
        // Y is changed halfway to prove that the tween writes back X alone and does not restore a
        // position it stored at the start.
        t.LocalPosition = t.LocalPosition with { Y = 7f };   // something else moves y meanwhile
        scene.Run(0.5f);

        Assert.Equal(0f, t.Position.X, 4);
        Assert.Equal(7f, t.Position.Y, 4);
        Assert.Equal(2f, t.Position.Z, 4);
    }

    [Fact]
    public void KillTarget_KillsTheTweensOfThatTargetOnly()
    {
        var scene = TestWorld.NewScene();
        var a = scene.CreateObject("a");
        var b = scene.CreateObject("b");
        var bComponent = b.AddComponent(new Recorder());
        var key = new object();
        var completed = new List<string>();
        var aMove = scene.Tweens.LocalMoveY(a.Transform, 1f, 1f).OnComplete(() => completed.Add("a move"));
        var aScale = scene.Tweens.Scale(a.Transform, 2f, 1f);
        var bMove = scene.Tweens.LocalMoveY(b.Transform, 1f, 1f);
        var bValue = scene.Tweens.Float(0f, 1f, 1f, _ => { }, bComponent);
        var keyed = scene.Tweens.Float(0f, 1f, 1f, _ => { }, key);
        var keyedSequence = scene.Tweens.Sequence(key).AppendInterval(1f);

        // Completion applies to both tweens of the transform, but only the move has a callback. Y
        // must be at its end as soon as the call returns.
        Assert.Equal(2, scene.Tweens.KillTarget(a.Transform, complete: true));
        Assert.Equal(new[] { "a move" }, completed);
        Assert.Equal(1f, a.Transform.LocalPosition.Y);
        Assert.True(bMove.IsActive && bValue.IsActive && keyed.IsActive);

        Assert.Equal(2, scene.Tweens.KillTarget(b));          // its transform's tween and its component's
        // A plain object works as a target by identity and groups a value tween with a sequence.
        // The repeated call returns 0 because killed tweens are no longer counted.
        Assert.Equal(2, scene.Tweens.KillTarget(key));
        Assert.Equal(0, scene.Tweens.KillTarget(key));
        Assert.False(aMove.IsActive || aScale.IsActive || bMove.IsActive || bValue.IsActive || keyed.IsActive || keyedSequence.IsActive);
        Assert.Equal(0, scene.Tweens.ActiveCount);
    }

    [Fact]
    public void Tween_WhoseTargetIsDestroyed_IsDroppedWithoutTouchingIt()
    {
        var scene = TestWorld.NewScene();
        var screen = scene.CreateObject("screen");
        var component = screen.AddComponent(new Recorder());
        var emoji = scene.CreateObject("emoji", screen.Transform).Transform;
        var other = scene.CreateObject("other").Transform;
        var calls = 0;
        var completed = 0;
        var value = scene.Tweens.Float(0f, 1f, 1f, _ => calls++, component).OnComplete(() => completed++);
        var move = scene.Tweens.LocalMoveY(emoji, 5f, 1f).OnComplete(() => completed++);
        // A sequence nobody kills: it must be dropped because one of its tweens lost its target.
        var wobble = scene.Tweens.Sequence()
            .Append(scene.Tweens.LocalMoveY(other, 1f, 0.5f))
            .Append(scene.Tweens.Rotate(emoji, new Vector3(0f, 0f, 10f), 0.5f))
            .SetLoops(-1);
        scene.Steps(4);

        // Destroying the parent takes the child emoji with it, so the component's tween, the
        // child's move and the sequence all lose a target.
        scene.Destroy(screen);
        scene.Step(TestWorld.Dt);
        // Baselines are taken one step after the destruction. The 3 seconds that follow outlast
        // both one-second tweens, so a survivor would call its setter or complete. The other
        // object is still alive, so its frozen Y shows that the sequence was dropped as a whole.
        var callsAtDestruction = calls;
        var emojiPose = (emoji.LocalPosition, emoji.LocalRotation);
        var otherY = other.LocalPosition.Y;
        scene.Run(3f);

        Assert.Equal(callsAtDestruction, calls);
        Assert.Equal(0, completed);
        Assert.Equal(emojiPose, (emoji.LocalPosition, emoji.LocalRotation));
        Assert.Equal(otherY, other.LocalPosition.Y);
        Assert.False(value.IsActive || move.IsActive || wobble.IsActive);
        Assert.Equal(0, scene.Tweens.ActiveCount);
    }

    [Fact]
    public void Callbacks_CreatingAndKillingTweensDuringTheAdvance_TakeEffectSafely()
    {
        var scene = TestWorld.NewScene();
        var laterValues = new List<float>();
        var victimCalls = 0;
        // Declared before the first tween because that tween's completion captures it; the real
        // handle is assigned further down, before any step runs.
        Tween victim = default;
        var made = new List<Tween>();
        scene.Tweens.Float(0f, 1f, 0.25f, _ => { }).OnComplete(() =>
        {
            victim.Kill();
            // A hundred additions in the middle of the advance would expose a loop that cannot
            // cope with its list growing.
            for (var i = 0; i < 100; i++) made.Add(scene.Tweens.Float(0f, 1f, 10f, _ => { }));
            made.Add(scene.Tweens.Float(0f, 1f, 1f, laterValues.Add).SetEase(Ease.Linear));
        });
        victim = scene.Tweens.Float(0f, 1f, 1f, _ => victimCalls++);
        scene.Run(0.25f);
        var victimCallsAtKill = victimCalls;

        scene.Steps(2);

        Assert.False(victim.IsActive);
        Assert.Equal(victimCallsAtKill, victimCalls);
        Assert.Equal(new[] { TestWorld.Dt, 2 * TestWorld.Dt }, laterValues);   // first runs the next frame, counting from the callback
        Assert.All(made, t => Assert.True(t.IsPlaying));
        // The hundred fillers and the recorded tween remain; the finished tween and the victim are
        // gone.
        Assert.Equal(101, scene.Tweens.ActiveCount);
    }

    [Fact]
    public void Tween_CallbackThatThrows_GoesToTheFaultPolicyAndOtherTweensGoOn()
    {
        var scene = TestWorld.NewScene();
        // With rethrowing off, exceptions are counted instead of leaving Step, so the test can go
        // on and inspect the other tweens.
        scene.Faults.Rethrow = false;
        var values = new List<float>();
        // A duration of 0 completes in the first step, so its fault comes from the completion
        // callback and not from the setter.
        var brokenCompletion = scene.Tweens.Float(0f, 1f, 0f, _ => { }).OnComplete(() => throw new InvalidOperationException("complete"));
        var brokenSetter = scene.Tweens.Float(0f, 1f, 1f, _ => throw new InvalidOperationException("setter"));
        scene.Tweens.Float(0f, 1f, 1f, values.Add).SetEase(Ease.Linear);

        scene.Steps(3);

        Assert.Equal(2, scene.Faults.Count);       // the broken setter is ended, not reported every frame
        Assert.False(brokenCompletion.IsActive);
        Assert.False(brokenSetter.IsActive);
        Assert.Equal(3, values.Count);
    }
}
