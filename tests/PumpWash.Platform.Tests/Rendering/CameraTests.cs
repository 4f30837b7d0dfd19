/*
 * Checks that the camera's conversions between world points, screen points and rays agree with
 * each other, in perspective and orthographic views. TurnedCamera gives the tests a portrait
 * screen and a camera that is off the origin and turned about two axes, so a mistake in position
 * or rotation cannot hide behind zeros. A screen point holds pixels in x and y, with y growing
 * downwards, and the distance ahead of the camera in z, which ScreenToWorldPoint needs to find the
 * way back.
 */
using System.Numerics;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Tests.Physics;

namespace PumpWash.Platform.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// Sets both the orthographic size and the field of view, whichever projection is used, so one
    /// helper serves both cases of a theory.
    /// </summary>
    private static Camera TurnedCamera(bool orthographic)
    {
        var scene = TestWorld.NewScene();
        scene.ScreenSize = new Vector2(540, 960);
        var camera = scene.CreateObject("camera").AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 6f;
        camera.FieldOfView = 50f;
        camera.Transform.Position = new Vector3(2, 12, -9);
        camera.Transform.LocalEulerAngles = new Vector3(45, 20, 0);
        return camera;
    }

    public static TheoryData<bool, float, float, float> Points => new()
    {
        { false, 0f, 0f, 0f }, { false, 3f, -1f, 4f }, { false, -2f, 5f, 1f },
        { true, 0f, 0f, 0f }, { true, 3f, -1f, 4f }, { true, -2f, 5f, 1f },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void WorldToScreenPoint_ThenScreenToWorldPoint_ReturnsTheWorldPoint(bool orthographic, float x, float y, float z)
    {
        var camera = TurnedCamera(orthographic);
        var world = new Vector3(x, y, z);

        var screen = camera.WorldToScreenPoint(world);

        Assert.True(screen.Z > 0f, "the point is in front of the camera");
        PhysicsWorldTests.AssertNear(world, camera.ScreenToWorldPoint(screen), 1e-3f);
    }

    [Theory]
    [MemberData(nameof(Points))]
    public void ScreenPointToRay_ThroughAWorldPointsScreenPoint_PassesThroughIt(bool orthographic, float x, float y, float z)
    {
        var camera = TurnedCamera(orthographic);
        var world = new Vector3(x, y, z);
        var screen = camera.WorldToScreenPoint(world);

        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));

        // Projects the world point onto the ray. With a direction of unit length, the ray's point
        // at this distance is the nearest one, so what remains between the two is the sideways
        // miss.
        var along = Vector3.Dot(world - ray.Origin, ray.Direction);
        PhysicsWorldTests.AssertNear(world, ray.GetPoint(along), 1e-3f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ScreenPointToRay_ThroughTheScreenCentre_RunsAlongTheForwardAxis(bool orthographic)
    {
        var camera = TurnedCamera(orthographic);

        var ray = camera.ScreenPointToRay(camera.Scene.ScreenSize / 2);

        PhysicsWorldTests.AssertNear(camera.Transform.Forward, ray.Direction, 1e-5f);
        // The ray may start anywhere along the forward axis, so the part of the offset along the
        // ray is taken away and only the sideways part must be zero.
        var offAxis = ray.Origin - camera.Transform.Position;
        PhysicsWorldTests.AssertNear(Vector3.Zero, offAxis - Vector3.Dot(offAxis, ray.Direction) * ray.Direction, 1e-4f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WorldToScreenPoint_PointUpAndRightOfTheView_IsRightOfAndAboveTheCentreInPixels(bool orthographic)
    {
        var camera = TurnedCamera(orthographic);
        var t = camera.Transform;
        var ahead = t.Position + t.Forward * 10f;

        var centre = camera.WorldToScreenPoint(ahead);
        var upRight = camera.WorldToScreenPoint(ahead + t.Right + t.Up);

        // Half of the 540 by 960 screen; z is the 10 units walked along the forward axis.
        Assert.Equal(270f, centre.X, 2);
        Assert.Equal(480f, centre.Y, 2);
        Assert.Equal(10f, centre.Z, 3);
        Assert.True(upRight.X > centre.X, "screen x grows to the right");
        Assert.True(upRight.Y < centre.Y, "screen y grows downwards");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WorldToScreenPoint_PointsOnTheViewEdges_AreOnTheEdgePixels(bool orthographic)
    {
        var camera = TurnedCamera(orthographic);
        var t = camera.Transform;
        // Half the height of the view, 10 units ahead. The field of view is the full vertical
        // angle in degrees, so dividing by 360 gives half of it in radians: 50 degrees gives 10 ×
        // tan 25° ≈ 4.66. The orthographic value is 6 at any depth.
        var halfHeight = orthographic ? camera.OrthographicSize : 10f * MathF.Tan(camera.FieldOfView * MathF.PI / 360f);

        var top = camera.WorldToScreenPoint(t.Position + t.Forward * 10f + t.Up * halfHeight);
        var right = camera.WorldToScreenPoint(t.Position + t.Forward * 10f + t.Right * halfHeight * camera.Aspect);

        Assert.Equal(0f, top.Y, 2);
        Assert.Equal(540f, right.X, 2);
    }
}
