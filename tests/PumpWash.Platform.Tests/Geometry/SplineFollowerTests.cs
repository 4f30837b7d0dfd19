/*
 * Checks how a SplineFollower travels along a path, stops at the end and reports it. Setup gives
 * most tests a straight path 10 units long, so a percent is simply the distance divided by 10.
 * Movement comes either from running the scene with Follow on, or from calling Move and Restart by
 * hand, which act without a scene step. The ends list collects each EndReached call, so its count
 * shows missing or repeated reports.
 */
using System.Numerics;
using PumpWash.Platform.Geometry;
using PumpWash.Platform.Tests.Physics;

namespace PumpWash.Platform.Tests.Geometry;

public class SplineFollowerTests
{
    private static (Scene Scene, Spline Spline, SplineFollower Follower, List<SplineFollower> Ends) Setup(float speed)
    {
        var scene = TestWorld.NewScene();
        var spline = SplineTests.MakeSpline(scene, Vector3.Zero, new Vector3(0, 0, 10));
        var follower = scene.CreateObject("bubble").AddComponent<SplineFollower>();
        follower.Speed = speed;
        var ends = new List<SplineFollower>();
        // Subscribed before the spline is assigned, so a report raised by the assignment would be
        // recorded too.
        follower.EndReached += ends.Add;
        follower.Spline = spline;
        return (scene, spline, follower, ends);
    }

    [Fact]
    public void Follow_SteadySpeed_MovesTheObjectAlongThePathFacingAhead()
    {
        var (scene, spline, follower, ends) = Setup(speed: 4f);
        // Turned after the follower got its spline, so the follower has to use the path's present
        // transform.
        spline.Transform.LocalEulerAngles = new Vector3(0, -90, 0); // path runs along world -x

        scene.Run(1f);

        // 4 units a second for 1 s on a path of 10 is 0.4.
        Assert.Equal(0.4, follower.Percent, 3);
        PhysicsWorldTests.AssertNear(new Vector3(-4, 0, 0), follower.Transform.Position, 1e-3f);
        PhysicsWorldTests.AssertNear(-Vector3.UnitX, follower.Transform.Forward, 1e-3f);
        Assert.Empty(ends);
    }

    [Fact]
    public void Follow_ReachingTheEnd_ReportsOnceAndStops()
    {
        var (scene, _, follower, ends) = Setup(speed: 4f);

        // The end comes after 10 / 4 = 2.5 s; the further second shows that the report is not
        // repeated.
        scene.Run(3f);
        scene.Run(1f);

        Assert.Equal(new[] { follower }, ends);
        Assert.True(follower.HasEnded);
        Assert.Equal(1.0, follower.Percent);
        PhysicsWorldTests.AssertNear(new Vector3(0, 0, 10), follower.Transform.Position);

        // Restart places the object at once and clears the ended state. The 5 units left take 1.25
        // s, so the next run brings a second report.
        follower.Restart(0.5);
        PhysicsWorldTests.AssertNear(new Vector3(0, 0, 5), follower.Transform.Position, 1e-3f);
        scene.Run(2f);
        Assert.Equal(2, ends.Count);
    }

    [Fact]
    public void Move_ByAProjectedPercent_PlacesTheObjectThereAndTravelsOnFromIt()
    {
        var (scene, spline, follower, ends) = Setup(speed: 6f);
        follower.Follow = false;

        follower.Restart();
        // Move adds to the current percent. After Restart that is 0, so the projected 0.7 is also
        // where the object lands.
        follower.Move(spline.Project(new Vector3(2, 0, 7)));
        PhysicsWorldTests.AssertNear(new Vector3(0, 0, 7), follower.Transform.Position, 0.01f);

        follower.Follow = true;
        // 6 units a second for 0.25 s adds 1.5 to the 7; the last 1.5 fit into the next run.
        scene.Run(0.25f);
        PhysicsWorldTests.AssertNear(new Vector3(0, 0, 8.5f), follower.Transform.Position, 0.02f);
        scene.Run(0.5f);
        Assert.Single(ends);

        follower.Move(0.1);  // already ended: no second report
        Assert.Single(ends);
    }

    [Fact]
    public void Move_ExactlyToTheEnd_ReportsAtOnce()
    {
        var (_, _, follower, ends) = Setup(speed: 1f);
        follower.Follow = false;

        follower.Move(0.25);
        // 0.25 - 0.5 is clamped to 0, and arriving at the start raises no report.
        follower.Move(-0.5);
        Assert.Equal(0.0, follower.Percent);
        follower.Move(1.0);

        Assert.Single(ends);
    }

    [Fact]
    public void Follow_PathWithoutLength_EndsOnTheFirstFrameAtItsPoint()
    {
        var scene = TestWorld.NewScene();
        // Two equal points give a length of 0, where distance over length has no meaning; the
        // follower must count as arrived, and only once over the three steps.
        var spline = SplineTests.MakeSpline(scene, new Vector3(2, 0, 0), new Vector3(2, 0, 0));
        var follower = scene.CreateObject("bubble").AddComponent<SplineFollower>();
        var ends = 0;
        follower.EndReached += _ => ends++;
        follower.Spline = spline;

        scene.Steps(3);

        Assert.Equal(1, ends);
        Assert.Equal(1.0, follower.Percent);
        PhysicsWorldTests.AssertNear(new Vector3(2, 0, 0), follower.Transform.Position);
    }
}
