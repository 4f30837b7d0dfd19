using System.Numerics;
using PumpWash.Platform.UI;
using RColor = Raylib_cs.Color;
using PImage = PumpWash.Platform.Rendering.Image;

namespace PumpWash.Desktop;

/// <summary>
/// Icons in outlined text, each drawn with its outline as one picture: the icon over eight copies of it
/// shifted around it in the outline's colour, put together once for each icon, outline width (in the
/// icon's texels, to a quarter texel) and colour. Drawn as eight more quads every frame, the outlines of
/// a board's price labels were about a seventh of the UI's pixels and most of its triangles.
/// </summary>
internal sealed class IconOutlines
{
    /// <summary>Pictures made at most: a label whose outline kept changing against its icon's size would otherwise fill the atlas.</summary>
    public const int Limit = 64;

    private readonly Dictionary<(Sprite Icon, int Quarters, uint Color), (Sprite Outlined, int Pad)> made = new();

    /// <summary>Whether more pictures may be made; otherwise icons are outlined by copies as they are drawn.</summary>
    public bool HasRoom => made.Count < Limit;

    /// <summary>
    /// The icon over its outline <paramref name="width"/> of its texels wide, in <paramref name="outline"/>
    /// (its alpha as it stands unfaded); <paramref name="pad"/> is how many texels it gained on each side.
    /// </summary>
    public Sprite Of(Sprite icon, float width, RColor outline, out int pad)
    {
        var quarters = Math.Max(0, (int)MathF.Round(width * 4f));
        var color = (uint)(outline.R << 24 | outline.G << 16 | outline.B << 8 | outline.A);
        if (!made.TryGetValue((icon, quarters, color), out var entry))
        {
            var image = Compose(icon.Image, quarters / 4f, outline, out var gained);
            entry = (new Sprite(icon.Name + " outlined", image), gained);
            made[(icon, quarters, color)] = entry;
        }
        pad = entry.Pad;
        return entry.Outlined;
    }

    /// <summary>
    /// What the icon drawn over its eight shifted copies shows: each copy is the icon times the outline's
    /// colour, read between texels where its shift falls between them, and laid over the ones before.
    /// </summary>
    internal static PImage Compose(PImage icon, float width, RColor outline, out int pad)
    {
        int w = icon.Width, h = icon.Height;
        pad = (int)MathF.Ceiling(width) + 1;
        int ow = w + 2 * pad, oh = h + 2 * pad;
        var source = icon.Pixels;
        var result = new byte[ow * oh * 4];
        var shifts = new Vector2[8];
        for (var s = 0; s < 8; s++)
        {
            var angle = s * MathF.Tau / 8;
            shifts[s] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * width;
        }
        var tint = new Vector4(outline.R, outline.G, outline.B, outline.A) / 255f;
        for (var y = 0; y < oh; y++)
        for (var x = 0; x < ow; x++)
        {
            // This texel's centre in the icon's texels, and what lies over it: premultiplied colour and alpha.
            var centre = new Vector2(x - pad + 0.5f, y - pad + 0.5f);
            var colour = Vector3.Zero;
            var alpha = 0f;
            for (var s = 0; s < 8; s++)
            {
                var at = centre - shifts[s];
                // A copy covers only its own rectangle.
                if (at.X < 0f || at.Y < 0f || at.X > w || at.Y > h) continue;
                var texel = Bilinear(source, w, h, at) * tint;
                colour = new Vector3(texel.X, texel.Y, texel.Z) * texel.W + colour * (1f - texel.W);
                alpha = texel.W + alpha * (1f - texel.W);
            }
            int ix = x - pad, iy = y - pad;
            if (ix >= 0 && iy >= 0 && ix < w && iy < h)
            {
                var i = (iy * w + ix) * 4;
                var a = source[i + 3] / 255f;
                colour = new Vector3(source[i], source[i + 1], source[i + 2]) / 255f * a + colour * (1f - a);
                alpha = a + alpha * (1f - a);
            }
            var o = (y * ow + x) * 4;
            if (alpha <= 0f) continue;
            var straight = colour / alpha;
            result[o] = ToByte(straight.X);
            result[o + 1] = ToByte(straight.Y);
            result[o + 2] = ToByte(straight.Z);
            result[o + 3] = ToByte(alpha);
        }
        return new PImage(ow, oh, result);
    }

    // A read between texel centres, clamped at the edges as the icon's texture is.
    private static Vector4 Bilinear(byte[] pixels, int w, int h, Vector2 at)
    {
        var tx = at.X - 0.5f;
        var ty = at.Y - 0.5f;
        var x0 = (int)MathF.Floor(tx);
        var y0 = (int)MathF.Floor(ty);
        float fx = tx - x0, fy = ty - y0;
        var top = Vector4.Lerp(Texel(pixels, w, h, x0, y0), Texel(pixels, w, h, x0 + 1, y0), fx);
        var bottom = Vector4.Lerp(Texel(pixels, w, h, x0, y0 + 1), Texel(pixels, w, h, x0 + 1, y0 + 1), fx);
        return Vector4.Lerp(top, bottom, fy);
    }

    private static Vector4 Texel(byte[] pixels, int w, int h, int x, int y)
    {
        var i = (Math.Clamp(y, 0, h - 1) * w + Math.Clamp(x, 0, w - 1)) * 4;
        return new Vector4(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) / 255f;
    }

    private static byte ToByte(float value) => (byte)Math.Clamp((int)(value * 255f + 0.5f), 0, 255);
}
