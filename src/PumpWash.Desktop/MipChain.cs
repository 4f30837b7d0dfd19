using Raylib_cs;

namespace PumpWash.Desktop;

/// <summary>
/// The smaller levels of a changing RGBA texture, kept on the CPU: each texel is the average of the 2x2
/// block under it, as the driver builds them. A changed rectangle is carried down level by level.
/// </summary>
internal sealed class MipChain
{
    private readonly byte[][] levels; // levels[0] is level 1
    private readonly int[] widths;
    private readonly int[] heights;

    /// <summary>
    /// A new GPU texture of an RGBA picture with its whole chain, averaged here: the driver's own build
    /// costs a software driver about 3 ms a texture, whatever its size. The chain stops after
    /// <paramref name="levels"/> levels when given.
    /// </summary>
    public static unsafe Texture2D Load(byte[] pixels, int width, int height, out MipChain chain, int levels = 0)
    {
        var full = FullLevelCount(width, height);
        chain = new MipChain(pixels, width, height, levels > 0 ? Math.Min(levels, full) : full);
        var packed = chain.Packed(pixels);
        fixed (byte* data = packed)
        {
            var image = new Image
            {
                Data = data,
                Width = width,
                Height = height,
                Mipmaps = chain.LevelCount,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            return Raylib.LoadTextureFromImage(image);
        }
    }

    public MipChain(byte[] top, int width, int height, int levelCount)
    {
        var count = Math.Max(0, levelCount - 1);
        levels = new byte[count][];
        widths = new int[count];
        heights = new int[count];
        int w = width, h = height;
        for (var i = 0; i < count; i++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            widths[i] = w;
            heights[i] = h;
            levels[i] = new byte[w * h * 4];
        }
        TopWidth = width;
        TopHeight = height;
        Update(top, 0, 0, width, height, null);
    }

    public int TopWidth { get; }
    public int TopHeight { get; }

    /// <summary>Levels in all, the top one included.</summary>
    public int LevelCount => levels.Length + 1;

    /// <summary>How many levels a full chain has, down to 1x1: what the driver makes for a texture of this size.</summary>
    public static int FullLevelCount(int width, int height)
    {
        var count = 1;
        for (var side = Math.Max(width, height); side > 1; side >>= 1) count++;
        return count;
    }

    /// <summary>The top level and every smaller one after it in one array, the layout a texture with its levels is loaded from.</summary>
    public byte[] Packed(byte[] top)
    {
        var size = TopWidth * TopHeight * 4;
        for (var i = 0; i < levels.Length; i++) size += levels[i].Length;
        var packed = new byte[size];
        Buffer.BlockCopy(top, 0, packed, 0, TopWidth * TopHeight * 4);
        var offset = TopWidth * TopHeight * 4;
        for (var i = 0; i < levels.Length; i++)
        {
            Buffer.BlockCopy(levels[i], 0, packed, offset, levels[i].Length);
            offset += levels[i].Length;
        }
        return packed;
    }

    /// <summary>Level <paramref name="level"/> (1 and up) as RGBA rows.</summary>
    public byte[] Level(int level) => levels[level - 1];

    /// <summary>Rebuilds the texels of every level under a changed rectangle of the top level and, given a target, sends them.</summary>
    public void Update(byte[] top, int x, int y, int w, int h, GpuTexture? target)
    {
        var source = top;
        int sw = TopWidth, sh = TopHeight;
        int x0 = x, y0 = y, x1 = x + w - 1, y1 = y + h - 1;
        for (var i = 0; i < levels.Length; i++)
        {
            int dw = widths[i], dh = heights[i];
            x0 >>= 1; y0 >>= 1;
            x1 = Math.Min(dw - 1, x1 >> 1);
            y1 = Math.Min(dh - 1, y1 >> 1);
            var dst = levels[i];
            if ((sw & 1) == 0 && (sh & 1) == 0) HalveEven(source, sw, dst, dw, x0, y0, x1, y1);
            else HalveClamped(source, sw, sh, dst, dw, x0, y0, x1, y1);
            target?.Upload(i + 1, dst, dw, x0, y0, x1 - x0 + 1, y1 - y0 + 1);
            source = dst;
            sw = dw;
            sh = dh;
        }
    }

    // Even sides: every 2x2 block lies inside the level above, so no texel needs its index clamped.
    // Four channels of one texel are summed side by side in one loop step (a new object's levels are
    // built in the frame it first shows).
    private static unsafe void HalveEven(byte[] source, int sw, byte[] dst, int dw, int x0, int y0, int x1, int y1)
    {
        var rowBytes = sw * 4;
        fixed (byte* src = source, dest = dst)
        {
            for (var ty = y0; ty <= y1; ty++)
            {
                var top = src + ty * 2 * rowBytes + x0 * 8;
                var bottom = top + rowBytes;
                var o = dest + (ty * dw + x0) * 4;
                for (var tx = x0; tx <= x1; tx++)
                {
                    o[0] = (byte)((top[0] + top[4] + bottom[0] + bottom[4] + 2) >> 2);
                    o[1] = (byte)((top[1] + top[5] + bottom[1] + bottom[5] + 2) >> 2);
                    o[2] = (byte)((top[2] + top[6] + bottom[2] + bottom[6] + 2) >> 2);
                    o[3] = (byte)((top[3] + top[7] + bottom[3] + bottom[7] + 2) >> 2);
                    top += 8;
                    bottom += 8;
                    o += 4;
                }
            }
        }
    }

    private static void HalveClamped(byte[] source, int sw, int sh, byte[] dst, int dw, int x0, int y0, int x1, int y1)
    {
        for (var ty = y0; ty <= y1; ty++)
        {
            var sy0 = Math.Min(sh - 1, ty * 2);
            var sy1 = Math.Min(sh - 1, ty * 2 + 1);
            for (var tx = x0; tx <= x1; tx++)
            {
                var sx0 = Math.Min(sw - 1, tx * 2);
                var sx1 = Math.Min(sw - 1, tx * 2 + 1);
                int a = (sy0 * sw + sx0) * 4, b = (sy0 * sw + sx1) * 4, c = (sy1 * sw + sx0) * 4, d = (sy1 * sw + sx1) * 4;
                var o = (ty * dw + tx) * 4;
                for (var k = 0; k < 4; k++)
                    dst[o + k] = (byte)((source[a + k] + source[b + k] + source[c + k] + source[d + k] + 2) >> 2);
            }
        }
    }
}
