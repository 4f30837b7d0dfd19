using System.Numerics;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.UI;
using PumpWash.Feedback;
using PumpWash.UI;
using static PumpWash.Content.Screens.ScreenStyle;

namespace PumpWash.Content.Screens;

/// <summary>
/// The card of the object just washed, the reward of every object: a gold glow, a gold frame and a star round a dark card
/// over the paused board (the HUD's arranger moves its spot into what the HUD leaves free), the object's
/// name in large yellow letters and what washing it took. It never takes a touch.
/// </summary>
public static class ObjectCardLayout
{
    public static readonly Vector2 CardSize = HudLayout.ObjectCardSize;
    public static readonly Color CardBack = new(0.06f, 0.09f, 0.2f, 0.94f);

    /// <param name="spot">The card's place, for the arranger to move; the card's own pop and slide play inside it.</param>
    public static ObjectCard Build(RectTransform parent, out RectTransform spot)
    {
        var layer = Layer(parent, "ObjectCard");
        var group = layer.SceneObject.AddComponent(new CanvasGroup { BlocksRaycasts = false, Interactable = false });
        spot = UIFactory.Element(layer, "CardSpot", TopLeft, CardSize, Vector2.Zero);
        var panel = UIFactory.Element(spot, "Panel", Center, CardSize, Vector2.Zero);
        panel.Pivot = Center;

        var glow = Icon(panel, "Glow", "glow", Center, new Vector2(1300f, 1000f), Vector2.Zero, new Color(1f, 0.85f, 0.35f, 0.9f));
        glow.PreserveAspect = false;
        glow.RectTransform.Pivot = Center;
        // A gold frame round the dark card reads as a prize over the bright board.
        var frame = UIFactory.Image(panel, "Frame", "panel", Yellow, Center, CardSize + new Vector2(20f), Vector2.Zero);
        frame.BorderScale = 0.95f;
        frame.RaycastTarget = false;
        frame.RectTransform.Pivot = Center;
        var card = UIFactory.Image(panel, "Card", "panel", CardBack, Center, CardSize, Vector2.Zero);
        card.BorderScale = 0.9f;
        card.RaycastTarget = false;
        card.RectTransform.Pivot = Center;
        // The star sits on the card's top edge, half over it.
        var star = Icon(card.RectTransform, "Star", "star", Top, new Vector2(130f), new Vector2(0f, -10f), Yellow);
        star.RectTransform.Pivot = Center;

        var cardRect = card.RectTransform;
        var title = Text(cardRect, "Title", "All clean!", 72f, Top, new Vector2(CardSize.X - 40f, 96f), new Vector2(0f, 64f), color: Yellow);
        var time = Row(cardRect, "Time", "restart", 176f);
        var taps = Row(cardRect, "Taps", "hand", 262f);
        var coins = Row(cardRect, "Coins", "coin", 348f);
        return layer.SceneObject.AddComponent(new ObjectCard
        {
            panel = panel.SceneObject, card = panel, group = group, glow = glow.RectTransform,
            titleText = title, timeText = time, tapsText = taps, coinsText = coins,
        });
    }

    private static TextLabel Row(RectTransform card, string label, string icon, float y)
    {
        var row = UIFactory.Element(card, label + "Row", Top, new Vector2(CardSize.X - 120f, 76f), new Vector2(0f, y));
        Icon(row, "Icon", icon, Left, new Vector2(64f), Vector2.Zero);
        Text(row, "Label", label, 52f, Left, new Vector2(260f, 70f), new Vector2(84f, 0f), TextAlignment.Left);
        return Text(row, "Value", "0", 60f, Right, new Vector2(300f, 70f), Vector2.Zero, TextAlignment.Right);
    }
}
