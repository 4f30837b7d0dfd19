using System.Globalization;
using System.Numerics;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.UI;

namespace PumpWash.Feedback;

/// <summary>
/// The card of the object just cleaned: its name, and the time, taps and coins washing it took, shown
/// during the board's pause before the exchange. It pops up with a glow, the reward of every object. It
/// names the object rather than a level, as the HUD's level label changes only when a level starts. It
/// takes no touches: the board and the HUD below it work as if it were not there.
/// </summary>
public sealed class ObjectCard : Component
{
    public SceneObject? panel;
    public RectTransform? card;
    public CanvasGroup? group;
    /// <summary>Breathes behind the card; may be none.</summary>
    public RectTransform? glow;
    public TextLabel? titleText;
    public TextLabel? timeText;
    public TextLabel? tapsText;
    public TextLabel? coinsText;
    public float fadeDuration = 0.25f;
    public float slideDistance = 60f;
    /// <summary>The card's scale when it appears; it springs past full size and settles.</summary>
    public float popScale = 0.6f;
    public float popDuration = 0.35f;
    /// <summary>Seconds since the card was shown; negative while hidden.</summary>
    public float shownTime = -1f;
    public float showDuration = 0f;

    private Vector2 restPosition;

    public bool IsShowing => shownTime >= 0f;

    protected override void OnCreated()
    {
        if (card != null) restPosition = card.AnchoredPosition;
        panel?.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (shownTime < 0f) return;
        shownTime += Clock.DeltaTime;
        if (shownTime >= showDuration)
        {
            Hide();
            return;
        }
        Animate();
    }

    /// <summary>Shows the figures of the object called <paramref name="objectName"/> for <paramref name="duration"/> seconds.</summary>
    public void Show(string? objectName, float seconds, int taps, float coins, float duration)
    {
        if (titleText != null) titleText.Text = Title(objectName);
        if (timeText != null) timeText.Text = FormatTime(seconds);
        if (tapsText != null) tapsText.Text = Math.Max(0, taps).ToString(CultureInfo.InvariantCulture);
        if (coinsText != null) coinsText.Text = "+" + FormatCoins(coins);
        showDuration = MathF.Max(duration, fadeDuration * 2f);
        shownTime = 0f;
        panel?.SetActive(true);
        Animate();
    }

    public void Hide()
    {
        shownTime = -1f;
        panel?.SetActive(false);
        if (card != null)
        {
            card.AnchoredPosition = restPosition;
            card.LocalScale = Vector2.One;
        }
    }

    /// <summary>"Toy car washed!", or "All clean!" for an object without a name.</summary>
    public static string Title(string? objectName) =>
        string.IsNullOrWhiteSpace(objectName) ? "All clean!" : objectName.Trim() + " washed!";

    /// <summary>Minutes and seconds, "mm:ss"; the minutes grow past two digits instead of wrapping.</summary>
    public static string FormatTime(float seconds)
    {
        var whole = float.IsFinite(seconds) && seconds > 0f ? (long)MathF.Floor(MathF.Min(seconds, 1e9f)) : 0L;
        return (whole / 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (whole % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>Whole coins as the player counts them, with thousands separated.</summary>
    public static string FormatCoins(float coins)
    {
        var whole = float.IsFinite(coins) && coins > 0f ? (long)MathF.Round(MathF.Min(coins, 1e15f)) : 0L;
        return whole.ToString("N0", CultureInfo.InvariantCulture);
    }

    // Pops up (springing past full size), slides up and fades in, rests with its glow breathing, fades out at the end of the pause.
    private void Animate()
    {
        var fadeIn = fadeDuration > 0f ? MathF.Min(1f, shownTime / fadeDuration) : 1f;
        var fadeOut = fadeDuration > 0f ? MathF.Min(1f, (showDuration - shownTime) / fadeDuration) : 1f;
        if (group != null) group.Alpha = MathF.Min(fadeIn, fadeOut);
        var eased = 1f - (1f - fadeIn) * (1f - fadeIn);
        if (card != null)
        {
            card.AnchoredPosition = restPosition + new Vector2(0f, slideDistance * (1f - eased));
            var pop = popDuration > 0f ? MathF.Min(1f, shownTime / popDuration) : 1f;
            var scale = popScale + (1f - popScale) * BackOut(pop);
            card.LocalScale = new Vector2(scale, scale);
        }
        if (glow != null)
        {
            var breath = 1f + 0.06f * MathF.Sin(shownTime * 5f);
            glow.LocalScale = new Vector2(breath, breath);
        }
    }

    // Overshoots by about a tenth, then settles at 1.
    private static float BackOut(float t)
    {
        const float s = 1.70158f;
        var u = t - 1f;
        return 1f + u * u * ((s + 1f) * u + s);
    }
}
