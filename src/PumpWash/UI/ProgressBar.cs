using System.Globalization;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.UI;

namespace PumpWash.UI;

/// <summary>The experience bar: a slider and a "value/max" text that glide to a new value.</summary>
public sealed class ProgressBar : Component
{
    public Slider? progressBar;
    public float updateDuration = 0.5f;
    public TextLabel? countText;
    public float maxValue = 0f;
    public float startValue = 0f;
    public float targetValue = 0f;
    public float currentValue = 0f;
    public float updateStep = 1f;

    private int shownValue = int.MinValue;
    private int shownMax = int.MinValue;

    protected override void OnFrame()
    {
        if (updateStep >= 1f) return;
        var step = updateDuration > 0f ? updateStep + Clock.DeltaTime / updateDuration : 1f;
        updateStep = Math.Clamp(step, 0f, 1f);
        currentValue = startValue + (targetValue - startValue) * updateStep;
        UpdateProgressBar();
    }

    /// <summary>Glides to <paramref name="value"/> of <paramref name="maxValue"/>, or jumps there when <paramref name="force"/>.</summary>
    public void SetProgressBarValue(float value, float maxValue, bool force)
    {
        // A call with the current target and no force changes nothing, not even the maximum.
        if (value != targetValue)
        {
            updateStep = 0f;
            this.maxValue = maxValue;
            targetValue = value;
            startValue = currentValue;
        }
        if (!force) return;
        this.maxValue = maxValue;
        startValue = targetValue = currentValue = value;
        updateStep = 1f;
        UpdateProgressBar();
    }

    private void UpdateProgressBar()
    {
        // A zero maximum would divide to NaN; an empty bar is what a player should see then.
        var ratio = maxValue != 0f ? currentValue / maxValue : 0f;
        if (progressBar != null) progressBar.Value = float.IsFinite(ratio) ? Math.Clamp(ratio, 0f, 1f) : 0f;
        var value = CeilToInt(currentValue);
        var max = CeilToInt(maxValue);
        if (countText == null || (value == shownValue && max == shownMax && countText.HasText)) return;
        shownValue = value;
        shownMax = max;
        // Every tap moves the count: it is written into the label's own characters, not a new string.
        // (TryFormat, not an interpolated TryWrite: the generic handler can box before the JIT tiers up.)
        Span<char> chars = stackalloc char[24];
        value.TryFormat(chars, out var a, default, CultureInfo.InvariantCulture);
        chars[a] = '/';
        max.TryFormat(chars[(a + 1)..], out var b, default, CultureInfo.InvariantCulture);
        countText.SetText(chars[..(a + 1 + b)]);
    }

    private static int CeilToInt(float v)
    {
        if (!float.IsFinite(v)) return 0;
        return (int)Math.Clamp(MathF.Ceiling(v), int.MinValue, int.MaxValue);
    }
}
