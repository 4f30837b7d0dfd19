using System.Numerics;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.UI;
using static PumpWash.Platform.UI.SpritePainter;

namespace PumpWash.Content;

/// <summary>
/// The game's own sprites, drawn in code: the coin, the water drop and the pointing hand, in their own
/// colours. <see cref="Register"/> hands them to the engine's sprite set, where images and text find
/// them by name; the game does so before it builds its screens.
/// </summary>
public static class GameSprites
{
    /// <summary>Where the fingertip of the "hand" sprite is, as a pivot (0..1 from the top left).</summary>
    public static readonly Vector2 HandFingertip = new(0.43f, 0.06f);

    private static readonly Color White = Color.White;
    private static readonly Color Ink = Color.FromHex("#2B2D42");

    // Painted and added once, whichever game or test starts first.
    private static readonly Lazy<bool> registered = new(() =>
    {
        Sprites.Add(new[] { new Sprite("coin", Coin()), new Sprite("waterdrop", WaterDrop()), new Sprite("hand", Hand()) });
        return true;
    });

    /// <summary>Makes "coin", "waterdrop" and "hand" known to images and text; later calls do nothing.</summary>
    public static void Register() => _ = registered.Value;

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
}
