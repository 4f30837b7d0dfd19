using System.Numerics;

namespace PumpWash.Navigation;

/// <summary>
/// Which place lies next in a direction: the nearest place ahead, where a place off to the side counts
/// as further away than one straight ahead. Plain geometry on screen points.
/// </summary>
public static class FocusNeighbours
{
    // A step sideways weighs this much more than a step ahead.
    private const float SideWeight = 2.5f;

    // Less than this far ahead (pixels) is beside, not ahead.
    private const float MinAhead = 1f;

    /// <summary>
    /// The index of the next place from <paramref name="from"/> in <paramref name="direction"/> (a unit
    /// vector, +Y down), or -1 when nothing lies ahead. Of equal scores the earlier place wins.
    /// </summary>
    public static int Next(IReadOnlyList<FocusPlace> places, int from, Vector2 direction)
    {
        if (from < 0 || from >= places.Count) return -1;
        var origin = places[from].Centre;
        var best = -1;
        var bestScore = float.MaxValue;
        for (var i = 0; i < places.Count; i++)
        {
            if (i == from) continue;
            var d = places[i].Centre - origin;
            var ahead = Vector2.Dot(d, direction);
            if (ahead < MinAhead) continue;
            var side = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            // Further to the side than ahead: that place belongs to another direction.
            if (side > ahead * 2f) continue;
            var score = ahead + side * SideWeight;
            if (score >= bestScore) continue;
            bestScore = score;
            best = i;
        }
        return best;
    }

    /// <summary>The place nearest to a screen point, or -1 for none.</summary>
    public static int Nearest(IReadOnlyList<FocusPlace> places, Vector2 point)
    {
        var best = -1;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < places.Count; i++)
        {
            var d = Vector2.DistanceSquared(places[i].Centre, point);
            if (d >= bestDistance) continue;
            bestDistance = d;
            best = i;
        }
        return best;
    }
}
