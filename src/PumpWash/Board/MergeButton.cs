using System.Globalization;
using System.Numerics;
using PumpWash.Platform.Input;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.Services;
using PumpWash.Platform.Time;
using PumpWash.Platform.Tweens;
using PumpWash.Platform.UI;

namespace PumpWash.Board;

using PumpWash.Audio;
using PumpWash.Levels;

/// <summary>
/// One pump button on the board. It owns its own motion: the lifted drag pose, the glide of its model
/// into a slot, the placeholder that shows where it would land, and the feedback of a drop or merge.
/// A drop tries the nearest storage slot first, then the place-field slots under its footprint, and
/// otherwise glides back to where it was.
/// </summary>
public sealed class MergeButton : Component
{
    // Where a new button that found no slot glides to: far above the board, out of sight.
    private static readonly Vector3 OffBoardPosition = new(0f, 100f, 0f);
    private const float SamePositionSqr = 9.9999994e-11f;
    private const float FootprintMatchSqr = 0.1f;

    public Transform? snapPositionsContainer;
    public Transform? model;
    public Transform? placeholder;
    public Transform? dragPoint;
    public float moveSmoothlyDuration = 0.2f;
    public Vector3 dragOffset2 = new(0f, 1f, 1f);
    public float maxSnapDistance = 0.75f;
    public bool displayDragPoint = false;
    public float pressHeight = -0.2f;
    public Selectable? selectable;
    public WorldLabel? text;
    public SceneTemplate? spawnFXTemplate;
    public bool isNewButton = false;
    public Transform? pushPart;
    public Vector3 dragOffset = Vector3.Zero;
    public Vector3 localModelTargetPosition = Vector3.Zero;
    public Vector3 prevPosition = Vector3.Zero;
    public SnapPoint?[] snapPoints = Array.Empty<SnapPoint?>();
    public Level? levelScript;
    public MergeButtonAsset? data;
    public RoutineHandle? moveSmoothlyRoutine;
    public bool isDragging = false;
    public bool isModelMovingSmoothly = false;
    public bool isInititialized = false;
    // What letting go now would do, as the last drag step found it: for the drag preview.
    public bool dropWouldLand = false;
    public MergeButton? dropMergePartner;
    // Set by the board when a drag starts: a pointer (the mouse, the key cursor) hides nothing, so the lifted
    // model and its landing stay under it; a finger on glass gets the model shifted ahead of it.
    public bool followsPointer = false;

    // A drag searches for its landing every frame: the searches fill these instead of new arrays, and a
    // landing copies its slots into the button's own arrays (one for storage, one for the field).
    private readonly SnapPoint?[] mergeSearch = new SnapPoint?[1];
    private SnapPoint?[] placeSearch = Array.Empty<SnapPoint?>();
    private readonly SnapPoint?[] storageSlots = new SnapPoint?[1];
    private SnapPoint?[] fieldSlots = Array.Empty<SnapPoint?>();
    // Delegates made with the button: a press, a release, a glide and a merge happen many times a minute.
    private readonly Action afterGlide;
    private readonly Action settleModel;
    private readonly Action mergeOnLanding;
    private readonly Action settleMergePop;
    private readonly Glide glide;
    // Where the glide that ends in a merge lands, and with which stored button.
    private Vector3 pendingMergePosition;
    private MergeButton? pendingMergePartner;
    // The slot a merging drop freed for the new button, and where the dropped button came from.
    private SnapPoint? pendingMergeSlot;
    private Vector3 pendingMergeOrigin;
    // The kind the label was written for: a reused copy keeps its kind, so its label needs no new text.
    private MergeButtonAsset? labelledKind;

    public MergeButton()
    {
        glide = new Glide(this);
        afterGlide = AfterGlide;
        settleModel = SettleModel;
        mergeOnLanding = MergeOnLanding;
        settleMergePop = SettleMergePop;
    }

    /// <summary>On the board: not merged away (a removed button waits, switched off, in the pool).</summary>
    public bool IsOnBoard => IsAlive && SceneObject.ActiveInHierarchy;

    // ---- lifecycle ----------------------------------------------------------------------------

    protected override void OnCreated()
    {
        // The footprint's search and landing arrays are made with the button, not at its first drag.
        var count = snapPositionsContainer?.ChildCount ?? 0;
        placeSearch = new SnapPoint?[count];
        fieldSlots = new SnapPoint?[count];
    }

