using System.Numerics;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.UI;
using PumpWash.Feedback;
using PumpWash.UI;
using static PumpWash.Content.Screens.ScreenStyle;

namespace PumpWash.Content.Screens;

/// <summary>
/// The HUD: a top bar with the coins (left), the level and the experience bar (middle) and the settings gear
/// and restart control (right); the big buy control at the bottom centre; the four hint hands above it all;
/// and the settings panel on top.
/// </summary>
public static class InGameScreenLayout
{
    public const float TopMargin = 44f;
    public static readonly Vector2 BuyButtonSize = new(540f, 200f);
    public const float BuyButtonBottom = 56f;
    public static readonly Vector2 HandSize = new(190f, 190f);
    public static readonly Vector2 SettingsCardSize = new(900f, 1120f);
    public static readonly Vector2 SettingsRowSize = new(780f, 120f);
    public static readonly Vector2 CleanMeterSize = new(600f, 64f);
    public static readonly Color CleanFill = Color.FromHex("#5EEAD4");

    public static InGameScreen Build(RectTransform canvas)
    {
        var rect = Layer(canvas, "InGameScreen");
        var screen = rect.SceneObject.AddComponent(new InGameScreen());

        var coins = CoinPill(rect, out _, out var coinText);
        screen.coinCountScript = coins.SceneObject.AddComponent(new CoinCount { coinText = coinText });

        screen.levelText = Text(rect, "Level", "Level 1", 76f, Top, new Vector2(460f, 100f), new Vector2(0f, TopMargin));
        BuildExperience(rect, screen);
        BuildCleanMeter(rect, screen);
        BuildBuyButton(rect, screen);

        var settings = BuildSettingsButton(rect);
        ScreenStyle.IconButton(rect, "RestartLevel", "restart", TopRight, 112f, new Vector2(-36f, TopMargin + 150f), screen.RestartLevel);

        screen.objectCard = ObjectCardLayout.Build(rect);
        BuildHints(rect, screen);
        BuildSettingsPanel(rect, screen, settings);
        return screen;
    }

    /// <summary>The coin counter of the top bar: a dark pill with a coin and the number.</summary>
    public static UIImage CoinPill(RectTransform parent, out UIImage icon, out TextLabel count)
    {
        var pill = PillPanel(parent, "Coins", TopLeft, new Vector2(330f, 104f), new Vector2(36f, TopMargin));
        icon = Icon(pill.RectTransform, "CoinIcon", "coin", Left, new Vector2(118f), new Vector2(-22f, 0f));
        count = Text(pill.RectTransform, "Count", "0", 66f, Left, new Vector2(220f, 96f), new Vector2(100f, 0f), TextAlignment.Left);
        return pill;
    }

    private static void BuildExperience(RectTransform parent, InGameScreen screen)
    {
        var row = UIFactory.Element(parent, "Experience", Top, new Vector2(560f, 110f), new Vector2(0f, TopMargin + 110f));
        var slider = UIFactory.Slider(row, "Bar", Left, new Vector2(440f, 58f), new Vector2(100f, 0f), BarBack, BarFill, 8f);
        var barImage = slider.GetComponent<UIImage>()!;
        barImage.BorderScale = 58f / 48f;
        if (slider.FillImage != null) slider.FillImage.BorderScale = 42f / 48f;
        var countText = Text(slider.GetComponent<RectTransform>()!, "Count", "0/0", 42f, Center, new Vector2(420f, 56f), Vector2.Zero);
        screen.progressBarScript = row.SceneObject.AddComponent(new ProgressBar { progressBar = slider, countText = countText });

        var badge = Icon(row, "LvBadge", "star", Left, new Vector2(128f), new Vector2(-4f, 0f), Yellow);
        screen.xPLevelText = Text(badge.RectTransform, "Lv", "Lv1", 38f, Center, new Vector2(110f, 60f), new Vector2(0f, 6f));
    }

    // How clean the object in play is: a slim bar under the experience row, a mark at the finish, "Clean!" below.
    private static void BuildCleanMeter(RectTransform parent, InGameScreen screen)
    {
        var row = UIFactory.Element(parent, "CleanMeter", Top, CleanMeterSize, new Vector2(0f, TopMargin + 236f));
        Icon(row, "Drop", "waterdrop", Left, new Vector2(64f), new Vector2(0f, 0f));
        var bar = UIFactory.Slider(row, "Bar", Left, new Vector2(CleanMeterSize.X - 190f, 30f), new Vector2(76f, 0f), BarBack, CleanFill, 5f);
        var back = bar.GetComponent<UIImage>()!;
        back.BorderScale = 30f / 48f;
        var fill = bar.FillImage!;
        fill.BorderScale = 20f / 48f;
        fill.FillAmount = 0f;
        var mark = UIFactory.Image(fill.RectTransform, "FinishMark", null, Color.White, Center, new Vector2(6f, 44f), Vector2.Zero);
        mark.RaycastTarget = false;
        mark.RectTransform.Pivot = Center;
        var percent = Text(row, "Percent", "0%", 40f, Right, new Vector2(104f, 56f), Vector2.Zero, TextAlignment.Right);

        var pop = UIFactory.Element(row, "CleanPop", Bottom, new Vector2(360f, 90f), new Vector2(0f, 92f));
        pop.Pivot = Center;
        var popGroup = pop.SceneObject.AddComponent(new CanvasGroup { BlocksRaycasts = false });
        Text(pop, "Text", "Clean!", 78f, Center, new Vector2(360f, 90f), Vector2.Zero, color: Yellow);

        screen.cleanMeter = row.SceneObject.AddComponent(new CleanMeter
        {
            fill = fill, finishMark = mark.RectTransform, percentText = percent, cleanPop = pop, cleanPopGroup = popGroup,
        });
    }

