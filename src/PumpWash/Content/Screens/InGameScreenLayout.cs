/*
 * Builds the in-game HUD as a tree of scene objects under the canvas and returns the InGameScreen
 * component that holds references into it. Build adds that component first, then passes it to the
 * private builders, which fill its fields. The HUD parts start at the top left with no offset, and
 * one HudArranger, created after them, receives their rects. The settings panel takes two steps:
 * one builder makes the gear and its SettingsPanel component, a later one the card. Later siblings
 * draw above earlier ones, so call order is layer order.
 */
using System.Numerics;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.UI;
using PumpWash.Feedback;
using PumpWash.UI;
using static PumpWash.Content.Screens.ScreenStyle;

namespace PumpWash.Content.Screens;

/// <summary>
/// The HUD: the coins, the level, the experience and wash bars, the settings gear and restart control, and
/// the big buy control, each placed by a <see cref="HudArranger"/> on the canvas for the window's shape; the
/// four hint hands above it all; and the settings panel on top. Sizes here are the elements' own, at scale 1.
/// </summary>
public static class InGameScreenLayout
{
    public static readonly Vector2 BuyButtonSize = HudLayout.BuySize;
    public static readonly Vector2 HandSize = new(190f, 190f);
    public static readonly Vector2 SettingsCardSize = new(900f, 1120f);
    public static readonly Vector2 SettingsRowSize = new(780f, 120f);
    public static readonly Vector2 CleanMeterSize = HudLayout.CleanMeterSize;
    public static readonly Color CleanFill = Color.FromHex("#5EEAD4");

    public static InGameScreen Build(RectTransform canvas)
    {
        var rect = Layer(canvas, "InGameScreen");
        // Created before any control, because the buttons below take its methods as click handlers
        // and the builders fill its fields.
        var screen = rect.SceneObject.AddComponent(new InGameScreen());

        var coins = CoinPill(rect, out _, out var coinText);
        screen.coinCountScript = coins.SceneObject.AddComponent(new CoinCount { coinText = coinText });

        screen.levelText = Text(rect, "Level", "Level 1", 76f, TopLeft, HudLayout.LevelSize, Vector2.Zero);
        var experience = BuildExperience(rect, screen);
        var meter = BuildCleanMeter(rect, screen);
        BuildBuyButton(rect, screen);

        // The gear comes before the panel it opens: its SettingsPanel is handed to
        // BuildSettingsPanel, which runs after the hints so that the open panel covers them.
        var settings = BuildSettingsButton(rect);
        var restart = ScreenStyle.IconButton(rect, "RestartLevel", "restart", TopLeft, HudLayout.IconButtonSize, Vector2.Zero, screen.RestartLevel);

        screen.objectCard = ObjectCardLayout.Build(rect, out var cardSpot);
        var hintTexts = BuildHints(rect, screen);
        BuildSettingsPanel(rect, screen, settings);

        // Reads buyButton and tutorialBuyHand, so BuildBuyButton and BuildHints have to run first.
        // The settings rect is the gear's, because the SettingsPanel component sits on the gear
        // and not on the card.
        canvas.SceneObject.AddComponent(new HudArranger
        {
            canvas = canvas.Canvas,
            coins = coins.RectTransform,
            level = screen.levelText.RectTransform,
            experience = experience,
            cleanMeter = meter,
            settings = settings.GetComponent<RectTransform>(),
            restart = restart.GetComponent<RectTransform>(),
            buy = screen.buyButton!.GetComponent<RectTransform>(),
            objectCard = cardSpot,
            buyHand = screen.tutorialBuyHand!.GetComponent<RectTransform>(),
            hintTexts = hintTexts,
        });
        return screen;
    }

    /// <summary>The coin counter of the top bar: a dark pill with a coin and the number.</summary>
    public static UIImage CoinPill(RectTransform parent, out UIImage icon, out TextLabel count)
    {
        var pill = PillPanel(parent, "Coins", TopLeft, HudLayout.CoinsSize, Vector2.Zero);
        // The coin hangs over the pill's left edge by 22 units and, being 118 wide, ends at 96;
        // the count starts at 100, just clear of it.
        icon = Icon(pill.RectTransform, "CoinIcon", "coin", Left, new Vector2(118f), new Vector2(-22f, 0f));
        count = Text(pill.RectTransform, "Count", "0", 66f, Left, new Vector2(220f, 96f), new Vector2(100f, 0f), TextAlignment.Left);
        return pill;
    }

