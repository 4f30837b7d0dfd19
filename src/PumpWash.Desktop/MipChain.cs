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
            target?.Upload(i + 1, dst, dw, x0, y0, x1 - x0 + 1, y1 - y0 + 1);
            source = dst;
            sw = dw;
            sh = dh;
        }
    }
}
