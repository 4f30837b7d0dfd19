using System.Numerics;
using PumpWash.Platform.Input;
using PumpWash.Platform.Physics;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.Services;
using PumpWash.Platform.UI;

namespace PumpWash.Autoplay;

using PumpWash.Board;
using PumpWash.Levels;
using PumpWash.State;
using PumpWash.UI;
using PumpWash.Water;

/// <summary>
/// A player bot. Every few tenths of a second it looks at the board and the screens and makes one
/// gesture with its own finger, exactly as a player's finger would reach the game: a tap on a control
/// or on the board, or a drag of a button. It never calls the game's operations, so whatever it
/// achieves a player can achieve, and it doubles as the steady workload of the benchmark.
/// In order: continue a reward screen; buy a sprayer, a pipe or a lock it can afford; buy a button;
/// merge two equal stored buttons, or a stored one with an equal placed one; place a stored button where
/// it connects; swap a weak placed button for a stronger stored one; else tap the board.
/// </summary>
public sealed class AutoplayBot : Component
{
    /// <summary>The touch id of the bot's finger, apart from the mouse (0) and real touches.</summary>
    public const int FingerId = 9;

    public float minDecisionInterval = 0.1f;
    public float maxDecisionInterval = 0.25f;
    public float startDelay = 0.5f;
    /// <summary>Frames over which a drag moves from its start to its end.</summary>
    public int dragMoveFrames = 6;
    /// <summary>Rest at the end of a drag before lifting: longer than a button's glide into the drag pose.</summary>
    public float dragSettleDuration = 0.3f;
    /// <summary>Hold before moving a connected button: longer than the board's hold that turns a tap into a drag.</summary>
    public float pickUpHoldDuration = 0.5f;
    /// <summary>Gestures at one target that change nothing before the bot leaves it alone for a while.</summary>
    public int maxAttemptsPerTarget = 4;
    public float blockedTargetDuration = 10f;

    // What the bot has done; the headless run reports these with the balance figures.
    public int taps;
    public int buttonPurchases;
    public int fixturePurchaseTaps;
    public int merges;
    public int placements;
    public int swaps;
    public int rewardsContinued;

    private enum Phase { Idle, Tapping, Holding, Moving, Settling }

    // Bare board beside the place field and between the fields (see BoardSpot).
    private const int BoardSpotCount = 4;

    private readonly List<RaycastHit> hits = new();
    private Rng rng = new(1);
    private Phase phase;
    private float nextDecisionTime;
    private float phaseEndTime;
    private int moveStep;
    private Vector2 gestureStart;
    private Vector2 gestureEnd;
    private Level? level;
    private UIButton? continueButton;
    private LevelFinishedScreen? continueButtonScreen;
    private object? lastTarget;
    private int lastTargetAttempts;
    private object? blockedTarget;
    private float blockedUntil;
    private int boardSpotIndex = -1;
    private (int, int, int, int, int) lastProgress;

    /// <summary>No finger of the bot is down: the board is as the bot's last gesture left it.</summary>
    public bool IsIdle => phase == Phase.Idle;

    protected override void OnCreated()
    {
        // Its own stream, drawn from the scene's seed: the bot's choices vary with the seed but do not
        // shift the game's own random draws from one decision to the next.
        rng = new Rng(Scene.Rng.Range(0, int.MaxValue));
        nextDecisionTime = Clock.Time + startDelay;
    }

    protected override void OnFrame()
    {
        var now = Clock.Time;
        switch (phase)
        {
            case Phase.Idle:
                if (now >= nextDecisionTime) Decide();
                break;
            case Phase.Tapping:
                Lift(gestureStart);
                break;
            case Phase.Holding:
                if (now >= phaseEndTime) phase = Phase.Moving;
                break;
            case Phase.Moving:
                moveStep++;
                var t = MathF.Min(1f, moveStep / (float)Math.Max(1, dragMoveFrames));
                Scene.Touch.FeedMove(FingerId, Vector2.Lerp(gestureStart, gestureEnd, t));
                if (t >= 1f)
                {
                    phase = Phase.Settling;
                    phaseEndTime = now + dragSettleDuration;
                }
                break;
            case Phase.Settling:
                if (now >= phaseEndTime) Lift(gestureEnd);
                break;
        }
    }