    private static RectTransform BuildExperience(RectTransform parent, InGameScreen screen)
    {
        var row = UIFactory.Element(parent, "Experience", TopLeft, HudLayout.ExperienceSize, Vector2.Zero);
        var slider = UIFactory.Slider(row, "Bar", Left, new Vector2(440f, 58f), new Vector2(100f, 0f), BarBack, BarFill, 8f);
        var barImage = slider.GetComponent<UIImage>()!;
        // Border scale is height over 48 for both images. The inset of 8 leaves the fill 58 - 2 *
        // 8 = 42 high, so a new bar height or inset means changing both scales.
        barImage.BorderScale = 58f / 48f;
        if (slider.FillImage != null) slider.FillImage.BorderScale = 42f / 48f;
        var countText = Text(slider.GetComponent<RectTransform>()!, "Count", "0/0", 42f, Center, new Vector2(420f, 56f), Vector2.Zero);
        screen.progressBarScript = row.SceneObject.AddComponent(new ProgressBar { progressBar = slider, countText = countText });

        // Added after the bar so it draws over it: the star spans -4 to 124 and covers the first
        // 24 units of the bar, which starts at 100.
        var badge = Icon(row, "LvBadge", "star", Left, new Vector2(128f), new Vector2(-4f, 0f), Yellow);
        screen.xPLevelText = Text(badge.RectTransform, "Lv", "Lv1", 38f, Center, new Vector2(110f, 60f), new Vector2(0f, 6f));
        return row;
    }

    // How far the object in play is towards its finish: a slim bar under the experience row, "Clean!" below.
    private static RectTransform BuildCleanMeter(RectTransform parent, InGameScreen screen)
    {
        var row = UIFactory.Element(parent, "CleanMeter", TopLeft, CleanMeterSize, Vector2.Zero);
        Icon(row, "Drop", "waterdrop", Left, new Vector2(64f), new Vector2(0f, 0f));
        // The bar starts at 76, 12 past the drop, and ends 190 - 76 = 114 short of the row's right
        // edge, which leaves 10 before the 104 wide percent text.
        var bar = UIFactory.Slider(row, "Bar", Left, new Vector2(CleanMeterSize.X - 190f, 30f), new Vector2(76f, 0f), BarBack, CleanFill, 5f);
        var back = bar.GetComponent<UIImage>()!;
        back.BorderScale = 30f / 48f;
        // The slider must have a fill image here, since CleanMeter is given it directly. It is 30
        // - 2 * 5 = 20 high, hence 20 / 48, and starts empty to agree with "0%".
        var fill = bar.FillImage!;
        fill.BorderScale = 20f / 48f;
        fill.FillAmount = 0f;
        var percent = Text(row, "Percent", "0%", 40f, Right, new Vector2(104f, 56f), Vector2.Zero, TextAlignment.Right);

        var pop = UIFactory.Element(row, "CleanPop", Bottom, new Vector2(360f, 90f), new Vector2(0f, 92f));
        // With a centred pivot the offset of 92 places the pop's middle, so its 90 units of height
        // run from 47 to 137 below the row.
        pop.Pivot = Center;
        var popGroup = pop.SceneObject.AddComponent(new CanvasGroup { BlocksRaycasts = false });
        Text(pop, "Text", "Clean!", 78f, Center, new Vector2(360f, 90f), Vector2.Zero, color: Yellow);

        screen.cleanMeter = row.SceneObject.AddComponent(new CleanMeter
        {
            fill = fill, percentText = percent, cleanPop = pop, cleanPopGroup = popGroup,
        });
        return row;
    }

    /// <summary>
    /// Puts the caption 40 units above the button's middle and the coin with the price 40 below.
    /// Build later reads screen.buyButton for the arranger, so it must be set here.
    /// </summary>
    private static void BuildBuyButton(RectTransform parent, InGameScreen screen)
    {
        var button = ScreenStyle.Button(parent, "BuyButton", Green, TopLeft, BuyButtonSize, Vector2.Zero, screen.BuyButton);
        var rect = button.GetComponent<RectTransform>()!;
        Icon(rect, "Drop", "waterdrop", Left, new Vector2(150f), new Vector2(30f, -6f));
        Text(rect, "Label", "BUY", 58f, Right, new Vector2(300f, 70f), new Vector2(-50f, -40f));
        Icon(rect, "CoinIcon", "coin", Right, new Vector2(74f), new Vector2(-262f, 40f));
        // Left-aligned in a box that starts 12 past the coin, so the first digit stays beside the
        // coin for short and long prices alike.
        screen.buyButtonPriceText = Text(rect, "Price", "0", 72f, Right, new Vector2(230f, 90f), new Vector2(-20f, 40f), TextAlignment.Left);
        screen.buyButton = button;
    }

