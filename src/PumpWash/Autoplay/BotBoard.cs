using System.Numerics;
using PumpWash.Platform.Input;
using PumpWash.Platform.Physics;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.UI;

namespace PumpWash.Autoplay;

using PumpWash.Board;
using PumpWash.Levels;

/// <summary>
/// What the bot sees of the board: which buttons lie still where, which place-field slot a button would
/// connect from, and where on the screen a finger must go down to reach a button, a control or bare board.
/// It only looks; the bot's finger does the touching.
/// </summary>
public sealed class BotBoard
{
    // Bare board beside the place field and between the fields (see BoardSpot).
    private const int BoardSpotCount = 4;

    private readonly Scene scene;
    private readonly List<RaycastHit> hits = new();
    private int boardSpotIndex = -1;

    public BotBoard(Scene scene) => this.scene = scene;

    /// <summary>The board looked at; set by the bot before every decision.</summary>
    public Level Level { get; set; } = null!;

    // ---- buttons and slots ------------------------------------------------------------------

    /// <summary>A button lying still on a storage slot.</summary>
    public static MergeButton? StoredButton(SnapPoint? slot)
    {
        var b = slot?.button;
        if (b == null || !b.IsOnBoard || b.data == null || !IsAtRest(b)) return null;
        return b;
    }

    /// <summary>Busy buttons (gliding, merging, lifted) have their selectable switched off.</summary>
    public static bool IsAtRest(MergeButton b) =>
        !b.isDragging && !b.isModelMovingSmoothly && (b.selectable == null || b.selectable.IsActiveAndEnabled);

    /// <summary>
    /// The place-field slot where the button's anchor can land with every footprint point on a free slot
    /// and at least one of them connected: an open pipe's inlet slot, or a slot next to a connected button.
    /// Inlets come first, so an open pipe without buttons gets one.
    /// </summary>
    public SnapPoint? FindConnectingSlot(MergeButton button)
    {
        var slots = Level.placeFieldSnapPoints;
        SnapPoint? beside = null;
        for (var i = 0; i < slots.Length; i++)
        {
            var anchor = slots[i];
            if (anchor == null || !anchor.IsFree()) continue;
            if (!FootprintFits(button, anchor, out var touchesInlet, out var touchesChain)) continue;
            if (touchesInlet) return anchor;
            if (touchesChain && beside == null) beside = anchor;
        }
        return beside;
    }

    // The button's footprint laid with its anchor on the slot, matched to slots as the button's own drop matches them.
    private bool FootprintFits(MergeButton button, SnapPoint anchor, out bool touchesInlet, out bool touchesChain)
    {
        touchesInlet = false;
        touchesChain = false;
        var container = button.snapPositionsContainer;
        var count = container?.ChildCount ?? 0;
        if (count == 0) return false;
        var rotation = button.Transform.Rotation;
        var ground = anchor.Transform.Position - Vector3.Transform(container!.GetChild(0).LocalPosition, rotation);
        for (var i = 0; i < count; i++)
        {
            var slot = i == 0
                ? anchor
                : MergeButton.FootprintSlotNear(Level.placeFieldSnapPoints, ground + Vector3.Transform(container.GetChild(i).LocalPosition, rotation));
            if (slot == null || !slot.IsFree()) return false;
            if (IsOpenInlet(slot)) touchesInlet = true;
            else if (IsNextToConnected(slot)) touchesChain = true;
        }
        return true;
    }

    private bool IsOpenInlet(SnapPoint slot)
    {
        var pipes = Level.sourcePipes;
        for (var i = 0; i < pipes.Count; i++)
            if (pipes[i] != null && pipes[i].isUnlocked && pipes[i].connectionSnapPoint == slot) return true;
        return false;
    }

