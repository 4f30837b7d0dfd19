/*
 * Steps a TestGame frame by frame and checks when level objects, screens and touch flags change
 * after calls to LevelManager. StartGame puts a board in play; a test then calls Setup, LevelEnd
 * or the finger handlers, advances time and looks at the live "LevelHolder" roots and at what the
 * recording screens noted. Setup replaces a running level over several frames, and LevelEnd runs a
 * delayed chain, so the exact number of frames or seconds between two asserts is part of what is
 * tested. The managers are reached through static Instance properties, so each test holds its game
 * in a using declaration.
 */
using System.Numerics;
using PumpWash.Content;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.Services;
using PumpWash.Shell;
using PumpWash.State;

namespace PumpWash.Tests.Shell;

public class LevelManagerTests
{
    /// <summary>
    /// The build action is empty, so a spawned copy shows up only by its name and as one extra
    /// child of the holder.
    /// </summary>
    private static readonly SceneTemplate Confetti = new("Confetti", _ => { });

    /// <summary>
    /// Returns with board 0 in play, which tests rely on when they use GetLevelHolder without a
    /// null check.
    /// </summary>
    private static (TestGame Game, RecordingScreens Screens) StartGame(int boards = 2, float coins = 0f)
    {
        // The game is not stepped yet, so the recorders, the coins and the confetti template are
        // in place before the first frame runs.
        var game = new TestGame(TestContent.Boards(boards), stepToReady: false);
        var screens = RecordingScreens.Install(game);
        StateManager.Instance!.SetCoins(coins);
        LevelManager.Instance!.confettiTemplate = Confetti;
        game.StepFrames(1);
        return (game, screens);
    }

    /// <summary>
    /// Checks IsAlive as well as the name, and copies to a list so that later frames cannot change
    /// a result already taken.
    /// </summary>
    private static List<SceneObject> LiveHolders(Scene scene) =>
        scene.Roots.Where(r => r.Name == "LevelHolder" && r.IsAlive).ToList();

    private static SceneTemplate Board(TestGame game, int index) => game.Host.Content.levelTemplates[index];

    [Fact]
    public void Setup_FirstLevelOfRun_ExistsWhenSetupReturnsAndShowsRoundedUpCoins()
    {
        var (game, screens) = StartGame(coins: 12.2f);
        using var _ = game;
        var levels = LevelManager.Instance!;
        // A null template takes board 0 away; after the next frame no level exists, which is the
        // condition for the following Setup to build at once.
        levels.Setup(0, null);
        game.StepFrames(1);

        // No frame is stepped after this call, so the asserts hold only if the holder is built
        // before Setup returns.
        levels.Setup(1, Board(game, 1));

        var holder = Assert.Single(LiveHolders(game.Scene));
        Assert.Same(holder.Transform, levels.GetLevelHolder());
        Assert.Equal("Board1", holder.Transform.GetChild(0).SceneObject.Name);
        // Reads the latest recorded call: index 1, and 12.2 coins raised to 13, where rounding to
        // the nearest whole number would give 12.
        Assert.Equal((1, 13), screens.InGame.Setups[^1]);
        Assert.True(screens.InGame.isVisible);
    }

    /// <summary>
    /// With a level in play the change takes two frames: the old holder is still alive when Setup
    /// returns, is gone after the first frame, and the new one appears in the second. Code that
    /// asks for the level holder in between has to cope with there being none.
    /// </summary>
    [Fact]
    public void Setup_WhileLevelInPlay_LeavesOneFrameWithoutLevel()
    {
        var (game, screens) = StartGame();
        using var _ = game;
        var old = LevelManager.Instance!.GetLevelHolder()!;

        LevelManager.Instance.Setup(1, Board(game, 1));
        Assert.True(old.SceneObject.IsAlive);
        // The in-game screen is hidden straight away, before the old level is gone, and shows
        // again only with the new board.
        Assert.False(screens.InGame.isVisible);

        game.StepFrames(1);
        Assert.False(old.SceneObject.IsAlive);
        Assert.Empty(LiveHolders(game.Scene));

        game.StepFrames(1);
        var holder = Assert.Single(LiveHolders(game.Scene));
        Assert.Equal("Board1", holder.Transform.GetChild(0).SceneObject.Name);
        Assert.True(screens.InGame.isVisible);
    }

