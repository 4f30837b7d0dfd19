using PumpWash.Platform.UI;
using RColor = Raylib_cs.Color;
using PImage = PumpWash.Platform.Rendering.Image;

namespace PumpWash.Desktop.Tests;

/// <summary>An outlined icon put together as one picture: what eight shifted copies under the icon showed.</summary>
public class IconOutlinesTests
{
    // A 4x4 icon: a white 2x2 square in the middle, clear around it.
    private static PImage Square()
    {
        var pixels = new byte[4 * 4 * 4];
        foreach (var (x, y) in new[] { (1, 1), (2, 1), (1, 2), (2, 2) })
            pixels.AsSpan((y * 4 + x) * 4, 4).Fill(255);
        return new PImage(4, 4, pixels);
    }

    [Theory]
    // composite texel (the icon's texel plus the pad of 2), expected RGBA, how far blue may be off
    [InlineData(3, 3, 255, 255, 255, 255, 0)]   // the icon itself, on top
    // One texel left of it the copy shifted left covers it whole; the copies after it are read half
    // between the icon and the clear texels around it, darker there as a texture read between them is.
    [InlineData(2, 3, 0, 0, 230, 255, 30)]
    [InlineData(0, 0, 0, 0, 0, 0, 0)]           // beyond the outline's reach
    [InlineData(7, 4, 0, 0, 0, 0, 0)]           // beyond the copies' own rectangles
    public void Compose_ShowsTheIconOverItsOutline(int x, int y, int r, int g, int b, int a, int blueOff)
    {
        var composed = IconOutlines.Compose(Square(), 1f, new RColor(0, 0, 255, 255), out var pad);

        Assert.Equal(2, pad);
        Assert.Equal((8, 8), (composed.Width, composed.Height));
        var i = (y * composed.Width + x) * 4;
        var texel = composed.Pixels[i..(i + 4)];
        Assert.Equal(new byte[] { (byte)r, (byte)g, (byte)a }, new[] { texel[0], texel[1], texel[3] });
        Assert.InRange(texel[2], b - blueOff, b + blueOff);
    }

    [Theory]
    [InlineData(255, 2, 2, 128)]   // the corner beside the square: a diagonal copy, read between texels, half covers it
    [InlineData(128, 2, 2, 64)]    // the same with a half clear outline
    [InlineData(128, 2, 3, 182)]   // beside its edge three copies lay over each other: 1 - (1 - 0.50)(1 - 0.10)(1 - 0.36)
    public void Compose_ShiftedCopies_AreReadBetweenTexelsAndLaidOverEachOther(int outlineAlpha, int x, int y, int alpha)
    {
        var composed = IconOutlines.Compose(Square(), 1f, new RColor(0, 0, 0, outlineAlpha), out _);

        Assert.InRange(composed.Pixels[(y * composed.Width + x) * 4 + 3], alpha - 4, alpha + 4);
    }

    [Fact]
    public void Of_MakesEachOutlineOnce_ToAQuarterTexel()
    {
        var outlines = new IconOutlines();
        var icon = new Sprite("square", Square());
        var black = new RColor(0, 0, 0, 255);

        var first = outlines.Of(icon, 1.0f, black, out var pad);
        Assert.Same(first, outlines.Of(icon, 1.05f, black, out _));
        Assert.NotSame(first, outlines.Of(icon, 1.5f, black, out _));
        Assert.NotSame(first, outlines.Of(icon, 1.0f, new RColor(255, 255, 255, 255), out _));
        Assert.Equal(2, pad);
        Assert.Equal((8, 8), (first.Width, first.Height));

        // Widths that keep changing stop making pictures at the limit.
        for (var quarters = 0; outlines.HasRoom; quarters++)
        {
            Assert.True(quarters < IconOutlines.Limit, "the pictures have no limit");
            outlines.Of(icon, 2f + quarters / 4f, black, out _);
        }
    }
}
