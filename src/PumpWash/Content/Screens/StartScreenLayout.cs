/*
 * Builds the start screen from back to front: a dim backdrop, a centred block with title, level
 * and coins, and a tap button over it all. The StartScreen component is added first, because its
 * fields are filled along the way and its Hide becomes the button's handler.
 */
using System.Numerics;
using PumpWash.Platform.UI;
using PumpWash.UI;
using static PumpWash.Content.Screens.ScreenStyle;

namespace PumpWash.Content.Screens;

/// <summary>The start screen: the game's name, the level, the coins and a pulsing "Tap to start".</summary>
public static class StartScreenLayout
{
    public static StartScreen Build(RectTransform canvas)
    {
        var rect = Layer(canvas, "StartScreen");
        var screen = rect.SceneObject.AddComponent(new StartScreen());
        Blocker(rect, "Backdrop", Dim);
        // Offsets below are from the middle of this block, negative upwards, and shrink with it on
        // a small canvas.
        var content = ScreenStyle.FittedContent(rect, new Vector2(1080f, 1200f));
        Icon(content, "Drop", "waterdrop", Center, new Vector2(260f), new Vector2(0f, -420f));
        Text(content, "Title", "PumpWash", 150f, Center, new Vector2(1000f, 180f), new Vector2(0f, -200f), color: Yellow);
        screen.levelText = Text(content, "Level", "Level 1", 80f, Center, new Vector2(800f, 110f), new Vector2(0f, -40f));

        var pill = PillPanel(content, "Coins", Center, new Vector2(380f, 120f), new Vector2(0f, 110f));
        Icon(pill.RectTransform, "CoinIcon", "coin", Left, new Vector2(96f), new Vector2(14f, 0f));
        var count = Text(pill.RectTransform, "Count", "0", 70f, Left, new Vector2(240f, 100f), new Vector2(124f, 0f), TextAlignment.Left);
        screen.coinCountScript = pill.SceneObject.AddComponent(new CoinCount { coinText = count });

        var prompt = Text(content, "TapToStart", "Tap to start", 90f, Center, new Vector2(900f, 140f), new Vector2(0f, 420f));
        screen.tapToStartContinue = prompt.Transform;

        // Any tap starts: the whole screen is the button.
        var tap = UIFactory.Stretched(rect, "Tap").SceneObject.AddComponent<UIButton>();
        // The button hangs under the root and not the fitted block, so it still covers the
        // window's edges when the block shrinks.
        tap.OnClick = screen.Hide;
        return screen;
    }
}