    [Fact]
    public void Setup_TwiceInOneFrameWithNoLevel_OnlySecondLevelSurvives()
    {
        var (game, _) = StartGame();
        using var __ = game;
        var levels = LevelManager.Instance!;
        levels.Setup(0, null);
        game.StepFrames(1);
        Assert.Empty(LiveHolders(game.Scene));

        // With no level present this builds board 0 at once, so the Setup for board 1 below finds
        // a level in play and goes the slower way: destroy first, build later.
        levels.Setup(0, Board(game, 0));
        var first = levels.GetLevelHolder()!;
        levels.Setup(1, Board(game, 1));
        game.StepFrames(1);
        Assert.False(first.SceneObject.IsAlive);
        Assert.Empty(LiveHolders(game.Scene));

        // Runs longer than the replacement takes, so a leftover routine would have time to spawn a
        // second holder and fail Assert.Single.
        game.StepFrames(3);
        var holder = Assert.Single(LiveHolders(game.Scene));
        Assert.Equal("Board1", holder.Transform.GetChild(0).SceneObject.Name);
    }

    /// <summary>
    /// Both calls find board 0 in play and would each build a board some frames later. The second
    /// has to cancel the first, or Board1 would turn up as a second holder or a second child.
    /// </summary>
    [Fact]
    public void Setup_TwiceInOneFrameWithLevelInPlay_FirstRoutineIsAbandoned()
    {
        var (game, _) = StartGame(boards: 3);
        using var __ = game;
        LevelManager.Instance!.Setup(1, Board(game, 1));
        LevelManager.Instance.Setup(2, Board(game, 2));
        game.StepFrames(4);

        var holder = Assert.Single(LiveHolders(game.Scene));
        Assert.Equal(1, holder.Transform.ChildCount);
        Assert.Equal("Board2", holder.Transform.GetChild(0).SceneObject.Name);
        Assert.Equal(2, LevelManager.Instance.levelIndex);
    }

    [Fact]
    public void Setup_EmptyTemplate_LogsLevelDataMissingAndLeavesNoLevel()
    {
        var (game, screens) = StartGame();
        using var _ = game;
        using var log = Log.Capture();

        // The null template still removes the running level; two frames is how long a replacement
        // takes to appear, so an empty scene after them means none was built.
        LevelManager.Instance!.Setup(1, null);
        game.StepFrames(2);

        Assert.Equal(new[] { "Level data missing" }, log.Errors);
        Assert.Empty(LiveHolders(game.Scene));
        Assert.False(screens.InGame.isVisible);
    }

    [Fact]
    public void FingerHandlers_UiTouchThenBoardTouch_StartOnlyOnTheBoard()
    {
        var (game, _) = StartGame();
        using var __ = game;
        // Points with Y below 100 count as GUI, so the touch at 50 is a UI touch and the tap at
        // 500 reaches the board.
        game.Scene.Touch.OverGuiTest = p => p.Y < 100f;
        var levels = LevelManager.Instance!;
        var finger = game.Finger();

        finger.Down(new Vector2(200f, 50f));
        Assert.True(levels.isUITouch);
        Assert.False(levels.hasStarted);
        // Lifting the finger clears isUITouch but must not count as a start, since the touch began
        // on the GUI.
        finger.Up();
        Assert.False(levels.isUITouch);
        Assert.False(levels.hasStarted);

        finger.Tap(new Vector2(200f, 500f));
        Assert.True(levels.hasStarted);
    }

    [Fact]
    public void FingerHandlers_AfterNewSetup_StartOverAndStillFollowTouches()
    {
        var (game, _) = StartGame();
        using var __ = game;
        var levels = LevelManager.Instance!;
        game.Finger().Tap(new Vector2(200f, 500f));
        Assert.True(levels.hasStarted);

        // Setup resets hasStarted at once, while the new board arrives only after the two frames
        // stepped below.
        levels.Setup(0, Board(game, 0));
        Assert.False(levels.hasStarted);
        game.StepFrames(2);
        // Every point now counts as GUI, so this touch proves that the handlers still react after
        // the level change without starting the level.
        game.Scene.Touch.OverGuiTest = _ => true;
        var finger = game.Finger(1);
        finger.Down(new Vector2(10f, 10f));
        Assert.True(levels.isUITouch);
        finger.Up();
        Assert.False(levels.isUITouch);
        Assert.False(levels.hasStarted);
    }

