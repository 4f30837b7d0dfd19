/*
 * Checks how the pause menu shares the board's paused state with the reward screen, the settings
 * panel and the sprayer popup. Each test starts a game with a level in play, opens and closes the
 * menu by its methods, buttons or the escape handler, and then reads isPaused and the open flags.
 * The rule behind most cases is that closing a panel resumes the board only if nothing else still
 * holds it paused. Taps are judged by the level's tapStartTime, which changes when a tap reaches
 * the board.
 */
using PumpWash.Levels;
using System.Numerics;
using PumpWash.UI;

namespace PumpWash.Tests.Settings;

public class PauseMenuTests
{
    // Left of the menu's card, below the HUD's top bar: open board when the menu is closed.
    private static readonly Vector2 BoardPoint = new(50f, 620f);

    /// <summary>
    /// Steps two frames so the level exists and asserts it, which lets the tests use Level(game)!
    /// without a check of their own.
    /// </summary>
    private static TestGame Game()
    {
        var game = new TestGame();
        game.StepFrames(2);
        Assert.NotNull(Level(game));
        return game;
    }

    /// <summary>
    /// Searches the scene on each call, so after a restart it returns the new level. A reference
    /// taken earlier keeps pointing at the old one.
    /// </summary>
    private static Level? Level(TestGame game) => game.Scene.FindObjectOfType<Level>();

    /// <summary>
    /// Inactive objects are included because the tests fetch the menu while it is closed.
    /// </summary>
    private static PauseMenu Menu(TestGame game) => game.Scene.FindObjectOfType<PauseMenu>(includeInactive: true)!;

    [Fact]
    public void Open_BackdropTakesTheBoardsTaps_UntilResumed()
    {
        using var game = Game();
        var level = Level(game)!;
        var menu = Menu(game);
        // Makes sure the point is free of GUI before the menu opens, as otherwise the blocked tap
        // below would prove nothing about the backdrop.
        Assert.False(game.Scene.Touch.IsOverGui(BoardPoint));

        menu.Open();
        game.StepFrames(1);
        // Read after the menu has opened, so the same value after the tap means the backdrop took
        // it. A different value after resuming means the tap got through.
        var before = level.tapStartTime;
        game.Finger().Tap(BoardPoint);

        Assert.True(menu.IsOpen);
        Assert.True(level.isPaused);
        Assert.True(game.Scene.Touch.IsOverGui(BoardPoint));
        Assert.Equal(before, level.tapStartTime);

        menu.Resume();
        game.StepFrames(1);
        game.Finger().Tap(BoardPoint);

        Assert.False(menu.IsOpen);
        Assert.False(level.isPaused);
        Assert.NotEqual(before, level.tapStartTime);
    }

    /// <summary>
    /// The reward screen paused the board first, so the menu must leave that pause in place when it
    /// closes. Restarting is disabled in this state.
    /// </summary>
    [Fact]
    public void Close_BoardPausedByTheRewardScreen_StaysPaused()
    {
        using var game = Game();
        var level = Level(game)!;
        UIManager.Instance!.ShowLevelFinishedScreen(0, 10);
        Assert.True(level.isPaused);
        var menu = Menu(game);

        menu.Open();
        Assert.False(menu.restartButton!.Interactable);
        menu.Close();

        Assert.True(level.isPaused);
    }

    /// <summary>
    /// The reverse order: the menu paused the board and the reward screen came later. Closing the
    /// menu must not undo the pause the reward screen now needs, and only Continue lifts it.
    /// </summary>
    [Fact]
    public void Close_RewardScreenShownWhileOpen_LeavesTheBoardPaused()
    {
        using var game = Game();
        var level = Level(game)!;
        var menu = Menu(game);

        menu.Open();
        UIManager.Instance!.ShowLevelFinishedScreen(0, 10);
        menu.Close();

        Assert.True(level.isPaused);
        UIManager.Instance.levelFinishedScreenScript!.Continue();
        Assert.False(level.isPaused);
    }

    [Fact]
    public void RestartLevel_ClosesTheMenuAndBuildsTheLevelAnew()
    {
        using var game = Game();
        var old = Level(game)!;
        var menu = Menu(game);
        menu.Open();

        menu.restartButton!.Click();
        // Gives the scene frames to destroy the old level and build the new one, as both are
        // checked below.
        game.StepFrames(3);

        var fresh = Level(game);
        Assert.False(menu.IsOpen);
        Assert.False(old.IsAlive);
        Assert.NotNull(fresh);
        Assert.NotSame(old, fresh);
        Assert.False(fresh.isPaused);
    }

    [Fact]
    public void Quit_RecordsTheRequestAndAsksTheHost()
    {
        using var game = Game();
        var menu = Menu(game);
        var asked = 0;
        menu.onQuit = () => asked++;
        menu.Open();

        menu.Quit();

        Assert.True(menu.quitRequested);
        Assert.Equal(1, asked);
    }

    /// <summary>
    /// Escape depends on what is open: with nothing open it opens the menu, and with the settings
    /// panel open it closes that and resumes the board without bringing the menu back. The next
    /// press then opens the menu again.
    /// </summary>
    [Fact]
    public void Settings_GivesWayToTheSettingsPanel_AndEscapeClosesThatFirst()
    {
        using var game = Game();
        var menu = Menu(game);
        var level = Level(game)!;
        menu.HandleEscape();
        Assert.True(menu.IsOpen);

        menu.settingsButton!.Click();
        var panel = UIManager.Instance!.inGameScreenScript!.SceneObject.GetComponentInChildren<SettingsPanel>()!;
        Assert.True(panel.IsOpen);
        Assert.False(menu.IsOpen);
        // The board must stay paused across the handover, although the menu that paused it has
        // closed.
        Assert.True(level.isPaused);

        menu.HandleEscape();
        Assert.False(panel.IsOpen);
        Assert.False(menu.IsOpen);
        Assert.False(level.isPaused);
        menu.HandleEscape();
        Assert.True(menu.IsOpen);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OpenAPanel_PausesTheBoardAndClosesAnOpenSprayerPopup_UntilClosed(bool settingsPanel)
    {
        using var game = Game();
        var level = Level(game)!;
        var menu = Menu(game);
        var panel = UIManager.Instance!.inGameScreenScript!.SceneObject.GetComponentInChildren<SettingsPanel>()!;
        // A locked sprayer is picked because the test needs one that can offer its buy popup.
        var jet = level.waterJets.Find(j => j.isLocked)!;
        jet.ShowBuyPopup(true);
        Assert.True(jet.buyPopup!.ActiveSelf);

        if (settingsPanel) panel.Open();
        else menu.Open();

        Assert.True(level.isPaused);
        Assert.False(jet.buyPopup.ActiveSelf);

        if (settingsPanel) panel.Close();
        else menu.Close();
        Assert.False(level.isPaused);
    }
}
