using System.Numerics;
using PumpWash.Platform.UI;
using Raylib_cs;

namespace PumpWash.Desktop;

/// <summary>Where a picture lies in a texture: its texture, its corners as texture coordinates, and its size in texels.</summary>
internal readonly record struct AtlasRegion(uint Texture, Vector4 Uv, int Width, int Height)
{
    /// <summary>Coordinates over the picture (left, top, right, bottom, 0 to 1) as coordinates of its texture.</summary>
    public Vector4 Map(Vector4 uv)
    {
        var w = Uv.Z - Uv.X;
        var h = Uv.W - Uv.Y;
        return new Vector4(Uv.X + uv.X * w, Uv.Y + uv.Y * h, Uv.X + uv.Z * w, Uv.Y + uv.W * h);
    }
}

/// <summary>
/// One texture for everything the UI draws: the font's atlas at its top, a white cell for plain
/// rectangles, and every sprite, put in as the atlas is made or the first time it shows. The UI's quads
/// then share one texture and one shader, so a frame's UI is a draw per layer: a software driver spends
/// most of a UI draw on the state change before it. Each sprite sits in a cell of its own, aligned so that the cell's smaller levels are
/// its own; the chain stops at the alignment's level. At every level the sprite's own level lies in the
/// cell with its edge texels repeated around it, which is what clamping read from a texture of its own.
/// A sprite that finds no room keeps a texture of its own.
/// </summary>
internal sealed unsafe class UiAtlas
{
    /// <summary>Levels in all: down to a 32nd, where a cell still has texels of its own.</summary>
    public const int Levels = 6;
    public const int Align = 1 << (Levels - 1);
    // Room around a sprite for its repeated edge texels: at least one at the last level.
    public const int Gutter = Align;
    private const int WhiteCell = Align;

    private readonly Dictionary<Sprite, AtlasRegion> regions = new();
    private readonly List<Texture2D> ownTextures = new();
    private AtlasShelves? shelves;
    private Texture2D texture;

    /// <summary>The white cell's centre, for a rectangle of plain colour.</summary>
    public AtlasRegion White { get; private set; }

    /// <summary>
    /// Makes the texture: the font's RGBA atlas (<paramref name="fontHeight"/> rows of
    /// <paramref name="fontWidth"/>, or none) at its top and room for sprites below. Needs an open window.
    /// </summary>
    public Texture2D Create(byte[]? fontPixels, int fontWidth, int fontHeight)
    {
        if (texture.Id != 0) throw new InvalidOperationException("The UI atlas is made once.");
        var width = Math.Max(1024, AtlasShelves.RoundUp(fontWidth, Align));
        var spriteTop = AtlasShelves.RoundUp(fontHeight, Align);
        // Sprites take the room a square atlas of the font's width leaves below it, and at least 512 rows.
        var height = Math.Max(width, spriteTop + 512);
        var top = new byte[width * height * 4];
        if (fontPixels != null)
            for (var row = 0; row < fontHeight; row++)
                Buffer.BlockCopy(fontPixels, row * fontWidth * 4, top, row * width * 4, fontWidth * 4);
        // The white cell, first of the sprites' room.
        for (var row = 0; row < WhiteCell; row++)
            top.AsSpan(((spriteTop + row) * width) * 4, WhiteCell * 4).Fill(255);
        texture = MipChain.Load(top, width, height, out _, Levels);
        GlTextureLevels.LimitLevels(texture.Id, Levels - 1);
        Raylib.SetTextureFilter(texture, GlInfo.MipmappedFilter);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        var centre = new Vector2((WhiteCell * 0.5f) / width, (spriteTop + WhiteCell * 0.5f) / height);
        White = new AtlasRegion(texture.Id, new Vector4(centre, centre.X, centre.Y), 1, 1);
        shelves = new AtlasShelves(0, spriteTop, width, height - spriteTop, Align);
        shelves.TryPlace(WhiteCell, WhiteCell, out _, out _);
        return texture;
    }

    /// <summary>Where a sprite lies, put there the first time it is asked for.</summary>
    public AtlasRegion Of(Sprite sprite)
    {
        if (regions.TryGetValue(sprite, out var region)) return region;
        var image = sprite.Image;
        int w = image.Width, h = image.Height;
        var cellWidth = AtlasShelves.RoundUp(w + 2 * Gutter, Align);
        var cellHeight = AtlasShelves.RoundUp(h + 2 * Gutter, Align);
        if (shelves != null && GlTextureLevels.Available && shelves.TryPlace(cellWidth, cellHeight, out var x, out var y))
        {
            var cells = CellLevels(image.Pixels, w, h, cellWidth, cellHeight);
            for (var level = 0; level < Levels; level++)
                fixed (byte* data = cells[level])
                    GlTextureLevels.Write(texture.Id, level, x >> level, y >> level, cellWidth >> level, cellHeight >> level, data);
            float tw = texture.Width, th = texture.Height;
            region = new AtlasRegion(texture.Id,
                new Vector4((x + Gutter) / tw, (y + Gutter) / th, (x + Gutter + w) / tw, (y + Gutter + h) / th), w, h);
        }
        else
        {
            var own = MipChain.Load(image.Pixels, w, h, out _);
            Raylib.SetTextureFilter(own, GlInfo.MipmappedFilter);
            Raylib.SetTextureWrap(own, TextureWrap.Clamp);
            ownTextures.Add(own);
            region = new AtlasRegion(own.Id, new Vector4(0f, 0f, 1f, 1f), w, h);
        }
        regions[sprite] = region;
        return region;
    }

    /// <summary>
    /// A sprite's cell at each level: the sprite's own level, <see cref="Gutter"/> texels of the top level
    /// from the cell's top left, with its edge texels repeated to the cell's edges.
    /// </summary>
    internal static byte[][] CellLevels(byte[] pixels, int width, int height, int cellWidth, int cellHeight)
    {
        var chain = new MipChain(pixels, width, height, Levels);
        var cells = new byte[Levels][];
        for (var level = 0; level < Levels; level++)
        {
            var levelPixels = level == 0 ? pixels : chain.Level(level);
            int w = Math.Max(1, width >> level), h = Math.Max(1, height >> level);
            cells[level] = Cell(levelPixels, w, h, Gutter >> level, cellWidth >> level, cellHeight >> level);
        }
        return cells;
    }

    /// <summary>
    /// An RGBA picture in a cell (<paramref name="gutter"/> texels from its top left), the
    /// cell's other texels a copy of the picture's nearest edge texel.
    /// </summary>
    internal static byte[] Cell(byte[] pixels, int width, int height, int gutter, int cellWidth, int cellHeight)
    {
        var cell = new byte[cellWidth * cellHeight * 4];
        for (var cy = 0; cy < cellHeight; cy++)
        {
            var sy = Math.Clamp(cy - gutter, 0, height - 1);
            var row = cell.AsSpan(cy * cellWidth * 4, cellWidth * 4);
            var source = pixels.AsSpan(sy * width * 4, width * 4);
            source.CopyTo(row.Slice(gutter * 4));
            var first = source[..4];
            var last = source.Slice((width - 1) * 4, 4);
            for (var cx = 0; cx < gutter; cx++) first.CopyTo(row.Slice(cx * 4));
            for (var cx = gutter + width; cx < cellWidth; cx++) last.CopyTo(row.Slice(cx * 4));
        }
        return cell;
    }

    public void Unload()
    {
        if (texture.Id != 0) Raylib.UnloadTexture(texture);
        foreach (var own in ownTextures) Raylib.UnloadTexture(own);
        texture = default;
        ownTextures.Clear();
        regions.Clear();
        shelves = null;
    }
}
