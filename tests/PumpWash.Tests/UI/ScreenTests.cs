/*
 * Drives the HUD, reward screen and failure screen through UIManager and checks their texts,
 * timing and effect on the board. A TestGame or GameBoard has to exist before UI is read, because
 * the manager is reached through a static instance. Tests then call a show or hide method, step
 * simulated time and read the screen. The reward tests share one timeline: a pause, a burst of
 * coins flying from the cannon, and then the counter reaching the new total.
 */
using System.Numerics;
using PumpWash.Platform.Scenes;
using PumpWash.Shell;
using PumpWash.State;
using PumpWash.Tests.Board;
using PumpWash.UI;

namespace PumpWash.Tests.UI;

public class ScreenTests
{
    /// <summary>
    /// Read anew on each use, so a test reaches the manager of its own game and not one from an
    /// earlier test.
    /// </summary>
    private static UIManager UI => UIManager.Instance!;

    /// <summary>
    /// Coins in flight are children of the cannon, so the child count is the number still flying.
    /// </summary>
    private static int Coins(LevelFinishedScreen screen) => screen.currencyCannonScript!.Transform.ChildCount;

    private static string Counter(LevelFinishedScreen screen) => screen.coinCountScript!.coinText!.Text;

    /// <summary>
    /// The leading word of the input chooses the call under test. Level indices start at zero and
    /// are shown one higher, so 4 becomes "Level 5", while experience levels and prices are shown
    /// as given.
    /// </summary>
    public static TheoryData<string, string> HudTexts => new()
    {
        { "level 0", "Level 1" },
        { "level 4", "Level 5" },
        { "xp 1", "Lv1" },
        { "xp 12", "Lv12" },
        { "price 0", "0" },
        { "price 135", "135" },
        { "start level 0", "Level 1" },
    };

    [Theory]
    [MemberData(nameof(HudTexts))]
    public void Hud_Values_ShowExactTexts(string input, string expected)
    {
        using var game = new TestGame(TestContent.Boards(1));
        var hud = UI.inGameScreenScript!;
        // Takes what follows the last space, so "start level 0" gives 0 just as "level 0" does.
        var number = int.Parse(input[(input.LastIndexOf(' ') + 1)..]);
        string shown;
        if (input.StartsWith("start"))
        {
            UI.ShowStartScreen(number, 77);
            shown = UI.startScreenScript!.levelText!.Text;
            Assert.Equal("77", UI.startScreenScript.coinCountScript!.coinText!.Text);
        }
        else if (input.StartsWith("level"))
        {
            UI.ShowInGameScreen(number, 5);
            shown = hud.levelText!.Text;
        }
        else if (input.StartsWith("xp"))
        {
            UI.UpdateXPLevel(number);
            shown = hud.xPLevelText!.Text;
        }
        else
        {
            UI.UpdateBuyButtonButton(number, true);
            shown = hud.buyButtonPriceText!.Text;
        }

        Assert.Equal(expected, shown);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(10, false)]
    public void BuyControl_ActiveFlag_IsTheInteractableFlagWhateverThePrice(int price, bool active)
    {
        using var game = new TestGame(TestContent.Boards(1));

        UI.UpdateBuyButtonButton(price, active);

        Assert.Equal(active, UI.inGameScreenScript!.buyButton!.Interactable);
    }

    [Fact]
    public void UpdateCoinCount_InGame_ShowsTheNumberAtOnce()
    {
        using var game = new TestGame(TestContent.Boards(1));

        // No frame is stepped before the check, so the text has to be set within the call itself.
        UI.UpdateCoinCount(250);

        Assert.Equal("250", UI.inGameScreenScript!.coinCountScript!.coinText!.Text);
    }

    [Fact]
    public void RewardScreen_NoReward_ShowsPlusZeroFliesNothingAndKeepsTheTotal()
    {
        using var game = new TestGame(TestContent.Boards(1));
        var screen = UI.levelFinishedScreenScript!;

        UI.ShowLevelFinishedScreen(120, 0);
        game.StepSeconds(3f);

        Assert.Equal("+0", screen.rewardCoinsText!.Text);
        Assert.Equal(0, Coins(screen));
        Assert.Equal("120", Counter(screen));
    }

    [Fact]
    public void RewardScreen_RewardAboveTheCap_FliesTheCapAndCountsToTheFullTotal()
    {
        using var game = new TestGame(TestContent.Boards(1));
        var screen = UI.levelFinishedScreenScript!;

        // The first number is the total before the reward, the second the reward itself. The
        // counter starts at 10 and has to end at 10 + 80 = 90.
        UI.ShowLevelFinishedScreen(10, 80);
        // Nothing may fly at 0.95 s; by 2.1 s all the coins are out, and by 3.1 s the count is
        // complete.
        game.StepSeconds(0.95f);
        Assert.Equal(0, Coins(screen));
        Assert.Equal("10", Counter(screen));
        game.StepSeconds(1.15f);
        // At most 50 coins fly, so 80 shows as 50 coins although the text and total use the full
        // reward.
        Assert.Equal(50, Coins(screen));
        game.StepSeconds(1f);

        Assert.Equal("+80", screen.rewardCoinsText!.Text);
        Assert.Equal("90", Counter(screen));
    }

