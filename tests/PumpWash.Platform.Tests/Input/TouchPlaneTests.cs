/*
 * Checks how touch positions on the screen are carried onto a horizontal plane at a given height
 * in the world. The tests build a camera through BoardCamera, project known world points to the
 * screen, and ask TouchPlane to bring them back, so the expected answer is known beforehand. The
 * last test covers views whose ray does not reach the plane.
 */
using System.Numerics;
using PumpWash.Platform.Input;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Tests.Physics;

namespace PumpWash.Platform.Tests.Input;

public class TouchPlaneTests
{
    /// <summary>
    /// Placed 10 up and 10 back and aimed at the origin, the camera looks down at 45 degrees, so
    /// rays meet the board at a slant in both projections.
    /// </summary>
    private static Camera BoardCamera(bool orthographic)
    {
        var scene = TestWorld.NewScene();
        var camera = scene.CreateObject("camera").AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.Transform.Position = new Vector3(0, 10, -10);
        camera.Transform.LookAt(Vector3.Zero, Vector3.UnitY);
        return camera;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ScreenToPlane_ScreenPointOfABoardPoint_FindsThatPoint(bool orthographic)
    {
        var camera = BoardCamera(orthographic);
        var boardPoint = new Vector3(1.5f, 0.5f, 2f);
        var screen = camera.WorldToScreenPoint(boardPoint);

        // The plane height must equal the point's own y of 0.5; at another height the slanted ray
        // would cross the plane elsewhere.
        Assert.True(TouchPlane.ScreenToPlane(camera, new Vector2(screen.X, screen.Y), 0.5f, out var point));

        PhysicsWorldTests.AssertNear(boardPoint, point, 1e-3f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ScreenDeltaToPlane_BetweenTwoBoardPoints_IsTheirWorldOffset(bool orthographic)
    {
        var camera = BoardCamera(orthographic);
        var a = camera.WorldToScreenPoint(new Vector3(1, 0, 2));
        var b = camera.WorldToScreenPoint(new Vector3(3, 0, 5));

        var delta = TouchPlane.ScreenDeltaToPlane(camera, new Vector2(a.X, a.Y), new Vector2(b.X, b.Y), 0f);

        PhysicsWorldTests.AssertNear(new Vector3(2, 0, 3), delta, 1e-3f);
    }

    [Fact]
    public void ScreenToPlane_PlaneBehindOrAlongTheView_FindsNothing()
    {
        var camera = BoardCamera(orthographic: false);
        var centre = camera.Scene.ScreenSize / 2;

        Assert.False(TouchPlane.ScreenToPlane(camera, centre, 20f, out _));        // above the camera, looking down
        camera.Transform.Rotation = Quaternion.Identity;                          // level view: the centre ray runs along the plane
        Assert.False(TouchPlane.ScreenToPlane(camera, centre, 10f, out _));
        // With the view still level, the ray through the centre misses the plane at y = 0 as well.
        // One end of the drag then has no plane point, and the result is zero.
        Assert.Equal(Vector3.Zero, TouchPlane.ScreenDeltaToPlane(camera, centre, centre + new Vector2(0, -50), 0f));
    }
}
