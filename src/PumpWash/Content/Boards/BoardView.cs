using System.Numerics;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scenes;
using PumpWash.UI;

namespace PumpWash.Content.Boards;

/// <summary>
/// How the main camera shows a board while it is in play: from where, looking at what, the points the
/// camera fitter keeps in the HUD's free area (board units), and the sky colour. The camera gets its old view
/// back when the board goes.
/// </summary>
public sealed class BoardView : Component
{
    public Vector3 cameraPosition = new(0f, 11f, -11.5f);
    public Vector3 lookAt = new(0f, 0.3f, 0.6f);
    /// <summary>What must stay in view, in the board's own units (see <see cref="BoardLayout.ViewPoints"/>).</summary>
    public Vector3[] viewPoints = Array.Empty<Vector3>();
    public Color sky = new(0.55f, 0.75f, 0.9f);

    private Camera? camera;
    private Vector3 previousPosition;
    private Quaternion previousRotation;
    private Color previousSky;
    private Vector3[] worldPoints = Array.Empty<Vector3>();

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
        if (worldPoints.Length != viewPoints.Length) worldPoints = new Vector3[viewPoints.Length];
        var toWorld = Transform.LocalToWorldMatrix;
        for (var i = 0; i < viewPoints.Length; i++) worldPoints[i] = Vector3.Transform(viewPoints[i], toWorld);
        fitter.frameOrigin = cameraPosition;
        fitter.framePoints = worldPoints.Length > 0 ? worldPoints : null;
        fitter.SetCamera();
    }

    protected override void OnDisabled()
    {
        if (camera == null || !camera.IsAlive) return;
        camera.Transform.Position = previousPosition;
        camera.Transform.Rotation = previousRotation;
        camera.BackgroundColor = previousSky;
        var fitter = camera.SceneObject.GetComponent<CameraFitter>();
        if (fitter != null && fitter.framePoints == worldPoints)
        {
            fitter.framePoints = null;
            fitter.SetCamera();
        }
        camera = null;
    }
}
