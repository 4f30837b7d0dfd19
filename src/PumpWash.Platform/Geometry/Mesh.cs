/*
 * Holds mesh data in four lists that callers fill through the setters and read back as spans.
 * Vertices go in before triangles, because indices are checked against the current vertex count.
 * Normals and bounds are not derived on filling: the two recalculate methods work from the
 * vertices and triangles present when they are called.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace PumpWash.Platform.Geometry;

/// <summary>
/// Triangle mesh data: positions, texture coordinates, normals and indices. Refilling a mesh reuses
/// its buffers, so a mesh rebuilt every frame (a water fan) allocates nothing once it has grown.
/// </summary>
public sealed class Mesh
{
    private readonly List<Vector3> vertices = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<Vector3> normals = new();
    private readonly List<int> triangles = new();

    public Mesh(string name = "") => Name = name;

    public string Name { get; set; }

    /// <summary>Bumped on every change, so renderers and colliders know to refresh.</summary>
    public int Version { get; private set; }

    public Bounds Bounds { get; private set; }

    public int VertexCount => vertices.Count;

    public int IndexCount => triangles.Count;

    /// <summary>
    /// These spans view the lists' own storage, so take them afresh after a refill, which may move
    /// the data to a larger array.
    /// </summary>
    public ReadOnlySpan<Vector3> Vertices => CollectionsMarshal.AsSpan(vertices);
    public ReadOnlySpan<Vector2> UVs => CollectionsMarshal.AsSpan(uvs);
    public ReadOnlySpan<Vector3> Normals => CollectionsMarshal.AsSpan(normals);
    public ReadOnlySpan<int> Triangles => CollectionsMarshal.AsSpan(triangles);

    /// <summary>Removes all data, keeping the buffers for the next fill.</summary>
    public void Clear()
    {
        vertices.Clear();
        uvs.Clear();
        normals.Clear();
        triangles.Clear();
        Bounds = default;
        Version++;
    }

    public void SetVertices(ReadOnlySpan<Vector3> values) { Fill(vertices, values); Version++; }
    public void SetUVs(ReadOnlySpan<Vector2> values) { Fill(uvs, values); Version++; }
    public void SetNormals(ReadOnlySpan<Vector3> values) { Fill(normals, values); Version++; }

    public void SetTriangles(ReadOnlySpan<int> indices)
    {
        // The cast to uint turns a negative index into a huge one (-1 becomes 4294967295), so one
        // comparison covers both ends. Checking before the fill leaves the old triangles and
        // Version intact on a throw.
        for (var i = 0; i < indices.Length; i++)
            if ((uint)indices[i] >= (uint)vertices.Count)
                throw new ArgumentOutOfRangeException(nameof(indices), $"Index {indices[i]} is outside the {vertices.Count} vertices.");
        Fill(triangles, indices);
        Version++;
    }

    /// <summary>Smooth normals: the area-weighted average of the faces around each vertex.</summary>
    public void RecalculateNormals()
    {
        normals.Clear();
        for (var i = 0; i < vertices.Count; i++) normals.Add(Vector3.Zero);
        var n = CollectionsMarshal.AsSpan(normals);
        var v = CollectionsMarshal.AsSpan(vertices);
        var t = CollectionsMarshal.AsSpan(triangles);
        for (var i = 0; i + 2 < t.Length; i += 3)
        {
            // The cross product is twice the triangle's area long (legs 2 and 3 at a right angle
            // give 6), so summing unnormalised faces does the weighting.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            n[t[i]] += face; n[t[i + 1]] += face; n[t[i + 2]] += face;
        }
        // Vertices without faces, or whose faces cancel out, have no direction to normalise and
        // would yield NaN, so they point up.
        for (var i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Version++;
    }

    public void RecalculateBounds()
    {
        var v = CollectionsMarshal.AsSpan(vertices);
        if (v.Length == 0) { Bounds = default; return; }
        // Seeding from the first vertex, not zero, keeps the origin out of a box that lies away
        // from it.
        var min = v[0];
        var max = v[0];
        for (var i = 1; i < v.Length; i++)
        {
            min = Vector3.Min(min, v[i]);
            max = Vector3.Max(max, v[i]);
        }
        Bounds = new Bounds(min, max);
    }

    private static void Fill<T>(List<T> list, ReadOnlySpan<T> values)
    {
        list.Clear();
        // Growing once up front avoids repeated reallocation while adding; capacity never shrinks
        // here.
        if (list.Capacity < values.Length) list.Capacity = values.Length;
        for (var i = 0; i < values.Length; i++) list.Add(values[i]);
    }
}
