using System.Numerics;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.Services;
using PumpWash.Platform.UI;

namespace PumpWash.Autoplay;

using PumpWash.Board;
using PumpWash.Levels;
using PumpWash.State;
using PumpWash.UI;

/// <summary>
/// A player bot. Every few tenths of a second it looks at the board and the screens (<see cref="BotBoard"/>)
/// and makes one gesture with its own finger (<see cref="BotFinger"/>), exactly as a player's finger would
/// reach the game: a tap on a control or on the board, or a drag of a button. It never calls the game's
/// operations, so whatever it achieves a player can achieve, and it doubles as the steady workload of the benchmark.
/// In order: continue a reward screen; buy a sprayer, a pipe or a lock it can afford; buy a button;
/// merge two equal stored buttons, or a stored one with an equal placed one; place a stored button where
/// it connects; swap a weak placed button for a stronger stored one; else tap the board.
/// </summary>
public sealed class AutoplayBot : Component
{
    /// <summary>The touch id of the bot's finger, apart from the mouse (0) and real touches.</summary>
    public const int FingerId = BotFinger.FingerId;

    public AutoplayMode mode = AutoplayMode.Active;
    /// <summary>How long <see cref="AutoplayMode.IdleThenActive"/> only watches, in seconds.</summary>
    public float idleDuration = 60f;
    public float minDecisionInterval = 0.1f;
    public float maxDecisionInterval = 0.25f;
    public float startDelay = 0.5f;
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

    private Rng rng = new(1);
    private BotFinger? finger;
    private BotBoard? board;
    private float startTime;
    private float nextDecisionTime;
    private Level? level;
    private UIButton? continueButton;
    private LevelFinishedScreen? continueButtonScreen;
    private object? lastTarget;
    private int lastTargetAttempts;
    private object? blockedTarget;
    private float blockedUntil;
    private (int, int, int, int, int) lastProgress;

    /// <summary>No finger of the bot is down: the board is as the bot's last gesture left it.</summary>
    public bool IsIdle => finger?.IsUp ?? true;

    /// <summary>The bot's finger, for tuning its gestures.</summary>
    public BotFinger Finger => finger ??= new BotFinger(Scene);

    protected override void OnCreated()
    {
        // Its own stream, drawn from the scene's seed: the bot's choices vary with the seed but do not
        // shift the game's own random draws from one decision to the next.
        rng = new Rng(Scene.Rng.Range(0, int.MaxValue));
        finger ??= new BotFinger(Scene);
        board = new BotBoard(Scene);
        startTime = Clock.Time;
        nextDecisionTime = Clock.Time + startDelay;
    }

    protected override void OnFrame()
    {
        var now = Clock.Time;
        if (!finger!.IsUp)
        {
            if (finger.Advance(now)) ScheduleNextDecision();
            return;
        }
        if (now >= nextDecisionTime && IsPlaying(now)) Decide();
    }

    protected override void OnDisabled() => finger?.Cancel();

