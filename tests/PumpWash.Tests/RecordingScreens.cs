/*
 * Replaces three UI screens with subclasses that record the calls the UI manager makes on them.
 * Install creates the screens in the game's scene and puts them into the UIManager, so it needs a
 * game whose UIManager.Instance already exists. Tests then read the recorded lists and counts.
 */
using PumpWash.Platform.Scenes;
using PumpWash.UI;

namespace PumpWash.Tests;

public sealed class RecordingInGameScreen : InGameScreen
{
    public readonly List<(int LevelIndex, int TotalCoins)> Setups = new();

    /// <summary>
    /// Records without calling the base, unlike the two screens below, so no real setup runs for
    /// this one.
    /// </summary>
    public override void Setup(int levelIndex, int totalCoins) => Setups.Add((levelIndex, totalCoins));
}

public sealed class RecordingLevelFinishedScreen : LevelFinishedScreen
{
    public readonly List<(int PrevTotalCoins, int RewardCoins)> Setups = new();
    public int Shows;

    public override void Setup(int prevTotalCoins, int rewardCoins)
    {
        // The base runs first, so a call that throws is not recorded.
        base.Setup(prevTotalCoins, rewardCoins);
        Setups.Add((prevTotalCoins, rewardCoins));
    }

    public override void Show()
    {
        base.Show();
        Shows++;
    }
}

public sealed class RecordingLevelFailedScreen : LevelFailedScreen
{
    public int Shows;

    public override void Show()
    {
        base.Show();
        Shows++;
    }
}

/// <summary>Screens that remember what the UI manager told them, put in place of the game's own.</summary>
public sealed class RecordingScreens
{
    private RecordingScreens(Scene scene)
    {
        var canvas = scene.CreateObject("TestCanvas");
        InGame = scene.CreateObject("InGameScreen", canvas.Transform).AddComponent(new RecordingInGameScreen());
        Finished = scene.CreateObject("LevelFinishedScreen", canvas.Transform).AddComponent(new RecordingLevelFinishedScreen());
        Failed = scene.CreateObject("LevelFailedScreen", canvas.Transform).AddComponent(new RecordingLevelFailedScreen());
        // From here on the manager reaches the recording screens; whatever was shown earlier is
        // not in their records.
        var ui = UIManager.Instance!;
        ui.inGameScreenScript = InGame;
        ui.levelFinishedScreenScript = Finished;
        ui.levelFailedScreenScript = Failed;
    }

    public RecordingInGameScreen InGame { get; }
    public RecordingLevelFinishedScreen Finished { get; }
    public RecordingLevelFailedScreen Failed { get; }

    public static RecordingScreens Install(TestGame game) => new(game.Scene);
}
