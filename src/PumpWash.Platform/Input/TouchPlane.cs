using System.Numerics;
using PumpWash.Platform.Rendering;

namespace PumpWash.Platform.Input;

/// <summary>Turns screen points into points on a horizontal plane of the world, where the board lies.</summary>
public static class TouchPlane
{
    /// <summary>Where the camera's ray through a screen point meets the plane y = planeY; false if it never does.</summary>
    public static bool ScreenToPlane(Camera camera, Vector2 screen, float planeY, out Vector3 point)
    {
        point = default;
        var ray = camera.ScreenPointToRay(screen);
        if (MathF.Abs(ray.Direction.Y) < 1e-6f) return false; // looking along the plane
        var t = (planeY - ray.Origin.Y) / ray.Direction.Y;
        if (t < 0f) return false; // the plane is behind the camera
        point = ray.GetPoint(t);
        point.Y = planeY;
        return true;
    }

    /// <summary>The world movement on the plane y = planeY between two screen points; zero if either misses the plane.</summary>
    public static Vector3 ScreenDeltaToPlane(Camera camera, Vector2 fromScreen, Vector2 toScreen, float planeY)
    {
        if (!ScreenToPlane(camera, fromScreen, planeY, out var from) || !ScreenToPlane(camera, toScreen, planeY, out var to))
            return Vector3.Zero;
        return to - from;
    }
}
