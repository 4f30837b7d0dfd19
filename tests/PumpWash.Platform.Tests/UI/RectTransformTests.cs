/*
 * Checks how a RectTransform turns anchors, pivot, offset, size, scale and rotation into a screen
 * rectangle, and how a Canvas arrives at its scale factor. UiWorld.New gives a test its own scene
 * and canvas, the layout is set in canvas units, and GetScreenRect is compared in pixels with y
 * growing downwards. The expected numbers rest on a 1080 x 1920 reference with a halfway match, so
 * a 540 x 960 screen has scale 0.5.
 */
using System.Numerics;
using PumpWash.Platform.UI;

namespace PumpWash.Platform.Tests.UI;

public class RectTransformTests
{
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta (canvas units) -> screen rect, at 540 x 960
    // (scale 0.5) and at 1080 x 1920 (scale 1): the same layout, twice the pixels.
    public static TheoryData<string, float[], float[]> Layouts => new()
    {
        { "stretched", new float[] { 0, 0, 1, 1, 0.5f, 0.5f, 0, 0, 0, 0 }, new float[] { 0, 0, 540, 960 } },
        { "stretched, insets 10 20 30 40", new float[] { 0, 0, 1, 1, 0.5f, 0.5f, -10, -10, -40, -60 }, new float[] { 5, 10, 520, 930 } },
        { "centred 200 x 100", new float[] { 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 200, 100 }, new float[] { 220, 455, 100, 50 } },
        { "centred, moved right and down", new float[] { 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 40, 60, 200, 100 }, new float[] { 240, 485, 100, 50 } },
        { "top-left corner", new float[] { 0, 0, 0, 0, 0, 0, 10, 20, 100, 50 }, new float[] { 5, 10, 50, 25 } },
        { "bottom-right corner", new float[] { 1, 1, 1, 1, 1, 1, -10, -20, 100, 50 }, new float[] { 485, 925, 50, 25 } },
        { "centre anchor, top-left pivot", new float[] { 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 0, 0, 100, 100 }, new float[] { 270, 480, 50, 50 } },
        { "top strip 150 high", new float[] { 0, 0, 1, 0, 0.5f, 0, 0, 0, 0, 150 }, new float[] { 0, 0, 540, 75 } },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void GetScreenRect_ForAnchorsAndPivots_ScalesWithTheScreen(string name, float[] layout, float[] expected)
    {
        // The expected values are written for 540 x 960, so factor 2 doubles the screen and the
        // expectation but not the layout. At factor 2 the canvas scale is 1, where a forgotten
        // scale would go unnoticed; factor 1 catches it.
        foreach (var factor in new[] { 1f, 2f })
        {
            var (_, canvas) = UiWorld.New(540f * factor, 960f * factor);
            var rect = canvas.RectTransform.CreateChild(name);
            rect.AnchorMin = new Vector2(layout[0], layout[1]);
            rect.AnchorMax = new Vector2(layout[2], layout[3]);
            rect.Pivot = new Vector2(layout[4], layout[5]);
            rect.AnchoredPosition = new Vector2(layout[6], layout[7]);
            // With stretched anchors the size is added to the parent's. The inset row gives 1080 -
            // 40 = 1040 by 1920 - 60 = 1860 around (530, 950), so its corner is (10, 20) in canvas
            // units and (5, 10) at scale 0.5.
            rect.SizeDelta = new Vector2(layout[8], layout[9]);

            UiWorld.AssertRect(new Rect(expected[0] * factor, expected[1] * factor, expected[2] * factor, expected[3] * factor), rect.GetScreenRect());
        }
    }

    [Fact]
    public void SetStretch_WithInsets_LeavesThoseInsetsOnEverySide()
    {
        var (_, canvas) = UiWorld.New(1080f, 1920f);
        var rect = canvas.RectTransform.CreateChild("Panel");
        // The insets must hold for any pivot, and a centred one could hide an offset worked out
        // from plain halves. The width left is 1080 - 10 - 30 = 1040 and the height 1920 - 20 - 40
        // = 1860.
        rect.Pivot = new Vector2(0.2f, 0.9f);
        rect.SetStretch(10f, 20f, 30f, 40f);

        UiWorld.AssertRect(new Rect(10f, 20f, 1040f, 1860f), rect.GetScreenRect());
    }

    [Theory]
    [InlineData(540f, 960f, 0.5f, 0.5f)]
    [InlineData(1080f, 1920f, 0.5f, 1f)]
    [InlineData(2160f, 1920f, 0f, 2f)]        // width decides
    [InlineData(2160f, 1920f, 1f, 1f)]        // height decides
    [InlineData(2160f, 1920f, 0.5f, 1.41421f)] // halfway on a log scale
    public void ScaleFactor_ForScreenAndMatch_FitsTheReferenceResolution(float width, float height, float match, float expected)
    {
        var (_, canvas) = UiWorld.New(width, height);
        // A 2160 x 1920 screen is 2 times the reference width and 1 times its height. Match 0
        // takes the 2, match 1 takes the 1, and 0.5 gives the square root of 2 x 1, not the
        // average 1.5.
        canvas.MatchWidthOrHeight = match;

        Assert.Equal(expected, canvas.ScaleFactor, 3);
    }

    [Fact]
    public void ScaleFactor_WithUserScale_MultipliesTheFit()
    {
        var (_, canvas) = UiWorld.New(540f, 960f);
        canvas.UserScale = 1.5f;

        Assert.Equal(0.75f, canvas.ScaleFactor, 4);
        // The canvas size is the screen divided by the whole factor, 540 / 0.75 = 720, so a larger
        // user scale leaves fewer units to lay out in.
        Assert.Equal(new Vector2(720f, 1280f), canvas.Size);
    }

    [Fact]
    public void GetScreenRect_OfAChildOfAScaledParent_ScalesAboutTheParentPivot()
    {
        var (_, canvas) = UiWorld.New(1080f, 1920f);
        var parent = UiWorld.Child(canvas.RectTransform, "Parent", new Vector2(0.5f), new Vector2(200f, 200f), Vector2.Zero);
        parent.Pivot = new Vector2(0.5f);
        // Different factors per axis show up a mix-up of x and y: the child's offset of 10 becomes
        // 20 by 5 pixels and its 50 x 20 size becomes 100 x 10.
        parent.LocalScale = new Vector2(2f, 0.5f);
        var child = UiWorld.Child(parent, "Child", new Vector2(0f, 0f), new Vector2(50f, 20f), new Vector2(10f, 10f));

        // The parent's top-left corner lands at (540 - 200, 960 - 50); the child is 10 units inside it.
        UiWorld.AssertRect(new Rect(340f + 20f, 910f + 5f, 100f, 10f), child.GetScreenRect());
    }

    [Fact]
    public void GetScreenRect_OfAQuarterTurn_SwapsWidthAndHeight()
    {
        var (_, canvas) = UiWorld.New(1080f, 1920f);
        var rect = UiWorld.Child(canvas.RectTransform, "Turned", new Vector2(0.5f), new Vector2(300f, 100f), Vector2.Zero);
        rect.Pivot = new Vector2(0.5f);
        rect.Rotation = 90f;

        // The turn is about the pivot at (540, 960), so the upright 100 x 300 box starts at (540 -
        // 50, 960 - 150).
        UiWorld.AssertRect(new Rect(490f, 810f, 100f, 300f), rect.GetScreenRect());
        Assert.Equal(90f, rect.Rotation, 3);
    }

    [Fact]
    public void GetScreenRect_AfterTheScreenOrAParentChanges_IsNotStale()
    {
        var (scene, canvas) = UiWorld.New(1080f, 1920f);
        var parent = UiWorld.Child(canvas.RectTransform, "Parent", Vector2.Zero, new Vector2(400f, 400f), Vector2.Zero);
        var child = UiWorld.Child(parent, "Child", Vector2.Zero, new Vector2(100f, 100f), Vector2.Zero);
        // Reading before the first change matters: a rectangle remembered from here would show up
        // as stale below. The steps build on each other, so their order fixes the expected
        // numbers.
        UiWorld.AssertRect(new Rect(0f, 0f, 100f, 100f), child.GetScreenRect());

        parent.AnchoredPosition = new Vector2(50f, 60f);
        UiWorld.AssertRect(new Rect(50f, 60f, 100f, 100f), child.GetScreenRect());

        parent.LocalScale = new Vector2(2f, 2f);
        UiWorld.AssertRect(new Rect(50f, 60f, 200f, 200f), child.GetScreenRect());

        // Halving the screen halves the canvas scale, which turns (50, 60, 200, 200) into (25, 30,
        // 100, 100) without touching either rect.
        scene.ScreenSize = new Vector2(540f, 960f);
        UiWorld.AssertRect(new Rect(25f, 30f, 100f, 100f), child.GetScreenRect());

        // Keeping the local layout drops the old parent's offset and doubling, so only the canvas
        // scale is left: 100 units x 0.5 = 50 pixels.
        child.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        UiWorld.AssertRect(new Rect(0f, 0f, 50f, 50f), child.GetScreenRect());
    }
}
