using System.Numerics;
using PumpWash.Board;
using PumpWash.Levels;
using PumpWash.Platform.Physics;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.UI;
using PumpWash.UI;

namespace PumpWash.Navigation;

/// <summary>
/// Gathers, for this frame, every place the focus cursor can stand on, in the natural order: the storage
/// slots, the open field slots, the locks' plates, the other world controls (pipes', sprayers' and popups'),
/// BUY, the HUD's other buttons and the buttons of any screen or menu. A place counts only where a finger
/// there would reach it: a board place under a panel or off the screen is left out, and so is a button
/// that something lies over.
/// </summary>
public sealed class FocusPlaces
{
    // The square a slot's cursor frames, in world units around the slot.
    private const float SlotSize = 0.95f;

    private readonly List<FocusPlace> places = new();
    private readonly List<WorldButton> controls = new();
    private Level? controlsOf;

    public IReadOnlyList<FocusPlace> Places => places;

    /// <summary>Refills the list. With <paramref name="slotsOnly"/> only the slots count (a carried button lands on a slot or nowhere).</summary>
    public void Gather(Scene scene, Level? level, bool slotsOnly)
    {
        places.Clear();
        var camera = scene.MainCamera;
        if (level != null && level.IsAlive && camera != null && camera.IsAlive)
        {
            AddSlots(scene, camera, level.mergeFieldSnapPoints, FocusPlaceKind.StorageSlot);
            AddSlots(scene, camera, level.placeFieldSnapPoints, FocusPlaceKind.FieldSlot);
            if (!slotsOnly)
            {
                FindControls(level);
                AddControls(scene, camera, level, plates: true);
                AddControls(scene, camera, level, plates: false);
            }
        }
        if (slotsOnly) return;
        var ui = UISystem.Of(scene);
        var hud = UIManager.Instance?.inGameScreenScript;
        var buy = hud?.buyButton;
        if (buy != null) AddButton(ui, buy, FocusPlaceKind.Buy);
        var order = ui.CanvasesInDrawOrder;
        for (var i = 0; i < order.Count; i++)
        {
            var root = order[i].IsActiveAndEnabled ? order[i].GetComponent<RectTransform>() : null;
            if (root != null) AddButtons(ui, root.Transform, hud, buy);
        }
    }

    private void AddSlots(Scene scene, Camera camera, SnapPoint?[] slots, FocusPlaceKind kind)
    {
        for (var i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            if (slot == null || !slot.IsActiveAndEnabled || slot.isLocked) continue;
            AddBoardPlace(scene, camera, kind, slot, slot.Transform, Vector3.Zero, new Vector3(SlotSize, 0f, SlotSize));
        }
    }

    // The controls of a board are found once, with the board: the popups' plates among them, switched off.
    private void FindControls(Level level)
    {
        if (controlsOf == level) return;
        controlsOf = level;
        controls.Clear();
        level.SceneObject.GetComponentsInChildren(controls, includeInactive: true);
    }

    private void AddControls(Scene scene, Camera camera, Level level, bool plates)
    {
        for (var i = 0; i < controls.Count; i++)
        {
            var control = controls[i];
            if (!control.IsAlive || !control.IsActiveAndEnabled || IsPlate(level, control) != plates) continue;
            var box = control.GetComponentInChildren<BoxCollider>();
            if (box == null) continue;
            AddBoardPlace(scene, camera, plates ? FocusPlaceKind.Plate : FocusPlaceKind.Control, control, box.Transform, box.Center, box.Size);
        }
    }

    private static bool IsPlate(Level level, WorldButton control)
    {
        for (var i = 0; i < level.placeFieldLocks.Count; i++)
            if (level.placeFieldLocks[i].button == control.SceneObject) return true;
        return false;
    }

    // The screen rectangle of a box in an object's space; the place is its centre's projection.
    private void AddBoardPlace(Scene scene, Camera camera, FocusPlaceKind kind, object target, Transform space, Vector3 centre, Vector3 size)
    {
        var c = camera.WorldToScreenPoint(space.TransformPoint(centre));
        if (c.Z <= 0f) return;
        var point = new Vector2(c.X, c.Y);
        var screen = scene.ScreenSize;
        if (point.X < 0f || point.Y < 0f || point.X > screen.X || point.Y > screen.Y || scene.Touch.IsOverGui(point)) return;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var corner = 0; corner < 8; corner++)
        {
            var local = centre + new Vector3(
                (corner & 1) == 0 ? -size.X * 0.5f : size.X * 0.5f,
                (corner & 2) == 0 ? -size.Y * 0.5f : size.Y * 0.5f,
                (corner & 4) == 0 ? -size.Z * 0.5f : size.Z * 0.5f);
            var p = camera.WorldToScreenPoint(space.TransformPoint(local));
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        places.Add(new FocusPlace(kind, target, point, max - min));
    }

    private void AddButtons(UISystem ui, Transform node, InGameScreen? hud, UIButton? buy)
    {
        if (!node.SceneObject.ActiveSelf) return;
        var button = node.SceneObject.GetComponent<UIButton>();
        if (button != null && button != buy)
            AddButton(ui, button, hud != null && IsUnder(node, hud.Transform) ? FocusPlaceKind.HudButton : FocusPlaceKind.ScreenButton);
        for (var i = 0; i < node.ChildCount; i++) AddButtons(ui, node.GetChild(i), hud, buy);
    }

    private static bool IsUnder(Transform node, Transform ancestor)
    {
        for (var t = node; t != null; t = t.Parent)
            if (t == ancestor) return true;
        return false;
    }

    private void AddButton(UISystem ui, UIButton button, FocusPlaceKind kind)
    {
        if (!button.IsActiveAndEnabled) return;
        var rect = button.GetComponent<RectTransform>();
        if (rect == null) return;
        var screenRect = rect.GetScreenRect();
        if (ui.ButtonAt(screenRect.Center) != button) return;
        places.Add(new FocusPlace(kind, button, screenRect.Center, screenRect.Size));
    }
}
