using System.Globalization;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.UI;

namespace PumpWash.UI;

/// <summary>A coin counter that shows a number at once or counts linearly from the shown number to a new one.</summary>
public sealed class CoinCount : Component
{
    public TextLabel? coinText;
    public float updateDuration = 0.5f;
    public int startValue = 0;
    public int targetValue = 0;
    public int currentValue = 0;
    public float updateStep = 1f;

    // The label is rewritten only when the shown number changes, so an idle or slow count allocates nothing.
    private int shownValue = int.MinValue;

    protected override void OnFrame()
    {
        if (updateStep >= 1f) return;
        var step = updateDuration > 0f ? updateStep + Clock.DeltaTime / updateDuration : 1f;
        updateStep = Math.Clamp(step, 0f, 1f);
        currentValue = (int)(startValue + (targetValue - startValue) * updateStep);
        Show(currentValue);
    }

    /// <summary>Shows <paramref name="coinCount"/> at once and stops any count.</summary>
    public void Setup(int coinCount)
    {
        startValue = coinCount;
        targetValue = coinCount;
        currentValue = coinCount;
        updateStep = 1f;
        Show(coinCount);
    }

    /// <summary>Counts from the shown number to <paramref name="coinCount"/> over <see cref="updateDuration"/>.</summary>
    public void UpdateCoinCount(int coinCount)
    {
        // The same target keeps the count's progress; only its starting point moves to the shown number.
        if (coinCount != targetValue) updateStep = 0f;
        startValue = currentValue;
        targetValue = coinCount;
    }

    private void Show(int value)
    {
        if (value == shownValue && coinText != null && coinText.HasText) return;
        shownValue = value;
        if (coinText == null) return;
        // Written into the label's own characters: a count makes no string per number it passes.
        Span<char> chars = stackalloc char[16];
        value.TryFormat(chars, out var written, default, CultureInfo.InvariantCulture);
        coinText.SetText(chars[..written]);
    }
}
