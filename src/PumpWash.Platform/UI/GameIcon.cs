using System.Numerics;
using PumpWash.Platform.Rendering;
using static PumpWash.Platform.UI.SpritePainter;

namespace PumpWash.Platform.UI;

/// <summary>
/// The game's icon, painted by our own sprite code at any size: a water drop over a yellow pump
/// button on a tile of board green. The window sets it at start; the release build writes it as a PNG
/// for the desktop entry.
/// </summary>
public static class GameIcon
{
    public static Image Paint(int size)
    {
        if (size < 16) throw new ArgumentOutOfRangeException(nameof(size), "An icon needs at least 16 pixels.");
        var painter = new SpritePainter(size, size);
        // Drawn on a 128-unit grid and scaled, so every size shows the same picture.
        var k = size / 128f;
        Vector2 P(float x, float y) => new(x * k, y * k);
        var centre = P(64, 64);

        painter.Fill(p => Box(p, centre, P(62, 62), 28 * k), Color.FromHex("#1B5E20"));
        painter.Fill(p => Box(p, centre, P(58, 58), 25 * k),
            p => Color.Lerp(Color.FromHex("#81C784"), Color.FromHex("#388E3C"), Math.Clamp(p.Y / size, 0f, 1f)));

        // The pump: a yellow head on a grey foot, as on the board.
        painter.Fill(p => Box(p, P(64, 103), P(30, 9), 8 * k), Color.FromHex("#546E7A"));
        painter.Fill(p => Box(p, P(64, 94), P(34, 10), 8 * k), Color.FromHex("#C99700"));
        painter.Fill(p => Box(p, P(64, 91), P(32, 8), 7 * k), Color.FromHex("#FFD23F"));

        // The drop, with a darker rim and a shine.
        var dropCentre = P(64, 54);
        var radius = 25 * k;
        var tip = P(64, 12);
        float Drop(Vector2 p) => Union(Circle(p, dropCentre, radius), Triangle(p, tip, Tangent(tip, dropCentre, radius, 1f), Tangent(tip, dropCentre, radius, -1f)));
        painter.Fill(p => Drop(p) - 3f * k, Color.FromHex("#0D47A1"));
        painter.Fill(p => Drop(p),
            p => Color.Lerp(Color.FromHex("#8FDBFF"), Color.FromHex("#1E88E5"), Math.Clamp((p.Y - tip.Y) / (dropCentre.Y + radius - tip.Y), 0f, 1f)));
        painter.Fill(p => Circle(p, P(53, 55), 6 * k), new Color(1f, 1f, 1f, 0.85f));
        painter.Fill(p => Circle(p, P(58, 40), 3.5f * k), new Color(1f, 1f, 1f, 0.7f));
        return painter.ToImage();
    }

    // Where a line from the drop's tip touches its round part, on one side or the other.
    private static Vector2 Tangent(Vector2 tip, Vector2 centre, float radius, float side)
    {
        var d = Vector2.Distance(tip, centre);
        var angle = MathF.Asin(radius / d) * side;
        var down = Vector2.Normalize(centre - tip);
        var dir = new Vector2(down.X * MathF.Cos(angle) - down.Y * MathF.Sin(angle), down.X * MathF.Sin(angle) + down.Y * MathF.Cos(angle));
        return tip + dir * MathF.Sqrt(d * d - radius * radius);
    }
}
