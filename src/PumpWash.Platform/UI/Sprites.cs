/*
 * Draws the built-in icons from distance functions and shares them through one published
 * SpriteSet. Reading Builtin for the first time, or calling Add, leads to Publish, which under the
 * lock copies the current set (or the one Build draws when there is none), adds the new sprites
 * and swaps the reference. Build paints its pictures through a SpritePainter, in white on a
 * transparent ground. A caller that keeps a set does not see later additions; it has to read
 * Builtin again.
 */
using System.Numerics;
using PumpWash.Platform.Rendering;
using static PumpWash.Platform.UI.SpritePainter;

namespace PumpWash.Platform.UI;

/// <summary>
/// The sprites images and text find by name: the engine's own shapes and white icons (a tint colours
/// them), drawn in code the first time they are asked for, and whatever the game adds with
/// <see cref="Add"/> before it builds its screens.
/// Names: panel, circle, lock, gear, star, arrow, check, cross, music, sound, restart, bar, glow, confetti.
/// </summary>
public static class Sprites
{
    private static readonly object gate = new();
    // Replaced whole when sprites are added and never changed once published, so the renderer and
    // scenes on other threads read it without a lock.
    private static SpriteSet? builtin;

    private static readonly Color White = Color.White;

    public static SpriteSet Builtin => Volatile.Read(ref builtin) ?? Publish(Array.Empty<Sprite>());

    /// <summary>Adds sprites (a name already there is replaced); labels and images made afterwards find them.</summary>
    public static void Add(IReadOnlyList<Sprite> sprites)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        Publish(sprites);
    }

    private static SpriteSet Publish(IReadOnlyList<Sprite> added)
    {
        lock (gate)
        {
            // Threads that race to the first read queue at the lock; the later ones find the
            // finished set here instead of drawing it again.
            if (builtin != null && added.Count == 0) return builtin;
            var set = new SpriteSet();
            var old = builtin ?? Build();
            // Old sprites go in first so that an added one wins: adding "star" drops the drawn
            // star. A null entry throws before the write below, which leaves the published set as
            // it was.
            for (var i = 0; i < old.All.Count; i++) set.Add(old.All[i]);
            for (var i = 0; i < added.Count; i++) set.Add(added[i]);
            Volatile.Write(ref builtin, set);
            return set;
        }
    }

    private static SpriteSet Build()
    {
        var set = new SpriteSet();
        // The corner curves end 1 + 40 = 41 pixels in, so insets of 48 keep them whole and leave
        // 128 - 96 = 32 pixels to stretch.
        set.Add(new Sprite("panel", Panel(), SpriteBorder.All(48)));
        set.Add(new Sprite("circle", Shape(128, p => Circle(p, new(64, 64), 62))));
        set.Add(new Sprite("lock", Lock()));
        set.Add(new Sprite("gear", Gear()));
        // Taking 2 off the distance grows the star by 2 pixels and rounds its points. The centre
        // sits at 68, below the middle, because the star reaches 60 up but only about 49 down.
        set.Add(new Sprite("star", Shape(128, p => Star(p, new(64, 68), 60, 0.5f) - 2f)));
        set.Add(new Sprite("arrow", Arrow()));
        set.Add(new Sprite("check", Shape(128, p => Union(Segment(p, new(24, 66), new(52, 94), 12), Segment(p, new(52, 94), new(104, 34), 12)))));
        set.Add(new Sprite("cross", Shape(128, p => Union(Segment(p, new(30, 30), new(98, 98), 12), Segment(p, new(98, 30), new(30, 98), 12)))));
        set.Add(new Sprite("music", Music()));
        set.Add(new Sprite("sound", Sound()));
        set.Add(new Sprite("restart", Restart()));
        // Top and bottom insets add up to the full height of 48, so no middle rows are left; the
        // 96 - 48 = 48 middle columns stretch.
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

    private static Image Lock()
    {
        var painter = new SpritePainter(128, 128);
        painter.Fill(p => Intersect(Ring(p, new(64, 52), 28, 8), p.Y - 60f), White);
        painter.Fill(p => Segment(p, new(36, 52), new(36, 66), 8), White);
        painter.Fill(p => Segment(p, new(92, 52), new(92, 66), 8), White);
        // A later layer cannot erase an earlier one, so the keyhole is cut out of the body's
        // distance before it is filled.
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
            // Folds the angle into the nearest of eight 45 degree sectors, so one tooth on the x
            // axis appears eight times: 100 degrees becomes 100 - 2 * 45 = 10.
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
        // Turning the sample about the head's own centre tilts the head without moving it; a
        // corner radius equal to the half height makes its ends round.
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
        // The second distance is negative where x is above 78, which leaves just the right-hand
        // arc of the ring.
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
        // Painted as its own layer, so the gap cut from the ring does not bite into the arrow
        // head.
        painter.Fill(p => Triangle(p, new(64, 8), new(90, 28), new(62, 48)) - 3f, White);
        return painter.ToImage();
    }

    private static Image Glow()
    {
        var painter = new SpritePainter(128, 128);
        painter.Soft(p =>
        {
            var t = 1f - Vector2.Distance(p, new(64, 64)) / 64f;
            // Returns before the power, since a negative base with a fractional exponent gives
            // NaN. Halfway out, at 32 pixels, t is 0.5 and the alpha about 0.33.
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
}