    protected override void OnFirstFrame()
    {
        if (snapPositionsContainer == null || snapPositionsContainer.ChildCount == 0)
            Log.Info("Button " + SceneObject.Name + " has no snap positions!");
    }

    protected override void OnDestroyed()
    {
        if (model != null) Scene.Tweens.KillTarget(model);
    }

    // ---- public operations --------------------------------------------------------------------

    /// <summary>Labels the button with its kind's value, snaps and registers it, and shows the spawn effect.</summary>
    public void Setup(Level levelScript, MergeButtonAsset data, bool showFX)
    {
        this.levelScript = levelScript;
        this.data = data;
        if (text != null && labelledKind != data)
        {
            var label = "+" + data.value.ToString("N0", CultureInfo.InvariantCulture);
            if (isNewButton) label += "<sprite name=\"waterdrop\">";
            text.Text = label;
            labelledKind = data;
        }
        Initialize();
        if (showFX && isInititialized && spawnFXTemplate != null)
        {
            var fx = Scene.Pool.Spawn(spawnFXTemplate, Transform.Position, Transform.Rotation);
            Scene.Pool.Despawn(fx, 3f);
        }
    }

    /// <summary>Treats the new button as dropped where it was spawned; registers it if it found a slot.</summary>
    public void Initialize()
    {
        // A copy from the pool may have been merged away inside its own first drop: that use is over.
        isInititialized = false;
        prevPosition = OffBoardPosition;
        isDragging = true;
        dragOffset = Vector3.Zero;
        if (!Land())
        {
            Log.Info("Could not snap the button!");
            return;
        }
        // Merged away inside this drop: the button is back in the pool and belongs to no board.
        if (!IsOnBoard) return;
        levelScript?.AddButton(this);
        isInititialized = true;
    }

    /// <summary>Moves the lifted button by <paramref name="delta"/> (local units); the first call lifts it.</summary>
    public void Drag(Vector3 delta)
    {
        if (model == null) return;
        if (!isDragging)
        {
            // The drag pose owns the model from here: a press or release still running would fight it.
            Scene.Tweens.KillTarget(model, complete: true);
            if (isNewButton && pushPart != null) Scene.Tweens.KillTarget(pushPart, complete: true);
            dragOffset = Vector3.Zero;
            localModelTargetPosition = LiftOffset;
            placeholder?.SceneObject.SetActive(true);
            dragPoint?.SceneObject.SetActive(displayDragPoint);
            MoveSmoothly(moveSmoothlyDuration, null);
            isDragging = true;
            Scene.Services.Find<IHaptics>()?.Play(HapticPreset.Selection);
        }

        dragOffset += delta;
        var lift = LiftOffset;
        localModelTargetPosition = new Vector3(dragOffset.X + lift.X, lift.Y, dragOffset.Z + lift.Z);

        var landing = GetSnapPositionOnMergeField(out var canSnap, out var storage);
        dropMergePartner = canSnap && storage[0] is { } slot && slot.CanMerge(this) ? slot.button : null;
        dropWouldLand = canSnap;
        if (!canSnap) landing = GetSnapPositionOnPlaceField(out dropWouldLand, out _);
        if (placeholder != null) placeholder.Position = landing;

        if (!isModelMovingSmoothly) model.LocalPosition = localModelTargetPosition;
        if (dragPoint != null) dragPoint.LocalPosition = dragOffset;
    }

    /// <summary>Ends a drag: into a storage slot (merging with an equal button), onto the place field, or back.</summary>
    public void Drop() => Land();

    /// <summary>The lift of a dragged model above its ground point: <see cref="dragOffset2"/>, without its shift along the board under a pointer.</summary>
    public Vector3 LiftOffset => followsPointer ? new Vector3(0f, dragOffset2.Y, 0f) : dragOffset2;

