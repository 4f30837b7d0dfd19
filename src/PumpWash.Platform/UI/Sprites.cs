using System.Numerics;
using PumpWash.Platform.Rendering;
using static PumpWash.Platform.UI.SpritePainter;

namespace PumpWash.Platform.UI;

/// <summary>
/// The game's built-in sprites, drawn in code the first time they are asked for. Icons are white so a
/// tint colours them; the coin, the water drop and the hand carry their own colours.
/// Names: panel, circle, coin, waterdrop, hand, lock, gear, star, arrow, check, cross, music, sound,
/// restart, bar, glow, confetti.
/// </summary>
public static class Sprites
{
    /// <summary>Where the fingertip of the "hand" sprite is, as a pivot (0..1 from the top left).</summary>
    public static readonly Vector2 HandFingertip = new(0.43f, 0.06f);

    private static readonly Lazy<SpriteSet> builtin = new(Build);

    public static SpriteSet Builtin => builtin.Value;

    private static readonly Color White = Color.White;
    private static readonly Color Ink = Color.FromHex("#2B2D42");

    private static SpriteSet Build()
    {
        var set = new SpriteSet();
        set.Add(new Sprite("panel", Panel(), SpriteBorder.All(48)));
        set.Add(new Sprite("circle", Shape(128, p => Circle(p, new(64, 64), 62))));
        set.Add(new Sprite("coin", Coin()));
        set.Add(new Sprite("waterdrop", WaterDrop()));
        set.Add(new Sprite("hand", Hand()));
        set.Add(new Sprite("lock", Lock()));
        set.Add(new Sprite("gear", Gear()));
        set.Add(new Sprite("star", Shape(128, p => Star(p, new(64, 68), 60, 0.5f) - 2f)));
        set.Add(new Sprite("arrow", Arrow()));
        set.Add(new Sprite("check", Shape(128, p => Union(Segment(p, new(24, 66), new(52, 94), 12), Segment(p, new(52, 94), new(104, 34), 12)))));
        set.Add(new Sprite("cross", Shape(128, p => Union(Segment(p, new(30, 30), new(98, 98), 12), Segment(p, new(98, 30), new(30, 98), 12)))));
        set.Add(new Sprite("music", Music()));
        set.Add(new Sprite("sound", Sound()));
        set.Add(new Sprite("restart", Restart()));
        set.Add(new Sprite("bar", Bar(), new SpriteBorder(24, 24, 24, 24)));
        set.Add(new Sprite("glow", Glow()));
        set.Add(new Sprite("confetti", Confetti()));
        return set;
    }

    private static Image Shape(int size, Func<Vector2, float> sdf)
    {
        var painter = new SpritePainter(size, size);
        painter.Fill(sdf, White);
        return painter.ToImage();
    }

    private static Image Panel()
    {
        var painter = new SpritePainter(128, 128);
        painter.Fill(p => Box(p, new(64, 64), new(63, 63), 40), White);
        return painter.ToImage();
    }

    private static Image Bar()
    {
        var painter = new SpritePainter(96, 48);
        painter.Fill(p => Box(p, new(48, 24), new(47, 23), 23), White);
        return painter.ToImage();
    }

    private static Image Coin()
    {
        var painter = new SpritePainter(128, 128);
        var c = new Vector2(64, 64);
        painter.Fill(p => Circle(p, c, 62), Color.FromHex("#B8741A"));
        painter.Fill(p => Circle(p, c, 55), p => Color.Lerp(Color.FromHex("#FFE27A"), Color.FromHex("#F5A623"), Math.Clamp((p.Y - 10f) / 108f, 0f, 1f)));
        painter.Fill(p => Ring(p, c, 42, 3f), Color.FromHex("#D98C1E"));
        painter.Fill(p => Star(p, new(64, 67), 26, 0.5f), Color.FromHex("#FFF3B0"));
        // Shine: a soft crescent at the top left.
        painter.Fill(p => Subtract(Circle(p, c, 50), Circle(p, c + new Vector2(9, 9), 50)), new Color(1f, 1f, 1f, 0.7f));
        return painter.ToImage();
    }

    private static Image WaterDrop()
    {
        var painter = new SpritePainter(128, 128);
        var centre = new Vector2(64, 80);
        const float radius = 40f;
        var tip = new Vector2(64, 6);
        var d = Vector2.Distance(tip, centre);
        var alpha = MathF.Asin(radius / d);
        var along = MathF.Sqrt(d * d - radius * radius);
        var down = Vector2.Normalize(centre - tip);
        Vector2 Tangent(float sign)
        {
            var cos = MathF.Cos(alpha);
            var sin = MathF.Sin(alpha) * sign;
            var dir = new Vector2(down.X * cos - down.Y * sin, down.X * sin + down.Y * cos);
            return tip + dir * along;
        }
        var left = Tangent(1f);
        var right = Tangent(-1f);
        float Drop(Vector2 p) => Union(Circle(p, centre, radius), Triangle(p, tip, left, right));
        painter.Fill(p => Drop(p) - 2f, Color.FromHex("#1565C0"));
        painter.Fill(p => Drop(p) + 4f, p => Color.Lerp(Color.FromHex("#7FD3FF"), Color.FromHex("#1E88E5"), Math.Clamp((p.Y - 10f) / 110f, 0f, 1f)));
        painter.Fill(p => Box(Rotate(p, new(46, 84), 25f), new(46, 84), new(7, 15), 7), new Color(1f, 1f, 1f, 0.85f));
        painter.Fill(p => Circle(p, new(50, 58), 5), new Color(1f, 1f, 1f, 0.85f));
        return painter.ToImage();
    }