    private static void BuildBuyButton(RectTransform parent, InGameScreen screen)
    {
        var button = ScreenStyle.Button(parent, "BuyButton", Green, Bottom, BuyButtonSize, new Vector2(0f, -BuyButtonBottom), screen.BuyButton);
        var rect = button.GetComponent<RectTransform>()!;
        Icon(rect, "Drop", "waterdrop", Left, new Vector2(150f), new Vector2(30f, -6f));
        Text(rect, "Label", "BUY", 58f, Right, new Vector2(300f, 70f), new Vector2(-50f, -40f));
        Icon(rect, "CoinIcon", "coin", Right, new Vector2(74f), new Vector2(-262f, 40f));
        screen.buyButtonPriceText = Text(rect, "Price", "0", 72f, Right, new Vector2(230f, 90f), new Vector2(-20f, 40f), TextAlignment.Left);
        screen.buyButton = button;
    }

    private static SettingsPanel BuildSettingsButton(RectTransform parent)
    {
        var settings = new SettingsPanel();
        var gear = ScreenStyle.IconButton(parent, "Settings", "gear", TopRight, 112f, new Vector2(-36f, TopMargin), settings.Toggle);
        var gearRect = gear.GetComponent<RectTransform>()!;
        gear.SceneObject.AddComponent(settings);

        // "Sound off": a small red badge with a crossed speaker, on the gear's lower left.
        var badge = UIFactory.Image(gearRect, "SoundOffBadge", "circle", Red, new Vector2(0.1f, 0.9f), new Vector2(62f), Vector2.Zero);
        badge.RaycastTarget = false;
        badge.RectTransform.Pivot = Center;
        Icon(badge.RectTransform, "Speaker", "sound", Center, new Vector2(40f), Vector2.Zero);
        Icon(badge.RectTransform, "Cross", "cross", Center, new Vector2(54f), Vector2.Zero, new Color(1f, 1f, 1f, 0.9f));
        settings.soundOffBadge = badge.SceneObject;
        return settings;
    }

    private static void BuildSettingsPanel(RectTransform parent, InGameScreen screen, SettingsPanel settings)
    {
        var layer = Layer(parent, "SettingsPanel");
        var dim = Blocker(layer, "Backdrop", Dim);
        dim.SceneObject.AddComponent<UIButton>().OnClick = settings.Close;

        var card = UIFactory.Image(layer, "Card", "panel", Color.White, Center, SettingsCardSize, Vector2.Zero);
        card.BorderScale = 1f;
        var cardRect = card.RectTransform;
        layer.SceneObject.AddComponent(new FitToCanvas { target = cardRect, size = SettingsCardSize });
        Text(cardRect, "Title", "Settings", 84f, Top, new Vector2(700f, 120f), new Vector2(0f, 40f), color: Yellow);

        var (musicImage, musicText) = SwitchRow(cardRect, "Music", "music", 190f, settings.ToggleMusic);
        settings.musicSwitch = musicImage;
        settings.musicSwitchText = musicText;
        var (soundImage, soundText) = SwitchRow(cardRect, "Sound", "sound", 330f, settings.ToggleSoundEffects);
        settings.soundSwitch = soundImage;
        settings.soundSwitchText = soundText;
        settings.uiScaleText = StepperRow(cardRect, "UI size", "arrow", 470f, settings.DecreaseUiScale, settings.IncreaseUiScale);
        var (motionImage, motionText) = SwitchRow(cardRect, "Reduced motion", "check", 610f, settings.ToggleReducedMotion, 52f);
        settings.reducedMotionSwitch = motionImage;
        settings.reducedMotionSwitchText = motionText;

        var restart = ScreenStyle.Button(cardRect, "RestartGame", Blue, Top, new Vector2(600f, 140f), new Vector2(0f, 790f), () =>
        {
            settings.Close();
            screen.RestartGame();
        });
        Text(restart.GetComponent<RectTransform>()!, "Label", "Restart level", 62f, Center, new Vector2(560f, 120f), Vector2.Zero);

        var close = ScreenStyle.Button(cardRect, "Close", Green, Top, new Vector2(360f, 120f), new Vector2(0f, 960f), settings.Close);
        Text(close.GetComponent<RectTransform>()!, "Label", "OK", 64f, Center, new Vector2(320f, 100f), Vector2.Zero);

        settings.panel = layer.SceneObject;
        layer.SceneObject.SetActive(false);
    }

