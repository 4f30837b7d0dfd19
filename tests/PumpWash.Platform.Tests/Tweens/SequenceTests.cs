/*
 * Checks how sequences place tweens, intervals and callbacks on one timeline and how they loop,
 * restart, complete and die. The tests build a sequence from the scene's tween factory, step the
 * clock in frames of 1/64 s and compare the values and times that setters and callbacks recorded.
 * A tween put into a sequence is driven by it from then on, and a finished sequence is released
 * unless SetAutoKill(false) keeps it for a restart.
 */
using System.Numerics;
using PumpWash.Platform.Tweens;

namespace PumpWash.Platform.Tests.Tweens;

public class SequenceTests
{
    /// <summary>
    /// Turns an angle from 0 to 360 into one around zero, so 350 becomes -10 and can be compared
    /// with the swing limits.
    /// </summary>
    private static float SignedAngle(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    [Fact]
    public void Sequence_HandHint_RunsItsStepsAtTheirTimesAndLoopsWithoutRepeatingTheStartDelay()
    {
        var scene = TestWorld.NewScene();
        var events = new List<(string Name, double Time)>();
        // The -1 start values lie outside what the tweens write, so an untouched variable can be
        // told from a tween at its start.
        var drag = new Vector2(-1f);
        var alpha = -1f;
        void Note(string name) => events.Add((name, scene.Clock.TimeExact));
        var hint = scene.Tweens.Sequence()
            .AppendCallback(() => Note("show"))
            .AppendInterval(0.2f)
            .AppendCallback(() => Note("down"))
            .AppendInterval(0.15f)
            .Append(scene.Tweens.Vector2(Vector2.Zero, new Vector2(100f, 50f), 1f, v => drag = v).SetEase(Ease.InOutSine))
            .AppendCallback(() => Note("up"))
            .Append(scene.Tweens.Float(1f, 0f, 0.5f, a => alpha = a))
            .AppendInterval(0.5f)
            .SetLoops(-1, LoopType.Restart)
            .SetAutoKill(false)
            .SetDelay(0.5f);
        // 0.2 + 0.15 + 1 + 0.5 + 0.5 = 2.35 s for one cycle; neither the start delay nor the loops
        // count.
        Assert.Equal(2.35f, hint.Duration, 5);

        var samples = new Dictionary<int, (Vector2 Drag, float Alpha)>();
        // 340 frames are 5.3125 s, enough for the third "show" at 5.2 s but not for the "down" due
        // at 5.4 s.
        for (var frame = 1; frame <= 340; frame++)
        {
            scene.Step(TestWorld.Dt);
            samples[frame] = (drag, alpha);
        }

        // The delay shifts the first cycle by 0.5 s. Later cycles follow 2.35 s apart, at 2.85 and
        // 5.2, with no second delay.
        var expected = new[] { ("show", 0.5), ("down", 0.7), ("up", 1.85), ("show", 2.85), ("down", 3.05), ("up", 4.2), ("show", 5.2) };
        Assert.Equal(expected.Select(e => e.Item1), events.Select(e => e.Name));
        for (var i = 0; i < expected.Length; i++)
            Assert.InRange(events[i].Time, expected[i].Item2 - 1e-4, expected[i].Item2 + TestWorld.Dt);

        // Mid-drag and mid-fade of the first cycle.
        var dragAt = Easing.Evaluate(Ease.InOutSine, 86 * TestWorld.Dt - 0.85f);
        Assert.Equal(100f * dragAt, samples[86].Drag.X, 3);
        Assert.Equal(50f * dragAt, samples[86].Drag.Y, 3);
        // The fade starts at 1.85 s, lasts 0.5 s and has no ease set, so it follows OutQuad.
        Assert.Equal(1f - Easing.Evaluate(Ease.OutQuad, (134 * TestWorld.Dt - 1.85f) / 0.5f), samples[134].Alpha, 4);
        Assert.Equal(-1f, samples[31].Alpha);                 // nothing ran during the start delay
        // Just after the second cycle began the tweens are back at their start values.
        Assert.Equal(Vector2.Zero, samples[183].Drag);
        // Frame 183 is 2.859375 s, before the second cycle's drag or fade is due, so these values
        // come from the rewind at the loop.
        Assert.Equal(1f, samples[183].Alpha);
        Assert.True(hint.IsPlaying);
    }

    [Fact]
    public void Sequence_Join_StartsWithThePreviousItemAndDurationIsTheLongest()
    {
        var scene = TestWorld.NewScene();
        float a = 0f, b = 0f, c = 0f;
        // The first join runs beside the one-second tween from 0. The second starts with the
        // interval at 1 s and outlasts it, which puts the end at 1.5 s instead of 1.25 s.
        var seq = scene.Tweens.Sequence()
            .Append(scene.Tweens.Float(0f, 1f, 1f, v => a = v).SetEase(Ease.Linear))
            .Join(scene.Tweens.Float(0f, 1f, 0.5f, v => b = v).SetEase(Ease.Linear))
            .AppendInterval(0.25f)
            .Join(scene.Tweens.Float(0f, 1f, 0.5f, v => c = v).SetEase(Ease.Linear));

        Assert.Equal(1.5f, seq.Duration, 5);
        scene.Run(0.25f);
        Assert.Equal((0.25f, 0.5f, 0f), (a, b, c));
        scene.Run(1f);
        Assert.Equal((1f, 1f, 0.5f), (a, b, c));
        scene.Run(0.5f);
        Assert.Equal(1f, c);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Sequence_AppendedTween_IsDrivenOnlyByTheSequence()
    {
        var scene = TestWorld.NewScene();
        var t = scene.CreateObject("o").Transform;
        var inner = scene.Tweens.LocalMoveY(t, 1f, 0.5f);
        var seq = scene.Tweens.Sequence().AppendInterval(1f).Append(inner).Pause();

        // Once appended, the tween ignores its own Restart and Play; the paused sequence keeps it
        // still.
        inner.Restart().Play();
        scene.Run(1f);
        Assert.Equal(0f, t.LocalPosition.Y);
        Assert.False(inner.IsPlaying);

        // Kill on the inner tween is ignored too, otherwise Y would stay at 0 after the sequence
        // plays.
        inner.Kill();
        seq.Play();
        scene.Run(2f);
        Assert.Equal(1f, t.LocalPosition.Y);
        Assert.False(inner.IsActive);
    }

    [Fact]
    public void Sequence_Restart_PlaysFromTheValuesItFirstStartedFrom()
    {
        var scene = TestWorld.NewScene();
        var hand = scene.CreateObject("hand").Transform;
        var completions = 0;
        var press = scene.Tweens.Sequence()
            .Append(scene.Tweens.Scale(hand, new Vector3(1f, 0.8f, 1f), 0.25f).SetEase(Ease.OutSine))
            .SetAutoKill(false)
            .OnComplete(() => completions++)
            .Pause();
        scene.Run(0.5f);
        Assert.Equal(1f, hand.LocalScale.Y);

        press.Restart();
        scene.Run(0.5f);
        Assert.Equal(0.8f, hand.LocalScale.Y, 5);
        Assert.True(press.IsComplete);
        Assert.True(press.IsActive);

        // The first start recorded a scale of 1. Restart must return to that value at once and not
        // take 0.5 as its new start.
        hand.LocalScale = new Vector3(1f, 0.5f, 1f);   // the release animation moved it meanwhile
        press.Restart();
        Assert.Equal(1f, hand.LocalScale.Y, 5);
        scene.Run(0.125f);
        Assert.InRange(hand.LocalScale.Y, 0.8f, 1f);
        scene.Run(0.25f);
        Assert.Equal(0.8f, hand.LocalScale.Y, 5);
        Assert.Equal(2, completions);
    }

    [Fact]
    public void Sequence_RestartedFromAnotherSequencesCallback_CountsTimeFromTheCallback()
    {
        var scene = TestWorld.NewScene();
        var pressValues = new List<(long Frame, float Value)>();
        long callbackFrame = -1;
        // The driver's callback reads this variable when it runs, not when it is made, so the
        // sequence can be assigned after the driver is built.
        Sequence press = default;
        // The driver is made first, so the press comes after it in the walk of the frame.
        scene.Tweens.Sequence()
            .AppendInterval(0.25f)
            .AppendCallback(() => { callbackFrame = scene.Clock.FrameCount; press.Restart(); });
        press = scene.Tweens.Sequence()
            .Append(scene.Tweens.Float(0f, 1f, 1f, v => pressValues.Add((scene.Clock.FrameCount, v))).SetEase(Ease.Linear))
            .SetAutoKill(false)
            .Pause();

        scene.Run(0.5f);

        Assert.Equal(16, callbackFrame);
        // The callback runs in frame 16. Had the press also been advanced in that frame, its first
        // entry would carry 16, and its clock would be one frame ahead.
        Assert.Equal((17L, TestWorld.Dt), pressValues[0]);
        Assert.Equal((18L, 2 * TestWorld.Dt), pressValues[1]);
    }

    [Fact]
    public void Sequence_FaceWobble_SwingsThreeTimesRestsAndStartsOverEvery2Point3Seconds()
    {
        var scene = TestWorld.NewScene();
        var emoji = scene.CreateObject("emoji").Transform;
        // The zero-length rotation sets -10 at once, and the swing takes that as its start. Six
        // yoyo loops of 0.3 s end back at -10 after 1.8 s, and the rest brings the cycle to 2.3 s.
        var wobble = scene.Tweens.Sequence()
            .Append(scene.Tweens.Rotate(emoji, new Vector3(0f, 0f, -10f), 0f))
            .Append(scene.Tweens.Rotate(emoji, new Vector3(0f, 0f, 10f), 0.3f).SetEase(Ease.InOutSine).SetLoops(6, LoopType.Yoyo))
            .AppendInterval(0.5f)
            .SetLoops(-1, LoopType.Restart);
        Assert.Equal(2.3f, wobble.Duration, 5);

        var angles = new List<float>();
        for (var frame = 1; frame <= 300; frame++)
        {
            scene.Step(TestWorld.Dt);
            angles.Add(SignedAngle(emoji.EulerAngles.Z));
        }

        // Frame 1 sits at index 0, so 0.296875 s, which is frame 19, reads index 18.
        float At(float time) => angles[(int)MathF.Round(time / TestWorld.Dt) - 1];
        Assert.InRange(At(0.296875f), 9.9f, 10f);          // the first swing out
        Assert.InRange(At(0.59375f), -10f, -9.9f);         // and back
        Assert.Equal(-10f, At(2.0f), 3);                   // resting after three swings
        Assert.InRange(At(2.3125f), -10f, -9.5f);          // the next cycle starts over from -10
        Assert.InRange(At(2.59375f), 9.9f, 10f);             // and its first swing out again
        Assert.All(angles, a => Assert.InRange(a, -10.01f, 10.01f));
    }

    [Fact]
    public void Sequence_YoyoLoops_PlayTheTimelineBackAndFireCallbacksBothWays()
    {
        var scene = TestWorld.NewScene();
        var value = 0f;
        var marks = new List<double>();
        var seq = scene.Tweens.Sequence()
            .Append(scene.Tweens.Float(0f, 1f, 0.5f, v => value = v).SetEase(Ease.Linear))
            .AppendCallback(() => marks.Add(scene.Clock.TimeExact))
            .AppendInterval(0.5f)
            .SetLoops(2, LoopType.Yoyo);

        // At 1.25 s the second loop is running backwards through the interval, so the value still
        // rests at 1.
        scene.Run(1.25f);
        Assert.Equal(1f, value);
        scene.Run(0.5f);
        Assert.Equal(0.5f, value, 5);
        scene.Run(0.25f);

        Assert.Equal(0f, value);
        // The callback sits at 0.5 s on a timeline of 1 s, and the way back crosses it 0.5 s after
        // the turn, at 1.5 s.
        Assert.Equal(new[] { 0.5, 1.5 }, marks);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Sequence_KillWithComplete_PutsTweensAtTheirEndsSkipsInnerCallbacksAndRunsCompletion()
    {
        var scene = TestWorld.NewScene();
        var t = scene.CreateObject("o").Transform;
        var inner = new List<string>();
        var completed = 0;
        var seq = scene.Tweens.Sequence()
            .Append(scene.Tweens.LocalMoveY(t, 2f, 1f))
            .AppendCallback(() => inner.Add("callback"))
            .Append(scene.Tweens.Scale(t, 3f, 1f))
            .OnComplete(() => completed++);
        scene.Run(0.5f);

        // At 0.5 s the move is under way and the scale has not begun; completing must bring both
        // to their ends.
        seq.Kill(complete: true);

        Assert.Equal(2f, t.LocalPosition.Y);
        Assert.Equal(new Vector3(3f), t.LocalScale);
        Assert.Empty(inner);
        Assert.Equal(1, completed);
        Assert.False(seq.IsActive);
        Assert.Equal(0, scene.Tweens.ActiveCount);
    }

    [Fact]
    public void Sequence_KilledInsideItsOwnCallback_StopsAtOnceAndItsSlotsAreReusedSafely()
    {
        var scene = TestWorld.NewScene();
        var after = 0;
        Sequence seq = default;
        seq = scene.Tweens.Sequence()
            .AppendCallback(() => seq.Kill())
            .AppendCallback(() => after++)
            .Append(scene.Tweens.Float(0f, 1f, 1f, _ => after++));
        scene.Steps(2);
        Assert.False(seq.IsActive);

        var value = 0f;
        var next = scene.Tweens.Sequence().Append(scene.Tweens.Float(0f, 1f, 1f, v => value = v).SetEase(Ease.Linear));
        // The handle is stale and the new sequence may sit in its slot. If any call got through,
        // the value would not be at 0.5 after half a second.
        seq.Kill(complete: true).Restart().Play();
        scene.Run(0.5f);

        Assert.Equal(0, after);
        Assert.True(next.IsPlaying);
        Assert.Equal(0.5f, value, 5);
    }
}
