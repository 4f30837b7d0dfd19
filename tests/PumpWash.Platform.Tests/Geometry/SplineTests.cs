/*
 * Checks that a Spline passes through its points, measures percent by distance travelled and
 * answers in world space. Each test builds a path with MakeSpline and compares positions,
 * directions, Length or the percent from Project with values worked out by hand. Several tests
 * read Length before changing the points or the transform, so that a result kept from the first
 * reading would show up as wrong.
 */
using System.Numerics;
using PumpWash.Platform.Geometry;
using PumpWash.Platform.Tests.Physics;

namespace PumpWash.Platform.Tests.Geometry;

public class SplineTests
{
    /// <summary>
    /// Also used by SplineFollowerTests. The points go straight into the list, so the spline gets
    /// no call telling it that they changed. Without points it yields an empty path, which one test
    /// needs.
    /// </summary>
    internal static Spline MakeSpline(Scene scene, params Vector3[] points)
    {
        var spline = scene.CreateObject("path").AddComponent<Spline>();
        spline.Points.AddRange(points);
        return spline;
    }

    [Theory]
    [InlineData(0.0, 0f)]
    [InlineData(0.05, 0.5f)]
    [InlineData(0.5, 5f)]     // well past the first, short span: percent follows distance, not spans
    [InlineData(0.75, 7.5f)]
    [InlineData(1.0, 10f)]
    [InlineData(-0.5, 0f)]    // clamped
    [InlineData(1.5, 10f)]
    public void EvaluatePosition_UnevenPointsOnALine_IsProportionalToDistance(double percent, float expectedZ)
    {
        // The spans are 1 and 9 long. Counting by spans would put 0.5 at z = 1; counting by
        // distance puts it at z = 5.
        var spline = MakeSpline(TestWorld.NewScene(), Vector3.Zero, new Vector3(0, 0, 1), new Vector3(0, 0, 10));

        PhysicsWorldTests.AssertNear(new Vector3(0, 0, expectedZ), spline.EvaluatePosition(percent), 0.02f);
        PhysicsWorldTests.AssertNear(Vector3.UnitZ, spline.EvaluateDirection(percent), 1e-3f);
        Assert.Equal(10f, spline.Length, 2);
    }

    [Fact]
    public void EvaluatePosition_Arch_PassesThroughEveryPointWithTheTangentAlongThePath()
    {
        var top = new Vector3(5, 0, 5);
        var spline = MakeSpline(TestWorld.NewScene(), Vector3.Zero, top, new Vector3(10, 0, 0));

        PhysicsWorldTests.AssertNear(Vector3.Zero, spline.EvaluatePosition(0));
        PhysicsWorldTests.AssertNear(top, spline.EvaluatePosition(0.5), 1e-3f);   // symmetric, so half way is the top
        PhysicsWorldTests.AssertNear(new Vector3(10, 0, 0), spline.EvaluatePosition(1));
        PhysicsWorldTests.AssertNear(Vector3.UnitX, spline.EvaluateDirection(0.5), 1e-3f);
        // The straight line to the top has x and z of about 0.71. The limit of 0.3 fixes the
        // general direction and leaves the curve free to bend.
        var start = spline.EvaluateDirection(0);
        Assert.True(start.X > 0.3f && start.Z > 0.3f, $"start direction {start} should lean up the arch");
        var end = spline.EvaluateDirection(1);
        Assert.True(end.X > 0.3f && end.Z < -0.3f, $"end direction {end} should lean down the arch");
        Assert.InRange(spline.Length, 2 * MathF.Sqrt(50f), 16f); // longer than the chords, shorter than the sides
    }

    [Fact]
    public void Evaluate_ObjectTurnedMovedAndScaled_IsInWorldSpace()
    {
        var spline = MakeSpline(TestWorld.NewScene(), Vector3.Zero, new Vector3(0, 0, 10));
        // Read once before the transform changes, so the later checks also prove that length and
        // positions follow the object.
        Assert.Equal(10f, spline.Length, 3);

        spline.Transform.Position = new Vector3(1, 2, 3);
        spline.Transform.LocalEulerAngles = new Vector3(0, 90, 0); // local +z runs along world +x
        spline.Transform.LocalScale = new Vector3(2, 2, 2);

        Assert.Equal(20f, spline.Length, 3);
        // Half way is local z = 5, scaled to 10, turned onto +x and moved by (1, 2, 3), which
        // gives (11, 2, 3).
        PhysicsWorldTests.AssertNear(new Vector3(11, 2, 3), spline.EvaluatePosition(0.5), 1e-3f);
        PhysicsWorldTests.AssertNear(Vector3.UnitX, spline.EvaluateDirection(0.5), 1e-4f);
    }

