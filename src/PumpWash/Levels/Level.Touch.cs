using System.Numerics;
using PumpWash.Platform.Input;
using PumpWash.Platform.Scenes;

namespace PumpWash.Levels;

using PumpWash.Audio;
using PumpWash.Board;

// Touches become taps (press every connected button and pump) or drags; tapping drives the frame's speeds.
public partial class Level
{
    private Action<Finger>? fingerDownHandler;
    private Action<Finger>? fingerUpdateHandler;
    private Action<Finger>? fingerUpHandler;
    private Finger? gestureFinger;

    protected override void OnEnabled()
    {
        fingerDownHandler ??= HandleFingerDown;
        fingerUpdateHandler ??= HandleFingerUpdate;
        fingerUpHandler ??= HandleFingerUp;
        Scene.Touch.FingerDown += fingerDownHandler;
        Scene.Touch.FingerUpdate += fingerUpdateHandler;
        Scene.Touch.FingerUp += fingerUpHandler;
    }

    protected override void OnDisabled()
    {
        Scene.Touch.FingerDown -= fingerDownHandler;
        Scene.Touch.FingerUpdate -= fingerUpdateHandler;
        Scene.Touch.FingerUp -= fingerUpHandler;
        gestureFinger = null;
    }

    protected override void OnFrame()
    {
        var now = Clock.Time;
        var delta = Clock.DeltaTime;
        var elapsed = now - lastButtonPress;
        clickTargetValue = elapsed < buttonResetDuration ? 1f : 0f;
        if (elapsed >= buttonResetDuration) lastButtonValue = 0f;
        var t = MathEx.Clamp01(clickTargetValue);

        var step = clickSpeedChange * delta;
        var jetTarget = minWaterJetRotationSpeed + (maxWaterJetRotationSpeed - minWaterJetRotationSpeed) * t;
        currentWaterJetRotationSpeed = MathEx.MoveTowards(currentWaterJetRotationSpeed, jetTarget, step);
        var cleanableTarget = minCleanableRotationSpeed + (maxCleanableRotationSpeed - minCleanableRotationSpeed) * t;
        currentCleanableRotationSpeed = MathEx.MoveTowards(currentCleanableRotationSpeed, cleanableTarget, step);

        passedTime += delta * currentWaterJetRotationSpeed;
        if (!isPaused && cleanable != null) cleanableTime += delta;

        var interval = maxMoneySpawnInterval + t * (minMoneySpawnInterval - maxMoneySpawnInterval);
        var value = Math.Clamp(lastButtonValue, 1f, float.MaxValue);
        for (var i = 0; i < waterJets.Count; i++)
        {
            waterJets[i].UpdateMoneySpawning(interval, value);
            waterJets[i].UpdatePassedTime(passedTime);
        }

        if (cleanable != null) cleanable.rotationSpeed = currentCleanableRotationSpeed;
    }

    /// <summary>A finger went down on the board: a tap of the connected buttons, or the start of a drag.</summary>
    public void OnFingerDown(Finger finger)
    {
        if (isPaused) return;
        tapStartTime = Clock.Time;
        dragDelta = Vector3.Zero;
        if (fingerSelector != null && fingerSelector.Selection.Count > 0)
            selectedButton = fingerSelector.Selection[0].SceneObject.GetComponent<MergeButton>();

        // The key cursor lifts the button it points at, wherever it stands; taps are the board's own key.
        if (selectedButton != null && finger.Kind == FingerKind.Cursor)
        {
            StartDragging();
        }
        else if (selectedButton == null || placedButtons.ContainsKey(selectedButton))
        {
            cleanableTaps++;
            PressButtons();
            EarnXP();
            tapIndicator?.Tap(finger.ScreenPosition);
        }
        else
        {
            StartDragging();
        }
        HideCleanerBuyPopups();
        HideSourcePipeBuyPopups();
    }

