using System.Numerics;
using PumpWash.Platform.Rendering;

namespace PumpWash.Platform.UI;

/// <summary>
/// Paints anti-aliased shapes given as signed distance functions (negative inside, in pixels) into an
/// RGBA picture, layer over layer. Fully transparent pixels take the first layer's colour, so filtered
/// and mipmapped textures show no dark fringe at the edges.
/// </summary>
public sealed class SpritePainter
{
    private readonly int width;
    private readonly int height;
    private readonly Vector4[] premultiplied;
    private Color? bleed;

    public SpritePainter(int width, int height)
    {
        this.width = width;
        this.height = height;
        premultiplied = new Vector4[width * height];
    }

    public int Width => width;
    public int Height => height;

    /// <summary>Paints a shape in one colour.</summary>
    public void Fill(Func<Vector2, float> sdf, Color color) => Fill(sdf, _ => color);

    /// <summary>Paints a shape whose colour varies over the picture.</summary>
    public void Fill(Func<Vector2, float> sdf, Func<Vector2, Color> color)
    {
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var coverage = Math.Clamp(0.5f - sdf(p), 0f, 1f);
                if (coverage <= 0f) continue;
                var c = color(p);
                bleed ??= c;
                var a = c.A * coverage;
                ref var dst = ref premultiplied[y * width + x];
                dst = new Vector4(c.R * a, c.G * a, c.B * a, a) + dst * (1f - a);
            }
        }
    }

    /// <summary>Paints a soft shape: the alpha is given directly (0..1) per point.</summary>
    public void Soft(Func<Vector2, float> alpha, Color color)
    {
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var a = Math.Clamp(alpha(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f) * color.A;
                if (a <= 0f) continue;
                bleed ??= color;
                ref var dst = ref premultiplied[y * width + x];
                dst = new Vector4(color.R * a, color.G * a, color.B * a, a) + dst * (1f - a);
            }
        }
    }

    public Image ToImage()
    {
        var image = new Image(width, height);
        var px = image.Pixels;
        var b = bleed ?? Color.White;
        for (var i = 0; i < premultiplied.Length; i++)
        {
            var v = premultiplied[i];
            Color c = v.W <= 1e-4f ? b.WithAlpha(0f) : new Color(v.X / v.W, v.Y / v.W, v.Z / v.W, v.W);
            px[i * 4] = c.R8;
            px[i * 4 + 1] = c.G8;
            px[i * 4 + 2] = c.B8;
            px[i * 4 + 3] = c.A8;
        }
        return image;
    }

    // ---- distance functions (pixels, negative inside) ------------------------------------------

    public static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    public static float Box(Vector2 p, Vector2 centre, Vector2 halfSize, float cornerRadius)
    {
        var q = Vector2.Abs(p - centre) - halfSize + new Vector2(cornerRadius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - cornerRadius;
    }

    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float radius)
    {
        var pa = p - a;
        var ba = b - a;
        var h = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(1e-6f, ba.LengthSquared()), 0f, 1f);
        return (pa - ba * h).Length() - radius;
    }

    public static float Triangle(Vector2 p, Vector2 p0, Vector2 p1, Vector2 p2)
    {
        var e0 = p1 - p0; var e1 = p2 - p1; var e2 = p0 - p2;
        var v0 = p - p0; var v1 = p - p1; var v2 = p - p2;
        var pq0 = v0 - e0 * Math.Clamp(Vector2.Dot(v0, e0) / Vector2.Dot(e0, e0), 0f, 1f);
        var pq1 = v1 - e1 * Math.Clamp(Vector2.Dot(v1, e1) / Vector2.Dot(e1, e1), 0f, 1f);
        var pq2 = v2 - e2 * Math.Clamp(Vector2.Dot(v2, e2) / Vector2.Dot(e2, e2), 0f, 1f);
        var s = MathF.Sign(e0.X * e2.Y - e0.Y * e2.X);
        var d0 = new Vector2(pq0.LengthSquared(), s * (v0.X * e0.Y - v0.Y * e0.X));
        var d1 = new Vector2(pq1.LengthSquared(), s * (v1.X * e1.Y - v1.Y * e1.X));
        var d2 = new Vector2(pq2.LengthSquared(), s * (v2.X * e2.Y - v2.Y * e2.X));
        var d = Vector2.Min(Vector2.Min(d0, d1), d2);
        return -MathF.Sqrt(d.X) * MathF.Sign(d.Y);
    }

    /// <summary>A five-pointed star with its first point up; <paramref name="innerRatio"/> sets how deep the notches are.</summary>
    public static float Star(Vector2 p, Vector2 centre, float radius, float innerRatio)
    {
        // Fold into one fifth of the star, then measure to the edge from a point to a notch.
        var q = p - centre;
        var angle = MathF.Atan2(q.X, -q.Y);
        var sector = MathF.Tau / 5f;
        var a = angle - sector * MathF.Round(angle / sector);
        var len = q.Length();
        var local = new Vector2(MathF.Abs(MathF.Sin(a)) * len, MathF.Cos(a) * len);
        var tip = new Vector2(0f, radius);
        var notch = new Vector2(MathF.Sin(sector / 2f), MathF.Cos(sector / 2f)) * (radius * innerRatio);
        var edge = notch - tip;
        var h = Math.Clamp(Vector2.Dot(local - tip, edge) / edge.LengthSquared(), 0f, 1f);
        var dist = (local - tip - edge * h).Length();
        var cross = edge.X * (local.Y - tip.Y) - edge.Y * (local.X - tip.X);
        return cross < 0f ? -dist : dist;
    }

    public static float Ring(Vector2 p, Vector2 centre, float radius, float halfThickness) =>
        MathF.Abs(Vector2.Distance(p, centre) - radius) - halfThickness;

    public static float Union(float a, float b) => MathF.Min(a, b);

    public static float Subtract(float a, float b) => MathF.Max(a, -b);

    public static float Intersect(float a, float b) => MathF.Max(a, b);

    /// <summary>Turns a sample point about <paramref name="centre"/> by <paramref name="degrees"/>, to draw a shape turned the other way.</summary>
    public static Vector2 Rotate(Vector2 p, Vector2 centre, float degrees)
    {
        var r = degrees * MathF.PI / 180f;
        var q = p - centre;
        var cos = MathF.Cos(r);
        var sin = MathF.Sin(r);
        return centre + new Vector2(q.X * cos - q.Y * sin, q.X * sin + q.Y * cos);
    }
}
