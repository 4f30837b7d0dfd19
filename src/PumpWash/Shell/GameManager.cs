using PumpWash.Platform.Scenes;
using PumpWash.Platform.Services;
using PumpWash.State;

namespace PumpWash.Shell;

/// <summary>
/// Starts the game once the publisher SDK is ready, restarts levels for the screens and reports
/// level starts and completions. Levels are 0-based here; the SDK and the log see the number + 1.
/// </summary>
public sealed class GameManager : Singleton<GameManager>
{
    public SceneTemplate?[] levelData = Array.Empty<SceneTemplate?>();
    public bool resetGameStateOnStart = false;
    public bool startGameWithSpecialLevel = false;
    public int startLevelIndex = 0;
    public int lastUnlockedLevel = -1;
    public int currentLevel = -1;

    private IPublisherSdk? publisher;

    public override void Initialize()
    {
        publisher = Scene.Services.Find<IPublisherSdk>();
        if (publisher == null)
        {
            Log.Error("No publisher SDK is registered, the game cannot start!");
            return;
        }
        publisher.AddReadyListener(OnLanternfallReady);
        publisher.Initialize();
    }

    private void OnLanternfallReady()
    {
        // The ready notification can outlive the scene that asked for it (a test, a restart).
        if (!IsAlive) return;
        resetGameStateOnStart = false;
        startGameWithSpecialLevel = false;
        lastUnlockedLevel = StateManager.Instance != null ? StateManager.Instance.gameState.level : -1;
        StartGame();
    }

    /// <summary>Starts the level that was saved when the game started.</summary>
    public void StartGame()
    {
        if (lastUnlockedLevel == -1)
        {
            Log.Error("Last unlocked level index is missing!");
            return;
        }
        StartLevel(lastUnlockedLevel);
    }

    private void StartLevel(int level)
    {
        // A restart before any level started would pass -1, which names no template.
        if (level < 0)
        {
            Log.Error("Cannot start level index " + level + "!");
            return;
        }
        // With no template every level number would wrap onto nothing (and divide by zero).
        if (levelData.Length == 0)
        {
            Log.Error("No level templates are set, level " + (level + 1L) + " cannot start!");
            return;
        }
        if (level > levelData.Length - 1) Log.Info("You've reached the end of the game!");
        publisher?.NotifyLevelStarted(level + 1L);
        Log.Info("Started level " + (level + 1L));
        LevelManager.Instance?.Setup(level, levelData[level % levelData.Length]);
        currentLevel = level;
    }

    /// <summary>Starts the current level again.</summary>
    public void RestartLevel() => StartLevel(currentLevel);

    /// <summary>Reports the completion of the current level; the saved level is advanced by the caller.</summary>
    public void LevelFinished(bool hasFinished)
    {
        publisher?.NotifyLevelCompleted(currentLevel + 1L);
        Log.Info("Finished level " + (currentLevel + 1L));
    }
}