    private static Image Hand()
    {
        // A pointing hand, index finger up; each part is outlined on its own so the fingers read apart.
        var painter = new SpritePainter(256, 256);
        const float outline = 9f;
        var skin = White;
        void Part(Func<Vector2, float> sdf)
        {
            painter.Fill(p => sdf(p) - outline, Ink);
            painter.Fill(sdf, skin);
        }
        Part(p => Box(p, new(130, 228), new(50, 14), 6));                                   // cuff
        Part(p => Box(p, new(130, 176), new(58, 46), 30));                                  // palm
        Part(p => Segment(p, new(78, 184), new(58, 142), 17));                              // thumb
        Part(p => Segment(p, new(142, 140), new(176, 140), 17));                            // folded fingers
        Part(p => Segment(p, new(148, 166), new(180, 168), 16));
        Part(p => Segment(p, new(110, 36), new(110, 150), 22));                              // index finger
        painter.Fill(p => Box(p, new(130, 228), new(41, 5), 4), Color.FromHex("#7FC8F8"));  // cuff band
        return painter.ToImage();
    }

    private static Image Lock()
    {
        var painter = new SpritePainter(128, 128);
        painter.Fill(p => Intersect(Ring(p, new(64, 52), 28, 8), p.Y - 60f), White);
        painter.Fill(p => Segment(p, new(36, 52), new(36, 66), 8), White);
        painter.Fill(p => Segment(p, new(92, 52), new(92, 66), 8), White);
        painter.Fill(p => Subtract(Box(p, new(64, 88), new(42, 32), 10),
            Union(Circle(p, new(64, 82), 9), Box(p, new(64, 96), new(4, 12), 3))), White);
        return painter.ToImage();
    }

    private static Image Gear()
    {
        var painter = new SpritePainter(128, 128);
        var c = new Vector2(64, 64);
        painter.Fill(p =>
        {
            var q = p - c;
            var sector = MathF.Tau / 8f;
            var a = MathF.Atan2(q.Y, q.X);
            a -= sector * MathF.Round(a / sector);
            var local = new Vector2(MathF.Cos(a), MathF.Sin(a)) * q.Length();
            var tooth = Box(local, new(47, 0), new(12, 10), 4);
            return Subtract(Union(Circle(p, c, 44), tooth), Circle(p, c, 17));
        }, White);
        return painter.ToImage();
    }

    private static Image Arrow()
    {
        var painter = new SpritePainter(128, 128);
        painter.Fill(p => Union(Box(p, new(48, 64), new(32, 12), 6),
            Triangle(p, new(70, 24), new(118, 64), new(70, 104)) - 3f), White);
        return painter.ToImage();
    }

    private static Image Music()
    {
        var painter = new SpritePainter(128, 128);
        float Head(Vector2 p, Vector2 c) => Box(Rotate(p, c, -20f), c, new(17, 12), 12);
        painter.Fill(p => Union(Union(Head(p, new(38, 98)), Head(p, new(92, 88))),
            Union(Union(Box(p, new(51, 62), new(5, 38), 2), Box(p, new(105, 52), new(5, 38), 2)),
                  Segment(p, new(51, 28), new(105, 18), 8))), White);
        return painter.ToImage();
    }

    private static Image Sound()
    {
        var painter = new SpritePainter(128, 128);
        painter.Fill(p => Union(Box(p, new(26, 64), new(14, 16), 3),
            Triangle(p, new(30, 64), new(68, 26), new(68, 102)) - 2f), White);
        painter.Fill(p => Intersect(Ring(p, new(64, 64), 22, 5), 78f - p.X), White);
        painter.Fill(p => Intersect(Ring(p, new(64, 64), 42, 5), 82f - p.X), White);
        return painter.ToImage();
    }

    private static Image Restart()
    {
        var painter = new SpritePainter(128, 128);
        var c = new Vector2(64, 66);
        // A ring open at the top right, with an arrow head at the gap's end.
        painter.Fill(p =>
        {
            var ring = Ring(p, c, 38, 8);
            var gap = Triangle(p, c, new(c.X + 10, -40), new(c.X + 90, c.Y - 10));
            return Subtract(ring, gap);
        }, White);
        painter.Fill(p => Triangle(p, new(64, 8), new(90, 28), new(62, 48)) - 3f, White);
        return painter.ToImage();
    }

    private static Image Glow()
    {
        var painter = new SpritePainter(128, 128);
        painter.Soft(p =>
        {
            var t = 1f - Vector2.Distance(p, new(64, 64)) / 64f;
            return t <= 0f ? 0f : MathF.Pow(t, 1.6f);
        }, White);
        return painter.ToImage();
    }

    private static Image Confetti()
    {
        var painter = new SpritePainter(48, 72);
        painter.Fill(p => Box(p, new(24, 36), new(20, 32), 6), White);
        return painter.ToImage();
    }

    private static Vector2 Rotate(Vector2 p, Vector2 centre, float degrees)
    {
        var r = degrees * MathF.PI / 180f;
        var q = p - centre;
        var cos = MathF.Cos(r);
        var sin = MathF.Sin(r);
        return centre + new Vector2(q.X * cos - q.Y * sin, q.X * sin + q.Y * cos);
    }
}