    protected override void OnDisabled()
    {
        // A finger left down would hold a button in the air for ever.
        if (phase != Phase.Idle) Scene.Touch.FeedUp(FingerId, phase is Phase.Tapping or Phase.Holding ? gestureStart : gestureEnd);
        phase = Phase.Idle;
    }

    // ---- deciding ---------------------------------------------------------------------------

    private void Decide()
    {
        ScheduleNextDecision();
        var camera = Scene.MainCamera;
        if (camera == null || !camera.IsAlive) return;
        if (TryContinueReward()) return;

        if (level == null || !level.IsAlive) level = Scene.FindObjectOfType<Level>();
        // Paused: an object is being exchanged (or a screen covers the board); fingers would be ignored.
        if (level == null || level.isPaused || !level.IsActiveAndEnabled) return;
        var state = StateManager.Instance;
        if (state == null) return;
        var coins = state.GetCoins();

        // A gesture that changed something clears the count of fruitless attempts.
        var progress = Progress(state);
        if (progress != lastProgress)
        {
            lastTarget = null;
            lastTargetAttempts = 0;
            lastProgress = progress;
        }

        if (TryBuySprayer(camera, coins, state.GetXPLevel())) return;
        if (TryBuyPipe(camera, coins)) return;
        if (TryBuyLock(camera, coins)) return;
        if (TryBuyButton()) return;
        if (TryMergeStored(camera)) return;
        if (TryMergeWithPlaced(camera)) return;
        if (TryPlace(camera)) return;
        if (TrySwapPlaced(camera)) return;
        TapBoard(camera);
    }

    private void ScheduleNextDecision() =>
        nextDecisionTime = Clock.Time + rng.Range(minDecisionInterval, maxDecisionInterval);

    private bool TryContinueReward()
    {
        var screen = UIManager.Instance?.levelFinishedScreenScript;
        if (screen == null || !screen.isVisible || !screen.IsActiveAndEnabled) return false;
        if (continueButtonScreen != screen || continueButton == null || !continueButton.IsAlive)
        {
            // The screen names no field for its button; it is found once and kept.
            continueButton = screen.SceneObject.GetComponentInChildren<UIButton>(includeInactive: true);
            continueButtonScreen = screen;
        }
        if (continueButton == null || !continueButton.IsInteractableInHierarchy) return true; // wait for it
        if (!TryUiPoint(continueButton, out var point)) return true;
        rewardsContinued++;
        Tap(point, continueButton);
        return true;
    }

    private bool TryBuySprayer(Camera camera, float coins, int xpLevel)
    {
        var jets = level!.waterJets;
        for (var i = 0; i < jets.Count; i++)
        {
            var jet = jets[i];
            if (jet == null || !jet.IsAlive || !jet.isLocked || jet.data == null) continue;
            if (coins < jet.data.price || xpLevel < jet.data.xpLevel) continue;
            // The popup's confirm buys; without a popup the control itself does.
            if (IsShown(jet.buyPopup) && TryTapControl(camera, jet.buyPopup!)) { fixturePurchaseTaps++; return true; }
            if (IsShown(jet.buyUI) && TryTapControl(camera, jet.buyUI!)) { fixturePurchaseTaps++; return true; }
        }
        return false;
    }

    private bool TryBuyPipe(Camera camera, float coins)
    {
        var pipes = level!.sourcePipes;
        for (var i = 0; i < pipes.Count; i++)
        {
            var pipe = pipes[i];
            if (pipe == null || !pipe.IsAlive || pipe.isUnlocked) continue;
            if (coins < (pipe.data?.price ?? 0)) continue;
            if (IsShown(pipe.buyPopup) && TryTapControl(camera, pipe.buyPopup!)) { fixturePurchaseTaps++; return true; }
            if (IsShown(pipe.buyButton) && TryTapControl(camera, pipe.buyButton!)) { fixturePurchaseTaps++; return true; }
        }
        return false;
    }