    /// <summary>The finger moved by <paramref name="delta"/> world units; a long or far touch becomes a drag.</summary>
    public void OnFingerUpdate(Vector3 delta)
    {
        if (isPaused) return;
        if (isDragging)
        {
            selectedButton?.Drag(delta);
            return;
        }
        dragDelta += delta;
        // The hold time is only looked at when an update arrives.
        if (Clock.Time - tapStartTime >= dragStartDuration || dragDelta.Length() > dragStartDistance)
        {
            ReleaseButtons();
            StartDragging();
        }
    }

    public void OnFingerUp()
    {
        if (isPaused) return;
        ReleaseButtons();
        selectedButton?.Drop();
        selectedButton = null;
        isDragging = false;
    }

    public void HideCleanerBuyPopups()
    {
        for (var i = 0; i < waterJets.Count; i++) waterJets[i].ShowBuyPopup(false);
    }

    public void HideSourcePipeBuyPopups()
    {
        for (var i = 0; i < sourcePipes.Count; i++) sourcePipes[i].ShowBuyPopup(false);
    }

    private void PressButtons()
    {
        var sum = 0f;
        foreach (var (button, factor) in placedButtons)
        {
            sum += factor * (button.data?.value ?? 0);
            button.Press();
        }
        if (sum > 0f && pressButtonAudioClip != null)
            AudioManager.Instance?.PlaySoundEffectClip(pressButtonAudioClip, 1f, false, false);
        lastButtonPress = Clock.Time;
        lastButtonValue = sum;

        var active = 0;
        for (var i = 0; i < sourcePipes.Count; i++)
            if (sourcePipes[i].IsConnected) active++;
        if (active == 0) return;
        var share = sum / active;
        for (var i = 0; i < sourcePipes.Count; i++)
        {
            var source = sourcePipes[i];
            if (!source.IsConnected) continue;
            source.Pump(pipe, share);
            tapCounter++;
            if (tapCounter >= 5) FinishTutorialTap();
        }
    }

    private void ReleaseButtons()
    {
        foreach (var (button, _) in placedButtons) button.Release();
    }

    private void StartDragging()
    {
        isDragging = true;
        if (selectedButton == null) return;
        var pointer = gestureFinger is { Kind: not FingerKind.Touch };
        selectedButton.followsPointer = pointer;
        // A pointer takes the button by its centre: from the lift on, the landing is the point under the pointer.
        if (pointer && PointOnBoard(gestureFinger!, out var under))
        {
            var shift = under - selectedButton.Transform.Position;
            selectedButton.Drag(new Vector3(shift.X, 0f, shift.Z));
        }
        else selectedButton.Drag(dragDelta);
    }

    // ---- wiring to the scene's touch input ---------------------------------------------------

    // One finger makes a gesture; fingers that start over the UI belong to the UI.
    private void HandleFingerDown(Finger finger)
    {
        if (finger.StartedOverGui || gestureFinger != null) return;
        // A purchase control standing on the board takes its own touch (WorldButton).
        if (WorldButton.IsUnderFinger(fingerSelector)) return;
        gestureFinger = finger;
        OnFingerDown(finger);
    }

    private void HandleFingerUpdate(Finger finger)
    {
        if (finger != gestureFinger) return;
        OnFingerUpdate(ScreenDeltaOnBoard(finger));
    }

    private void HandleFingerUp(Finger finger)
    {
        if (finger != gestureFinger) return;
        gestureFinger = null;
        OnFingerUp();
    }

    /// <summary>The finger's last screen movement as world movement on the horizontal plane of the buttons.</summary>
    private Vector3 ScreenDeltaOnBoard(Finger finger)
    {
        var camera = Scene.MainCamera;
        if (camera == null || !camera.IsAlive) return Vector3.Zero;
        return TouchPlane.ScreenDeltaToPlane(camera, finger.LastScreenPosition, finger.ScreenPosition, ButtonPlaneY);
    }

    /// <summary>The point of the buttons' plane under the finger.</summary>
    private bool PointOnBoard(Finger finger, out Vector3 point)
    {
        point = default;
        var camera = Scene.MainCamera;
        return camera != null && camera.IsAlive && TouchPlane.ScreenToPlane(camera, finger.ScreenPosition, ButtonPlaneY, out point);
    }

    private float ButtonPlaneY => buttonHolder != null ? buttonHolder.Position.Y : Transform.Position.Y;
}
