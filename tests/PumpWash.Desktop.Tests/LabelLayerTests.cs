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

    // At half the window's size the 3D pass is scaled up, and its depth only goes under the labels.
    [Theory]
    [InlineData(null)]
    [InlineData(0.5f)]
    public void LayersDemo_Drawn_ShowsOnlyTheLabelsNothingInFrontCovers(float? renderScale)
    {
        using var dir = new TempDirectory();
        dir.SetRenderScale(renderScale);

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
        Vector2 PointOf(string name)
        {
            var p = scene.MainCamera!.WorldToScreenPoint(labels.Single(l => l.SceneObject.Name == name).WorldPosition);
            return new Vector2(p.X, p.Y);
        }
        foreach (var (name, shown, why) in cases)
        {
            var white = PixelsAround(image!, PointOf(name), 40).Count(p => IsWhite(p.Color));
            if (shown) Assert.True(white > 40, $"{name} is not drawn ({why}): {white} white pixels");
            else Assert.True(white == 0, $"{name} shows through ({why}): {white} white pixels");
        }

        // A see-through canvas pane over part of a label hides that part; the rest shows.
        var glass = FindRect(scene, "Glass").GetScreenRect();
        int shownBeside = 0, seenThrough = 0;
        foreach (var (x, y, c) in PixelsAround(image!, PointOf("UnderGlass"), 90))
        {
            if (glass.Contains(new Vector2(x + 0.5f, y + 0.5f)))
            {
                // The pane over the background stays dark; over white letters it would be half white.
                if (c.R > 0.45f && c.G > 0.45f && c.B > 0.45f) seenThrough++;
            }
            else if (IsWhite(c)) shownBeside++;
        }
        Assert.True(shownBeside > 40, $"the part of UnderGlass beside the pane is not drawn: {shownBeside} white pixels");
        Assert.True(seenThrough == 0, $"UnderGlass shows through the see-through pane: {seenThrough} pixels");

        // A label faded nearly out takes its black outline along: nothing near it is much darker than the backdrop.
        var darkest = PixelsAround(image!, PointOf("Faded"), 90).Min(p => (p.Color.R + p.Color.G + p.Color.B) / 3f);
        Assert.True(darkest > 0.15f, $"the faded label leaves its outline behind: a pixel of brightness {darkest:0.00}");
    }

    private static RectTransform FindRect(PumpWash.Platform.Scenes.Scene scene, string name)
    {
        var rects = new List<RectTransform>();
        scene.FindObjectsOfType(rects);
        return rects.Single(r => r.SceneObject.Name == name);
    }

    // The labels are white letters; nothing else in the scene comes near white.
    private static bool IsWhite(Color c) => c.R > 0.85f && c.G > 0.85f && c.B > 0.85f;

    /// <summary>The pixels within <paramref name="halfWidth"/> across and 15 rows up and down of a point, inside the picture.</summary>
    private static IEnumerable<(int X, int Y, Color Color)> PixelsAround(Image image, Vector2 at, int halfWidth)
    {
        int x = (int)at.X, y = (int)at.Y;
        for (var py = Math.Max(0, y - 15); py <= Math.Min(Height - 1, y + 15); py++)
        for (var px = Math.Max(0, x - halfWidth); px <= Math.Min(Width - 1, x + halfWidth); px++)
            yield return (px, py, image.GetPixel(px, py));
    }
}
