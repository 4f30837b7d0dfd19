using PumpWash.Platform.Services;

namespace PumpWash.Levels;

using PumpWash.Audio;
using PumpWash.Board;
using PumpWash.State;
using PumpWash.UI;

// Coins, button purchases and experience, and the HUD that shows them.
public partial class Level
{
    private readonly List<SnapPoint> freeStorageSlots = new();

    /// <summary>Buys one button of the first kind onto a free storage slot, if the coins suffice.</summary>
    public void BuyButton()
    {
        var state = StateManager.Instance;
        if (state == null) return;
        var coins = state.GetCoins();
        var purchases = state.GetBuyButtonLevel();
        var price = GetNextLevelPrice(buyButtonPrices, purchases, true);
        if (price == -1 || coins < price) return;
        // The control is only pressable with a free slot, but a purchase must never be paid for nothing.
        if (CountFreeStorageSlots() == 0)
        {
            Log.Info("All slots are full!");
            return;
        }

        state.SetBuyButtonLevel(purchases + 1);
        state.SetCoins(coins - price);
        AddButton();
        UpdateUI();
        if (buyButtonAudioClip != null) AudioManager.Instance?.PlaySoundEffectClip(buyButtonAudioClip, 1f, false, false);
        FinishTutorialBuy();
        ShowTutorial();
    }

    /// <summary>Credits money that a sprayer earned.</summary>
    public void EarnMoney(float value)
    {
        var state = StateManager.Instance;
        if (state == null) return;
        cleanableCoins += value;
        state.SetCoins(state.GetCoins() + value);
        UpdateUI();
    }

    /// <summary>Shows the balance (rounded up) and whether the buy control can be pressed.</summary>
    public void UpdateUI()
    {
        var state = StateManager.Instance;
        if (state == null) return;
        var shown = (int)MathF.Ceiling(state.GetCoins());
        var price = GetNextLevelPrice(buyButtonPrices, state.GetBuyButtonLevel(), true);
        var free = CountFreeStorageSlots();
        var ui = UIManager.Instance;
        if (ui == null) return;
        ui.UpdateCoinCount(shown);
        ui.UpdateBuyButtonButton(price, free > 0 && price <= shown);
    }

    private void UpdateXPUI(bool force)
    {
        var state = StateManager.Instance;
        var ui = UIManager.Instance;
        if (state == null || ui == null) return;
        var xpLevel = state.GetXPLevel();
        ui.UpdateXPLevel(xpLevel);
        ui.UpdateProgressBarValue(state.GetXPCount(), GetXPCountForLevel(xpPerLevel, xpLevel, true), force);
    }

    private void AddButton()
    {
        var free = freeStorageSlots;
        free.Clear();
        foreach (var slot in mergeFieldSnapPoints)
            if (slot != null && slot.IsFree()) free.Add(slot);
        if (free.Count == 0)
        {
            Log.Info("All slots are full!");
            return;
        }
        if (mergeButtons.Count == 0) return;
        var chosen = free[Scene.Rng.Range(0, free.Count)];
        if (CreateButton(mergeButtons[0], chosen.Transform.Position, true) != null) ButtonBought?.Invoke(chosen);
    }

    /// <summary>One experience point per tap; enough of them raise the level and pay its reward.</summary>
    private void EarnXP()
    {
        Scene.Services.Find<IHaptics>()?.Play(HapticPreset.LightImpact);
        var state = StateManager.Instance;
        if (state == null) return;
        var xpCount = state.GetXPCount();
        var xpLevel = state.GetXPLevel();
        var needed = GetXPCountForLevel(xpPerLevel, xpLevel, true);
        var count = xpCount + 1;
        // An empty experience list has no requirement to meet, so it raises nothing.
        if (needed != -1 && count >= needed)
        {
            state.SetXPLevel(xpLevel + 1);
            var reward = Math.Max(0, GetRewardCountForXPLevel(rewardPerXPLevel, xpLevel, true));
            var balance = state.GetCoins();
            state.SetCoins(balance + reward);
            UIManager.Instance?.ShowLevelFinishedScreen((int)balance, reward);
            count = 0;
        }
        state.SetXPCount(count);
        UpdateXPUI(false);
    }

    private int CountFreeStorageSlots()
    {
        var free = 0;
        foreach (var slot in mergeFieldSnapPoints)
            if (slot != null && slot.IsFree()) free++;
        return free;
    }

    // The three designer lists continue with their last entry once the index passes their end.
    private static int GetNextLevelPrice(List<int> upgrades, int currentLevel, bool reuseLastUpgrade) =>
        StepLookup(upgrades, currentLevel, reuseLastUpgrade);

    private static int GetXPCountForLevel(List<int> levels, int currentLevel, bool reuseLastUpgrade) =>
        StepLookup(levels, currentLevel, reuseLastUpgrade);

    private static int GetRewardCountForXPLevel(List<int> levels, int currentLevel, bool reuseLastUpgrade) =>
        StepLookup(levels, currentLevel, reuseLastUpgrade);

    internal static int StepLookup(List<int> list, int index, bool reuseLast)
    {
        if (index >= 0 && index < list.Count) return list[index];
        // An empty list has no last entry to reuse.
        if (reuseLast && list.Count > 0) return list[^1];
        return -1;
    }
}
