using System.Globalization;
using System.Numerics;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.UI;

namespace PumpWash.Feedback;

/// <summary>
/// A small card about the object just cleaned (time taken, taps, coins earned while washing it), shown
/// during the board's pause before the exchange. It takes no touches: the board and the HUD below it
/// work as if it were not there.
/// </summary>
public sealed class ObjectCard : Component
{
    public SceneObject? panel;
    public RectTransform? card;
    public CanvasGroup? group;
    public TextLabel? titleText;
    public TextLabel? timeText;
    public TextLabel? tapsText;
    public TextLabel? coinsText;
    public float fadeDuration = 0.25f;
    public float slideDistance = 60f;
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

    /// <summary>Shows the figures of object number <paramref name="levelIndex"/> (0 first) for <paramref name="duration"/> seconds.</summary>
    public void Show(int levelIndex, float seconds, int taps, float coins, float duration)
    {
        if (titleText != null) titleText.Text = "Level " + (levelIndex + 1L).ToString(CultureInfo.InvariantCulture) + " washed!";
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
        if (card != null) card.AnchoredPosition = restPosition;
    }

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

    // Slides up and fades in, rests, fades out at the end of the pause.
    private void Animate()
    {
        var fadeIn = fadeDuration > 0f ? MathF.Min(1f, shownTime / fadeDuration) : 1f;
        var fadeOut = fadeDuration > 0f ? MathF.Min(1f, (showDuration - shownTime) / fadeDuration) : 1f;
        if (group != null) group.Alpha = MathF.Min(fadeIn, fadeOut);
        var eased = 1f - (1f - fadeIn) * (1f - fadeIn);
        if (card != null) card.AnchoredPosition = restPosition + new Vector2(0f, slideDistance * (1f - eased));
    }
}
