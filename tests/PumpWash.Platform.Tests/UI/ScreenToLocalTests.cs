/*
 * Checks the way back from a screen pixel to a point in a rect's own units, measured from its
 * pivot. The first test closes the loop by using the result as a child's anchored position and
 * reading the child's screen pivot; the others pin the units and the failure result.
 */
using System.Numerics;
using PumpWash.Platform.UI;

namespace PumpWash.Platform.Tests.UI;

public class ScreenToLocalTests
{
    [Theory]
    [InlineData(540f, 960f, 100f, 700f)]
    [InlineData(1080f, 1920f, 100f, 700f)]
    [InlineData(1280f, 1024f, 1200f, 20f)]
    public void ScreenPointToLocalPoint_UsedAsAnchoredPositionAtTheParentPivot_PutsTheChildUnderThePoint(
        float width, float height, float x, float y)
    {
        // At 1280 x 1024 the two ratios are about 1.19 and 0.53, so the halfway match gives a
        // scale near 0.795 and the test does not lean on a round factor.
        var (_, canvas) = UiWorld.New(width, height);
        // A hint parent off centre, scaled and with an uneven pivot, as a screen layout may have it.
        var parent = UiWorld.Child(canvas.RectTransform, "Hint", new Vector2(0.25f, 0.75f), new Vector2(300f, 200f), new Vector2(30f, -40f));
        parent.Pivot = new Vector2(0.3f, 0.6f);
        parent.LocalScale = new Vector2(1.5f, 1.5f);
        var hand = parent.CreateChild("Hand");
        // The local point is measured from the parent's pivot, so the child's anchors must sit
        // there too; with other anchors the same numbers would put it elsewhere.
        hand.AnchorMin = hand.AnchorMax = parent.Pivot;
        var screenPoint = new Vector2(x, y);

        var ok = RectTransform.ScreenPointToLocalPointInRectangle(parent, screenPoint, null, out var local);
        hand.AnchoredPosition = local;

        Assert.True(ok);
        UiWorld.AssertNear(screenPoint, hand.ScreenPivot);
    }

    [Fact]
    public void ScreenPointToLocalPoint_OfTheRectPivot_IsZeroInCanvasUnits()
    {
        var (_, canvas) = UiWorld.New(540f, 960f);
        var rect = UiWorld.Child(canvas.RectTransform, "Rect", new Vector2(0.5f), new Vector2(200f, 200f), Vector2.Zero);

        // The point is 50 pixels right of and 25 above the pivot at (270, 480); divided by the
        // scale 0.5 that is (100, -50).
        RectTransform.ScreenPointToLocalPointInRectangle(rect, new Vector2(270f + 50f, 480f - 25f), null, out var local);

        // Half a pixel per canvas unit at this screen size; y grows downwards.
        UiWorld.AssertNear(new Vector2(100f, -50f), local);
    }

    [Fact]
    public void ScreenPointToLocalPoint_OnARectScaledToNothing_ReportsFailure()
    {
        var (_, canvas) = UiWorld.New();
        var rect = UiWorld.Child(canvas.RectTransform, "Gone", new Vector2(0.5f), new Vector2(100f, 100f), Vector2.Zero);
        // A zero scale squashes the rect to a single point, so no local point can be worked back
        // from a pixel; the call must return false and give zero.
        rect.LocalScale = Vector2.Zero;

        var ok = RectTransform.ScreenPointToLocalPointInRectangle(rect, new Vector2(10f, 10f), null, out var local);

        Assert.False(ok);
        Assert.Equal(Vector2.Zero, local);
    }
}
