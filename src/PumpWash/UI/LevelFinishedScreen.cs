using PumpWash.Levels;
using System.Globalization;
using PumpWash.Platform.Time;
using PumpWash.Platform.UI;

namespace PumpWash.UI;

/// <summary>
/// The reward screen: the reward, a burst of coins flying to the counter, and the counter counting up to the
/// new total. The board is paused while it shows.
/// </summary>
public class LevelFinishedScreen : UIScreen
{
    public TextLabel? rewardCoinsText;
    public CoinCount? coinCountScript;
    public CurrencyCannon? currencyCannonScript;
    public float currencyCannonSpawnDelay = 1f;
    public float currencyCannonSpawnDuration = 1f;
    public float currencyUpdateDelay = 1f;
    public int newTotalCoins = 0;
    public int rewardCoinsCurrencySpawnCount = 0;

    public virtual void Setup(int prevTotalCoins, int rewardCoins)
    {
        Reset();
        coinCountScript?.Setup(prevTotalCoins);
        if (rewardCoinsText != null) rewardCoinsText.Text = "+" + rewardCoins.ToString(CultureInfo.InvariantCulture);
        newTotalCoins = prevTotalCoins + rewardCoins;
        rewardCoinsCurrencySpawnCount = rewardCoins;
    }

    public override void Show()
    {
        base.Show();
        StartRoutine(SpawnCoins());
        Scene.FindObjectOfType<Level>()?.Pause();
    }

    /// <summary>Invoked by the continue button: hides the screen, resumes the board and shows the new total on the HUD.</summary>
    public virtual void Continue()
    {
        Hide();
        var level = Scene.FindObjectOfType<Level>();
        if (level == null) return;
        level.Resume();
        level.UpdateUI();
    }

    private void Reset()
    {
        currencyCannonScript?.Cancel();
        StopAllRoutines();
    }

    private IEnumerator<Wait> SpawnCoins()
    {
        yield return Wait.Seconds(currencyCannonSpawnDelay);
        currencyCannonScript?.Spawn(rewardCoinsCurrencySpawnCount, currencyCannonSpawnDuration);
        yield return Wait.Seconds(currencyUpdateDelay);
        coinCountScript?.UpdateCoinCount(newTotalCoins);
    }
}