    private bool TryBuyLock(Camera camera, float coins)
    {
        var locks = level!.placeFieldLocks;
        for (var i = 0; i < locks.Count; i++)
        {
            var placeLock = locks[i];
            if (placeLock == null || !placeLock.IsAlive || !placeLock.isLocked || coins < placeLock.price) continue;
            if (IsShown(placeLock.button) && TryTapControl(camera, placeLock.button!)) { fixturePurchaseTaps++; return true; }
        }
        return false;
    }

    private bool TryBuyButton()
    {
        var buy = UIManager.Instance?.inGameScreenScript?.buyButton;
        if (buy == null || !buy.IsInteractableInHierarchy || IsBlocked(buy)) return false;
        if (!TryUiPoint(buy, out var point)) return false;
        buttonPurchases++;
        Tap(point, buy);
        return true;
    }

    private bool TryMergeStored(Camera camera)
    {
        var slots = level!.mergeFieldSnapPoints;
        for (var i = 0; i < slots.Length; i++)
        {
            var a = StoredButton(slots[i]);
            if (a == null || a.data?.nextLevel == null || IsBlocked(a)) continue;
            for (var j = i + 1; j < slots.Length; j++)
            {
                var b = StoredButton(slots[j]);
                if (b == null || b.data != a.data) continue;
                // The later one is dragged onto the earlier one.
                if (TryDrag(camera, b, slots[i]!.Transform.Position, holdFirst: false)) { merges++; return true; }
            }
        }
        return false;
    }

    /// <summary>
    /// A stored button with an equal connected one: the connected one is lifted (held until the board
    /// turns the tap into a drag) and dropped onto the stored one. Merging pumps more water per coin
    /// spent than a second button of the same kind.
    /// </summary>
    private bool TryMergeWithPlaced(Camera camera)
    {
        var slots = level!.mergeFieldSnapPoints;
        for (var i = 0; i < slots.Length; i++)
        {
            var stored = StoredButton(slots[i]);
            if (stored == null || stored.data!.nextLevel == null || IsBlocked(stored)) continue;
            foreach (var (placed, _) in level.placedButtons)
            {
                if (placed == null || !placed.IsOnBoard || placed.data != stored.data || !IsAtRest(placed)) continue;
                if (TryDrag(camera, placed, slots[i]!.Transform.Position, holdFirst: true)) { merges++; return true; }
            }
        }
        return false;
    }

    private bool TryPlace(Camera camera)
    {
        // The strongest stored button goes first: it pumps the most once connected.
        MergeButton? best = null;
        var slots = level!.mergeFieldSnapPoints;
        for (var i = 0; i < slots.Length; i++)
        {
            var b = StoredButton(slots[i]);
            if (b == null || IsBlocked(b)) continue;
            if (best == null || b.data!.value > best.data!.value) best = b;
        }
        if (best == null) return false;
        var anchor = FindConnectingSlot(best);
        if (anchor == null) return false;
        if (!TryDrag(camera, best, anchor.Transform.Position, holdFirst: false)) return false;
        placements++;
        return true;
    }

    /// <summary>
    /// With no connecting slot left, the weakest placed button goes back to a free storage slot when a
    /// stronger one waits there; the next decision places the stronger one in the gap.
    /// </summary>
    private bool TrySwapPlaced(Camera camera)
    {
        MergeButton? strongestStored = null;
        SnapPoint? freeStorage = null;
        var storage = level!.mergeFieldSnapPoints;
        for (var i = 0; i < storage.Length; i++)
        {
            var s = storage[i];
            if (s == null) continue;
            if (freeStorage == null && s.IsFree()) freeStorage = s;
            var b = StoredButton(s);
            if (b != null && (strongestStored == null || b.data!.value > strongestStored.data!.value)) strongestStored = b;
        }

        MergeButton? weakest = null;
        foreach (var (button, _) in level.placedButtons)
        {
            if (button == null || !button.IsOnBoard || button.data == null || IsBlocked(button) || !IsAtRest(button)) continue;
            if (weakest == null || button.data.value < weakest.data!.value) weakest = button;
        }
        if (weakest == null) return false;

        if (strongestStored == null || freeStorage == null || strongestStored.data!.value <= weakest.data!.value) return false;
        if (!TryDrag(camera, weakest, freeStorage.Transform.Position, holdFirst: true)) return false;
        swaps++;
        return true;
    }

