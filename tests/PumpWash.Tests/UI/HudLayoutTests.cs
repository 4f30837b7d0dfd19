/*
 * Checks HudLayout.For as plain arithmetic, with no game or scene: it takes a window and a UI
 * scale and returns element rectangles, a free area for the board and a shrink factor. Shapes
 * crosses the windows with the UI scale steps for the general rules, while the other tests pin the
 * arrangement chosen and the growth in pixels. Windows, Inside and Overlap are shared with
 * HudGeometryTests, which applies them to the running game.
 */
using System.Numerics;
using PumpWash.Platform.UI;
using PumpWash.Settings;
using PumpWash.UI;

namespace PumpWash.Tests.UI;

public class HudLayoutTests
{
    /// <summary>Tall phone portraits, tablets, a square, and landscapes up to 21:9.</summary>
    public static readonly Vector2[] Windows =
    {
        new(540, 960), new(400, 700), new(720, 1280), new(768, 1024), new(1024, 1024), new(1280, 720), new(1920, 1080), new(2560, 1080),
    };

    public static TheoryData<float, float, float> Shapes()
    {
        var data = new TheoryData<float, float, float>();
        foreach (var window in Windows)
        foreach (var scale in GameSettings.UiScaleSteps)
            data.Add(window.X, window.Y, scale);
        return data;
    }

    /// <summary>
    /// Rectangles that merely touch do not overlap. With a spanning 0 to 100 and b starting at 100,
    /// the test 100 &lt; 99.99 fails.
    /// </summary>
    internal static bool Overlap(Rect a, Rect b) =>
        a.X < b.X + b.Width - 0.01f && b.X < a.X + a.Width - 0.01f && a.Y < b.Y + b.Height - 0.01f && b.Y < a.Y + a.Height - 0.01f;

    /// <summary>
    /// The tolerance works outwards here, so rounding at a shared edge does not count as leaving.
    /// </summary>
    internal static bool Inside(Rect inner, Rect outer) =>
        inner.X >= outer.X - 0.01f && inner.Y >= outer.Y - 0.01f &&
        inner.X + inner.Width <= outer.X + outer.Width + 0.01f && inner.Y + inner.Height <= outer.Y + outer.Height + 0.01f;

    [Theory]
    [MemberData(nameof(Shapes))]
    public void For_EveryWindowAndUiSize_ElementsApartInsideTheWindowAndOffTheBoardsArea(float width, float height, float uiScale)
    {
        var layout = HudLayout.For(new Vector2(width, height), uiScale);
        // The layout's rectangles are in canvas units, so they are compared with the canvas size
        // and not with the window's pixels.
        var window = new Rect(0f, 0f, layout.CanvasSize.X, layout.CanvasSize.Y);
        var elements = layout.Elements();

        for (var i = 0; i < elements.Length; i++)
        {
            Assert.True(Inside(elements[i].Rect, window), $"{elements[i].Name} {elements[i].Rect} leaves the window {window}");
            Assert.False(Overlap(elements[i].Rect, layout.FreeArea), $"{elements[i].Name} covers the board's area");
            // Starting at i + 1 visits each pair once and never compares an element with itself.
            for (var j = i + 1; j < elements.Length; j++)
                Assert.False(Overlap(elements[i].Rect, elements[j].Rect), $"{elements[i].Name} overlaps {elements[j].Name}");
        }
        Assert.True(Inside(layout.ObjectCard, window), $"the object card {layout.ObjectCard} leaves the window");
        Assert.True(Inside(layout.FreeArea, window));
        // The board keeps a real share of the window whatever the shape.
        Assert.True(layout.FreeArea.Height >= 0.5f * window.Height, $"free area {layout.FreeArea} in {window}");
        // Measured against the shorter side, so a wide window does not demand a wide board: a
        // canvas of 1280 by 720 needs 360.
        Assert.True(layout.FreeArea.Width >= 0.5f * MathF.Min(window.Width, window.Height), $"free area {layout.FreeArea} in {window}");
        // Shrunk to fit, never grown past the UI size asked; in pixels nothing is smaller than at 100 % by much.
        Assert.InRange(layout.Shrink, 0.3f, 1f);
        // The product is the scale actually drawn. At a UI size of 1.5 the shrink may go down to
        // about 0.47.
        Assert.True(uiScale * layout.Shrink >= 0.7f, $"drawn at {uiScale * layout.Shrink:P0}");
    }

    [Theory]
    [InlineData(540f, 960f, 1f, HudArrangement.Portrait)]
    [InlineData(768f, 1024f, 1f, HudArrangement.Portrait)]
    [InlineData(1024f, 1024f, 1f, HudArrangement.Portrait)]
    [InlineData(1280f, 720f, 1f, HudArrangement.SideColumns)]
    [InlineData(2560f, 1080f, 2f, HudArrangement.SideColumns)]
    [InlineData(540f, 960f, 1.5f, HudArrangement.PortraitStacked)]
    public void For_Shape_UsesTheWidthInLandscapeAndStacksANarrowPortrait(float width, float height, float uiScale, HudArrangement expected)
    {
        var layout = HudLayout.For(new Vector2(width, height), uiScale);

        Assert.Equal(expected, layout.Arrangement);
        if (expected == HudArrangement.SideColumns)
        {
            // The board fills the height between the columns.
            Assert.Equal(0f, layout.FreeArea.Y);
            Assert.Equal(layout.CanvasSize.Y, layout.FreeArea.Height, 2);
        }
    }

    [Fact]
    public void For_LargerUiSizeInARoomyWindow_DrawsTheHudLarger()
    {
        var small = HudLayout.For(new Vector2(2560f, 1080f), 1f);
        var large = HudLayout.For(new Vector2(2560f, 1080f), 1.5f);

        // Canvas units may differ between the two layouts, so the buttons are compared in pixels.
        var buySmall = small.ToScreen(small.Buy);
        var buyLarge = large.ToScreen(large.Buy);
        // The scale asks for 50 % more, and the lower bound leaves room for shrinking: a button of
        // 200 px must exceed 230 px.
        Assert.True(buyLarge.Width > buySmall.Width * 1.15f, $"{buySmall.Width} px at 100 %, {buyLarge.Width} px at 150 %");
    }
}