    private bool IsNextToConnected(SnapPoint slot)
    {
        var maxSqr = Level.connectionCheckDistance * Level.connectionCheckDistance;
        var position = slot.Transform.Position;
        var slots = Level.placeFieldSnapPoints;
        for (var i = 0; i < slots.Length; i++)
        {
            var other = slots[i];
            if (other == null || other == slot || other.button == null) continue;
            if (!Level.placedButtons.ContainsKey(other.button)) continue;
            if (Vector3.DistanceSquared(other.Transform.Position, position) < maxSqr) return true;
        }
        return false;
    }

    // ---- where a finger goes ------------------------------------------------------------------

    /// <summary>
    /// The screen points of a drag that lands <paramref name="button"/>'s anchor on <paramref name="target"/>,
    /// when a finger can pick the button up. The board moves a lifted button by the finger's movement on the
    /// button plane and lands it under its lifted model, which hangs <c>dragOffset2</c> ahead of a touch; the
    /// end point allows for that.
    /// </summary>
    public bool TryDragPoints(Camera camera, MergeButton button, Vector3 target, out Vector2 from, out Vector2 to)
    {
        to = default;
        var start = camera.WorldToScreenPoint(PickPoint(button));
        from = new Vector2(start.X, start.Y);
        if (start.Z <= 0f || !OnScreen(from) || IsOverUi(from)) return false;
        if (FirstSelectableUnder(camera, from)?.SceneObject != button.SceneObject) return false;
        if (!TouchPlane.ScreenToPlane(camera, from, PlaneY(), out var fingerOnPlane)) return false;

        var rotation = button.Transform.Rotation;
        var anchorLocal = button.snapPositionsContainer != null && button.snapPositionsContainer.ChildCount > 0
            ? button.snapPositionsContainer.GetChild(0).LocalPosition
            : Vector3.Zero;
        var ground = target - Vector3.Transform(anchorLocal, rotation);
        var local = Vector3.Transform(ground - button.Transform.Position, Quaternion.Inverse(rotation));
        var fingerMove = new Vector3(local.X - button.dragOffset2.X, 0f, local.Z - button.dragOffset2.Z);
        var end = camera.WorldToScreenPoint(fingerOnPlane + fingerMove);
        to = new Vector2(end.X, end.Y);
        return end.Z > 0f && OnScreen(to);
    }

    /// <summary>Where a tap reaches a control standing in the world or lying on the canvas, if a finger can reach it.</summary>
    public bool TryControlPoint(Camera camera, SceneObject control, out Vector2 point)
    {
        var ui = control.GetComponentInChildren<UIButton>();
        if (ui != null)
        {
            point = default;
            return ui.IsInteractableInHierarchy && TryUiPoint(ui, out point);
        }
        var collider = control.GetComponentInChildren<Collider>();
        var world = collider != null ? ColliderCentre(collider) : control.Transform.Position;
        var screen = camera.WorldToScreenPoint(world);
        point = new Vector2(screen.X, screen.Y);
        if (screen.Z <= 0f || !OnScreen(point) || IsOverUi(point)) return false;
        // The nearest selectable under the finger must belong to the control, or the touch goes elsewhere.
        var hit = FirstSelectableUnder(camera, point);
        return hit != null && IsInside(hit.Transform, control.Transform);
    }

    /// <summary>The centre of a canvas button, if nothing drawn over it (a hint, another screen) would take the touch.</summary>
    public bool TryUiPoint(UIButton button, out Vector2 point)
    {
        point = default;
        var rect = button.GetComponent<RectTransform>();
        if (rect == null) return false;
        point = rect.GetScreenRect().Center;
        return OnScreen(point) && UISystem.Of(scene).ButtonAt(point) == button;
    }

    /// <summary>A point of bare board; the spots are tried in turn from the last good one, as a hint or a fixture may cover one for a while.</summary>
    public bool TryBoardSpot(Camera camera, out Vector2 point)
    {
        for (var attempt = 0; attempt < BoardSpotCount; attempt++)
        {
            var index = ((boardSpotIndex < 0 ? 0 : boardSpotIndex) + attempt) % BoardSpotCount;
            var screen = camera.WorldToScreenPoint(BoardSpot(index));
            point = new Vector2(screen.X, screen.Y);
            if (screen.Z <= 0f || !IsEmptyBoardPoint(camera, point)) continue;
            boardSpotIndex = index;
            return true;
        }
        point = default;
        return false;
    }