    [Fact]
    public void RewardScreen_ShownAgainMidRoutine_DropsCoinsInFlightAndStartsOver()
    {
        using var game = new TestGame(TestContent.Boards(1));
        var screen = UI.levelFinishedScreenScript!;
        UI.ShowLevelFinishedScreen(0, 20);
        game.StepSeconds(1.5f);
        Assert.True(Coins(screen) > 0);

        // Called at 1.5 s, with coins of the first reward still in the air.
        UI.ShowLevelFinishedScreen(40, 10);
        game.StepFrames(1);
        Assert.Equal(0, Coins(screen));
        Assert.Equal("40", Counter(screen));
        // The pause before the burst has to run again in full. A first routine left running would
        // still be sending out coins or changing the counter here.
        game.StepSeconds(0.9f);
        Assert.Equal(0, Coins(screen));
        game.StepSeconds(0.6f);
        Assert.True(Coins(screen) > 0);
        game.StepSeconds(1.2f);

        Assert.Equal("50", Counter(screen));
    }

    [Fact]
    public void RewardScreen_ContinueBeforeTheCountUp_HidesWithTheOldTotalAndResumesTheBoard()
    {
        // The saved 50 already includes the reward, 30 + 20, so leaving the screen early costs the
        // player nothing.
        using var board = new GameBoard(SmallBoard(), state => state.coins = 50f);
        var screen = UI.levelFinishedScreenScript!;
        UI.ShowLevelFinishedScreen(30, 20);
        board.Game.StepFrames(1);
        Assert.True(board.Level.isPaused);

        board.Game.StepSeconds(1.5f);
        screen.Continue();
        // Long enough for the count-up to have taken place had the routine kept running.
        board.Game.StepSeconds(2f);

        Assert.False(screen.isVisible);
        Assert.Equal("30", Counter(screen));
        Assert.False(board.Level.isPaused);
        Assert.Equal(50, board.Hud.Coins);
    }

    [Fact]
    public void RewardScreen_HiddenBeforeTheBurst_StopsItsRoutine()
    {
        using var game = new TestGame(TestContent.Boards(1));
        var screen = UI.levelFinishedScreenScript!;
        UI.ShowLevelFinishedScreen(5, 30);
        game.StepSeconds(0.5f);

        // At 0.5 s the burst has not begun; the three seconds that follow cover the whole routine.
        UI.HideLevelFinishedScreen();
        game.StepSeconds(3f);

        Assert.Equal(0, Coins(screen));
        Assert.Equal("5", Counter(screen));
    }

    [Fact]
    public void FailureScreen_Restart_HidesItAndBringsTheLevelBack()
    {
        using var game = new TestGame(TestContent.Boards(1));
        var failed = UI.levelFailedScreenScript!;
        UI.HideInGameScreen();
        UI.ShowLevelFailedScreen();
        game.StepFrames(2);
        // Keeps hold of the old object, because the replacement has the same name and only IsAlive
        // tells the two apart.
        var oldBoard = LevelManager.Instance!.GetLevelHolder()!.GetChild(0).SceneObject;

        failed.RestartLevel();
        // Hiding happens within the call, while the new board needs the frames stepped next.
        Assert.False(failed.isVisible);
        game.StepFrames(3);

        Assert.False(oldBoard.IsAlive);
        Assert.True(UI.inGameScreenScript!.isVisible);
        Assert.Equal("Board0", LevelManager.Instance.GetLevelHolder()!.GetChild(0).SceneObject.Name);
    }

    [Fact]
    public void FailureScreen_FirstShown_PulsesTheButtonAndWobblesTheFaceEvery2Point3Seconds()
    {
        using var game = new TestGame(TestContent.Boards(1));
        var failed = UI.levelFailedScreenScript!;
        UI.ShowLevelFailedScreen();
        game.StepFrames(1);

        // The steps add up to 0.3, 1.0, 2.3 and 2.6 s after the first frame. The last is 0.3 +
        // 2.3, one full period later, so the wobble must again stand at +10 degrees.
        game.StepSeconds(0.3f);
        Assert.Equal(10f, Roll(failed.emoji!), 0);
        game.StepSeconds(0.7f);
        Assert.Equal(1.2f, failed.button!.LocalScale.X, 2);
        game.StepSeconds(1.3f);
        Assert.Equal(-10f, Roll(failed.emoji!), 0);
        game.StepSeconds(0.3f);
        Assert.Equal(10f, Roll(failed.emoji!), 0);
    }

    /// <summary>
    /// Maps an angle above 180 to its negative equal, so a tilt read as 350 is compared as -10.
    /// </summary>
    private static float Roll(Transform t)
    {
        var z = t.EulerAngles.Z;
        return z > 180f ? z - 360f : z;
    }

    // Four storage slots and three place slots with an open inlet on the first.
    internal static RigSpec SmallBoard()
    {
        var plan = new RigSpec
        {
            mergeSlots = RigSpec.Row(4, 1.1f, z: -3f, startX: -1.65f),
            placeSlots = RigSpec.Row(3, 1f, startX: -1f),
        };
        plan.pipes.Add((0, new[] { 0, 1, 2 }, 1f, true));
        return plan;
    }
}
