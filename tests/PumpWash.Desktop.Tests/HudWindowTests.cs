using System.Globalization;
using System.Numerics;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Storage;
using PumpWash.Platform.UI;
using PumpWash.UI;

namespace PumpWash.Desktop.Tests;

/// <summary>The HUD in a real window of a few shapes: drawn where the layout maths puts it.</summary>
[Collection("Window")]
public class HudWindowTests
{
    [Theory]
    [InlineData(540, 960, 1f)]
    [InlineData(400, 700, 2f)]
    [InlineData(1024, 1024, 1.5f)]
    [InlineData(1280, 720, 1f)]
    public void Game_WindowShapeAndUiSize_DrawsTheBuyControlAndTheCoinsWhereTheLayoutPutsThem(int width, int height, float uiScale)
    {
        using var dir = new TempDirectory();
        File.WriteAllText(Path.Combine(dir.Path, "settings.json"),
            "{ \"settings\": { \"uiScale\": " + uiScale.ToString(CultureInfo.InvariantCulture) + " } }");

        var image = DesktopProcess.Screenshot(dir.Path,
            "--data-dir", dir.Path, "--reset", "--frames", "20", "--fixed-step", "--window", $"{width}x{height}");
        Assert.Equal((width, height), (image!.Width, image.Height));

        var layout = HudLayout.For(new Vector2(width, height), uiScale);
        var buy = layout.ToScreen(layout.Buy);
        var coins = layout.ToScreen(layout.Coins);
        // Just inside the buy control's left and top edges it is the control's green; just outside, the board or the grass.
        var onBuy = image.GetPixel((int)(buy.X + 4f), (int)buy.Center.Y);
        var besideBuy = image.GetPixel((int)(buy.X - 4f), (int)buy.Center.Y);
        Assert.True(onBuy.G > onBuy.R + 0.1f && onBuy.G > onBuy.B + 0.1f, $"no green control at {buy}: {onBuy}");
        Assert.True(Distance(onBuy, besideBuy) > 0.08f, $"the buy control does not start at x {buy.X}: {onBuy} inside, {besideBuy} outside");
        var column = (int)(buy.X + buy.Width * 0.12f);
        var underTop = image.GetPixel(column, (int)(buy.Y + 4f));
        var overTop = image.GetPixel(column, (int)(buy.Y - 4f));
        Assert.True(Distance(underTop, overTop) > 0.08f, $"the buy control does not start at y {buy.Y}: {underTop} inside, {overTop} outside");
        // The coin pill's dark end darkens what lies behind it; just past it nothing does.
        var onPill = image.GetPixel((int)(coins.Max.X - 4f), (int)coins.Center.Y);
        var pastPill = image.GetPixel((int)(coins.Max.X + 4f), (int)coins.Center.Y);
        Assert.True(Luma(onPill) < Luma(pastPill) - 0.08f, $"the coin pill does not end at {coins.Max.X}: {onPill} inside, {pastPill} outside");
    }

    private static float Luma(Color c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;

    private static float Distance(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);
}
