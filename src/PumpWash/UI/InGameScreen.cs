using System.Numerics;

namespace PumpWash.UI;

/// <summary>
/// The heads-up display of a level. Its widgets (coin counter, progress bar, labels, hint hands)
/// arrive with the HUD work; until then the operations accept their values and show nothing.
/// </summary>
public class InGameScreen : UIScreen
{
    public override void Show()
    {
        base.Show();
        HideTutorialBuy();
        HideTutorialPlace();
        HideTutorialTap();
        HideTutorialMerge();
    }

    public virtual void Setup(int levelIndex, int totalCoins) { }

    public virtual void UpdateXPLevel(int level) { }

    public virtual void UpdateCoinCount(int coins) { }

    public virtual void UpdateProgressBar(float value, float maxValue, bool force) { }

    public virtual void UpdateBuyButtonButton(int nextPrice, bool active) { }

    public virtual void ShowTutorialBuy() { }

    public virtual void HideTutorialBuy() { }

    public virtual void ShowTutorialPlace(Vector2 buttonPosition, Vector2 snapPointPosition) { }

    public virtual void HideTutorialPlace() { }

    public virtual void ShowTutorialTap(Vector2 buttonPosition) { }

    public virtual void HideTutorialTap() { }

    public virtual void ShowTutorialMerge(Vector2 buttonOnMergeFieldPosition, Vector2 button2Position) { }

    public virtual void HideTutorialMerge() { }
}
