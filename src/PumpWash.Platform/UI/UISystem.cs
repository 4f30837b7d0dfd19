using System.Numerics;
using PumpWash.Platform.Input;
using PumpWash.Platform.Scenes;

namespace PumpWash.Platform.UI;

/// <summary>
/// The UI of one scene: its canvases in draw order, the world labels, hit testing, and buttons pressed by
/// fingers. Made on demand (by the first canvas or world label) and kept in the scene's services. It tells
/// the touch input which screen points are over the UI, so the board ignores fingers that start there.
/// </summary>
public sealed class UISystem
{
    private readonly Scene scene;
    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> drawOrder = new();
    private readonly List<WorldLabel> worldLabels = new();
    private readonly List<Press> presses = new();
    private bool orderDirty;

    private readonly record struct Press(int FingerId, UIButton Button);

    private UISystem(Scene scene)
    {
        this.scene = scene;
        scene.Touch.OverGuiTest = IsOverUi;
        scene.Touch.FingerDown += OnFingerDown;
        scene.Touch.FingerUpdate += OnFingerUpdate;
        scene.Touch.FingerUp += OnFingerUp;
    }

    /// <summary>The scene's UI, made and registered on first use.</summary>
    public static UISystem Of(Scene scene)
    {
        var system = scene.Services.Find<UISystem>();
        if (system != null) return system;
        system = new UISystem(scene);
        scene.Services.Set(system);
        return system;
    }

    /// <summary>Enabled canvases, lowest sort order first; equal orders keep the order they were enabled in.</summary>
    public IReadOnlyList<Canvas> CanvasesInDrawOrder
    {
        get
        {
            if (orderDirty) SortCanvases();
            return drawOrder;
        }
    }

    /// <summary>Enabled world labels, in the order they were enabled.</summary>
    public IReadOnlyList<WorldLabel> WorldLabels => worldLabels;

    // ---- hit testing ------------------------------------------------------------------------

    /// <summary>
    /// The topmost element under a screen point that takes clicks: an image or text marked as a raycast
    /// target, or a button. Later siblings lie above earlier ones, children above their parent, and canvases
    /// of a higher sort order above lower ones. Inactive elements and those under a canvas group that does
    /// not block raycasts are passed through.
    /// </summary>
    public RectTransform? RaycastTopmost(Vector2 screenPoint)
    {
        var order = CanvasesInDrawOrder;
        for (var i = order.Count - 1; i >= 0; i--)
        {
            var canvas = order[i];
            if (!canvas.IsActiveAndEnabled) continue;
            var root = canvas.GetComponent<RectTransform>();
            if (root == null) continue;
            var hit = HitTree(root, screenPoint);
            if (hit != null) return hit;
        }
        return null;
    }

    public bool IsOverUi(Vector2 screenPoint) => RaycastTopmost(screenPoint) != null;

    /// <summary>The button that a click at a screen point goes to: the nearest enabled button at or above the topmost element.</summary>
    public UIButton? ButtonAt(Vector2 screenPoint)
    {
        var hit = RaycastTopmost(screenPoint);
        return hit == null ? null : UIButton.Above(hit.SceneObject);
    }

    // ---- registration -----------------------------------------------------------------------

    internal void Register(Canvas canvas)
    {
        if (canvases.Contains(canvas)) return;
        canvases.Add(canvas);
        orderDirty = true;
    }

    internal void Unregister(Canvas canvas)
    {
        if (canvases.Remove(canvas)) orderDirty = true;
    }

    internal void MarkOrderDirty() => orderDirty = true;

    internal void Register(WorldLabel label)
    {
        if (!worldLabels.Contains(label)) worldLabels.Add(label);
    }

    internal void Unregister(WorldLabel label) => worldLabels.Remove(label);

    // ---- fingers ----------------------------------------------------------------------------

    private void OnFingerDown(Finger finger)
    {
        if (!finger.StartedOverGui) return;
        var button = ButtonAt(finger.ScreenPosition);
        if (button == null || !button.IsInteractableInHierarchy) return;
        presses.Add(new Press(finger.Id, button));
        button.IsPressed = true;
    }

    private void OnFingerUpdate(Finger finger)
    {
        var index = FindPress(finger.Id);
        if (index < 0) return;
        var button = presses[index].Button;
        button.IsPressed = button.IsAlive && ButtonAt(finger.ScreenPosition) == button;
    }

    private void OnFingerUp(Finger finger)
    {
        var index = FindPress(finger.Id);
        if (index < 0) return;
        var button = presses[index].Button;
        presses.RemoveAt(index);
        button.IsPressed = false;
        if (!button.IsAlive || !button.IsActiveAndEnabled) return;
        if (ButtonAt(finger.ScreenPosition) == button) button.Click();
    }

    private int FindPress(int fingerId)
    {
        for (var i = 0; i < presses.Count; i++)
            if (presses[i].FingerId == fingerId) return i;
        return -1;
    }

    // ---- helpers ----------------------------------------------------------------------------

    private static RectTransform? HitTree(RectTransform rect, Vector2 point)
    {
        var obj = rect.SceneObject;
        if (!obj.ActiveSelf || !rect.Enabled) return null;
        if (!CanvasGroup.BlocksOn(obj)) return null; // a group that lets clicks through does so for everything under it
        var t = rect.Transform;
        for (var i = t.ChildCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i).SceneObject.GetComponent<RectTransform>();
            if (child == null) continue;
            var hit = HitTree(child, point);
            if (hit != null) return hit;
        }
        return TakesClicks(obj) && rect.ContainsScreenPoint(point) ? rect : null;
    }

    private static bool TakesClicks(SceneObject obj)
    {
        var list = obj.Components;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.Enabled) continue;
            if (c is UIButton) return true;
            if (c is UIGraphic { RaycastTarget: true }) return true;
        }
        return false;
    }

    private void SortCanvases()
    {
        drawOrder.Clear();
        for (var i = 0; i < canvases.Count; i++)
        {
            // Stable insertion: equal sort orders keep their enabling order.
            var c = canvases[i];
            var at = drawOrder.Count;
            while (at > 0 && drawOrder[at - 1].SortOrder > c.SortOrder) at--;
            drawOrder.Insert(at, c);
        }
        orderDirty = false;
    }
}
