using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scenes;

namespace PumpWash.UI;

/// <summary>Keeps an object turned the way the camera looks, after every frame's updates.</summary>
public sealed class Billboard : Component
{
    public Camera? cam;

    protected override void OnCreated() => cam = Scene.MainCamera;

    protected override void OnAfterFrame()
    {
        if (cam == null || !cam.IsAlive) return;
        var view = cam.Transform;
        Transform.Rotation = MathEx.LookRotation(view.Forward, view.Up);
    }
}
