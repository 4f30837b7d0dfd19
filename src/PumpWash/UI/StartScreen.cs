namespace PumpWash.UI;

/// <summary>The level number, the coin total and a tap-to-start prompt.</summary>
public class StartScreen : UIScreen
{
    /// <summary>Fills the screen before it is shown (its widgets arrive with the HUD work).</summary>
    public virtual void Setup(int levelIndex, int totalCoins) { }
}
