using System.Numerics;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.UI;

namespace PumpWash.UI;

/// <summary>
/// Puts the HUD where <see cref="HudLayout"/> says for the window and UI size of the moment, and hands the
/// camera fitter the area left free for the board. It lives on the canvas, so it follows a resize even
/// while the in-game screen is hidden, and it works only when the window or the UI size has changed.
/// </summary>
public sealed class HudArranger : Component
{
    public Canvas? canvas;
    public RectTransform? coins;
    /// <summary>The reward screen's coin counter, which stands where the HUD's does so the reward coins fly to it.</summary>
    public RectTransform? rewardCoins;
    public RectTransform? level;
    public RectTransform? experience;
    public RectTransform? cleanMeter;
    public RectTransform? settings;
    public RectTransform? restart;
    public RectTransform? buy;
    public RectTransform? objectCard;
    /// <summary>The buy hint's hand, which points at the buy control wherever it stands.</summary>
    public RectTransform? buyHand;
    /// <summary>The hints' texts, kept at the head of the free area: at its foot they covered the storage row, the pumps a hint is about.</summary>
    public RectTransform[] hintTexts = Array.Empty<RectTransform>();
    public Vector2 hintTextSize = new(980f, 110f);

    private HudLayout? layout;
    private HudLayout? placed;

    /// <summary>The UI size the HUD is laid out for.</summary>
    public float UiScale => canvas?.UserScale ?? 1f;

    /// <summary>The layout for the current window and UI size.</summary>
    public HudLayout Layout => LayoutFor(Scene.ScreenSize);

    protected override void OnCreated()
    {
        var fitter = Scene.MainCamera?.SceneObject.GetComponent<CameraFitter>();
        if (fitter == null) return;
        fitter.hud = this;
        fitter.SetCamera();
    }

    protected override void OnEnabled() => Arrange();

    protected override void OnFrame() => Arrange();

    /// <summary>The free area of the layout for a window of <paramref name="screen"/> pixels, in pixels.</summary>
    public Rect FreeAreaPixels(Vector2 screen)
    {
        var current = LayoutFor(screen);
        return current.ToScreen(current.FreeArea);
    }

    private HudLayout LayoutFor(Vector2 screen)
    {
        var scale = UiScale;
        if (layout == null || layout.ScreenSize != screen || layout.ScaleFactor != Canvas.ComputeScaleFactor(screen, HudLayout.ReferenceResolution, 0.5f) * scale)
            layout = HudLayout.For(screen, scale);
        return layout;
    }

    private void Arrange()
    {
        var current = Layout;
        if (ReferenceEquals(current, placed)) return;
        placed = current;
        var s = current.Shrink;
        Place(coins, current.Coins, s);
        Place(rewardCoins, current.Coins, s);
        Place(level, current.Level, s);
        Place(experience, current.Experience, s);
        Place(cleanMeter, current.CleanMeter, s);
        Place(settings, current.Settings, s);
        Place(restart, current.Restart, s);
        Place(buy, current.Buy, s);
        Place(objectCard, current.ObjectCard, current.ObjectCardScale);
        var b = current.Buy;
        if (buyHand != null)
        {
            buyHand.AnchorMin = buyHand.AnchorMax = Vector2.Zero;
            // Moved only: the hand's own press animation owns its scale.
            buyHand.AnchoredPosition = new Vector2(b.Center.X + 170f * s, b.Y + 76f * s);
        }
        var free = current.FreeArea;
        var halfWidth = free.Width * 0.5f;
        // Beside side columns the board's area is narrow, but at the top the row is free from the coins
        // to the buttons: the hints use it there and keep their size.
        if (current.Arrangement == HudArrangement.SideColumns)
            halfWidth = MathF.Max(halfWidth, MathF.Min(free.Center.X - current.Coins.Max.X, current.Restart.X - free.Center.X));
        var textScale = MathF.Min(s, (2f * halfWidth - 2f * HudLayout.Margin * s) / hintTextSize.X);
        foreach (var text in hintTexts)
        {
            text.AnchorMin = text.AnchorMax = Vector2.Zero;
            text.Pivot = new Vector2(0.5f, 0f);
            text.SizeDelta = hintTextSize;
            text.AnchoredPosition = new Vector2(free.Center.X, free.Y + HudLayout.Gap * s);
            text.LocalScale = new Vector2(textScale, textScale);
        }
        Scene.MainCamera?.SceneObject.GetComponent<CameraFitter>()?.SetCamera();
    }

    private static void Place(RectTransform? rect, Rect where, float scale)
    {
        if (rect == null) return;
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = where.Min;
        rect.LocalScale = new Vector2(scale, scale);
    }
}
