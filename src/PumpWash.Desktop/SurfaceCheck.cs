using System.Numerics;
using PumpWash.Platform.Geometry;

namespace PumpWash.Desktop;

/// <summary>
/// Tells whether a mesh is a closed surface with all its triangles wound the same way, and which way.
/// Only then are its inner faces never seen from outside, so a renderer may skip them. Corners are
/// matched by position, so faces that share an edge through copies of a vertex (hard edges) still
/// count as joined. The lookup tables are kept between calls.
/// </summary>
internal sealed class SurfaceCheck
{
    private readonly Dictionary<Vector3, int> corners = new();
    private readonly Dictionary<long, int> edges = new();
    private int[] cornerOf = [];

    /// <summary>
    /// +1: closed and wound like the engine's primitives (their outside faces the viewer);
    /// -1: closed and wound the other way (inside out); 0: open, or wound inconsistently.
    /// </summary>
    public int Orientation(Mesh mesh)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        var count = t.Length - t.Length % 3;
        if (count == 0 || v.Length == 0) return 0;
        corners.Clear();
        edges.Clear();
        if (cornerOf.Length < v.Length) cornerOf = new int[Math.Max(v.Length, cornerOf.Length * 2)];
        // A seam closed by sin and cos lands a rounding error away from where it started.
        var min = v[0];
        var max = v[0];
        for (var i = 1; i < v.Length; i++)
        {
            min = Vector3.Min(min, v[i]);
            max = Vector3.Max(max, v[i]);
        }
        var size = max - min;
        var cell = MathF.Max(MathF.Max(size.X, size.Y), size.Z) * 1e-5f + 1e-9f;
        for (var i = 0; i < v.Length; i++)
        {
            var key = new Vector3(MathF.Round(v[i].X / cell), MathF.Round(v[i].Y / cell), MathF.Round(v[i].Z / cell));
            if (!corners.TryGetValue(key, out var id))
            {
                id = corners.Count;
                corners.Add(key, id);
            }
            cornerOf[i] = id;
        }

        // Each directed edge once; its reverse must come from exactly one neighbour.
        var volume = 0.0;
        for (var i = 0; i < count; i += 3)
        {
            int a = cornerOf[t[i]], b = cornerOf[t[i + 1]], c = cornerOf[t[i + 2]];
            if (a == b || b == c || c == a) continue; // no area: nothing to see from either side
            if (!AddEdge(a, b) || !AddEdge(b, c) || !AddEdge(c, a)) return 0;
            volume += Vector3.Dot(v[t[i]], Vector3.Cross(v[t[i + 1]], v[t[i + 2]]));
        }
        foreach (var (edge, uses) in edges)
        {
            var reverse = edge % corners.Count * corners.Count + edge / corners.Count;
            if (uses != 1 || !edges.TryGetValue(reverse, out var back) || back != 1) return 0;
        }
        if (edges.Count == 0) return 0;
        // Closed and consistent: the sign of the enclosed volume says which side is out.
        return volume > 0 ? 1 : volume < 0 ? -1 : 0;
    }

    private bool AddEdge(int from, int to)
    {
        // One number per edge, below corners squared: a long's hash folds its halves together, which
        // for two neighbouring corners in the halves left a few values for thousands of edges.
        var key = (long)from * corners.Count + to;
        edges.TryGetValue(key, out var uses);
        edges[key] = uses + 1;
        return uses == 0;
    }
}