    [Fact]
    public void Evaluate_PointsEditedAfterUse_UsesTheNewPoints()
    {
        var spline = MakeSpline(TestWorld.NewScene(), Vector3.Zero, new Vector3(0, 0, 10));
        Assert.Equal(10f, spline.Length, 3);

        // Replacing a point leaves the count at 2, so a change of count is not enough to detect an
        // edit.
        spline.Points[1] = new Vector3(0, 0, 4);
        Assert.Equal(4f, spline.Length, 3);
        spline.Points.Add(new Vector3(0, 0, 8));
        Assert.Equal(8f, spline.Length, 2);
        // 0.75 of the new length 8 is 6, between the points at 4 and 8.
        PhysicsWorldTests.AssertNear(new Vector3(0, 0, 6), spline.EvaluatePosition(0.75), 0.02f);
    }

    [Fact]
    public void Evaluate_NoOrOnePoint_GivesTheObjectOrThatPoint()
    {
        // With no points the object's own position stands in, and both length and projection are 0
        // instead of failing.
        var spline = MakeSpline(TestWorld.NewScene());
        spline.Transform.Position = new Vector3(1, 1, 1);
        PhysicsWorldTests.AssertNear(new Vector3(1, 1, 1), spline.EvaluatePosition(0.5));
        Assert.Equal(0f, spline.Length);
        Assert.Equal(0.0, spline.Project(Vector3.Zero));

        spline.Points.Add(new Vector3(0, 2, 0));
        // The single point is local too: (0, 2, 0) plus the object's (1, 1, 1). With no path to
        // follow, the direction falls back to +z.
        PhysicsWorldTests.AssertNear(new Vector3(1, 3, 1), spline.EvaluatePosition(0.5));
        PhysicsWorldTests.AssertNear(Vector3.UnitZ, spline.EvaluateDirection(0.5));
        Assert.Equal(0f, spline.Length);
    }

    [Theory]
    [InlineData(3f, 7f, 4f, 0.0, 1.0, 0.4)]
    [InlineData(0f, 0f, -5f, 0.0, 1.0, 0.0)]     // before the start
    [InlineData(0f, 0f, 15f, 0.0, 1.0, 1.0)]     // past the end
    [InlineData(3f, 7f, 4f, 0.6, 1.0, 0.6)]      // nearest point outside the range: the range's near end
    [InlineData(3f, 7f, 4f, 0.2, 0.3, 0.3)]
    [InlineData(0f, 1f, 8f, 1.0, 0.5, 0.8)]      // range given backwards
    public void Project_PointBesideALine_GivesThePercentOfTheNearestPointInRange(float x, float y, float z, double from, double to, double expected)
    {
        // The middle point at z = 2 makes the spans uneven, so 0.4 for z = 4 can only come from
        // distance. The x and y offsets are square to the line and must not change the answer.
        var spline = MakeSpline(TestWorld.NewScene(), Vector3.Zero, new Vector3(0, 0, 2), new Vector3(0, 0, 10));

        Assert.Equal(expected, spline.Project(new Vector3(x, y, z), from, to), 3);
    }

    [Fact]
    public void Project_PointOnTheArch_RoundTripsThroughEvaluatePosition()
    {
        var spline = MakeSpline(TestWorld.NewScene(), Vector3.Zero, new Vector3(3, 0, 4), new Vector3(6, 0, 1), new Vector3(9, 0, 6));
        spline.Transform.Position = new Vector3(0, 1, 0);

        foreach (var percent in new[] { 0.1, 0.33, 0.5, 0.8 })
        {
            var point = spline.EvaluatePosition(percent);
            // The path lies flat, so lifting the point by 0.5 is square to it everywhere and
            // leaves the nearest point where it was. Projecting must then give back the percent it
            // started from.
            Assert.Equal(percent, spline.Project(point + new Vector3(0, 0.5f, 0)), 3);
        }
    }
}