    private bool IsPlaying(float now) => mode switch
    {
        AutoplayMode.Idle => false,
        AutoplayMode.IdleThenActive => now - startTime >= idleDuration,
        _ => true,
    };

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
        board!.Level = level;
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
        if (!board!.TryUiPoint(continueButton, out var point)) return true;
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
            if (TryTapFixture(camera, jet.buyPopup) || TryTapFixture(camera, jet.buyUI)) return true;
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
            if (TryTapFixture(camera, pipe.buyPopup) || TryTapFixture(camera, pipe.buyButton)) return true;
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
            if (TryTapFixture(camera, placeLock.button)) return true;
        }
        return false;
    }

    private bool TryTapFixture(Camera camera, SceneObject? control)
    {
        if (!BotBoard.IsShown(control) || IsBlocked(control!) || !board!.TryControlPoint(camera, control!, out var point)) return false;
        fixturePurchaseTaps++;
        Tap(point, control);
        return true;
    }

    private bool TryBuyButton()
    {
        var buy = UIManager.Instance?.inGameScreenScript?.buyButton;
        if (buy == null || !buy.IsInteractableInHierarchy || IsBlocked(buy)) return false;
        if (!board!.TryUiPoint(buy, out var point)) return false;
        buttonPurchases++;
        Tap(point, buy);
        return true;
    }

    private bool TryMergeStored(Camera camera)
    {
        var slots = level!.mergeFieldSnapPoints;
        for (var i = 0; i < slots.Length; i++)
        {
            var a = BotBoard.StoredButton(slots[i]);
            if (a == null || a.data?.nextLevel == null || IsBlocked(a)) continue;
            for (var j = i + 1; j < slots.Length; j++)
            {
                var b = BotBoard.StoredButton(slots[j]);
                if (b == null || b.data != a.data) continue;
                // The later one is dragged onto the earlier one.
                if (TryDrag(camera, b, slots[i]!, holdFirst: false)) { merges++; return true; }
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
            var stored = BotBoard.StoredButton(slots[i]);
            if (stored == null || stored.data!.nextLevel == null || IsBlocked(stored)) continue;
            foreach (var (placed, _) in level.placedButtons)
            {
                if (placed == null || !placed.IsOnBoard || placed.data != stored.data || !BotBoard.IsAtRest(placed)) continue;
                if (TryDrag(camera, placed, slots[i]!, holdFirst: true)) { merges++; return true; }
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
            var b = BotBoard.StoredButton(slots[i]);
            if (b == null || IsBlocked(b)) continue;
            if (best == null || b.data!.value > best.data!.value) best = b;
        }
        if (best == null) return false;
        var anchor = board!.FindConnectingSlot(best);
        if (anchor == null || !TryDrag(camera, best, anchor, holdFirst: false)) return false;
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
            var b = BotBoard.StoredButton(s);
            if (b != null && (strongestStored == null || b.data!.value > strongestStored.data!.value)) strongestStored = b;
        }

        MergeButton? weakest = null;
        foreach (var (button, _) in level.placedButtons)
        {
            if (button == null || !button.IsOnBoard || button.data == null || IsBlocked(button) || !BotBoard.IsAtRest(button)) continue;
            if (weakest == null || button.data.value < weakest.data!.value) weakest = button;
        }
        if (weakest == null) return false;

        if (strongestStored == null || freeStorage == null || strongestStored.data!.value <= weakest.data!.value) return false;
        if (!TryDrag(camera, weakest, freeStorage, holdFirst: true)) return false;
        swaps++;
        return true;
    }

    private void TapBoard(Camera camera)
    {
        if (!board!.TryBoardSpot(camera, out var point)) return;
        // A little scatter, as a thumb never lands twice on the same pixel.
        point += new Vector2(rng.Range(-12f, 12f), rng.Range(-12f, 12f));
        if (!board.IsEmptyBoardPoint(camera, point)) return;
        taps++;
        Tap(point, null);
    }

    // ---- gestures -------------------------------------------------------------------------

    private bool TryDrag(Camera camera, MergeButton button, SnapPoint target, bool holdFirst)
    {
        if (IsBlocked(button) || !board!.TryDragPoints(camera, button, target.Transform.Position, out var from, out var to)) return false;
        CountAttempt(button);
        finger!.Drag(from, to, holdFirst, Clock.Time);
        return true;
    }

    private void Tap(Vector2 point, object? target)
    {
        if (target != null) CountAttempt(target);
        finger!.Tap(point);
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
            if (BotBoard.IsShown(level.waterJets[i].buyPopup)) popups++;
        }
        for (var i = 0; i < level.sourcePipes.Count; i++)
            if (BotBoard.IsShown(level.sourcePipes[i].buyPopup)) popups++;
        return (state.GetBuyButtonLevel(), storage, placed, fixtures, popups);
    }

    private bool IsBlocked(object target) => ReferenceEquals(target, blockedTarget) && Clock.Time < blockedUntil;
}
