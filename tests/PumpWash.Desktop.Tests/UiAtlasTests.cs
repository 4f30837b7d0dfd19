namespace PumpWash.Desktop.Tests;

/// <summary>How the UI's atlas places its pictures and what it writes around them; no window needed.</summary>
public class UiAtlasTests
{
    // Each step: a size asked for, then where it went ("x,y") or "none".
    [Theory]
    [InlineData(128, 96, "40x20>0,0 64x64>64,0 32x32>0,64 96x32>32,64 1x1>none")]   // rounded up; the last row grows; a new row; full
    [InlineData(128, 128, "64x64>0,0 128x32>0,64 32x32>64,0")]                    // a later rectangle fits an earlier row
    [InlineData(128, 128, "160x32>none 32x32>0,0")]                               // too wide takes nothing
    [InlineData(128, 64, "32x32>0,0 32x96>none 32x64>32,0")]                      // the last row grows only while the area has room
    public void Shelves_PlaceAlignedFirstFit_AndRefuseWhatDoesNotFit(int width, int height, string steps)
    {
        const int top = 1024;
        var shelves = new AtlasShelves(0, top, width, height, 32);
        var placed = new List<(int X, int Y, int W, int H)>();
        foreach (var step in steps.Split(' '))
        {
            var parts = step.Split('>');
            var size = parts[0].Split('x');
            int w = int.Parse(size[0]), h = int.Parse(size[1]);
            var ok = shelves.TryPlace(w, h, out var x, out var y);
            var got = ok ? $"{x},{y - top}" : "none";
            Assert.True(parts[1] == got, $"{parts[0]} went to {got}, expected {parts[1]}");
            if (!ok) continue;
            foreach (var p in placed)
                Assert.False(x < p.X + p.W && p.X < x + w && y < p.Y + p.H && p.Y < y + h, $"{parts[0]} overlaps an earlier one");
            placed.Add((x, y, w, h));
        }
    }

    [Fact]
    public void Shelves_UnalignedArea_StartsAtTheNextAlignedCorner()
    {
        var shelves = new AtlasShelves(10, 1190, 256, 200, 32);
        Assert.True(shelves.TryPlace(8, 8, out var x, out var y));
        Assert.Equal((32, 1216), (x, y));
    }

    [Theory]
    [InlineData(64, 64)]   // a power of two: every level exact
    [InlineData(48, 72)]   // sides that halve to odd sizes
    [InlineData(3, 2)]     // smaller than a level's gutter
    public void CellLevels_HoldTheSpritesOwnLevels_WithTheirEdgesRepeated(int width, int height)
    {
        // What a texture of the sprite's own shows at each level, clamped at its edges, is what its cell
        // shows around the sprite's place there.
        var random = new Random(width * 7 + height);
        var pixels = new byte[width * height * 4];
        random.NextBytes(pixels);
        var cellWidth = AtlasShelves.RoundUp(width + 2 * UiAtlas.Gutter, UiAtlas.Align);
        var cellHeight = AtlasShelves.RoundUp(height + 2 * UiAtlas.Gutter, UiAtlas.Align);
        var own = new MipChain(pixels, width, height, UiAtlas.Levels);

        var cells = UiAtlas.CellLevels(pixels, width, height, cellWidth, cellHeight);

        Assert.Equal(UiAtlas.Levels, cells.Length);
        for (var level = 0; level < UiAtlas.Levels; level++)
        {
            var ownLevel = level == 0 ? pixels : own.Level(level);
            int w = Math.Max(1, width >> level), h = Math.Max(1, height >> level);
            int cw = cellWidth >> level, ch = cellHeight >> level, gutter = UiAtlas.Gutter >> level;
            Assert.True(gutter >= 1, $"level {level} has no gutter");
            Assert.Equal(cw * ch * 4, cells[level].Length);
            for (var cy = 0; cy < ch; cy++)
            for (var cx = 0; cx < cw; cx++)
            {
                var sx = Math.Clamp(cx - gutter, 0, w - 1);
                var sy = Math.Clamp(cy - gutter, 0, h - 1);
                var expected = ownLevel.AsSpan((sy * w + sx) * 4, 4);
                var actual = cells[level].AsSpan((cy * cw + cx) * 4, 4);
                Assert.True(expected.SequenceEqual(actual), $"level {level}, cell texel {cx},{cy}");
            }
        }
    }

    [Fact]
    public void Region_MapsThePicturesCoordinatesIntoItsPlace()
    {
        var region = new AtlasRegion(1, new System.Numerics.Vector4(0.25f, 0.5f, 0.75f, 0.625f), 64, 16);
        Assert.Equal(new System.Numerics.Vector4(0.25f, 0.5f, 0.5f, 0.5625f), region.Map(new System.Numerics.Vector4(0f, 0f, 0.5f, 0.5f)));
    }
}
