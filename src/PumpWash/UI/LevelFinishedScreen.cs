namespace PumpWash.UI;

/// <summary>The reward screen: the reward, a burst of coins and a counting total.</summary>
public class LevelFinishedScreen : UIScreen
{
    public int newTotalCoins;
    public int rewardCoinsCurrencySpawnCount;

    public virtual void Setup(int prevTotalCoins, int rewardCoins)
    {
        newTotalCoins = prevTotalCoins + rewardCoins;
        rewardCoinsCurrencySpawnCount = rewardCoins;
    }
}
