using System.Numerics;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scenes;

namespace PumpWash.UI;

/// <summary>
/// Fits the main camera's field of view (or orthographic size) so an area of <see cref="size"/> world units
/// around the origin stays in view. It fits when enabled and again whenever the window changes size, since a
/// desktop window is resized where a phone screen is not.
/// </summary>
public sealed class CameraFitter : Component
{
    public bool fit = true;
    public Vector2 size = new(1.8f, 3f);
    public Camera? cam;

    private Vector2 fittedScreenSize;

    protected override void OnCreated() => cam = GetCamera();

    protected override void OnEnabled() => SetCamera();

    protected override void OnFrame()
    {
        if (Scene.ScreenSize != fittedScreenSize) SetCamera();
    }

    /// <summary>Fits the camera when <see cref="fit"/> is set.</summary>
    public void SetCamera()
    {
        fittedScreenSize = Scene.ScreenSize;
        if (!fit || cam == null || !cam.IsAlive) return;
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
