using System.Numerics;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.UI;

namespace PumpWash.UI;

/// <summary>
/// Keeps a camera-facing panel of <see cref="size"/> world units (a purchase popup) readable and inside the
/// window: where the board is drawn small (a wide window) it grows to <see cref="minimumPixelHeight"/> at the
/// player's UI size; it stands where its scene data puts it unless part of it would leave the board's free area,
/// and then it slides just far enough in, across the screen, to be whole. A panel too large for the free area is
/// kept inside the window. It runs after the frame, after its billboard has turned it.
/// </summary>
public sealed class KeepOnScreen : Component
{
    public Vector2 size = Vector2.One;
    /// <summary>Pixels kept clear between the panel and the edge it is held inside.</summary>
    public float marginPixels = 10f;
    /// <summary>The least height of the panel on the screen at UI size 100 %, in pixels.</summary>
    public float minimumPixelHeight = 120f;
    /// <summary>The most of the free area's height that growing may make it take.</summary>
    public float maximumShare = 0.4f;

    private Vector3 restLocalPosition;
    private Vector3 restLocalScale;
    private bool hasRest;

    protected override void OnEnabled()
    {
        if (!hasRest)
        {
            restLocalPosition = Transform.LocalPosition;
            restLocalScale = Transform.LocalScale;
            hasRest = true;
        }
        Place();
    }

    protected override void OnAfterFrame() => Place();

    /// <summary>The panel's rectangle on the screen in pixels.</summary>
    public Rect ScreenRect()
    {
        var cam = Scene.MainCamera;
        if (cam == null) return default;
        var centre = Transform.Position;
        var scale = Transform.LossyScale;
        var right = cam.Transform.Right * (size.X * 0.5f * scale.X);
        var up = cam.Transform.Up * (size.Y * 0.5f * scale.Y);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var corner = centre + ((i & 1) == 0 ? -right : right) + ((i & 2) == 0 ? -up : up);
            var p = cam.WorldToScreenPoint(corner);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return Rect.FromMinMax(min, max);
    }

    private void Place()
    {
        var cam = Scene.MainCamera;
        if (cam == null || !cam.IsAlive || cam.Orthographic) return;
        Transform.LocalPosition = restLocalPosition;
        Transform.LocalScale = restLocalScale;
        var rect = ScreenRect();
        var screen = Scene.ScreenSize;
        var window = new Rect(0f, 0f, screen.X, screen.Y);
        var hud = cam.SceneObject.GetComponent<CameraFitter>()?.hud;
        var free = hud?.FreeAreaPixels(screen) ?? window;
        var wanted = MathF.Min(minimumPixelHeight * (hud?.UiScale ?? 1f), maximumShare * free.Height);
        if (rect.Height > 0f && rect.Height < wanted)
        {
            Transform.LocalScale = restLocalScale * (wanted / rect.Height);
            rect = ScreenRect();
        }
        var area = rect.Width <= free.Width - 2f * marginPixels && rect.Height <= free.Height - 2f * marginPixels ? free : window;
        var shift = new Vector2(Shift(rect.X, rect.Width, area.X + marginPixels, area.Width - 2f * marginPixels),
            Shift(rect.Y, rect.Height, area.Y + marginPixels, area.Height - 2f * marginPixels));
        if (shift == Vector2.Zero) return;
        // Pixels to world units at the panel's depth.
        var depth = cam.WorldToScreenPoint(Transform.Position).Z;
        var perPixel = 2f * depth * MathF.Tan(cam.FieldOfView * MathEx.Deg2Rad * 0.5f) / MathF.Max(1f, screen.Y);
        Transform.Position += (cam.Transform.Right * shift.X - cam.Transform.Up * shift.Y) * perPixel;
    }

    // How far a span must move to lie inside [start, start + length]; a span longer than that is centred on it.
    private static float Shift(float from, float span, float start, float length)
    {
        if (span >= length) return start + length * 0.5f - (from + span * 0.5f);
        if (from < start) return start - from;
        if (from + span > start + length) return start + length - (from + span);
        return 0f;
    }
}
