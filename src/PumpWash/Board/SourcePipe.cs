using System.Globalization;
using System.Numerics;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.UI;

namespace PumpWash.Board;

using PumpWash.Levels;
using PumpWash.State;
using PumpWash.Water;

/// <summary>
/// An inlet of the water system at the edge of the place field. Buttons chained to its connection slot
/// pump through it; its kind gives their water a multiplier. A locked pipe shows a buy control that
/// opens its purchase popup.
/// </summary>
public sealed class SourcePipe : Component
{
    public SourcePipeAsset? data;
    public SnapPoint? connectionSnapPoint;
    public List<SnapPoint> snapPoints = new();
    public WorldLabel? valueText;
    public WorldLabel? priceText;
    public bool isUnlocked = false;
    public SceneObject? buyButton;
    public SceneObject? buyPopup;
    public SceneObject? pipeConnection;
    public Transform? pipeBubbleStartPosition;
    public Transform? block;
    public float pumpScaleDuration = 0.1f;
    public Vector3 pumpScale = new(1.2f, 1.2f, 1.2f);
    public float unlockScaleDuration = 0.2f;
    public Vector3 unlockScale = new(1.5f, 1.5f, 1.5f);
    public MeshRenderer? blockMesh;
    public MeshRenderer? roundMesh;
    public Material? colorLocked;
    public Material? colorUnlocked;
    public Material? colorConnected;
    public Material? colorUnconnected;
    public Level? level;
    public bool isConnected = false;

    // Made once, so a pump allocates no closure.
    private Action? pumpBack;
    private Action? unlockBack;

    /// <summary>Unlocked and its connection slot holds a button.</summary>
    public bool IsConnected => isUnlocked && isConnected;

    protected override void OnFirstFrame()
    {
        ShowState();
        buyPopup?.SetActive(false);
        SetLock(!isUnlocked);
    }

    protected override void OnDestroyed()
    {
        if (block != null) Scene.Tweens.KillTarget(block);
    }

    /// <summary>Locks or unlocks the pipe and everything that shows it; the board re-validates its buttons.</summary>
    public void SetLock(bool isLocked)
    {
        isUnlocked = !isLocked;
        UpdateConnection(isLocked ? false : isConnected);
        ShowState();
        level?.ValidateButtons();
        if (blockMesh != null) blockMesh.Material = isLocked ? colorLocked : colorUnlocked;
        ColourMarker();
    }

    /// <summary>Records the last connectivity check and colours the inlet marker by it.</summary>
    public void UpdateConnection(bool isConnected)
    {
        this.isConnected = isConnected;
        ColourMarker();
    }

    /// <summary>Pulses the pump block and sends one bubble of <paramref name="value"/> into the main pipe; nothing for no water.</summary>
    public void Pump(Pipe? pipe, float value)
    {
        if (!(value > 0f)) return;
        if (block != null)
        {
            pumpBack ??= () => { if (block != null) Scene.Tweens.Scale(block, Vector3.One, pumpScaleDuration); };
            // A quick second tap starts its pulse from where the first one is, instead of fighting it.
            Scene.Tweens.KillTarget(block);
            Scene.Tweens.Scale(block, pumpScale, pumpScaleDuration).OnComplete(pumpBack);
        }
        var start = pipeBubbleStartPosition != null ? pipeBubbleStartPosition.Position : Transform.Position;
        pipe?.CreateBubble(start, value);
    }

    /// <summary>Unlocks the pipe if the balance covers its price, paying for it.</summary>
    public void Buy()
    {
        var state = StateManager.Instance;
        // An open pipe is never paid for twice (a second press while its popup closes).
        if (state == null || isUnlocked) return;
        var price = data?.price ?? 0;
        var coins = state.GetCoins();
        if (coins < price) return;
        state.SetCoins(coins - price);
        Unlock();
        buyPopup?.SetActive(false);
        level?.UpdateUI();
    }

    /// <summary>Opens the pipe with a pulse of its block.</summary>
    public void Unlock()
    {
        SetLock(false);
        if (block == null) return;
        unlockBack ??= () => { if (block != null) Scene.Tweens.Scale(block, Vector3.One, unlockScaleDuration); };
        Scene.Tweens.KillTarget(block);
        Scene.Tweens.Scale(block, unlockScale, unlockScaleDuration).OnComplete(unlockBack);
    }

    /// <summary>Opens this pipe's popup (closing every other pipe's) or closes it.</summary>
    public void ShowBuyPopup(bool shouldShow)
    {
        if (shouldShow) level?.HideSourcePipeBuyPopups();
        buyPopup?.SetActive(shouldShow);
    }

    /// <summary>The water factor of the pipe's slots: its multiplier while open, else 1.</summary>
    public float GetMultiplier() => isUnlocked ? data?.multiplier ?? 1f : 1f;

    private void ShowState()
    {
        var multiplier = data?.multiplier ?? 1f;
        var price = data?.price ?? 0;
        if (valueText != null)
        {
            valueText.Text = "x" + multiplier.ToString("0.0", CultureInfo.InvariantCulture);
            valueText.Enabled = isUnlocked;
        }
        if (priceText != null) priceText.Text = "$" + price.ToString(CultureInfo.InvariantCulture);
        buyButton?.SetActive(!isUnlocked);
        pipeConnection?.SetActive(isUnlocked);
    }

    private void ColourMarker()
    {
        if (roundMesh == null) return;
        roundMesh.Material = !isUnlocked ? colorLocked : isConnected ? colorConnected : colorUnconnected;
    }
}