    // The drop itself; false when no slot took the button (it glides back to prevPosition).
    private bool Land()
    {
        if (!isDragging) return false;
        isDragging = false;
        var landed = true;

        var target = GetSnapPositionOnMergeField(out var canSnap, out var newSnapPoints);
        if (!canSnap) target = GetSnapPositionOnPlaceField(out landed, out newSnapPoints);
        followsPointer = false;
        if (canSnap)
        {
            var slot = newSnapPoints[0]!;
            if (slot.CanMerge(this))
            {
                pendingMergePartner = slot.button!;
                pendingMergePosition = target;
                pendingMergeSlot = slot;
                pendingMergeOrigin = prevPosition;
                Disable();
                pendingMergePartner.Disable();
                FreeSnapPoints();
                slot.SetFree();
                SnapToPosition(target, mergeOnLanding);
            }
            else
            {
                Disable();
                Place(target, newSnapPoints);
            }
        }
        else
        {
            Disable();
            if (landed) Place(target, newSnapPoints);
            else SnapToPosition(prevPosition, afterGlide);
        }

        if (levelScript != null)
        {
            levelScript.ValidateButtons();
            levelScript.UpdateUI();
            levelScript.ShowTutorial();
        }
        return landed;
    }

    /// <summary>Moves the root to <paramref name="position"/>; the model glides after it without jumping on screen.</summary>
    public void SnapToPosition(Vector3 position, Action? callback)
    {
        var old = Transform.Position;
        Transform.Position = position;
        if (model != null) model.Position -= position - old;
        HideDragMarkers();
        dragOffset = Vector3.Zero;
        prevPosition = position;
        localModelTargetPosition = Vector3.Zero;
        MoveSmoothly(moveSmoothlyDuration, callback);
    }

    public void Press()
    {
        var moved = isNewButton ? pushPart : model;
        if (moved != null) Scene.Tweens.LocalMoveY(moved, pressHeight, 0.1f);
    }

    public void Release()
    {
        var moved = isNewButton ? pushPart : model;
        if (moved == null) return;
        Scene.Tweens.LocalMoveY(moved, 0f, 0.1f).OnComplete(settleModel);
    }

    /// <summary>
    /// Unregisters the button and gives its object back to the pool, reset to the template's rest pose, so
    /// the next button of its kind reuses it instead of building a new one (merges happen all the time).
    /// </summary>
    public void Remove()
    {
        levelScript?.RemoveButton(this);
        levelScript = null; // a copy waiting in the pool must not keep a finished board alive
        if (moveSmoothlyRoutine is { } running) StopRoutine(running);
        moveSmoothlyRoutine = null;
        isModelMovingSmoothly = false;
        isDragging = false;
        isInititialized = false;
        dropWouldLand = false;
        dropMergePartner = null;
        followsPointer = false;
        pendingMergePartner = null;
        pendingMergeSlot = null;
        snapPoints = Array.Empty<SnapPoint?>();
        dragOffset = Vector3.Zero;
        localModelTargetPosition = Vector3.Zero;
        if (model != null)
        {
            Scene.Tweens.KillTarget(model);
            model.LocalPosition = Vector3.Zero;
            model.LocalScale = Vector3.One;
        }
        if (pushPart != null)
        {
            Scene.Tweens.KillTarget(pushPart);
            var rest = pushPart.LocalPosition;
            pushPart.LocalPosition = new Vector3(rest.X, 0f, rest.Z);
        }
        HideDragMarkers();
        Scene.Pool.Despawn(SceneObject);
    }

    // The placeholder and the drag point show only during a drag.
    private void HideDragMarkers()
    {
        if (placeholder != null)
        {
            placeholder.LocalPosition = Vector3.Zero;
            placeholder.SceneObject.SetActive(false);
        }
        if (dragPoint != null)
        {
            dragPoint.LocalPosition = Vector3.Zero;
            dragPoint.SceneObject.SetActive(false);
        }
    }

    public void Enable()
    {
        if (selectable != null) selectable.Enabled = true;
    }

    public void Disable()
    {
        if (selectable != null) selectable.Enabled = false;
    }

    // ---- dropping -----------------------------------------------------------------------------

    private void Place(Vector3 target, SnapPoint?[] newSnapPoints)
    {
        FreeSnapPoints();
        // The search's array is reused by the next search; the button keeps a copy.
        SnapPoint?[] kept;
        if (ReferenceEquals(newSnapPoints, mergeSearch)) kept = storageSlots;
        else
        {
            if (fieldSlots.Length != newSnapPoints.Length) fieldSlots = new SnapPoint?[newSnapPoints.Length];
            kept = fieldSlots;
        }
        Array.Copy(newSnapPoints, kept, newSnapPoints.Length);
        snapPoints = kept;
        foreach (var slot in snapPoints)
        {
            if (slot == null) Log.Error("Snap point is null!");
            else slot.SetButton(this);
        }
        SnapToPosition(target, afterGlide);
    }