    private void TapBoard(Camera camera)
    {
        if (!TryBoardSpot(camera, out var point)) return;
        // A little scatter, as a thumb never lands twice on the same pixel.
        point += new Vector2(rng.Range(-12f, 12f), rng.Range(-12f, 12f));
        if (!IsEmptyBoardPoint(camera, point)) return;
        taps++;
        Tap(point, null);
    }

    // ---- the board's geometry ------------------------------------------------------------

    /// <summary>A button lying still on a storage slot.</summary>
    private static MergeButton? StoredButton(SnapPoint? slot)
    {
        var b = slot?.button;
        if (b == null || !b.IsOnBoard || b.data == null || !IsAtRest(b)) return null;
        return b;
    }

    // Busy buttons (gliding, merging, lifted) have their selectable switched off.
    private static bool IsAtRest(MergeButton b) =>
        !b.isDragging && !b.isModelMovingSmoothly && (b.selectable == null || b.selectable.IsActiveAndEnabled);

    /// <summary>
    /// The place-field slot where the button's anchor can land with every footprint point on a free slot
    /// and at least one of them connected: an open pipe's inlet slot, or a slot next to a connected button.
    /// Inlets come first, so an open pipe without buttons gets one.
    /// </summary>
    private SnapPoint? FindConnectingSlot(MergeButton button)
    {
        var slots = level!.placeFieldSnapPoints;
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

    private bool FootprintFits(MergeButton button, SnapPoint anchor, out bool touchesInlet, out bool touchesChain)
    {
        touchesInlet = false;
        touchesChain = false;
        var container = button.snapPositionsContainer;
        var count = container?.ChildCount ?? 0;
        if (count == 0) return false;
        var rotation = button.Transform.Rotation;
        var anchorLocal = container!.GetChild(0).LocalPosition;
        var ground = anchor.Transform.Position - Vector3.Transform(anchorLocal, rotation);
        for (var i = 0; i < count; i++)
        {
            var slot = i == 0 ? anchor : PlaceSlotNear(ground + Vector3.Transform(container.GetChild(i).LocalPosition, rotation));
            if (slot == null || !slot.IsFree()) return false;
            if (IsOpenInlet(slot)) touchesInlet = true;
            else if (IsNextToConnected(slot)) touchesChain = true;
        }
        return true;
    }

    private SnapPoint? PlaceSlotNear(Vector3 point)
    {
        var slots = level!.placeFieldSnapPoints;
        for (var i = 0; i < slots.Length; i++)
        {
            var s = slots[i];
            if (s != null && Vector3.DistanceSquared(s.Transform.Position, point) <= 0.1f) return s;
        }
        return null;
    }

    private bool IsOpenInlet(SnapPoint slot)
    {
        var pipes = level!.sourcePipes;
        for (var i = 0; i < pipes.Count; i++)
            if (pipes[i] != null && pipes[i].isUnlocked && pipes[i].connectionSnapPoint == slot) return true;
        return false;
    }

    private bool IsNextToConnected(SnapPoint slot)
    {
        var maxSqr = level!.connectionCheckDistance * level.connectionCheckDistance;
        var position = slot.Transform.Position;
        var slots = level.placeFieldSnapPoints;
        for (var i = 0; i < slots.Length; i++)
        {
            var other = slots[i];
            if (other == null || other == slot || other.button == null) continue;
            if (!level.placedButtons.ContainsKey(other.button)) continue;
            if (Vector3.DistanceSquared(other.Transform.Position, position) < maxSqr) return true;
        }
        return false;
    }

    // ---- gestures -------------------------------------------------------------------------

    /// <summary>
    /// Drags <paramref name="button"/> so that its anchor lands on <paramref name="target"/>. The board moves
    /// a lifted button by the finger's movement on the button plane and lands it under its lifted model,
    /// which hangs <c>dragOffset2</c> ahead of the finger; the finger's end point allows for that.
    /// </summary>
    private bool TryDrag(Camera camera, MergeButton button, Vector3 target, bool holdFirst)
    {
        if (IsBlocked(button)) return false;
        var start = camera.WorldToScreenPoint(PickPoint(button));
        var startPoint = new Vector2(start.X, start.Y);
        if (start.Z <= 0f || !OnScreen(startPoint) || IsOverUi(startPoint)) return false;
        if (FirstSelectableUnder(camera, startPoint)?.SceneObject != button.SceneObject) return false;

        var planeY = PlaneY();
        if (!TouchPlane.ScreenToPlane(camera, startPoint, planeY, out var fingerOnPlane)) return false;
        var rotation = button.Transform.Rotation;
        var anchorLocal = button.snapPositionsContainer != null && button.snapPositionsContainer.ChildCount > 0
            ? button.snapPositionsContainer.GetChild(0).LocalPosition
            : Vector3.Zero;
        var ground = target - Vector3.Transform(anchorLocal, rotation);
        var local = Vector3.Transform(ground - button.Transform.Position, Quaternion.Inverse(rotation));
        var fingerMove = new Vector3(local.X - button.dragOffset2.X, 0f, local.Z - button.dragOffset2.Z);
        var end = camera.WorldToScreenPoint(fingerOnPlane + fingerMove);
        var endPoint = new Vector2(end.X, end.Y);
        if (end.Z <= 0f || !OnScreen(endPoint)) return false;

        CountAttempt(button);
        gestureStart = startPoint;
        gestureEnd = endPoint;
        moveStep = 0;
        Scene.Touch.FeedDown(FingerId, startPoint);
        phase = holdFirst ? Phase.Holding : Phase.Moving;
        phaseEndTime = Clock.Time + pickUpHoldDuration;
        return true;
    }

    private void Tap(Vector2 point, object? target)
    {
        if (target != null) CountAttempt(target);
        gestureStart = point;
        Scene.Touch.FeedDown(FingerId, point);
        phase = Phase.Tapping;
    }

    private void Lift(Vector2 point)
    {
        Scene.Touch.FeedUp(FingerId, point);
        phase = Phase.Idle;
        ScheduleNextDecision();
    }

    /// <summary>Taps a control standing in the world or lying on the canvas, if a finger can reach it.</summary>
    private bool TryTapControl(Camera camera, SceneObject control)
    {
        if (IsBlocked(control)) return false;
        var ui = control.GetComponentInChildren<UIButton>();
        if (ui != null)
        {
            if (!ui.IsInteractableInHierarchy || !TryUiPoint(ui, out var uiPoint)) return false;
            Tap(uiPoint, control);
            return true;
        }
        var collider = control.GetComponentInChildren<Collider>();
        var world = collider != null ? ColliderCentre(collider) : control.Transform.Position;
        var screen = camera.WorldToScreenPoint(world);
        var point = new Vector2(screen.X, screen.Y);
        if (screen.Z <= 0f || !OnScreen(point) || IsOverUi(point)) return false;
        // The nearest selectable under the finger must belong to the control, or the touch goes elsewhere.
        var hit = FirstSelectableUnder(camera, point);
        if (hit == null || !IsInside(hit.Transform, control.Transform)) return false;
        Tap(point, control);
        return true;
    }

    private bool TryUiPoint(UIButton button, out Vector2 point)
    {
        point = default;
        var rect = button.GetComponent<RectTransform>();
        if (rect == null) return false;
        point = rect.GetScreenRect().Center;
        // Something drawn over it (a hint, another screen) would take the touch.
        var ui = UISystem.Of(Scene);
        return OnScreen(point) && ui.ButtonAt(point) == button;
    }

    // ---- picking helpers --------------------------------------------------------------------

    private bool TryBoardSpot(Camera camera, out Vector2 point)
    {
        // The spots are tried in turn from the last good one; a hint or a fixture may cover one for a while.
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

    /// <summary>Ground beside the place field, then between the two fields: places with nothing on them.</summary>
    private Vector3 BoardSpot(int index)
    {
        GetFieldBounds(level!.placeFieldSnapPoints, out var placeMin, out var placeMax);
        GetFieldBounds(level.mergeFieldSnapPoints, out var mergeMin, out var mergeMax);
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

    private bool IsEmptyBoardPoint(Camera camera, Vector2 point) =>
        OnScreen(point) && !IsOverUi(point) && FirstSelectableUnder(camera, point) == null;

    /// <summary>The selectable a finger-down at the point would pick first, as the board's selector finds it.</summary>
    private Selectable? FirstSelectableUnder(Camera camera, Vector2 point)
    {
        var ray = camera.ScreenPointToRay(point);
        var mask = level?.fingerSelector?.LayerMask ?? LayerMask.Everything;
        Scene.Physics.RaycastAll(ray.Origin, ray.Direction, camera.FarClip, mask, hits);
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

    private float PlaneY() => level?.buttonHolder != null ? level.buttonHolder.Position.Y : level?.Transform.Position.Y ?? 0f;

    private bool OnScreen(Vector2 p)
    {
        var size = Scene.ScreenSize;
        return p.X >= 1f && p.Y >= 1f && p.X < size.X - 1f && p.Y < size.Y - 1f;
    }

    private bool IsOverUi(Vector2 p) => Scene.Touch.IsOverGui(p);

    private static bool IsShown(SceneObject? obj) => obj != null && obj.IsAlive && obj.ActiveInHierarchy;

    private static bool IsInside(Transform t, Transform ancestor)
    {
        for (var x = t; x != null; x = x.Parent)
            if (x == ancestor) return true;
        return false;
    }

    // ---- giving up on a target that does not respond ------------------------------------------

    private void CountAttempt(object target)
    {
        if (ReferenceEquals(target, lastTarget))
        {
            lastTargetAttempts++;
            if (lastTargetAttempts < maxAttemptsPerTarget) return;
            blockedTarget = target;
            blockedUntil = Clock.Time + blockedTargetDuration;
            Log.Info("Autoplay gives up on " + target + " for a while.");
        }
        lastTarget = target;
        lastTargetAttempts = 1;
    }

    /// <summary>What any of the bot's gestures changes when it works (coins are left out: the sprayers change them all the time).</summary>
    private (int, int, int, int, int) Progress(StateManager state)
    {
        var storage = 0;
        for (var i = 0; i < level!.mergeFieldSnapPoints.Length; i++)
            if (level.mergeFieldSnapPoints[i]?.button != null) storage++;
        var placed = 0;
        for (var i = 0; i < level.placeFieldSnapPoints.Length; i++)
            if (level.placeFieldSnapPoints[i]?.button != null) placed++;
        var fixtures = 0;
        for (var i = 0; i < level.sourcePipes.Count; i++)
            if (level.sourcePipes[i].isUnlocked) fixtures++;
        for (var i = 0; i < level.placeFieldLocks.Count; i++)
            if (!level.placeFieldLocks[i].isLocked) fixtures++;
        var popups = 0;
        for (var i = 0; i < level.waterJets.Count; i++)
        {
            if (!level.waterJets[i].isLocked) fixtures++;
            if (IsShown(level.waterJets[i].buyPopup)) popups++;
        }
        for (var i = 0; i < level.sourcePipes.Count; i++)
            if (IsShown(level.sourcePipes[i].buyPopup)) popups++;
        return (state.GetBuyButtonLevel(), storage, placed, fixtures, popups);
    }

    private bool IsBlocked(object target) => ReferenceEquals(target, blockedTarget) && Clock.Time < blockedUntil;
}
