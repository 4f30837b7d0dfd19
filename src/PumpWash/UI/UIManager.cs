/*
 * Passes calls from game logic on to the four screens, holding no display state of its own.
 * Initialize has to run before any Show call: activating the canvas creates the screens, and each
 * UIScreen hides itself on creation, which would undo an earlier Show. Screens that need figures
 * get them through Setup and are then shown. No method here hides one screen when it shows
 * another, so the caller pairs each Show with the matching Hide.
 */
using System.Numerics;
using PumpWash.Platform.UI;
using PumpWash.Shell;

namespace PumpWash.UI;

/// <summary>
/// The one way game logic reaches the screens. It creates and destroys nothing: the scene data sets
/// the canvas and the screens, and an operation whose screen is missing does nothing.
/// </summary>
public sealed class UIManager : Singleton<UIManager>
{
    public Canvas? canvas;
    public StartScreen? startScreenScript;
    public InGameScreen? inGameScreenScript;
    public LevelFinishedScreen? levelFinishedScreenScript;
    public LevelFailedScreen? levelFailedScreenScript;

    /// <summary>The canvas is inactive in the scene data; activating it creates (and hides) every screen.</summary>
    public override void Initialize() => canvas?.SceneObject.SetActive(true);

    /// <summary>
    /// The level index counts from zero: StartScreen adds one, so index 0 reads "Level 1".
    /// </summary>
    public void ShowStartScreen(int levelIndex, int totalCoinCount)
    {
        if (startScreenScript == null) return;
        // Filled before it is shown, so the screen does not appear with the previous level's
        // number and coins.
        startScreenScript.Setup(levelIndex, totalCoinCount);
        startScreenScript.Show();
    }

    public void HideStartScreen() => startScreenScript?.Hide();

    /// <summary>
    /// Leaves the start screen as it is; the caller hides that with HideStartScreen.
    /// </summary>
    public void ShowInGameScreen(int levelIndex, int totalCoinCount)
    {
        if (inGameScreenScript == null) return;
        inGameScreenScript.Setup(levelIndex, totalCoinCount);
        inGameScreenScript.Show();
    }

    public void HideInGameScreen() => inGameScreenScript?.Hide();

    /// <summary>
    /// Passed on unchecked, whether or not the in-game screen is visible; value and maxValue are
    /// neither clamped nor compared here.
    /// </summary>
    public void UpdateProgressBarValue(float value, float maxValue, bool force) =>
        inGameScreenScript?.UpdateProgressBar(value, maxValue, force);

    public void UpdateXPLevel(int level) => inGameScreenScript?.UpdateXPLevel(level);

    public void UpdateCoinCount(int coins) => inGameScreenScript?.UpdateCoinCount(coins);

    public void UpdateBuyButtonButton(int nextPrice, bool active) =>
        inGameScreenScript?.UpdateBuyButtonButton(nextPrice, active);

    public void ShowTutorialBuy() => inGameScreenScript?.ShowTutorialBuy();

    public void HideTutorialBuy() => inGameScreenScript?.HideTutorialBuy();

    /// <summary>
    /// Both positions go through unconverted, so the caller supplies them in the space the in-game
    /// screen works in.
    /// </summary>
    public void ShowTutorialPlace(Vector2 buttonPosition, Vector2 snapPointPosition) =>
        inGameScreenScript?.ShowTutorialPlace(buttonPosition, snapPointPosition);

    public void HideTutorialPlace() => inGameScreenScript?.HideTutorialPlace();

    public void ShowTutorialTap(Vector2 buttonPosition) => inGameScreenScript?.ShowTutorialTap(buttonPosition);

    public void HideTutorialTap() => inGameScreenScript?.HideTutorialTap();

    public void ShowTutorialMerge(Vector2 buttonOnMergeFieldPosition, Vector2 button2Position) =>
        inGameScreenScript?.ShowTutorialMerge(buttonOnMergeFieldPosition, button2Position);

    public void HideTutorialMerge() => inGameScreenScript?.HideTutorialMerge();

    /// <summary>Whether the level-up or the failure screen lies over the board.</summary>
    public bool ResultScreenShown => levelFinishedScreenScript?.isVisible == true || levelFailedScreenScript?.isVisible == true;

    /// <summary>
    /// Only hands both amounts to the screen; no coins are credited here.
    /// </summary>
    public void ShowLevelFinishedScreen(int prevTotalCoinCount, int rewardCoinCount)
    {
        if (levelFinishedScreenScript == null) return;
        levelFinishedScreenScript.Setup(prevTotalCoinCount, rewardCoinCount);
        levelFinishedScreenScript.Show();
    }

    public void HideLevelFinishedScreen() => levelFinishedScreenScript?.Hide();

    /// <summary>
    /// Takes no figures, so there is no Setup step before Show.
    /// </summary>
    public void ShowLevelFailedScreen() => levelFailedScreenScript?.Show();

    public void HideLevelFailedScreen() => levelFailedScreenScript?.Hide();
}
