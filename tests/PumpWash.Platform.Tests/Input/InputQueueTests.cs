/*
 * Checks that InputQueue hands events to the scene in the step they belong to, without losing or
 * reordering them. Tests queue events with time stamps, then Run delivers those up to each step's
 * end and steps the scene. Record notes what the handlers saw, with the step number in front, so
 * one list shows both order and timing. The last theory feeds the scene's keys directly, without a
 * queue.
 */
using System.Numerics;
using PumpWash.Platform.Input;
using PumpWash.Platform.Scenes;

namespace PumpWash.Platform.Tests.Input;

public class InputQueueTests
{
    // What the scene's handlers saw, in order, each with the step it came in.
    private static List<string> Record(Scene scene)
    {
        var seen = new List<string>();
        // Works the step number out from the clock. Rounding is needed because the float division
        // can land just under a whole number, and a plain cast would then give the step before.
        var step = () => (int)MathF.Round(scene.Clock.Time / TestWorld.Dt);
        scene.Touch.FingerDown += f => seen.Add($"{step()} down {f.Id} {f.Kind}");
        scene.Touch.FingerUp += f => seen.Add($"{step()} up {f.Id} {f.ScreenPosition}");
        scene.Keys.KeyDown += k => seen.Add($"{step()} key down {k}");
        scene.Keys.KeyUp += k => seen.Add($"{step()} key up {k}");
        return seen;
    }

    // Delivers up to each step's end time, as the window's loop does, then steps.
    private static void Run(InputQueue queue, Scene scene, params long[] stepEnds)
    {
        foreach (var end in stepEnds)
        {
            queue.Deliver(scene, end);
            scene.Steps(1);
        }
    }

    [Fact]
    public void PressAndReleaseInsideOneStep_AreBothDeliveredDownFirst()
    {
        var scene = TestWorld.NewScene();
        var seen = Record(scene);
        var queue = new InputQueue();
        queue.FingerDown(101, 0, new Vector2(10, 20), FingerKind.Mouse);
        queue.FingerUp(102, 0, new Vector2(11, 20));

        // Both stamps lie before 110, so press and release share step 1; the second step shows
        // that nothing is delivered twice.
        Run(queue, scene, 110, 120);

        Assert.Equal(new[] { "1 down 0 Mouse", $"1 up 0 {new Vector2(11, 20)}" }, seen);
    }

    [Fact]
    public void KeyTappedBetweenTwoFrames_IsDeliveredAsKeyDownThenKeyUp()
    {
        var scene = TestWorld.NewScene();
        var seen = Record(scene);
        var queue = new InputQueue();
        // 105 and 106 lie after the first end of 100, so both events wait for the second step.
        queue.KeyDown(105, Key.Space);
        queue.KeyUp(106, Key.Space);

        Run(queue, scene, 100, 110);

        Assert.Equal(new[] { "2 key down Space", "2 key up Space" }, seen);
        Assert.False(scene.Keys.IsDown(Key.Space));
    }

    [Fact]
    public void EventsOfOneFrame_GoToTheStepsTheyHappenedIn()
    {
        // One drawn frame collected a press early, a release late and a second click in between steps.
        var scene = TestWorld.NewScene();
        var seen = Record(scene);
        var queue = new InputQueue();
        queue.FingerDown(101, 0, Vector2.Zero, FingerKind.Mouse);
        queue.FingerUp(125, 0, Vector2.One);
        queue.KeyDown(125, Key.Enter);
        queue.FingerDown(131, 3, Vector2.Zero, FingerKind.Touch);

        Run(queue, scene, 110, 120, 130, 140);

        // 125 lies between the ends 120 and 130, hence step 3, and 131 falls in step 4. The key
        // comes before the finger although it was queued after it: within one step, key events are
        // raised ahead of touch events.
        Assert.Equal(new[] { "1 down 0 Mouse", "3 key down Enter", $"3 up 0 {Vector2.One}", "4 down 3 Touch" }, seen);
        Assert.Equal(0, queue.Pending);
    }

    [Fact]
    public void EventStampedEarlierThanTheOneBefore_KeepsItsPlaceInTheOrder()
    {
        var scene = TestWorld.NewScene();
        var seen = Record(scene);
        var queue = new InputQueue();
        queue.FingerDown(120, 0, Vector2.Zero, FingerKind.Mouse);
        // 95 would fit the first step, but the release waits behind the press stamped 120. Sorting
        // by stamp would raise the release before its press.
        queue.FingerUp(95, 0, Vector2.Zero);

        Run(queue, scene, 100, 130);

        Assert.Equal(new[] { "2 down 0 Mouse", $"2 up 0 {Vector2.Zero}" }, seen);
    }

    [Theory]
    [InlineData(new[] { true, true, false }, "key down B|key up B")]   // the system's repeat of a held key
    [InlineData(new[] { false, true, false }, "key down B|key up B")]  // a release never pressed (focus came back)
    public void RepeatedOrUnmatchedKeyEvents_AreLeftOut(bool[] downs, string expected)
    {
        var scene = TestWorld.NewScene();
        var seen = new List<string>();
        scene.Keys.KeyDown += k => seen.Add($"key down {k}");
        scene.Keys.KeyUp += k => seen.Add($"key up {k}");
        // All events are fed before a single step. Only a change of the key's state counts: down,
        // down, up gives one down and one up, and a leading up is dropped.
        foreach (var down in downs)
        {
            if (down) scene.Keys.FeedDown(Key.B);
            else scene.Keys.FeedUp(Key.B);
        }

        scene.Steps(1);

        Assert.Equal(expected.Split('|'), seen);
    }
}
