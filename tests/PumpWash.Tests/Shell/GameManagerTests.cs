/*
 * Checks which level the game manager starts, restarts and reports, judged by the log, the
 * publisher's event file and the board in the scene. A level starts only once the publisher is
 * ready, which takes a stepped frame, so tests that watch the start itself create or restart the
 * game with stepToReady false. Levels are counted from zero inside and reported plus one. The log
 * capture is opened just before the step under test, so that earlier messages stay out of the
 * exact comparisons.
 */
using PumpWash.Platform.Services;
using PumpWash.Shell;
using PumpWash.State;

namespace PumpWash.Tests.Shell;

public class GameManagerTests
{
    /// <summary>
    /// The board is the holder's first child and is told apart by its name. It throws when no level
    /// has started, so it fits only tests that expect one.
    /// </summary>
    private static string BoardInPlay() =>
        LevelManager.Instance!.GetLevelHolder()!.GetChild(0).SceneObject.Name;

    /// <summary>A game whose saved level is <paramref name="savedLevel"/>, started again and not yet ready.</summary>
    private static TestGame GameWithSavedLevel(int templates, int savedLevel)
    {
        // The first game exists only to write the save. Its event file is deleted before the
        // restart, so the events read later come from the second start alone.
        var game = new TestGame(TestContent.Boards(templates));
        StateManager.Instance!.SetLevel(savedLevel);
        StateManager.Instance.SaveGameData();
        File.Delete(game.PublisherEventFile);
        game.Restart(stepToReady: false);
        return game;
    }

    /// <summary>
    /// With three templates the board is the saved level modulo 3: level 3 gives Board0 and level 4
    /// gives Board1. From level 3 on the end message comes first, yet the level number goes on
    /// counting.
    /// </summary>
    [Theory]
    [InlineData(0, "Board0", false)]
    [InlineData(2, "Board2", false)]
    [InlineData(3, "Board0", true)]
    [InlineData(4, "Board1", true)]
    public void StartGame_SavedLevelWithThreeTemplates_StartsLevelPlusOneOnTemplateModulo(int savedLevel, string board, bool pastTheEnd)
    {
        using var game = GameWithSavedLevel(3, savedLevel);
        using var log = Log.Capture();
        game.StepFrames(1);

        var expected = new List<string>();
        if (pastTheEnd) expected.Add("You've reached the end of the game!");
        expected.Add("Started level " + (savedLevel + 1));
        Assert.Equal(expected, log.Infos);
        // The comma after the number keeps level 1 from also matching 10 or 12.
        Assert.Contains(game.PublisherEvents(), e => e.Contains("\"level_started\"") && e.Contains($"\"level\":{savedLevel + 1},"));
        Assert.Equal(board, BoardInPlay());
        Assert.Equal(savedLevel, GameManager.Instance!.lastUnlockedLevel);
        Assert.Equal(savedLevel, GameManager.Instance.currentLevel);
    }

    [Fact]
    public void GameManager_BeforePublisherIsReady_StartsNoLevel()
    {
        using var game = new TestGame(TestContent.Boards(1), stepToReady: false);
        Assert.Null(LevelManager.Instance!.GetLevelHolder());
        // -1 means that no level has been read from the save yet.
        Assert.Equal(-1, GameManager.Instance!.lastUnlockedLevel);

        game.StepFrames(1);
        Assert.NotNull(LevelManager.Instance.GetLevelHolder());
    }

    /// <summary>
    /// The running level must survive the refused start: the same holder is still in place and
    /// alive after two more frames.
    /// </summary>
    [Fact]
    public void StartGame_LastUnlockedLevelMissing_LogsErrorAndStartsNothing()
    {
        using var game = new TestGame(TestContent.Boards(1));
        var holder = LevelManager.Instance!.GetLevelHolder();
        GameManager.Instance!.lastUnlockedLevel = -1;
        using var log = Log.Capture();

        GameManager.Instance.StartGame();
        game.StepFrames(2);

        Assert.Equal(new[] { "Last unlocked level index is missing!" }, log.Errors);
        Assert.Same(holder, LevelManager.Instance.GetLevelHolder());
        Assert.True(holder!.SceneObject.IsAlive);
    }

    [Fact]
    public void StartGame_NoLevelTemplates_LogsErrorAndNotifiesNothing()
    {
        // Opened before the game is made, because the constructor already steps to the point where
        // the start fails and logs.
        using var log = Log.Capture();
        using var game = new TestGame(TestContent.Boards(0));

        Assert.Equal(new[] { "No level templates are set, level 1 cannot start!" }, log.Errors);
        Assert.DoesNotContain(game.PublisherEvents(), e => e.Contains("level_started"));
        Assert.Null(LevelManager.Instance!.GetLevelHolder());
    }

    [Fact]
    public void RestartLevel_BeforeAnyLevelStarted_LogsErrorInsteadOfIndexingMinusOne()
    {
        using var game = new TestGame(TestContent.Boards(2), stepToReady: false);
        using var log = Log.Capture();

        GameManager.Instance!.RestartLevel();

        Assert.Equal(new[] { "Cannot start level index -1!" }, log.Errors);
        Assert.Null(LevelManager.Instance!.GetLevelHolder());
    }

    /// <summary>
    /// The manager keeps the level it read at the start, here 0, so saving level 2 during play
    /// changes neither the restart nor another StartGame. Both log level 1.
    /// </summary>
    [Fact]
    public void RestartLevelAndStartGame_AfterSavedLevelAdvanced_RestartTheLevelStartedFirst()
    {
        using var game = new TestGame(TestContent.Boards(3));
        StateManager.Instance!.SetLevel(2);
        using var log = Log.Capture();

        GameManager.Instance!.RestartLevel();
        game.StepFrames(2);
        GameManager.Instance.StartGame();
        game.StepFrames(2);

        Assert.Equal(new[] { "Started level 1", "Started level 1" }, log.Infos);
        Assert.Equal("Board0", BoardInPlay());
        Assert.Equal(0, GameManager.Instance.currentLevel);
    }

    [Fact]
    public void LevelFinished_CalledTwice_ReportsCurrentLevelPlusOneEachTime()
    {
        using var game = GameWithSavedLevel(3, 1);
        game.StepFrames(1);
        using var log = Log.Capture();

        GameManager.Instance!.LevelFinished(false);
        // Advances the saved level between the two calls. The second report still says 2, since
        // the number comes from currentLevel (1 + 1) and not from the save.
        StateManager.Instance!.SetLevel(2);
        GameManager.Instance.LevelFinished(false);

        Assert.Equal(new[] { "Finished level 2", "Finished level 2" }, log.Infos);
        Assert.Equal(2, game.PublisherEvents().Count(e => e.Contains("\"level_completed\"") && e.Contains("\"level\":2,")));
    }
}
