/*
 * Runs one level at a time, from the teardown of the old one to the result screen. Setup clears
 * the state through Reset and starts the CreateLevel routine, which waits for the old holder to
 * die, spawns the template under a new one and only then listens for touches. LevelEnd schedules
 * the result screens through nextUIAppearTimer, the single handle for a pending step, so a later
 * Setup or LevelEnd cancels what still waits.
 */
using System.Numerics;
using PumpWash.Platform.Input;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.Services;
using PumpWash.Platform.Time;
using PumpWash.State;
using PumpWash.UI;

namespace PumpWash.Shell;

/// <summary>
/// Builds and tears down the level in play under a fresh "LevelHolder", and runs the end-of-level
/// flow with confetti and delayed result screens.
/// </summary>
public sealed class LevelManager : Singleton<LevelManager>
{
    public SceneTemplate? confettiTemplate;
    public Vector3 confettiSpawnOffset = new(0f, 5f, 0f);
    public float confettiDelay = 1f;
    public float finishScreenDelay = 2f;
    public float failedScreenDelay = 1f;
    public int rewardCoinCount = 100;
    public bool hasEnded = false;
    public bool hasStarted = false;
    public int levelIndex = 0;
    public bool isUITouch = false;
    public SceneTemplate? levelTemplate;
    public Transform? levelHolder;
    public TimerHandle nextUIAppearTimer = TimerHandle.None;

    private Action<Finger>? fingerDown;
    private Action<Finger>? fingerUpdate;
    private Action<Finger>? fingerUp;

    protected override void OnManagerDestroyed() => RemoveFingerHandlers();

    // ---- public operations ------------------------------------------------------------------

    /// <summary>Replaces the level in play; the old one is gone at the end of this frame.</summary>
    public void Setup(int levelIndex, SceneTemplate? levelTemplate)
    {
        // Must come first, since it clears levelIndex and levelTemplate; with a null template the
        // old level is still torn down.
        Reset();
        this.levelIndex = levelIndex;
        this.levelTemplate = levelTemplate;
        if (levelTemplate == null)
        {
            Log.Error("Level data missing");
            return;
        }
        StartRoutine(CreateLevel());
    }

    public Transform? GetLevelHolder() => levelHolder;

    /// <summary>Confetti and the reward screen after a win, the failure screen after a loss.</summary>
    public void LevelEnd(bool hasWon)
    {
        hasEnded = true;
        if (hasWon)
        {
            // Read now, not when the screen opens, so coins paid out during the two delays do not
            // alter the previous total.
            var prevTotalCoins = RoundedCoins();
            var reward = rewardCoinCount;
            Scene.Timers.Cancel(nextUIAppearTimer);
            nextUIAppearTimer = Scene.Timers.Register(confettiDelay, () =>
            {
                SpawnConfetti();
                Scene.Timers.Cancel(nextUIAppearTimer);
                // Storing the second wait in the same handle lets Reset cancel it too. With the
                // default delays the screen opens about 3 s after the win: 1 s to the confetti,
                // then 2 s.
                nextUIAppearTimer = Scene.Timers.Register(finishScreenDelay, () =>
                {
                    GameManager.Instance?.LevelFinished(false);
                    UIManager.Instance?.HideInGameScreen();
                    UIManager.Instance?.ShowLevelFinishedScreen(prevTotalCoins, reward);
                }, this);
            }, this);
        }
        else
        {
            Scene.Timers.Cancel(nextUIAppearTimer);
            nextUIAppearTimer = Scene.Timers.Register(failedScreenDelay, () =>
            {
                GameManager.Instance?.LevelFinished(false);
                UIManager.Instance?.HideInGameScreen();
                UIManager.Instance?.ShowLevelFailedScreen();
            }, this);
        }
    }

    // ---- private ----------------------------------------------------------------------------

    private void Reset()
    {
        RemoveFingerHandlers();
        // Stops a CreateLevel still waiting for an earlier holder, so two quick Setup calls build
        // just the later level.
        StopAllRoutines();
        Scene.Timers.Cancel(nextUIAppearTimer);
        hasEnded = false;
        hasStarted = false;
        isUITouch = false;
        levelIndex = 0;
        levelTemplate = null;
        nextUIAppearTimer = TimerHandle.None;
        // levelHolder keeps pointing at the dying object, because CreateLevel polls it to learn
        // when it is gone.
        if (levelHolder != null && levelHolder.SceneObject.IsAlive) Scene.Destroy(levelHolder.SceneObject);
        UIManager.Instance?.HideInGameScreen();
    }

    private IEnumerator<Wait> CreateLevel()
    {
        // The old holder goes at the end of the frame; the new level waits for it to be gone.
        while (levelHolder != null && levelHolder.SceneObject.IsAlive) yield return Wait.NextFrame;
        var template = levelTemplate;
        if (template == null) yield break;
        levelHolder = Scene.CreateObject("LevelHolder").Transform;
        Scene.Spawn(template, levelHolder);
        // Subscribed after the spawn, so a touch during the swap cannot set hasStarted, which
        // Reset has cleared.
        AddFingerHandlers();
        UIManager.Instance?.ShowInGameScreen(levelIndex, RoundedCoins());
    }

    /// <summary>
    /// A touch on the GUI sets isUITouch, and until a finger lifts no other touch can start the
    /// level.
    /// </summary>
    private void HandleFingerDown(Finger finger)
    {
        if (Scene.Touch.IsOverGui(finger.ScreenPosition)) isUITouch = true;
        else if (!isUITouch && !hasStarted) hasStarted = true;
    }

    private void HandleFingerUpdate(Finger finger) { }

    private void HandleFingerUp(Finger finger) => isUITouch = false;

    private void AddFingerHandlers()
    {
        RemoveFingerHandlers();
        fingerDown ??= HandleFingerDown;
        fingerUpdate ??= HandleFingerUpdate;
        fingerUp ??= HandleFingerUp;
        Scene.Touch.FingerDown += fingerDown;
        Scene.Touch.FingerUpdate += fingerUpdate;
        Scene.Touch.FingerUp += fingerUp;
    }

    private void RemoveFingerHandlers()
    {
        // Null until the first AddFingerHandlers, which fills all three delegates together, so one
        // check covers them.
        if (fingerDown == null) return;
        Scene.Touch.FingerDown -= fingerDown;
        Scene.Touch.FingerUpdate -= fingerUpdate;
        Scene.Touch.FingerUp -= fingerUp;
    }

    private void SpawnConfetti()
    {
        if (confettiTemplate == null) return;
        var camera = Scene.MainCamera;
        // With a camera the offset is in the camera's own space and turns with it; without one it
        // is a world position.
        var position = camera != null ? camera.Transform.TransformPoint(confettiSpawnOffset) : confettiSpawnOffset;
        var rotation = camera != null ? camera.Transform.Rotation : Quaternion.Identity;
        var parent = levelHolder != null && levelHolder.SceneObject.IsAlive ? levelHolder : null;
        Scene.Spawn(confettiTemplate, position, rotation, parent);
    }

    /// <summary>
    /// Rounds up, so 12.1 gives 13. A missing StateManager, NaN or infinity gives 0, and a balance
    /// beyond the int range, such as 3e9, is held at 2147483647 before the cast.
    /// </summary>
    private static int RoundedCoins()
    {
        var coins = StateManager.Instance?.gameState.coins ?? 0f;
        if (!float.IsFinite(coins)) return 0;
        return (int)Math.Clamp(Math.Ceiling(coins), int.MinValue, int.MaxValue);
    }
}
