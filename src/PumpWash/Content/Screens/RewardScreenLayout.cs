using System.Numerics;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.UI;
using PumpWash.UI;
using static PumpWash.Content.Screens.ScreenStyle;

namespace PumpWash.Content.Screens;

/// <summary>
/// The reward screen: "Level up!", the reward under a glowing coin, a burst of coins that fly from it to the
/// coin counter at the top (where the HUD's counter sits), and a continue button.
/// </summary>
public static class RewardScreenLayout
{
    public const float CoinSize = 84f;
    /// <summary>The middle block (title to button), shrunk as a whole where the window is too small for it.</summary>
    public static readonly Vector2 ContentSize = new(1080f, 1320f);

    public static LevelFinishedScreen Build(RectTransform canvas)
    {
        var rect = Layer(canvas, "LevelFinishedScreen");
        var screen = rect.SceneObject.AddComponent(new LevelFinishedScreen());
        Blocker(rect, "Backdrop", Dim);

        var counter = InGameScreenLayout.CoinPill(rect, out var counterIcon, out var counterText);
        screen.coinCountScript = counter.SceneObject.AddComponent(new CoinCount { coinText = counterText });

        var content = ScreenStyle.FittedContent(rect, ContentSize);
        Text(content, "Title", "Level up!", 140f, Center, new Vector2(1000f, 180f), new Vector2(0f, -560f), color: Yellow);
        var glow = Icon(content, "Glow", "glow", Center, new Vector2(720f), new Vector2(0f, -140f), new Color(1f, 0.9f, 0.45f, 0.85f));
        glow.PreserveAspect = false;
        var rewardCoin = Icon(content, "RewardCoin", "coin", Center, new Vector2(260f), new Vector2(0f, -140f));
        screen.rewardCoinsText = Text(content, "Reward", "+0", 130f, Center, new Vector2(800f, 170f), new Vector2(0f, 90f), color: Yellow);

        var cannonRect = Layer(rect, "CurrencyCannon");
        screen.currencyCannonScript = cannonRect.SceneObject.AddComponent(new CurrencyCannon
        {
            currencyTemplate = CoinTemplate(),
            minSpawnRadius = 120f,
            maxSpawnRadius = 340f,
            spawner = rewardCoin.Transform,
            target = counterIcon.Transform,
        });

        var button = Button(content, "ContinueButton", Green, Center, new Vector2(560f, 180f), new Vector2(0f, 420f), screen.Continue);
        Text(button.GetComponent<RectTransform>()!, "Label", "Continue", 84f, Center, new Vector2(520f, 150f), Vector2.Zero);
        return screen;
    }

    /// <summary>One flying coin, anchored at the cannon's centre so its anchored position is the cannon's local point.</summary>
    public static SceneTemplate CoinTemplate() => new("Currency", root =>
    {
        var rect = root.AddComponent<RectTransform>();
        rect.SetAnchor(Center, new Vector2(CoinSize), Vector2.Zero);
        var image = root.AddComponent<UIImage>();
        image.SpriteName = "coin";
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        root.AddComponent(new Currency());
    });
}
