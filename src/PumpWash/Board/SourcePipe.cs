using PumpWash.Platform.Scene;

namespace PumpWash.Board;

using PumpWash.Level;
using PumpWash.Water;

/// <summary>
/// An inlet of the water system at the edge of the place field. This version keeps the lock and the
/// connection and sends the pumped water on; its labels, colours, pulses and purchase come with the
/// source-pipe work.
/// </summary>
public sealed class SourcePipe : Component
{
    public SourcePipeAsset? data;
    public SnapPoint? connectionSnapPoint;
    public List<SnapPoint> snapPoints = new();
    public bool isUnlocked = false;
    public SceneObject? buyPopup;
    public Transform? pipeBubbleStartPosition;
    public Level? level;
    public bool isConnected = false;

    /// <summary>Unlocked and its connection slot holds a button.</summary>
    public bool IsConnected => isUnlocked && isConnected;

    public void SetLock(bool isLocked)
    {
        isUnlocked = !isLocked;
        UpdateConnection(isLocked ? false : isConnected);
        level?.ValidateButtons();
    }

    public void UpdateConnection(bool isConnected) => this.isConnected = isConnected;

    /// <summary>Sends one bubble of <paramref name="value"/> into the main pipe; nothing for no water.</summary>
    public void Pump(Pipe? pipe, float value)
    {
        if (!(value > 0f)) return;
        var start = pipeBubbleStartPosition != null ? pipeBubbleStartPosition.Position : Transform.Position;
        pipe?.CreateBubble(start, value);
    }

    public float GetMultiplier() => isUnlocked ? data?.multiplier ?? 1f : 1f;

    public void ShowBuyPopup(bool shouldShow)
    {
        if (shouldShow) level?.HideSourcePipeBuyPopups();
        buyPopup?.SetActive(shouldShow);
    }
}
