using System.Globalization;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.UI;

namespace PumpWash.Board;

using PumpWash.Levels;
using PumpWash.State;

/// <summary>
/// Keeps a group of place-field slots closed until the player buys it; its purchase control with the
/// price stands over the locked area while it is locked.
/// </summary>
public sealed class PlaceFieldLock : Component
{
    // The control lives in the world at a small scale: the unlock pops it to this, then shrinks it away.
    private const float UnlockPopScale = 0.015f;
    private const float UnlockStepDuration = 0.2f;

    public List<SnapPoint> snapPoints = new();
    public SceneObject? button;
    public int price = 100;
    public WorldLabel? priceText;
    public bool isLocked = true;

    protected override void OnFirstFrame()
    {
        SetLock(isLocked, false);
        if (priceText != null) priceText.Text = "$" + price.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnDestroyed()
    {
        if (button != null) Scene.Tweens.KillTarget(button.Transform);
    }

    /// <summary>Buys the lock if the balance covers its price.</summary>
    public void Buy()
    {
        var state = StateManager.Instance;
        // Already bought: a second press during the unlock animation must not charge again.
        if (state == null || !isLocked) return;
        var coins = state.GetCoins();
        if (coins < price) return;
        state.SetCoins(coins - price);
        SetLock(false, true);
        Scene.FindObjectOfType<Level>()?.UpdateUI();
    }

    public void Unlock(bool animate) => SetLock(false, animate);

    /// <summary>Locks or unlocks the lock and its slots; an animated unlock pops the control away.</summary>
    public void SetLock(bool isLocked, bool animate)
    {
        if (button != null)
        {
            if (animate && !isLocked)
            {
                var control = button;
                Scene.Tweens.Scale(control.Transform, UnlockPopScale, UnlockStepDuration).OnComplete(() =>
                    Scene.Tweens.Scale(control.Transform, 0f, UnlockStepDuration).OnComplete(() => control.SetActive(false)));
            }
            else
            {
                button.SetActive(isLocked);
            }
        }
        foreach (var slot in snapPoints)
            if (slot != null) slot.isLocked = isLocked;
        this.isLocked = isLocked;
    }
}
