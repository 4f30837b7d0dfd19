using System.Numerics;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Storage;
using PumpWash.Platform.UI;

namespace PumpWash.Desktop.Tests;

[Collection("Window")]
public class LabelLayerTests
{
    private const int Width = 540;
    private const int Height = 960;

    [Fact]
    public void LayersDemo_Drawn_ShowsOnlyTheLabelsNothingInFrontCovers()
    {
        using var dir = new TempDirectory();

        var image = DesktopProcess.Screenshot(dir.Path,
            "--demo", "layers", "--frames", "5", "--fixed-step", "--window", $"{Width}x{Height}", "--data-dir", dir.Path);

        var scene = DemoScenes.Layers();
        scene.ScreenSize = new Vector2(Width, Height);
        var labels = new List<WorldLabel>();
        scene.FindObjectsOfType(labels);
        (string Name, bool Shown, string Why)[] cases =
        {
            ("Behind", false, "a world label behind the wall"),
            ("Floating", true, "a floating text stands over the world"),
            ("BehindPanel", false, "a popup's translucent panel stands in front of it"),
            ("Open", true, "nothing covers it"),
            ("Under", false, "the canvas panel covers it"),
        };
        foreach (var (name, shown, why) in cases)
        {
            var label = labels.Single(l => l.SceneObject.Name == name);
            var at = scene.MainCamera!.WorldToScreenPoint(label.WorldPosition);
            var white = WhitePixelsAround(image!, (int)at.X, (int)at.Y);
            if (shown) Assert.True(white > 40, $"{name} is not drawn ({why}): {white} white pixels");
            else Assert.True(white == 0, $"{name} shows through ({why}): {white} white pixels");
        }

        // A see-through canvas pane over part of a label hides that part; the rest shows.
        var underGlass = labels.Single(l => l.SceneObject.Name == "UnderGlass");
        var point = scene.MainCamera!.WorldToScreenPoint(underGlass.WorldPosition);
        var glass = FindRect(scene, "Glass").GetScreenRect();
        int shownBeside = 0, seenThrough = 0;
        for (var py = (int)point.Y - 15; py <= (int)point.Y + 15; py++)
        for (var px = Math.Max(0, (int)point.X - 90); px <= Math.Min(Width - 1, (int)point.X + 90); px++)
        {
            var c = image!.GetPixel(px, py);
            if (glass.Contains(new Vector2(px + 0.5f, py + 0.5f)))
            {
                // The pane over the background stays dark; over white letters it would be half white.
                if (c.R > 0.45f && c.G > 0.45f && c.B > 0.45f) seenThrough++;
            }
            else if (c.R > 0.85f && c.G > 0.85f && c.B > 0.85f) shownBeside++;
        }
        Assert.True(shownBeside > 40, $"the part of UnderGlass beside the pane is not drawn: {shownBeside} white pixels");
        Assert.True(seenThrough == 0, $"UnderGlass shows through the see-through pane: {seenThrough} pixels");

        // A label faded nearly out takes its black outline along: nothing near it is much darker than the backdrop.
        var faded = labels.Single(l => l.SceneObject.Name == "Faded");
        var fadedAt = scene.MainCamera!.WorldToScreenPoint(faded.WorldPosition);
        var darkest = 1f;
        for (var py = (int)fadedAt.Y - 15; py <= (int)fadedAt.Y + 15; py++)
        for (var px = Math.Max(0, (int)fadedAt.X - 90); px <= Math.Min(Width - 1, (int)fadedAt.X + 90); px++)
        {
            var c = image!.GetPixel(px, py);
            darkest = MathF.Min(darkest, (c.R + c.G + c.B) / 3f);
        }
        Assert.True(darkest > 0.15f, $"the faded label leaves its outline behind: a pixel of brightness {darkest:0.00}");
    }

    private static RectTransform FindRect(PumpWash.Platform.Scenes.Scene scene, string name)
    {
        var rects = new List<RectTransform>();
        scene.FindObjectsOfType(rects);
        return rects.Single(r => r.SceneObject.Name == name);
    }

    // The labels are white letters; nothing else in the scene comes near white.
    private static int WhitePixelsAround(Image image, int x, int y)
    {
        var count = 0;
        for (var py = Math.Max(0, y - 15); py <= Math.Min(Height - 1, y + 15); py++)
        for (var px = Math.Max(0, x - 40); px <= Math.Min(Width - 1, x + 40); px++)
        {
            var c = image.GetPixel(px, py);
            if (c.R > 0.85f && c.G > 0.85f && c.B > 0.85f) count++;
        }
        return count;
    }
}
