using PumpWash.Platform.UI;

namespace PumpWash.Platform.Tests.UI;

public class GameIconTests
{
    // The window takes a small icon and the desktop entry a large one: both must be the same picture,
    // so no part of the drawing may sit at a fixed pixel instead of scaling with the size. Compared
    // as 16x16 block averages, where only the anti-aliased edges differ between sizes.
    [Theory]
    [InlineData(32)]
    [InlineData(64)]
    [InlineData(256)]
    public void EverySizeShowsThePictureOfTheReferenceSize(int size)
    {
        var icon = GameIcon.Paint(size);
        Assert.Equal(size, icon.Width);
        Assert.Equal(size, icon.Height);
        var expected = Blocks(GameIcon.Paint(128).Pixels, 128);
        var actual = Blocks(icon.Pixels, size);
        var worst = 0f;
        for (var i = 0; i < expected.Length; i++) worst = MathF.Max(worst, MathF.Abs(expected[i] - actual[i]));
        Assert.True(worst < 0.06f, $"the {size}-pixel icon differs from the 128-pixel one by {worst:F2} at worst");
    }

    [Fact]
    public void TheTileFillsTheMiddleAndLeavesTheCornersClear()
    {
        var icon = GameIcon.Paint(64);
        Assert.Equal(0, icon.GetPixel(0, 0).A8);
        Assert.Equal(0, icon.GetPixel(63, 63).A8);
        Assert.Equal(255, icon.GetPixel(32, 32).A8);
        Assert.Equal(255, icon.GetPixel(4, 32).A8);
    }

    [Fact]
    public void ATooSmallIconIsRefused() => Assert.Throws<ArgumentOutOfRangeException>(() => GameIcon.Paint(8));

    // Average of each channel (0..1) over a 16x16 grid of blocks.
    private static float[] Blocks(byte[] rgba, int size)
    {
        const int Grid = 16;
        var sums = new float[Grid * Grid * 4];
        var block = size / Grid;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
                for (var c = 0; c < 4; c++)
                    sums[((y / block) * Grid + x / block) * 4 + c] += rgba[(y * size + x) * 4 + c] / 255f;
        for (var i = 0; i < sums.Length; i++) sums[i] /= block * block;
        return sums;
    }
}
