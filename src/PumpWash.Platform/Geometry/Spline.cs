using System.Numerics;
using PumpWash.Platform.Scenes;

namespace PumpWash.Platform.Geometry;

/// <summary>
/// A smooth path through control points in its object's local space (a centripetal Catmull-Rom curve,
/// passing through every point). Percent 0 is the first point and 1 the last; percents are proportional to the distance
/// travelled in world space, read from a table that is rebuilt when the points or the transform change.
/// </summary>
public sealed class Spline : Component
{
    private const int SamplesPerSpan = 32;

    // The baked table: sample i lies at curve parameter sampleU[i] (span index + fraction) and at
    // world distance sampleDistance[i] from the start, at world position samplePosition[i].
    private double[] sampleU = Array.Empty<double>();
    private double[] sampleDistance = Array.Empty<double>();
    private Vector3[] samplePosition = Array.Empty<Vector3>();
    private int sampleCount;
    private Vector3[] bakedPoints = Array.Empty<Vector3>();
    private int bakedPointCount = -1;
    private int bakedTransformVersion;
    private Matrix4x4 localToWorld;

    /// <summary>Control points in local space. Edit freely; the table notices the change on the next evaluation.</summary>
    public List<Vector3> Points { get; } = new();

    /// <summary>World length of the path.</summary>
    public float Length
    {
        get
        {
            Bake();
            return sampleCount > 0 ? (float)sampleDistance[sampleCount - 1] : 0f;
        }
    }

    /// <summary>World position at a percent of the length (clamped to 0..1).</summary>
    public Vector3 EvaluatePosition(double percent)
    {
        Bake();
        if (Points.Count == 0) return Transform.Position;
        return Vector3.Transform(LocalPoint(ParameterAt(percent)), localToWorld);
    }

    /// <summary>Unit world direction of travel at a percent; +Z of the object when the path has no length.</summary>
    public Vector3 EvaluateDirection(double percent)
    {
        Bake();
        if (Points.Count >= 2)
        {
            var d = Vector3.TransformNormal(LocalTangent(ParameterAt(percent)), localToWorld);
            if (d.LengthSquared() > 1e-20f) return Vector3.Normalize(d);
        }
        return Transform.Forward;
    }

    /// <summary>
    /// The percent of the path's point nearest to a world point, searched only between the percents
    /// <paramref name="from"/> and <paramref name="to"/> (in either order).
    /// </summary>
    public double Project(Vector3 worldPoint, double from = 0, double to = 1)
    {
        Bake();
        from = Clamp01(from);
        to = Clamp01(to);
        if (from > to) (from, to) = (to, from);
        if (sampleCount < 2) return from;
        var total = sampleDistance[sampleCount - 1];
        if (total <= 0) return from;
        var lo = from * total;
        var hi = to * total;

        var bestDistance = lo;
        var bestSquared = double.MaxValue;
        for (var i = 0; i + 1 < sampleCount; i++)
        {
            var d0 = sampleDistance[i];
            var d1 = sampleDistance[i + 1];
            if (d1 < lo || d0 > hi || d1 <= d0) continue;
            // Nearest point of this chord to the point, kept inside the searched range.
            var a = samplePosition[i];
            var ab = samplePosition[i + 1] - a;
            var f = Math.Clamp(Vector3.Dot(worldPoint - a, ab) / (double)ab.LengthSquared(), 0, 1);
            var distance = Math.Clamp(d0 + f * (d1 - d0), lo, hi);
            var g = (distance - d0) / (d1 - d0);
            var p = a + ab * (float)g;
            var squared = (double)Vector3.DistanceSquared(p, worldPoint);
            if (squared < bestSquared)
            {
                bestSquared = squared;
                bestDistance = distance;
            }
        }
        return Clamp01(bestDistance / total);
    }

    /// <summary>Forces the table to be rebuilt on the next evaluation.</summary>
    public void MarkDirty() => bakedPointCount = -1;

    // ---- the table ---------------------------------------------------------------------------

    private void Bake()
    {
        var version = Transform.Version;
        if (bakedPointCount == Points.Count && bakedTransformVersion == version && PointsUnchanged()) return;
        bakedTransformVersion = version;
        localToWorld = Transform.LocalToWorldMatrix;
        var n = Points.Count;
        if (bakedPoints.Length < n) bakedPoints = new Vector3[Math.Max(n, 2 * bakedPoints.Length)];
        for (var i = 0; i < n; i++) bakedPoints[i] = Points[i];
        bakedPointCount = n;

        sampleCount = 0;
        if (n == 0) return;
        var spans = Math.Max(1, n - 1);
        var count = n == 1 ? 1 : spans * SamplesPerSpan + 1;
        if (sampleU.Length < count)
        {
            sampleU = new double[count];
            sampleDistance = new double[count];
            samplePosition = new Vector3[count];
        }
        var distance = 0.0;
        var previous = Vector3.Zero;
        for (var i = 0; i < count; i++)
        {
            var u = n == 1 ? 0.0 : (double)i / SamplesPerSpan;
            var p = Vector3.Transform(LocalPoint(u), localToWorld);
            if (i > 0) distance += Vector3.Distance(previous, p);
            sampleU[i] = u;
            sampleDistance[i] = distance;
            samplePosition[i] = p;
            previous = p;
        }
        sampleCount = count;
    }

