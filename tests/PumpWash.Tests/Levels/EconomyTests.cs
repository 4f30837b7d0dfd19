/*
 * Exercises the money and XP side of Level: buying buttons along a price list, looking up list
 * entries by index, and earning XP by taps until a reward is paid. Board starts a GameBoard with a
 * given balance and then swaps in the lists a test needs, and Tap plays one touch and resumes the
 * level. The balance is a float in State while the HUD shows whole numbers, so the tests check
 * both.
 */
using System.Numerics;
using PumpWash.Platform.Services;
using PumpWash.Tests.Board;
using PumpWash.UI;

namespace PumpWash.Tests.Levels;

using PumpWash.Levels;

public class EconomyTests
{
    private static RigSpec Storage(int slots)
        => new() { mergeSlots = RigSpec.Row(slots, 1.2f, z: -3f, startX: -3f) };

    private static GameBoard Board(RigSpec plan, float coins, List<int>? prices = null, List<int>? xp = null, List<int>? rewards = null)
    {
        var board = new GameBoard(plan, state => state.coins = coins);
        if (prices != null) board.Level.buyButtonPrices = prices;
        if (xp != null) board.Level.xpPerLevel = xp;
        if (rewards != null) board.Level.rewardPerXPLevel = rewards;
        // The lists were swapped on a board that is already running, so the HUD has to be
        // refreshed before it shows the new price.
        board.Level.UpdateUI();
        return board;
    }

    private static RecordingLevelFinishedScreen RecordRewards(GameBoard board)
    {
        // Takes the place of the screen UIManager holds, so that each Setups entry can be read
        // back as the balance before the reward and the reward itself.
        var screen = board.Game.Scene.CreateObject("Rewards").AddComponent(new RecordingLevelFinishedScreen());
        UIManager.Instance!.levelFinishedScreenScript = screen;
        return screen;
    }

    private static void Tap(GameBoard board)
    {
        board.Game.Finger().Tap(new Vector2(270f, 300f));
        // Called after each tap, whether or not a reward came up, so that a pause from the reward
        // screen cannot swallow the next tap.
        board.Level.Resume(); // the reward screen's continue control
    }

    /// <summary>
    /// With 99.5 coins the HUD shows 100 and an active buy control, yet the purchase is refused,
    /// because it goes by the exact balance. In the first row the control goes inactive since the
    /// purchase leaves 0 coins. In the third the money is there, but the only slot is taken.
    /// </summary>
    [Theory]
    [InlineData(100f, 2, true, 0f, 0, false)]
    [InlineData(99.5f, 2, false, 99.5f, 100, true)]
    [InlineData(1000f, 1, false, 1000f, 1000, false)]
    public void BuyButton_ForPriceOneHundred_BuysOnlyWithTheExactBalanceAndAFreeSlot(
        float coins, int slots, bool bought, float coinsAfter, int hudCoins, bool hudActive)
    {
        using var board = Board(Storage(slots), coins, prices: new List<int> { 100 });
        if (slots == 1) board.PutOnMerge(0, 0);
        var before = board.Level.buttons.Count;

        board.Level.BuyButton();
        board.Game.StepFrames(30);

        Assert.Equal(before + (bought ? 1 : 0), board.Level.buttons.Count);
        Assert.Equal(coinsAfter, board.State.coins);
        Assert.Equal(bought ? 1 : 0, board.State.buyButtonLevel);
        Assert.Equal(hudCoins, board.Hud.Coins);
        Assert.Equal((100, hudActive), board.Hud.BuyControl);
    }

    [Fact]
    public void BuyButton_FivePurchasesWithThreePrices_ContinueWithTheLastPrice()
    {
        // Neither room nor money may stop a purchase here: six slots take five buttons, and the
        // prices add up to 100 + 250 + 3 × 600 = 2150 of the 10000 coins.
        using var board = Board(Storage(6), 10000f, prices: new List<int> { 100, 250, 600 });
        var paid = new List<float>();

        for (var i = 0; i < 5; i++)
        {
            var before = board.State.coins;
            board.Level.BuyButton();
            paid.Add(before - board.State.coins);
        }

        Assert.Equal(new[] { 100f, 250f, 600f, 600f, 600f }, paid);
        Assert.Equal(5, board.State.buyButtonLevel);
        Assert.All(board.Level.buttons, b => Assert.Same(board.Kinds[0], b.data));
    }

    [Theory]
    [InlineData(0, 100)]
    [InlineData(2, 600)]
    [InlineData(3, 600)]
    [InlineData(50, 600)]
    public void StepLookup_IndexPastTheEnd_ReusesTheLastEntry(int index, int expected) =>
        Assert.Equal(expected, Level.StepLookup(new List<int> { 100, 250, 600 }, index, true));

    [Fact]
    public void StepLookup_EmptyList_GivesMinusOneInsteadOfFailing() =>
        Assert.Equal(-1, Level.StepLookup(new List<int>(), 3, true));

    [Fact]
    public void EarnXP_ListsZeroThreeFive_ThirdTapRaisesTheLevelThenEveryFifth()
    {
        // The XP level starts at 1 and picks the entry in both lists: level 1 needs 3 taps and
        // pays 50, level 2 needs 5 and pays 80. The count goes back to 0 at each rise.
        using var board = Board(Storage(1), 0f, xp: new List<int> { 0, 3, 5 }, rewards: new List<int> { 0, 50, 80 });
        var rewards = RecordRewards(board);

        for (var i = 0; i < 2; i++) Tap(board);
        Assert.Equal((1, 2), (board.State.xpLevel, board.State.xpCount));
        Tap(board);
        Assert.Equal((2, 0), (board.State.xpLevel, board.State.xpCount));
        Assert.Equal(50f, board.State.coins);
        Assert.Equal(new[] { (0, 50) }, rewards.Setups);

        for (var i = 0; i < 5; i++) Tap(board);
        Assert.Equal((3, 0), (board.State.xpLevel, board.State.xpCount));
        Assert.Equal(130f, board.State.coins);
        // The second entry starts from 50, the balance the first reward left, and 50 + 80 gives
        // the 130 above.
        Assert.Equal(new[] { (0, 50), (50, 80) }, rewards.Setups);
        // Three taps and then five make eight, with one light impact for each, also for those that
        // raise the level.
        Assert.Equal(8, board.Game.Haptics.Played.Count(p => p == HapticPreset.LightImpact));
    }

    [Fact]
    public void EarnXP_FractionalBalanceBeforeReward_ScreenStartsTruncatedAndHudShowsRoundedUp()
    {
        using var board = Board(Storage(1), 12.7f, xp: new List<int> { 0, 1 }, rewards: new List<int> { 0, 50 });
        var rewards = RecordRewards(board);
        Assert.Equal(13, board.Hud.Coins);

        Tap(board);

        Assert.Equal(new[] { (12, 50) }, rewards.Setups);
        // The reward is already in the balance, but the HUD keeps the old 13 until UpdateUI runs.
        // Then 12.7 + 50 = 62.7 is rounded up to 63.
        Assert.Equal(13, board.Hud.Coins);
        board.Level.UpdateUI(); // the reward screen's continue control
        Assert.Equal(63, board.Hud.Coins);
    }

    [Fact]
    public void EarnMoney_Credit_RefreshesTheHud()
    {
        using var board = Board(Storage(1), 1f);

        board.Level.EarnMoney(2.5f);

        Assert.Equal(3.5f, board.State.coins);
        // 1 + 2.5 = 3.5 is rounded up, and EarnMoney refreshes the HUD by itself, without a call
        // to UpdateUI.
        Assert.Equal(4, board.Hud.Coins);
    }
}