    private void SettleModel()
    {
        if (model != null) model.LocalPosition = Vector3.Zero;
    }

    private void AfterGlide()
    {
        Scene.Services.Find<IHaptics>()?.Play(HapticPreset.MediumImpact);
        Enable();
    }

    // Only slots that still hold this button are let go; a slot taken over since belongs to its new button.
    private void FreeSnapPoints()
    {
        foreach (var slot in snapPoints)
            if (slot != null && slot.button == this) slot.SetFree();
    }

    private void MergeOnLanding()
    {
        var partner = pendingMergePartner;
        pendingMergePartner = null;
        if (partner != null) Merge(MergeLanding(), partner);
        pendingMergeSlot = null;
    }

    /// <summary>
    /// Where the new button of a merge is made: where the drop ended, unless a button that cannot merge
    /// with it took the freed slot while the drop glided (one bought meanwhile): then the nearest free
    /// storage slot, or where the dropped button came from, so the merge never loses the new button.
    /// </summary>
    private Vector3 MergeLanding()
    {
        var slot = pendingMergeSlot;
        var next = data?.nextLevel;
        if (slot == null || levelScript == null || slot.IsFree()) return pendingMergePosition;
        if (slot.button != null && slot.button.data == next && next?.nextLevel != null) return pendingMergePosition;
        return levelScript.NearestFreeStorageSlot(pendingMergePosition)?.Transform.Position ?? pendingMergeOrigin;
    }

    private void Merge(Vector3 mergePosition, MergeButton otherMergeButton)
    {
        var level = levelScript;
        if (level == null || data?.nextLevel == null) return;
        var merged = level.CreateButton(data.nextLevel, mergePosition, true);
        otherMergeButton.Remove();
        Remove();
        Scene.Services.Find<IHaptics>()?.Play(HapticPreset.Success);
        if (level.mergeButtonAudioClip != null)
            AudioManager.Instance?.PlaySoundEffectClip(level.mergeButtonAudioClip, 1f, false, false);

        merged?.PopAfterMerge();
        level.FinishTutorialMerge();
    }

    // The new button swells and settles back once.
    private void PopAfterMerge()
    {
        if (model == null) return;
        Scene.Tweens.Scale(model, 1.5f, 0.15f).SetLoops(2, LoopType.Yoyo).OnComplete(settleMergePop);
    }

    private void SettleMergePop()
    {
        if (IsOnBoard && model != null) model.LocalScale = Vector3.One;
    }

    // ---- the glide ----------------------------------------------------------------------------

    private void MoveSmoothly(float duration, Action? callback)
    {
        if (moveSmoothlyRoutine is { } running) StopRoutine(running);
        glide.Restart(duration, callback);
        moveSmoothlyRoutine = StartRoutine(glide);
    }

    /// <summary>
    /// The glide of the model to its target as a frame routine. One per button, restarted for every glide,
    /// so a drag or a drop makes no new routine object. Quadratic ease: slow first, fast at the end; the
    /// target is read every step, so it can move.
    /// </summary>
    private sealed class Glide : IEnumerator<Wait>
    {
        private readonly MergeButton owner;
        private float duration;
        private float remaining;
        private Vector3 start;
        private Action? callback;
        private bool started;

        public Glide(MergeButton owner) => this.owner = owner;

        public Wait Current => Wait.NextFrame;

        object System.Collections.IEnumerator.Current => Current;

        public void Restart(float duration, Action? callback)
        {
            this.duration = duration;
            this.callback = callback;
            started = false;
        }

        public bool MoveNext()
        {
            var model = owner.model;
            if (model == null) return false;
            if (!started)
            {
                started = true;
                remaining = duration;
                start = model.LocalPosition;
                owner.isModelMovingSmoothly = true;
            }
            var target = owner.localModelTargetPosition;
            if (remaining > 0f && !IsSamePosition(start, target))
            {
                remaining -= owner.Clock.DeltaTime;
                var linear = 1f - remaining / duration;
                var t = MathF.Min(linear * linear, 1f);
                model.LocalPosition = start + (target - start) * t;
                return true;
            }
            model.LocalPosition = target;
            owner.isModelMovingSmoothly = false;
            var done = callback;
            callback = null;
            done?.Invoke();
            return false;
        }

