using PumpWash.Platform.Scenes;
using PumpWash.Platform.UI;
using PumpWash.Settings;
using PumpWash.UI;

namespace PumpWash.Content.Screens;

/// <summary>
/// Builds the one canvas of the game with its four screens and the Esc menu above them, and hands the screens to the UI manager. The canvas is
/// left inactive: the UI manager switches it on at its creation, which creates every screen, and each screen
/// then hides itself until it is shown.
/// </summary>
public static class GameCanvas
{
    public const string Name = "Canvas";

    /// <summary>Builds the canvas and sets the screens and the canvas on <paramref name="ui"/> (before it is added to the scene).</summary>
    public static Canvas Build(Scene scene, UIManager ui)
    {
        var canvasObject = scene.CreateObject(Name);
        canvasObject.SetActive(false);
        var root = canvasObject.AddComponent<RectTransform>();
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.ReferenceResolution = ScreenStyle.ReferenceResolution;
        canvas.MatchWidthOrHeight = 0.5f;

        // Children draw in order: the HUD below the screens that cover it.
        ui.canvas = canvas;
        ui.startScreenScript = StartScreenLayout.Build(root);
        ui.inGameScreenScript = InGameScreenLayout.Build(root);
        ui.levelFinishedScreenScript = RewardScreenLayout.Build(root);
        var arranger = canvasObject.GetComponent<HudArranger>();
        if (arranger != null) arranger.rewardCoins = ui.levelFinishedScreenScript.coinCountScript?.GetComponent<RectTransform>();
        ui.levelFailedScreenScript = FailureScreenLayout.Build(root);
        PauseMenuLayout.Build(root);
        canvasObject.AddComponent(new UIScaleSetting { canvas = canvas });
        return canvas;
    }
}