    private bool PointsUnchanged()
    {
        for (var i = 0; i < bakedPointCount; i++)
            if (bakedPoints[i] != Points[i]) return false;
        return true;
    }

    /// <summary>The curve parameter (span + fraction) at a percent of the world length.</summary>
    private double ParameterAt(double percent)
    {
        if (sampleCount < 2) return 0;
        var total = sampleDistance[sampleCount - 1];
        if (total <= 0) return Clamp01(percent) * (sampleCount - 1) / SamplesPerSpan;
        var target = Clamp01(percent) * total;
        // Binary search for the chord that holds the target distance.
        int lo = 0, hi = sampleCount - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (sampleDistance[mid] <= target) lo = mid; else hi = mid;
        }
        var span = sampleDistance[hi] - sampleDistance[lo];
        var f = span > 0 ? (target - sampleDistance[lo]) / span : 0;
        return sampleU[lo] + f * (sampleU[hi] - sampleU[lo]);
    }

    private Vector3 LocalPoint(double u)
    {
        if (bakedPointCount == 1) return bakedPoints[0];
        Evaluate(u, out var point, out _);
        return point;
    }

    private Vector3 LocalTangent(double u)
    {
        Evaluate(u, out _, out var tangent);
        return tangent;
    }

    /// <summary>
    /// Point and tangent of the centripetal Catmull-Rom curve at parameter u (span + fraction). Knots spaced
    /// by the square root of the point distances keep the curve from looping or overshooting where control
    /// points are unevenly spaced, as pipe paths are. The ends are extended by mirroring their neighbour.
    /// </summary>
    private void Evaluate(double u, out Vector3 point, out Vector3 tangent)
    {
        var spans = bakedPointCount - 1;
        var i = (int)Math.Floor(u);
        if (i >= spans) i = spans - 1;
        if (i < 0) i = 0;
        var f = (float)Math.Clamp(u - i, 0, 1);
        var p1 = bakedPoints[i];
        var p2 = bakedPoints[i + 1];
        var p0 = i > 0 ? bakedPoints[i - 1] : 2f * p1 - p2;
        var p3 = i + 2 <= spans ? bakedPoints[i + 2] : 2f * p2 - p1;

        const float t0 = 0f;
        var t1 = t0 + Knot(p0, p1);
        var t2 = t1 + Knot(p1, p2);
        var t3 = t2 + Knot(p2, p3);
        var t = t1 + f * (t2 - t1);

        // Barry-Goldman pyramid, with the derivative of each blend carried alongside.
        var a1 = Blend(p0, p1, t0, t1, t, out var da1);
        var a2 = Blend(p1, p2, t1, t2, t, out var da2);
        var a3 = Blend(p2, p3, t2, t3, t, out var da3);
        var b1 = Blend(a1, a2, da1, da2, t0, t2, t, out var db1);
        var b2 = Blend(a2, a3, da2, da3, t1, t3, t, out var db2);
        point = Blend(b1, b2, db1, db2, t1, t2, t, out tangent);
        // Two equal neighbouring points leave no tangent; fall back to the chord.
        if (tangent.LengthSquared() <= 1e-20f) tangent = p2 - p1;
    }

    private static float Knot(Vector3 a, Vector3 b) => MathF.Max(MathF.Sqrt(Vector3.Distance(a, b)), 1e-4f);

    private static Vector3 Blend(Vector3 a, Vector3 b, float ta, float tb, float t, out Vector3 derivative)
    {
        var span = tb - ta;
        derivative = (b - a) / span;
        return a * ((tb - t) / span) + b * ((t - ta) / span);
    }

    private static Vector3 Blend(Vector3 a, Vector3 b, Vector3 da, Vector3 db, float ta, float tb, float t, out Vector3 derivative)
    {
        var span = tb - ta;
        var wa = (tb - t) / span;
        var wb = (t - ta) / span;
        derivative = (b - a) / span + da * wa + db * wb;
        return a * wa + b * wb;
    }

    private static double Clamp01(double v) => double.IsNaN(v) ? 0 : v < 0 ? 0 : v > 1 ? 1 : v;
}
