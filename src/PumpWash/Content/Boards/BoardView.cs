using System.Numerics;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scenes;
using PumpWash.UI;

namespace PumpWash.Content.Boards;

/// <summary>
/// How the main camera shows a board while it is in play: from where, looking at what, the area the
/// camera fitter keeps in view, and the sky colour. The camera gets its old view back when the board goes.
/// </summary>
public sealed class BoardView : Component
{
    public Vector3 cameraPosition = new(0f, 11f, -11.5f);
    public Vector3 lookAt = new(0f, 0.3f, 0.6f);
    /// <summary>World units across and up at the origin's distance that stay in view on any window shape.</summary>
    public Vector2 fitSize = new(8.3f, 14.8f);
    public Color sky = new(0.55f, 0.75f, 0.9f);

    private Camera? camera;
    private Vector3 previousPosition;
    private Quaternion previousRotation;
    private Vector2 previousFitSize;
    private Color previousSky;

    protected override void OnEnabled()
    {
        camera = Scene.MainCamera;
        if (camera == null || !camera.IsAlive) return;
        var t = camera.Transform;
        previousPosition = t.Position;
        previousRotation = t.Rotation;
        previousSky = camera.BackgroundColor;
        t.Position = cameraPosition;
        t.LookAt(lookAt, Vector3.UnitY);
        camera.BackgroundColor = sky;
        var fitter = camera.SceneObject.GetComponent<CameraFitter>();
        if (fitter == null) return;
        previousFitSize = fitter.size;
        fitter.size = fitSize;
        fitter.SetCamera();
    }

    protected override void OnDisabled()
    {
        if (camera == null || !camera.IsAlive) return;
        camera.Transform.Position = previousPosition;
        camera.Transform.Rotation = previousRotation;
        camera.BackgroundColor = previousSky;
        var fitter = camera.SceneObject.GetComponent<CameraFitter>();
        if (fitter != null)
        {
            fitter.size = previousFitSize;
            fitter.SetCamera();
        }
        camera = null;
    }
}