    /// <summary>
    /// The checks sit just either side of each deadline: no confetti at 0.95 s, confetti at 1.05 s,
    /// no reward screen at 2.9 s, reward screen at 3.1 s.
    /// </summary>
    [Fact]
    public void LevelEnd_Won_ConfettiAfterOneSecondThenRewardScreenTwoSecondsLater()
    {
        var (game, screens) = StartGame(coins: 7.5f);
        using var _ = game;
        var levels = LevelManager.Instance!;
        var camera = game.Scene.MainCamera!;
        using var log = Log.Capture();

        levels.LevelEnd(true);
        Assert.True(levels.hasEnded);
        game.StepSeconds(0.95f);
        Assert.Equal(1, levels.GetLevelHolder()!.ChildCount);

        game.StepSeconds(0.1f);
        var holder = levels.GetLevelHolder()!;
        Assert.Equal(2, holder.ChildCount);
        var confetti = holder.GetChild(1);
        Assert.Equal("Confetti", confetti.SceneObject.Name);
        // The confetti belongs five units up in the camera's own space, turned like the camera;
        // the tolerances leave room for float rounding.
        Assert.True(Vector3.Distance(camera.Transform.TransformPoint(new Vector3(0f, 5f, 0f)), confetti.Position) < 1e-3f);
        Assert.True(Quaternion.Dot(camera.Transform.Rotation, confetti.Rotation) > 0.9999f);

        game.StepSeconds(1.85f);
        Assert.Equal(0, screens.Finished.Shows);
        Assert.True(screens.InGame.isVisible);

        game.StepSeconds(0.2f);
        Assert.Equal(1, screens.Finished.Shows);
        // The screen receives 7.5 coins rounded up to 8, while the stored balance checked below
        // stays at 7.5.
        Assert.Equal((8, 100), screens.Finished.Setups.Single());
        Assert.False(screens.InGame.isVisible);
        Assert.Equal(new[] { "Finished level 1" }, log.Infos);
        Assert.Equal(7.5f, StateManager.Instance!.GetCoins());
    }

    /// <summary>
    /// A loss has a single delay of one second and spawns no confetti, so the holder keeps the
    /// board as its only child.
    /// </summary>
    [Fact]
    public void LevelEnd_Lost_ShowsFailedScreenAfterOneSecond()
    {
        var (game, screens) = StartGame();
        using var _ = game;
        using var log = Log.Capture();

        LevelManager.Instance!.LevelEnd(false);
        game.StepSeconds(0.95f);
        Assert.Equal(0, screens.Failed.Shows);

        game.StepSeconds(0.1f);
        Assert.Equal(1, screens.Failed.Shows);
        Assert.False(screens.InGame.isVisible);
        Assert.Equal(new[] { "Finished level 1" }, log.Infos);
        Assert.Equal(1, LevelManager.Instance.GetLevelHolder()!.ChildCount);
    }

    [Fact]
    public void LevelEnd_WonTwice_OnlySecondChainRunsAndSpawnedConfettiStays()
    {
        var (game, screens) = StartGame();
        using var _ = game;
        var levels = LevelManager.Instance!;

        levels.LevelEnd(true);
        game.StepSeconds(1.5f);
        Assert.Equal(2, levels.GetLevelHolder()!.ChildCount);

        // Comes at 1.5 s, after the first confetti but before the first reward screen, due at 3 s.
        // The new chain spawns its confetti at 2.5 s and shows its screen at 4.5 s.
        levels.LevelEnd(true);
        game.StepSeconds(2.0f);
        // At 3.5 s the first chain's screen would already have shown if the second LevelEnd had
        // not cancelled it.
        Assert.Equal(0, screens.Finished.Shows);
        Assert.Equal(3, levels.GetLevelHolder()!.ChildCount);

        game.StepSeconds(3f);
        Assert.Equal(1, screens.Finished.Shows);
        Assert.Equal(3, levels.GetLevelHolder()!.ChildCount);
    }

    [Fact]
    public void LevelEnd_ThenRestart_PendingScreenNeverFiresIntoTheNewLevel()
    {
        var (game, screens) = StartGame();
        using var _ = game;
        using var log = Log.Capture();

        LevelManager.Instance!.LevelEnd(false);
        game.StepSeconds(0.5f);
        // Restarts halfway through the one-second wait; the three seconds that follow would expose
        // a chain that outlived its level, by its screen or its log line.
        GameManager.Instance!.RestartLevel();
        game.StepSeconds(3f);

        Assert.Equal(0, screens.Failed.Shows);
        Assert.DoesNotContain("Finished level 1", log.Infos);
        Assert.False(LevelManager.Instance.hasEnded);
        Assert.Single(LiveHolders(game.Scene));
    }
}
