using System.Numerics;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.UI;
using PumpWash.UI;
using static PumpWash.Content.Screens.ScreenStyle;

namespace PumpWash.Content.Screens;

/// <summary>
/// The Esc menu: a dim backdrop over everything (it takes every tap, so none reaches the board) and a small
/// card with four buttons, one under the other. Built last, so it draws above every screen.
/// </summary>
public static class PauseMenuLayout
{
    public static readonly Vector2 CardSize = new(720f, 960f);
    public static readonly Vector2 ButtonSize = new(560f, 150f);
    public const float FirstButtonTop = 210f;
    public const float ButtonSpacing = 180f;

    public static PauseMenu Build(RectTransform canvas)
    {
        var rect = Layer(canvas, "PauseMenu");
        var menu = rect.SceneObject.AddComponent(new PauseMenu());

        var panel = Layer(rect, "Panel");
        // Takes the taps around the card and does nothing with them: only a button or Esc closes the menu.
        Blocker(panel, "Backdrop", Dim).SceneObject.AddComponent<UIButton>();

        var card = UIFactory.Image(panel, "Card", "panel", Color.White, Center, CardSize, Vector2.Zero);
        card.BorderScale = 1f;
        var cardRect = card.RectTransform;
        panel.SceneObject.AddComponent(new FitToCanvas { target = cardRect, size = CardSize });
        Text(cardRect, "Title", "Paused", 84f, Top, new Vector2(640f, 120f), new Vector2(0f, 50f), color: Yellow);

        MenuButton(cardRect, "Resume", "Resume", Green, 0, menu.Resume);
        menu.settingsButton = MenuButton(cardRect, "Settings", "Settings", Blue, 1, menu.OpenSettings);
        menu.restartButton = MenuButton(cardRect, "RestartLevel", "Restart level", Blue, 2, menu.RestartLevel);
        MenuButton(cardRect, "Quit", "Quit", Red, 3, menu.Quit);

        menu.panel = panel.SceneObject;
        panel.SceneObject.SetActive(false);
        return menu;
    }

    private static UIButton MenuButton(RectTransform card, string name, string label, Color color, int row, Action onClick)
    {
        var button = Button(card, name, color, Top, ButtonSize, new Vector2(0f, FirstButtonTop + row * ButtonSpacing), onClick);
        Text(button.GetComponent<RectTransform>()!, "Label", label, 64f, Center, ButtonSize - new Vector2(40f, 30f), Vector2.Zero);
        return button;
    }
}
