using PumpWash.Platform.Physics;
using PumpWash.Platform.Scenes;

namespace PumpWash.Platform.Input;

/// <summary>
/// On every finger-down that did not start over the UI, finds the selectables under the finger: a ray from
/// the main camera through the finger meets their colliders. The selection is filled before any
/// <see cref="Touch.FingerDown"/> handler runs, and stays until the next finger goes down.
/// </summary>
public sealed class FingerSelector : Component
{
    private readonly List<Selectable> selection = new();
    private readonly List<RaycastHit> hits = new();
    private Action<Finger>? handler;

    /// <summary>The layers whose colliders a finger can pick through.</summary>
    public LayerMask LayerMask { get; set; } = LayerMask.Everything;

    /// <summary>The selectables under the latest finger-down, nearest first, each once.</summary>
    public IReadOnlyList<Selectable> Selection => selection;

    protected internal override void OnEnabled()
    {
        handler ??= Select;
        Scene.Touch.AddSelectionHandler(handler);
    }

    protected internal override void OnDisabled()
    {
        if (handler != null) Scene.Touch.RemoveSelectionHandler(handler);
    }

    /// <summary>Refills the selection for a finger; the touch input calls it for every finger-down.</summary>
    public void Select(Finger finger)
    {
        selection.Clear();
        var camera = Scene.MainCamera;
        if (finger.StartedOverGui || camera == null || !camera.IsAlive) return;
        var ray = camera.ScreenPointToRay(finger.ScreenPosition);
        Scene.Physics.RaycastAll(ray.Origin, ray.Direction, camera.FarClip, LayerMask, hits);
        for (var i = 0; i < hits.Count; i++)
        {
            // The collider may sit on a child of the selectable object (a button's model).
            var selectable = hits[i].Collider.SceneObject.GetComponentInParent<Selectable>();
            if (selectable == null || !selectable.IsActiveAndEnabled || selection.Contains(selectable)) continue;
            selection.Add(selectable);
        }
        hits.Clear();
    }
}
