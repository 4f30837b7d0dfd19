using System.Numerics;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scenes;

namespace PumpWash.UI;

/// <summary>Shows a short effect just in front of the camera where the board was tapped.</summary>
public sealed class TapIndicator : Component
{
    public SceneTemplate? tapEffectTemplate;
    public float distanceFromCamera = 1f;
    public Camera? cam;
    public Action? onTap;

    /// <summary>Spawns the tap effect under a screen point (pixels, origin top left) and tells the listeners.</summary>
    public void Tap(Vector2 screenPosition)
    {
        var camera = cam ?? Scene.MainCamera;
        if (tapEffectTemplate != null && camera != null && camera.IsAlive)
        {
            var p = camera.ScreenToWorldPoint(new Vector3(screenPosition.X, screenPosition.Y, distanceFromCamera));
            // Faces the way the camera looks, so the effect is seen face-on wherever the tap was.
            var rotation = MathEx.LookRotation(camera.Transform.Forward, camera.Transform.Up);
            var effect = Scene.Pool.Spawn(tapEffectTemplate, p, rotation, Transform);
            Scene.Pool.Despawn(effect, 1f);
        }
        onTap?.Invoke();
    }
}