    private static (UIImage Switch, TextLabel Text) SwitchRow(RectTransform card, string label, string icon, float y, Action onClick,
        float labelSize = 64f)
    {
        var row = SettingsRow(card, label, icon, y, labelSize);
        var button = ScreenStyle.Button(row, "Switch", Green, Right, new Vector2(220f, 110f), Vector2.Zero, onClick);
        var text = Text(button.GetComponent<RectTransform>()!, "State", "ON", 56f, Center, new Vector2(200f, 90f), Vector2.Zero);
        return (button.GetComponent<UIImage>()!, text);
    }

    // A row with a minus and a plus button either side of the value they change.
    private static TextLabel StepperRow(RectTransform card, string label, string icon, float y, Action decrease, Action increase)
    {
        var row = SettingsRow(card, label, icon, y, 64f);
        var plus = ScreenStyle.Button(row, "Increase", Green, Right, new Vector2(110f, 110f), Vector2.Zero, increase);
        Text(plus.GetComponent<RectTransform>()!, "Label", "+", 72f, Center, new Vector2(100f, 100f), new Vector2(0f, -4f));
        var value = UIFactory.Text(row, "Value", "100 %", 56f, Ink, Right, new Vector2(170f, 100f), new Vector2(-120f, 0f));
        var minus = ScreenStyle.Button(row, "Decrease", Green, Right, new Vector2(110f, 110f), new Vector2(-300f, 0f), decrease);
        Text(minus.GetComponent<RectTransform>()!, "Label", "-", 72f, Center, new Vector2(100f, 100f), new Vector2(0f, -4f));
        return value;
    }

    private static RectTransform SettingsRow(RectTransform card, string label, string icon, float y, float labelSize)
    {
        var row = UIFactory.Element(card, label.Replace(" ", "") + "Row", Top, SettingsRowSize, new Vector2(0f, y));
        Icon(row, "Icon", icon, Left, new Vector2(96f), Vector2.Zero, Ink);
        UIFactory.Text(row, "Label", label, labelSize, Ink, Left, new Vector2(440f, 100f), new Vector2(120f, 0f), TextAlignment.Left);
        return row;
    }

    // Each hint covers the screen (so a hand can go anywhere), lets every tap through and holds its hand and text.
    private static void BuildHints(RectTransform parent, InGameScreen screen)
    {
        screen.tutorialBuy = Hint(parent, "TutorialBuy", "Buy a pump!", out var buyHand, new Vector2(0f, 0.68f));
        screen.tutorialBuyHand = buyHand;
        // The buy hand stays where it is put here: pointing at the buy control.
        var handRect = buyHand.GetComponent<RectTransform>()!;
        handRect.AnchorMin = handRect.AnchorMax = Bottom;
        handRect.AnchoredPosition = new Vector2(170f, -BuyButtonBottom - BuyButtonSize.Y * 0.62f);

        screen.tutorialPlace = Hint(parent, "TutorialPlace", "Drag it onto the pipe!", out var placeHand, new Vector2(0f, 0.68f));
        screen.tutorialPlaceHand = placeHand;
        screen.tutorialTap = Hint(parent, "TutorialTap", "Tap to pump water!", out var tapHand, new Vector2(0f, 0.68f));
        screen.tutorialTapHand = tapHand;
        screen.tutorialMerge = Hint(parent, "TutorialMerge", "Merge two equal pumps!", out var mergeHand, new Vector2(0f, 0.68f));
        screen.tutorialMergeHand = mergeHand;
    }

    private static SceneObject Hint(RectTransform parent, string name, string message, out Hand hand, Vector2 textAnchor)
    {
        var layer = Layer(parent, name);
        layer.SceneObject.AddComponent(new CanvasGroup { BlocksRaycasts = false });
        var text = Text(layer, "Text", message, 72f, new Vector2(0.5f, textAnchor.Y), new Vector2(980f, 110f), Vector2.Zero);
        text.RectTransform.Pivot = Center;

        var handRect = UIFactory.Element(layer, "Hand", Center, HandSize, Vector2.Zero);
        handRect.Pivot = Sprites.HandFingertip;
        var image = handRect.SceneObject.AddComponent<UIImage>();
        image.SpriteName = "hand";
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        var shadow = handRect.SceneObject.AddComponent<Shadow>();
        shadow.Distance = new Vector2(14f, 18f);
        shadow.Color = new Color(0f, 0f, 0f, 0.3f);
        var group = handRect.SceneObject.AddComponent(new CanvasGroup { BlocksRaycasts = false });
        hand = handRect.SceneObject.AddComponent(new Hand { image = image, shadow = shadow, canvasGroup = group });
        return layer.SceneObject;
    }
}