    /// <summary>On the screen, off the HUD, and over no selectable: a touch there taps the board.</summary>
    public bool IsEmptyBoardPoint(Camera camera, Vector2 point) =>
        OnScreen(point) && !IsOverUi(point) && FirstSelectableUnder(camera, point) == null;

    public static bool IsShown(SceneObject? obj) => obj != null && obj.IsAlive && obj.ActiveInHierarchy;

    /// <summary>Ground beside the place field, then between the two fields: places with nothing on them.</summary>
    private Vector3 BoardSpot(int index)
    {
        GetFieldBounds(Level.placeFieldSnapPoints, out var placeMin, out var placeMax);
        GetFieldBounds(Level.mergeFieldSnapPoints, out var mergeMin, out var mergeMax);
        var y = PlaneY();
        var midZ = (placeMin.Z + placeMax.Z) * 0.5f;
        var midX = (placeMin.X + placeMax.X) * 0.5f;
        return index switch
        {
            0 => new Vector3(placeMax.X + 1.4f, y, midZ),
            1 => new Vector3(placeMin.X - 1.4f, y, midZ),
            2 => new Vector3(midX, y, (placeMin.Z + mergeMax.Z) * 0.5f),
            _ => new Vector3(mergeMax.X + 1.2f, y, (mergeMin.Z + mergeMax.Z) * 0.5f),
        };
    }

    private static void GetFieldBounds(SnapPoint?[] slots, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        for (var i = 0; i < slots.Length; i++)
        {
            if (slots[i] == null) continue;
            var p = slots[i]!.Transform.Position;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        if (min.X > max.X) min = max = Vector3.Zero;
    }

    /// <summary>The selectable a finger-down at the point would pick first, as the board's selector finds it.</summary>
    private Selectable? FirstSelectableUnder(Camera camera, Vector2 point)
    {
        var ray = camera.ScreenPointToRay(point);
        var mask = Level.fingerSelector?.LayerMask ?? LayerMask.Everything;
        scene.Physics.RaycastAll(ray.Origin, ray.Direction, camera.FarClip, mask, hits);
        Selectable? first = null;
        for (var i = 0; i < hits.Count && first == null; i++)
        {
            var selectable = hits[i].Collider.SceneObject.GetComponentInParent<Selectable>();
            if (selectable != null && selectable.IsActiveAndEnabled) first = selectable;
        }
        hits.Clear();
        return first;
    }

    /// <summary>Where a finger goes down on a button: the middle of its collider, or just above its root.</summary>
    private static Vector3 PickPoint(MergeButton button)
    {
        var collider = button.SceneObject.GetComponentInChildren<Collider>();
        return collider != null ? ColliderCentre(collider) : button.Transform.Position + new Vector3(0f, 0.2f, 0f);
    }

    private static Vector3 ColliderCentre(Collider collider) => collider switch
    {
        BoxCollider box => collider.Transform.TransformPoint(box.Center),
        SphereCollider sphere => collider.Transform.TransformPoint(sphere.Center),
        _ => collider.Transform.Position,
    };

    private float PlaneY() => Level.buttonHolder != null ? Level.buttonHolder.Position.Y : Level.Transform.Position.Y;

    private bool OnScreen(Vector2 p)
    {
        var size = scene.ScreenSize;
        return p.X >= 1f && p.Y >= 1f && p.X < size.X - 1f && p.Y < size.Y - 1f;
    }

    private bool IsOverUi(Vector2 p) => scene.Touch.IsOverGui(p);

    private static bool IsInside(Transform t, Transform ancestor)
    {
        for (var x = t; x != null; x = x.Parent)
            if (x == ancestor) return true;
        return false;
    }
}
