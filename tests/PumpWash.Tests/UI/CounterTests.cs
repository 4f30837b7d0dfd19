/*
 * Checks the coin counter and the progress bar against simulated time. A builder puts one widget
 * into a fresh UI scene with a starting value, then the test sets a target or a new value, steps
 * frames and reads the text, slider or progress that results. Both widgets glide linearly to a new
 * target in half a second, and an updateStep of 1 means that no glide is running. The test that
 * calls a builder owns the returned scene and must dispose it.
 */
using PumpWash.Platform.UI;
using PumpWash.UI;

namespace PumpWash.Tests.UI;

public class CounterTests
{
    /// <summary>
    /// Setup shows the number without counting up to it, so after the one frame the widget is idle
    /// at that number.
    /// </summary>
    private static (UiScene Ui, CoinCount Count, TextLabel Text) Counter(int shown)
    {
        var ui = new UiScene();
        var text = ui.Label();
        var count = ui.Add("Coins", new CoinCount { coinText = text });
        count.Setup(shown);
        ui.StepFrames(1);
        return (ui, count, text);
    }

    /// <summary>
    /// 50 coins take 0.5 s, so after 0.25 s the text reads 100 + 50 * 0.5 = 125. The 2 s row shows
    /// that the count stops at its target.
    /// </summary>
    [Theory]
    [InlineData(0f, "100")]
    [InlineData(0.25f, "125")]
    [InlineData(0.5f, "150")]
    [InlineData(2f, "150")]
    public void CoinCount_From100To150_ShowsTheLinearCountAtEachMoment(float seconds, string expected)
    {
        var (ui, count, text) = Counter(100);
        using var _ = ui;

        count.UpdateCoinCount(150);
        ui.StepSeconds(seconds);

        Assert.Equal(expected, text.Text);
    }

    [Fact]
    public void CoinCount_SameTargetWhileCounting_KeepsProgressAndEndsOnTime()
    {
        var (ui, count, text) = Counter(0);
        using var _ = ui;
        count.UpdateCoinCount(100);
        ui.StepSeconds(0.25f);
        Assert.Equal("50", text.Text);

        // The start moves to the shown 50 while the progress stays half way: the next frame jumps ahead.
        count.UpdateCoinCount(100);
        // Progress is now just over 0.5, so the number is just over 50 + 50 * 0.5 = 75. Had the
        // progress restarted, it would be barely above 50.
        ui.StepFrames(1);
        Assert.True(count.currentValue > 75, $"shown {count.currentValue}");
        ui.StepSeconds(0.25f);
        Assert.Equal("100", text.Text);
        Assert.Equal(1f, count.updateStep);
    }

    [Fact]
    public void CoinCount_SameTargetWhileIdle_ChangesNothing()
    {
        var (ui, count, text) = Counter(40);
        using var _ = ui;

        count.UpdateCoinCount(40);
        ui.StepFrames(5);

        Assert.Equal("40", text.Text);
        Assert.Equal(1f, count.updateStep);
    }

    [Fact]
    public void CoinCount_SetupWhileCounting_ShowsTheNumberAndStops()
    {
        var (ui, count, text) = Counter(0);
        using var _ = ui;
        count.UpdateCoinCount(500);
        ui.StepFrames(3);

        count.Setup(7);
        ui.StepFrames(30);

        Assert.Equal("7", text.Text);
    }

    private static (UiScene Ui, ProgressBar Bar, Slider Slider, TextLabel Text) Bar(float value, float max)
    {
        var ui = new UiScene();
        var text = ui.Label();
        var slider = ui.Add("Slider", new Slider());
        var bar = ui.Add("Bar", new ProgressBar { progressBar = slider, countText = text });
        // Forced, so the bar starts at its value instead of gliding there.
        bar.SetProgressBarValue(value, max, true);
        ui.StepFrames(1);
        return (ui, bar, slider, text);
    }

    [Theory]
    [InlineData(0f, 0.3f, "3/10")]
    [InlineData(0.25f, 0.5f, "5/10")]
    [InlineData(0.5f, 0.7f, "7/10")]
    public void ProgressBar_From3To7Of10_GlidesSliderAndText(float seconds, float slider, string text)
    {
        var (ui, bar, s, label) = Bar(3f, 10f);
        using var _ = ui;

        bar.SetProgressBarValue(7f, 10f, false);
        ui.StepSeconds(seconds);

        Assert.Equal(slider, s.Value, 3);
        Assert.Equal(text, label.Text);
    }

    [Fact]
    public void ProgressBar_FractionalValue_RoundsUpInTheText()
    {
        var (ui, bar, _, label) = Bar(6.2f, 10f);
        using var __ = ui;

        // 6.2 reads as 7, where rounding to the nearest would give 6. Only the text is rounded;
        // currentValue keeps the fraction.
        Assert.Equal("7/10", label.Text);
        Assert.Equal(6.2f, bar.currentValue);
    }

    [Fact]
    public void ProgressBar_CurrentTargetWithoutForce_ChangesNotEvenTheMaximum()
    {
        var (ui, bar, s, label) = Bar(3f, 10f);
        using var _ = ui;

        // 3 is already the target, so the whole call is ignored. Had the maximum of 20 been taken,
        // the slider would drop to 3 / 20 = 0.15.
        bar.SetProgressBarValue(3f, 20f, false);
        ui.StepFrames(40);

        Assert.Equal(10f, bar.maxValue);
        Assert.Equal("3/10", label.Text);
        Assert.Equal(0.3f, s.Value, 3);
    }

    [Fact]
    public void ProgressBar_ForcedNewValue_JumpsAtOnce()
    {
        var (ui, bar, s, label) = Bar(3f, 10f);
        using var _ = ui;

        bar.SetProgressBarValue(1f, 4f, true);

        // No frame has run since the call, so the forced call itself must write both text and
        // slider.
        Assert.Equal("1/4", label.Text);
        Assert.Equal(0.25f, s.Value, 3);
        Assert.Equal(1f, bar.updateStep);
    }

    [Fact]
    public void ProgressBar_ZeroMaximum_ShowsAnEmptyBar()
    {
        var (ui, _, s, label) = Bar(0f, 0f);
        using var __ = ui;

        // A float 0 / 0 is NaN, so the empty bar needs a real 0 here.
        Assert.Equal(0f, s.Value);
        Assert.Equal("0/0", label.Text);
    }
}
