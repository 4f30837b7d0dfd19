/*
 * Drives a scene's touch input with fed down, move and up events and records which finger events
 * come out as frames are stepped. Fed input is seen by the handlers once the scene steps, so each
 * test feeds first, steps next and then compares the recorded events.
 */
using System.Numerics;

namespace PumpWash.Platform.Tests.Input;

public class TouchTests
{
    [Fact]
    public void FingerHeldStill_GetsAnUpdateEveryFrameWithoutMovement()
    {
        var scene = TestWorld.NewScene();
        var updates = new List<(float Time, Vector2 Delta)>();
        var downs = 0;
        scene.Touch.FingerDown += _ => downs++;
        scene.Touch.FingerUpdate += f => updates.Add((scene.Clock.Time, f.ScreenDelta));

        scene.Touch.FeedDown(0, new Vector2(100, 200));
        scene.Steps(1);
        // The step before this one delivers the down without an update; these 25 frames then give
        // one update each, the last at frame 26.
        scene.Steps(25);

        Assert.Equal(1, downs);
        Assert.Equal(25, updates.Count);
        Assert.All(updates, u => Assert.Equal(Vector2.Zero, u.Delta));
        Assert.Equal(26 * TestWorld.Dt, updates[^1].Time);

        scene.Touch.FeedUp(0, new Vector2(100, 200));
        scene.Steps(3);
        // Lifting at the resting position adds no update, and the frames after it add none either.
        Assert.Equal(25, updates.Count);
    }

    [Fact]
    public void FingerMoved_UpdatesOnceThatFrameWithTheMovement()
    {
        var scene = TestWorld.NewScene();
        var deltas = new List<Vector2>();
        scene.Touch.FingerUpdate += f => deltas.Add(f.ScreenDelta);
        scene.Touch.FeedDown(0, new Vector2(100, 200));
        scene.Steps(1);

        scene.Touch.FeedMove(0, new Vector2(130, 180));
        scene.Steps(1);
        scene.Steps(1);

        // The movement is 130 - 100 = 30 and 180 - 200 = -20. The next frame reports zero, so a
        // move is not counted twice.
        Assert.Equal(new[] { new Vector2(30, -20), Vector2.Zero }, deltas);
    }

    [Fact]
    public void FingerLiftedElsewhere_UpdatesWithTheLastStretchBeforeTheUp()
    {
        var scene = TestWorld.NewScene();
        var events = new List<string>();
        scene.Touch.FingerUpdate += f => events.Add($"update {f.ScreenDelta}");
        scene.Touch.FingerUp += f => events.Add($"up {f.ScreenPosition}");
        scene.Touch.FeedDown(0, new Vector2(100, 200));
        scene.Steps(1);

        scene.Touch.FeedUp(0, new Vector2(110, 200));
        scene.Steps(1);

        // The order matters: the last 10 pixels arrive as an update first, so a drag handler has
        // the whole path before the up ends it.
        Assert.Equal(new[] { $"update {new Vector2(10, 0)}", $"up {new Vector2(110, 200)}" }, events);
    }
}
