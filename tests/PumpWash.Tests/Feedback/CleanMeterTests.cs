/*
 * Checks that the clean meter glides towards the washed share of the finish ratio, and that
 * finishing an object shows a short "Clean!" pop. Each test builds a CleanableGame, clears whole
 * parts instead of spraying them, then steps the game so the meter can react. Meter goes through
 * the static UIManager.Instance, so the rig has to be built first.
 */
using PumpWash.Feedback;
using PumpWash.Platform.Rendering;
using PumpWash.Tests.Water;
using PumpWash.UI;

namespace PumpWash.Tests.Feedback;

public class CleanMeterTests
{
    private static readonly Color Washed = new(1f, 1f, 1f, 0f);

    private static CleanMeter Meter() => UIManager.Instance!.inGameScreenScript!.cleanMeter!;

    /// <summary>
    /// One of two parts cleared is 0.5 of the object. 0.5 / 0.66 is 0.757 and 0.5 / 0.9 is 0.555,
    /// so the labels 75% and 55% also show that the percentage is rounded down.
    /// </summary>
    [Theory]
    [InlineData(0.66f, "75%")] // half of the object clean: 0.5 of 0.66
    [InlineData(0.9f, "55%")]
    public void Frame_HalfTheObjectClean_FillAndLabelBothGlideToTheShareOfTheFinish(float finishRatio, string label)
    {
        using var rig = new CleanableGame(new[] { "Body", "Wheel" }, finishRatio);
        var meter = Meter();
        Assert.True(meter.SceneObject.ActiveInHierarchy);
        Assert.Equal(0f, meter.fill!.FillAmount);

        rig.Part("Body").Clear(null, Washed);
        rig.Game.StepFrames(1);
        var first = meter.fill.FillAmount;
        // After one frame the bar must have moved but still be far from its target, which rules
        // out a jump.
        Assert.InRange(first, 0.01f, 0.2f);

        rig.Game.StepSeconds(2f);
        // One meaning: the bar is as full as the label says.
        Assert.Equal(0.5f / finishRatio, meter.fill.FillAmount, 3);
        Assert.Equal(label, meter.percentText!.Text);
        Assert.False(meter.IsCleanShowing);
    }

    [Fact]
    public void Frame_ObjectFinishes_FillsTheBarAndShowsCleanForAMoment()
    {
        using var rig = new CleanableGame(new[] { "Body", "Wheel" });
        var meter = Meter();

        rig.Part("Body").Clear(null, Washed);
        rig.Part("Wheel").Clear(null, Washed);
        rig.Game.StepFrames(2);

        Assert.True(rig.Cleanable.hasFinished);
        Assert.True(meter.IsCleanShowing);
        Assert.True(meter.cleanPop!.SceneObject.ActiveInHierarchy);
        Assert.Equal("Clean!", meter.cleanPop.SceneObject.GetComponentInChildren<PumpWash.Platform.UI.TextLabel>()!.Text);

        rig.Game.StepSeconds(1f);
        Assert.True(meter.fill!.FillAmount > 0.99f);
        Assert.Equal("100%", meter.percentText!.Text);

        // One second has already passed, so a further full cleanDuration takes the pop beyond its
        // end.
        rig.Game.StepSeconds(meter.cleanDuration);
        Assert.False(meter.IsCleanShowing);
        Assert.False(meter.cleanPop.SceneObject.ActiveSelf);
    }
}
