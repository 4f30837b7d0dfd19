using System.Numerics;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.UI;
using PumpWash.UI;
using static PumpWash.Content.Screens.ScreenStyle;

namespace PumpWash.Content.Screens;

/// <summary>
/// The Esc menu: a dim backdrop over everything (it takes every tap, so none reaches the board) and a small
/// card with four buttons, one under the other, and the controls below them. Built last, so it draws above
/// every screen.
/// </summary>
public static class PauseMenuLayout
{
    public static readonly Vector2 CardSize = new(760f, 1400f);
    public static readonly Vector2 ButtonSize = new(560f, 150f);
    public const float FirstButtonTop = 210f;
    public const float ButtonSpacing = 180f;
    public const float ControlsTop = 930f;
    public const float ControlsLineHeight = 50f;

    // What each input does: the mouse or a finger, the keyboard, and a gamepad beside it.
    private static readonly (string Input, string Action)[] Controls =
    {
        ("Mouse / touch", "drag, tap"),
        ("Arrows, WASD / stick", "move the cursor"),
        ("Enter / A", "lift, drop, press"),
        ("Esc / B", "put back, menu"),
        ("Space / X, RT", "tap the board"),
        ("B / Y", "buy a button"),
        ("M / F11", "sound / full screen"),
    };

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
        ControlsList(cardRect);

        menu.panel = panel.SceneObject;
        panel.SceneObject.SetActive(false);
        return menu;
    }

    private static void ControlsList(RectTransform card)
    {
        var muted = new Color(0.17f, 0.18f, 0.26f, 0.75f);
        UIFactory.Text(card, "ControlsTitle", "Controls", 44f, Ink, Top, new Vector2(640f, 60f), new Vector2(0f, ControlsTop));
        for (var i = 0; i < Controls.Length; i++)
        {
            var y = ControlsTop + 64f + i * ControlsLineHeight;
            var (input, action) = Controls[i];
            UIFactory.Text(card, "ControlInput", input, 34f, Ink, Top, new Vector2(330f, 50f), new Vector2(-175f, y), TextAlignment.Right);
            UIFactory.Text(card, "ControlAction", action, 34f, muted, Top, new Vector2(330f, 50f), new Vector2(175f, y), TextAlignment.Left);
        }
    }

    private static UIButton MenuButton(RectTransform card, string name, string label, Color color, int row, Action onClick)
    {
        var button = Button(card, name, color, Top, ButtonSize, new Vector2(0f, FirstButtonTop + row * ButtonSpacing), onClick);
        Text(button.GetComponent<RectTransform>()!, "Label", label, 64f, Center, ButtonSize - new Vector2(40f, 30f), Vector2.Zero);
        return button;
    }
}
