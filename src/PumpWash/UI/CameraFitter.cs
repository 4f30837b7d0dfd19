using System.Numerics;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.UI;

namespace PumpWash.UI;

/// <summary>
/// Fits the main camera's field of view (or orthographic size) so an area of <see cref="size"/> world units
/// around the origin stays in view. While a board is in play it frames the board instead: the camera keeps its
/// turn and field of view and moves so every one of <see cref="framePoints"/> stands inside the area the HUD
/// leaves free, as large as that area allows. It fits when enabled and again whenever the window or the UI size
/// changes, since a desktop window is resized where a phone screen is not.
/// </summary>
public sealed class CameraFitter : Component
{
    public bool fit = true;
    public Vector2 size = new(1.8f, 3f);
    public Camera? cam;
    /// <summary>World points that must stay in the free area (a board's fields, pipes and wash bay); null fits <see cref="size"/>.</summary>
    public Vector3[]? framePoints;
    /// <summary>Where the camera stands before it moves to frame the points.</summary>
    public Vector3 frameOrigin;
    public float frameFieldOfView = 50f;
    /// <summary>The share of the free area's width and height kept clear at each of its edges.</summary>
    public float frameMargin = 0.03f;
    /// <summary>The HUD whose free area the points are framed in; without it the whole window is free.</summary>
    public HudArranger? hud;

    private Vector2 fittedScreenSize;
    private float fittedUiScale;

    protected override void OnCreated() => cam = GetCamera();

    protected override void OnEnabled() => SetCamera();

    protected override void OnFrame()
    {
        if (Scene.ScreenSize != fittedScreenSize || (hud != null && hud.UiScale != fittedUiScale)) SetCamera();
    }

    /// <summary>Fits the camera when <see cref="fit"/> is set.</summary>
    public void SetCamera()
    {
        fittedScreenSize = Scene.ScreenSize;
        fittedUiScale = hud?.UiScale ?? 1f;
        if (!fit || cam == null || !cam.IsAlive) return;
        if (framePoints is { Length: > 0 } && !cam.Orthographic)
        {
            var screen = Scene.ScreenSize;
            var area = hud?.FreeAreaPixels(screen) ?? new Rect(0f, 0f, screen.X, screen.Y);
            var inset = new Vector2(area.Width, area.Height) * frameMargin;
            area = new Rect(area.X + inset.X, area.Y + inset.Y, area.Width - 2f * inset.X, area.Height - 2f * inset.Y);
            SetFoV(frameFieldOfView);
            cam.Transform.Position = FramePosition(frameOrigin, cam.Transform.Rotation, frameFieldOfView, screen, area, framePoints, cam.NearClip);
            return;
        }
        if (cam.Orthographic) SetOrthographicSize(CalculateOrthographicSize(size, cam));
        else SetFoV(CalculateFOV(size, cam));
    }

    public void SetFoV(float fov)
    {
        if (cam != null) cam.FieldOfView = fov;
    }

    public void SetOrthographicSize(float size)
    {
        if (cam != null) cam.OrthographicSize = size;
    }

    /// <summary>
    /// Where a perspective camera turned by <paramref name="rotation"/> stands so every point projects inside
    /// <paramref name="area"/> (window pixels) and the points fill it as far as they can: it moves from
    /// <paramref name="origin"/> along its own right, up and forward axes. Each bound is linear in the move
    /// once the forward move is fixed, so the largest forward move that still fits is found by halving, and the
    /// sideways moves centre the points in the area.
    /// </summary>
    public static Vector3 FramePosition(Vector3 origin, Quaternion rotation, float fieldOfView, Vector2 screen, Rect area,
        ReadOnlySpan<Vector3> points, float nearClip)
    {
        if (points.Length == 0 || screen.X <= 0f || screen.Y <= 0f || area.Width <= 0f || area.Height <= 0f) return origin;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var tan = MathF.Tan(fieldOfView * MathEx.Deg2Rad * 0.5f);
        var kx = tan * screen.X / screen.Y;
        // The area in normalised device units: x from left to right, y from bottom to top.
        var x0 = area.X / screen.X * 2f - 1f;
        var x1 = (area.X + area.Width) / screen.X * 2f - 1f;
        var y0 = 1f - (area.Y + area.Height) / screen.Y * 2f;
        var y1 = 1f - area.Y / screen.Y * 2f;

        var bounds = new Vector4(x0 * kx, x1 * kx, y0 * tan, y1 * tan);
        var nearest = float.MaxValue;
        foreach (var p in points) nearest = MathF.Min(nearest, Vector3.Dot(p - origin, forward));
        var high = nearest - 2f * MathF.Max(nearClip, 0.01f);
        var low = high - 1000f;
        if (!Fits(points, origin, right, up, forward, bounds, high, out _, out _))
        {
            for (var i = 0; i < 48; i++)
            {
                var mid = (low + high) * 0.5f;
                if (Fits(points, origin, right, up, forward, bounds, mid, out _, out _)) low = mid;
                else high = mid;
            }
            high = low;
        }
        Fits(points, origin, right, up, forward, bounds, high, out var sideways, out var upwards);
        return origin + right * sideways + up * upwards + forward * high;
    }

    // Whether the points fit with the camera moved forward by f, and the sideways and upward moves that centre them.
    // The bounds are the area's edges over depth: left, right, bottom, top.
    private static bool Fits(ReadOnlySpan<Vector3> points, Vector3 origin, Vector3 right, Vector3 up, Vector3 forward, Vector4 bounds,
        float f, out float ox, out float oy)
    {
        float loX = float.MinValue, hiX = float.MaxValue, loY = float.MinValue, hiY = float.MaxValue;
        foreach (var p in points)
        {
            var d = p - origin;
            var depth = Vector3.Dot(d, forward) - f;
            var x = Vector3.Dot(d, right);
            var y = Vector3.Dot(d, up);
            loX = MathF.Max(loX, x - bounds.Y * depth);
            hiX = MathF.Min(hiX, x - bounds.X * depth);
            loY = MathF.Max(loY, y - bounds.W * depth);
            hiY = MathF.Min(hiY, y - bounds.Z * depth);
        }
        ox = (loX + hiX) * 0.5f;
        oy = (loY + hiY) * 0.5f;
        return loX <= hiX && loY <= hiY;
    }

    /// <summary>The vertical field of view in degrees that shows the area from the camera's distance to the origin.</summary>
    private static float CalculateFOV(Vector2 size, Camera cam)
    {
        var aspect = cam.Aspect;
        var distance = cam.Transform.Position.Length();
        // A camera at the origin sees no area at any angle; it keeps what it has.
        if (distance <= 0f || aspect <= 0f || size.Y <= 0f) return cam.FieldOfView;
        var height = aspect < size.X / size.Y ? size.X / aspect : size.Y;
        return 2f * MathF.Atan(height / 2f / distance) * 57.29578f;
    }

    private static float CalculateOrthographicSize(Vector2 size, Camera cam)
    {
        var aspect = cam.Aspect;
        if (aspect <= 0f) return cam.OrthographicSize;
        return MathF.Max(size.X / aspect / 2f, size.Y / 2f);
    }

    private Camera? GetCamera() => Scene.MainCamera;
}