        public void Reset() => started = false;

        public void Dispose() { }
    }

    // ---- the two searches ---------------------------------------------------------------------

    /// <summary>The point under the model, at the root's height. Under a pointer, where the model is heading: a quick drop lands where the pointer is even while the lift still glides.</summary>
    private Vector3 GroundPoint()
    {
        var local = followsPointer ? localModelTargetPosition : model?.LocalPosition ?? Vector3.Zero;
        return Transform.Position + Vector3.Transform(new Vector3(local.X, 0f, local.Z), Transform.Rotation);
    }

    // Only the nearest storage slot in reach counts; of equally near slots the earlier one wins.
    private Vector3 GetSnapPositionOnMergeField(out bool canSnap, out SnapPoint?[] snapPoints)
    {
        var p = GroundPoint();
        canSnap = false;
        snapPoints = mergeSearch;
        snapPoints[0] = null;
        if (levelScript == null || !levelScript.isInitialized)
        {
            Log.Info("Level script is not initialized yet!");
            return p;
        }
        var maxSqr = maxSnapDistance * maxSnapDistance;
        var best = 0f;
        var accepted = false;
        var position = p;
        foreach (var s in levelScript.mergeFieldSnapPoints)
        {
            if (s == null) continue;
            var slotPosition = s.Transform.Position;
            var d = Vector3.DistanceSquared(slotPosition, p);
            if (d > maxSqr || (accepted && d >= best)) continue;
            accepted = true;
            best = d;
            snapPoints[0] = s;
            canSnap = s.IsFree(this) || s.CanMerge(this);
            position = slotPosition;
        }
        return canSnap ? position : p;
    }

    // Every footprint point needs a free slot: the anchor the nearest in reach, the others within 0.1 (squared).
    private Vector3 GetSnapPositionOnPlaceField(out bool canSnapAll, out SnapPoint?[] snapPoints)
    {
        var p = GroundPoint();
        canSnapAll = false;
        var count = snapPositionsContainer?.ChildCount ?? 0;
        if (placeSearch.Length != count) placeSearch = new SnapPoint?[count];
        else Array.Clear(placeSearch);
        snapPoints = placeSearch;
        if (levelScript == null || !levelScript.isInitialized)
        {
            Log.Info("Level script is not initialized yet!");
            return p;
        }
        canSnapAll = true;
        var offset = Vector3.Zero;
        var maxSqr = maxSnapDistance * maxSnapDistance;
        var slots = levelScript.placeFieldSnapPoints;
        for (var i = 0; i < count; i++)
        {
            var f = p + Vector3.Transform(snapPositionsContainer!.GetChild(i).LocalPosition, Transform.Rotation);
            var ok = false;
            if (i == 0)
            {
                var best = 0f;
                var accepted = false;
                foreach (var s in slots)
                {
                    if (s == null) continue;
                    var d = Vector3.DistanceSquared(s.Transform.Position, f);
                    if (d > maxSqr || (accepted && d >= best)) continue;
                    accepted = true;
                    best = d;
                    snapPoints[0] = s;
                    offset = s.Transform.Position - f;
                    ok = s.IsFree(this);
                }
            }
            else
            {
                var s = FootprintSlotNear(slots, f + offset);
                if (s != null)
                {
                    snapPoints[i] = s;
                    ok = s.IsFree(this);
                }
            }
            canSnapAll = canSnapAll && ok;
        }
        return canSnapAll ? p + offset : p;
    }

    /// <summary>The first of <paramref name="slots"/> close enough to a footprint point (other than the anchor) to take it.</summary>
    public static SnapPoint? FootprintSlotNear(SnapPoint?[] slots, Vector3 point)
    {
        foreach (var s in slots)
            if (s != null && Vector3.DistanceSquared(s.Transform.Position, point) <= FootprintMatchSqr) return s;
        return null;
    }

    private static bool IsSamePosition(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < SamePositionSqr;
}
