using PumpWash.Platform.Scene;

namespace PumpWash.Water;

/// <summary>
/// A sprayer. This version holds what the board drives every frame (lock, pause, sweep, money rate);
/// the spray itself, its mesh, splashes, money and purchase come with the water work.
/// </summary>
public sealed class WaterJet : Component
{
    public CleanerAsset? data;
    public float minAngle = -5f;
    public float maxAngle = 15f;
    public bool isLocked = false;
    public SceneObject? buyPopup;
    public float rotationAngle = 0f;
    public float moneySpawnInterval = float.MaxValue;
    public float moneySpawnValue = 1f;
    public bool isPaused = false;

    public bool IsUnlocked => !isLocked;

    public void SetLock(bool isLocked) => this.isLocked = isLocked;

    public void ShowBuyPopup(bool shouldShow) => buyPopup?.SetActive(shouldShow);

    public void UpdateMoneySpawning(float interval, float value)
    {
        moneySpawnInterval = interval;
        moneySpawnValue = value;
    }

    /// <summary>Turns the sweep phase into the pitch: from minAngle at 0 to maxAngle at 1 and back at 2.</summary>
    public void UpdatePassedTime(float time)
    {
        var m = Math.Clamp(time - 2f * MathF.Floor(time / 2f), 0f, 2f);
        var p = 1f - MathF.Abs(m - 1f);
        rotationAngle = minAngle + p * (maxAngle - minAngle);
    }
}