    private static SettingsPanel BuildSettingsButton(RectTransform parent)
    {
        // Made before the gear, which needs Toggle as its click handler, and attached to the gear
        // afterwards. Living there keeps the component off the object that is switched off when
        // the panel is closed.
        var settings = new SettingsPanel();
        var gear = ScreenStyle.IconButton(parent, "Settings", "gear", TopLeft, HudLayout.IconButtonSize, Vector2.Zero, settings.Toggle);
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
        // The backdrop lies under the card as its sibling, not its parent, and closes the panel
        // when the area round the card is tapped.
        var dim = Blocker(layer, "Backdrop", Dim);
        dim.SceneObject.AddComponent<UIButton>().OnClick = settings.Close;

        var card = UIFactory.Image(layer, "Card", "panel", Color.White, Center, SettingsCardSize, Vector2.Zero);
        card.BorderScale = 1f;
        var cardRect = card.RectTransform;
        layer.SceneObject.AddComponent(new FitToCanvas { target = cardRect, size = SettingsCardSize });
        Text(cardRect, "Title", "Settings", 84f, Top, new Vector2(700f, 120f), new Vector2(0f, 40f), color: Yellow);

        // Rows are 120 high and start 140 apart (190, 330, 470, 610), so the last ends at 730. The
        // restart button takes 790 to 930 and OK 960 to 1080, which leaves 40 of the card's 1120;
        // another row needs a taller card.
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

        // Closes the panel first so it isn't left open over the restarted level. This calls the
        // screen's RestartGame, while the HUD's restart control calls RestartLevel.
        var restart = ScreenStyle.Button(cardRect, "RestartGame", Blue, Top, new Vector2(600f, 140f), new Vector2(0f, 790f), () =>
        {
            settings.Close();
            screen.RestartGame();
        });
        Text(restart.GetComponent<RectTransform>()!, "Label", "Restart level", 62f, Center, new Vector2(560f, 120f), Vector2.Zero);

        var close = ScreenStyle.Button(cardRect, "Close", Green, Top, new Vector2(360f, 120f), new Vector2(0f, 960f), settings.Close);
        Text(close.GetComponent<RectTransform>()!, "Label", "OK", 64f, Center, new Vector2(320f, 100f), Vector2.Zero);

        settings.panel = layer.SceneObject;
        // Comes last, once the whole layer is built: the panel starts closed, and the backdrop
        // goes with the card because both hang under this layer.
        layer.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Returns the switch's image and text for the caller to store in settings. The switch begins
    /// at 780 - 220 = 560, exactly where the label box (120 + 440) ends, so neither can grow alone.
    /// </summary>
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
        // From the row's right edge, plus takes 0 to 110, the value 120 to 290 and minus 300 to
        // 410. Minus therefore starts at 370 from the left, which leaves the label 250 units after
        // its start at 120.
        var value = UIFactory.Text(row, "Value", "100 %", 56f, Ink, Right, new Vector2(170f, 100f), new Vector2(-120f, 0f));
        var minus = ScreenStyle.Button(row, "Decrease", Green, Right, new Vector2(110f, 110f), new Vector2(-300f, 0f), decrease);
        Text(minus.GetComponent<RectTransform>()!, "Label", "-", 72f, Center, new Vector2(100f, 100f), new Vector2(0f, -4f));
        return value;
    }

    private static RectTransform SettingsRow(RectTransform card, string label, string icon, float y, float labelSize)
    {
        // Only spaces are removed, so "Reduced motion" becomes "ReducedmotionRow". The y offset
        // runs from the card's top to the row's top.
        var row = UIFactory.Element(card, label.Replace(" ", "") + "Row", Top, SettingsRowSize, new Vector2(0f, y));
        Icon(row, "Icon", icon, Left, new Vector2(96f), Vector2.Zero, Ink);
        UIFactory.Text(row, "Label", label, labelSize, Ink, Left, new Vector2(440f, 100f), new Vector2(120f, 0f), TextAlignment.Left);
        return row;
    }

    // Each hint covers the screen (so a hand can go anywhere), lets every tap through and holds its hand and text.
    // The buy hand stays pointing at the buy control; the arranger moves it and the texts with the HUD.
    private static RectTransform[] BuildHints(RectTransform parent, InGameScreen screen)
    {
        var texts = new RectTransform[4];
        screen.tutorialBuy = Hint(parent, "TutorialBuy", "Buy a pump!", out var buyHand, out texts[0]);
        screen.tutorialBuyHand = buyHand;
        screen.tutorialPlace = Hint(parent, "TutorialPlace", "Drag it onto the pipe!", out var placeHand, out texts[1]);
        screen.tutorialPlaceHand = placeHand;
        screen.tutorialTap = Hint(parent, "TutorialTap", "Tap to pump water!", out var tapHand, out texts[2]);
        screen.tutorialTapHand = tapHand;
        screen.tutorialMerge = Hint(parent, "TutorialMerge", "Merge two equal pumps!", out var mergeHand, out texts[3]);
        screen.tutorialMergeHand = mergeHand;
        return texts;
    }

    private static SceneObject Hint(RectTransform parent, string name, string message, out Hand hand, out RectTransform textRect)
    {
        var layer = Layer(parent, name);
        // This group goes to HintUnderScreens and the hand gets a second one for Hand, so the two
        // components don't share one group.
        var layerGroup = layer.SceneObject.AddComponent(new CanvasGroup { BlocksRaycasts = false });
        layer.SceneObject.AddComponent(new HintUnderScreens { group = layerGroup });
        var text = Text(layer, "Text", message, 72f, TopLeft, new Vector2(980f, 110f), Vector2.Zero);
        textRect = text.RectTransform;

        var handRect = UIFactory.Element(layer, "Hand", Center, HandSize, Vector2.Zero);
        // Makes the hand's position that of its fingertip, so placing it on a target points at the
        // target with no offset for the sprite.
        handRect.Pivot = GameSprites.HandFingertip;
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
