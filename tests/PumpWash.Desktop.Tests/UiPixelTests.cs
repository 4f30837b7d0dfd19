/*
 * Checks the pixels drawn for the UI demo against the layout the same demo has in memory. The
 * desktop executable runs five fixed frames and leaves a screenshot; ScreenRectOf then builds the
 * demo scene again in the test process and returns a named element's rectangle. Both sides must
 * use the same Width and Height, because the rectangle's coordinates serve directly as pixel
 * positions in the picture.
 */
using System.Numerics;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Storage;
using PumpWash.Platform.UI;

namespace PumpWash.Desktop.Tests;

[Collection("Window")]
public class UiPixelTests
{
    private const int Width = 540;
    private const int Height = 960;

    [Fact]
    public void UiDemo_Drawn_ShowsTheBuyButtonInItsColourAndTheDisabledOneGreyed()
    {
        using var dir = new TempDirectory();

        var image = DesktopProcess.Screenshot(dir.Path,
            "--ui-demo", "--frames", "5", "--fixed-step", "--window", $"{Width}x{Height}", "--data-dir", dir.Path);

        var buy = ScreenRectOf("Buy");
        var merge = ScreenRectOf("Merge");
        // Just inside each button's left edge, clear of its label and of the hand.
        var buyPixel = image!.GetPixel((int)(buy.X + 14f), (int)buy.Center.Y);
        var mergePixel = image.GetPixel((int)(merge.X + 14f), (int)merge.Center.Y);

        Assert.True(IsNear(UiDemo.BuyColor, buyPixel), $"expected {UiDemo.BuyColor} on the buy button, found {buyPixel}");
        // Green is bounded on both sides: staying 0.15 under the buy colour rules out a button
        // drawn at full strength, and staying above 0.2 rules out one drawn nearly black.
        Assert.True(mergePixel.G < UiDemo.BuyColor.G - 0.15f && mergePixel.G > 0.2f,
            $"the disabled button is not greyed: {mergePixel}");
        Assert.False(IsNear(UiDemo.BuyColor, image.GetPixel((int)buy.X - 10, (int)buy.Center.Y)), "the buy colour spills left of the button");
    }

    private static Rect ScreenRectOf(string name)
    {
        var scene = UiDemo.Create();
        scene.ScreenSize = new Vector2(Width, Height);
        var rects = new List<RectTransform>();
        scene.FindObjectsOfType(rects);
        foreach (var r in rects)
            if (r.Name == name) return r.GetScreenRect();
        throw new InvalidOperationException($"The demo has no element {name}.");
    }

    private static bool IsNear(Color expected, Color actual) =>
        Math.Abs(expected.R - actual.R) <= 4 / 255f && Math.Abs(expected.G - actual.G) <= 4 / 255f && Math.Abs(expected.B - actual.B) <= 4 / 255f;
}
