/*
 * Compares the easing curves with fixed reference values, then checks through a running tween
 * which curve applies when none is set.
 */
using PumpWash.Platform.Tweens;

namespace PumpWash.Platform.Tests.Tweens;

public class EaseTests
{
    // Reference values of the standard curves at a quarter, half and three quarters.
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.5f, 0.75f)]
    [InlineData(Ease.InSine, 0.0761205f, 0.2928932f, 0.6173166f)]
    [InlineData(Ease.OutSine, 0.3826834f, 0.7071068f, 0.9238795f)]
    [InlineData(Ease.InOutSine, 0.1464466f, 0.5f, 0.8535534f)]
    [InlineData(Ease.InQuad, 0.0625f, 0.25f, 0.5625f)]
    [InlineData(Ease.OutQuad, 0.4375f, 0.75f, 0.9375f)]
    [InlineData(Ease.InOutQuad, 0.125f, 0.5f, 0.875f)]
    [InlineData(Ease.InCubic, 0.015625f, 0.125f, 0.421875f)]
    [InlineData(Ease.OutCubic, 0.578125f, 0.875f, 0.984375f)]
    [InlineData(Ease.InOutCubic, 0.0625f, 0.5f, 0.9375f)]
    [InlineData(Ease.InBack, -0.0641366f, -0.0876975f, 0.1825903f)]
    [InlineData(Ease.OutBack, 0.8174097f, 1.0876975f, 1.0641366f)]
    public void Easing_AtKnownPoints_MatchesTheCurveAndMapsEndsToZeroAndOne(Ease ease, float quarter, float half, float threeQuarters)
    {
        // For example, OutQuad at a quarter is 1 - 0.75 * 0.75 = 0.4375. The Back curves leave the
        // range 0 to 1 on the way, so results must not be clamped.
        Assert.Equal(quarter, Easing.Evaluate(ease, 0.25f), 5);
        Assert.Equal(half, Easing.Evaluate(ease, 0.5f), 5);
        Assert.Equal(threeQuarters, Easing.Evaluate(ease, 0.75f), 5);
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 6);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 6);
        // Progress past the end counts as the end, so an overshooting frame still lands on 1.
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f), 6);
    }

    [Fact]
    public void Easing_Default_IsOutQuad()
    {
        var scene = TestWorld.NewScene();
        var value = 0f;
        scene.Tweens.Float(0f, 1f, 1f, v => value = v);

        scene.Run(0.5f);

        // Halfway, 0.75 belongs to OutQuad alone among the curves in the table above; Linear would
        // give 0.5.
        Assert.Equal(0.75f, value, 5);
    }
}
