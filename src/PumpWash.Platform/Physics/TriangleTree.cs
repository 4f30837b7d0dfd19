using System.Numerics;
using PumpWash.Platform.Geometry;

namespace PumpWash.Platform.Physics;

/// <summary>
/// A bounding-volume hierarchy over a mesh's triangles in the mesh's own space. It is built once per
/// mesh version and reuses its arrays, so a ray visits a few dozen boxes and triangles, not all of them.
/// </summary>
internal sealed class TriangleTree
{
    private const int LeafSize = 4;
    private const int MaxDepth = 60;

    private struct Node
    {
        public Vector3 Min;
        public Vector3 Max;
        public int First;   // leaf: first triangle; inner: left child (right child is First + 1)
        public int Count;   // leaf: number of triangles; inner: 0
    }

    private Node[] nodes = Array.Empty<Node>();
    private int nodeCount;
    private Vector3[] v0 = Array.Empty<Vector3>();
    private Vector3[] e1 = Array.Empty<Vector3>();
    private Vector3[] e2 = Array.Empty<Vector3>();
    private int triangleCount;

    // Build scratch.
    private int[] order = Array.Empty<int>();
    private float[] keys = Array.Empty<float>();
    private Vector3[] centroids = Array.Empty<Vector3>();
    private Vector3[] tmp = Array.Empty<Vector3>();

    public int TriangleCount => triangleCount;

    public void Build(Mesh mesh)
    {
        var vertices = mesh.Vertices;
        var indices = mesh.Triangles;
        var n = 0;
        Grow(ref centroids, indices.Length / 3);
        Grow(ref order, indices.Length / 3);
        Grow(ref tmp, indices.Length);
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            // The vertex list may have shrunk after the indices were set; skip what no longer exists.
            if ((uint)a >= (uint)vertices.Length || (uint)b >= (uint)vertices.Length || (uint)c >= (uint)vertices.Length) continue;
            tmp[n * 3] = vertices[a];
            tmp[n * 3 + 1] = vertices[b];
            tmp[n * 3 + 2] = vertices[c];
            centroids[n] = (vertices[a] + vertices[b] + vertices[c]) / 3f;
            order[n] = n;
            n++;
        }
        triangleCount = n;
        nodeCount = 0;
        if (n == 0) return;

        Grow(ref nodes, 2 * n);
        Grow(ref keys, n);
        nodeCount = 1;
        Split(0, 0, n, 0);

        // Store the triangles in leaf order, as origin and two edges.
        Grow(ref v0, n);
        Grow(ref e1, n);
        Grow(ref e2, n);
        for (var i = 0; i < n; i++)
        {
            var t = order[i];
            var p = tmp[t * 3];
            v0[i] = p;
            e1[i] = tmp[t * 3 + 1] - p;
            e2[i] = tmp[t * 3 + 2] - p;
        }
    }

    /// <summary>Nearest two-sided triangle hit along a ray in mesh space (the direction need not be unit).</summary>
    public bool Intersect(Vector3 origin, Vector3 direction, float maxT, out float tHit, out Vector3 faceNormal)
    {
        tHit = maxT;
        faceNormal = default;
        if (nodeCount == 0) return false;
        var inv = Collider.InverseDirection(direction);
        var found = -1;
        Span<int> stack = stackalloc int[MaxDepth + 4];
        var top = 0;
        if (!Collider.IntersectBox(origin, inv, nodes[0].Min, nodes[0].Max, tHit, out _)) return false;
        stack[top++] = 0;
        while (top > 0)
        {
            ref var node = ref nodes[stack[--top]];
            if (node.Count > 0)
            {
                var end = node.First + node.Count;
                for (var i = node.First; i < end; i++)
                    if (HitTriangle(i, origin, direction, tHit, out var t)) { tHit = t; found = i; }
                continue;
            }
            var left = node.First;
            var right = left + 1;
            var hitLeft = Collider.IntersectBox(origin, inv, nodes[left].Min, nodes[left].Max, tHit, out var tLeft);
            var hitRight = Collider.IntersectBox(origin, inv, nodes[right].Min, nodes[right].Max, tHit, out var tRight);
            // Push the farther child first so the nearer one is searched first and shortens the ray.
            if (hitLeft && hitRight)
            {
                if (tLeft <= tRight) { stack[top++] = right; stack[top++] = left; }
                else { stack[top++] = left; stack[top++] = right; }
            }
            else if (hitLeft) stack[top++] = left;
            else if (hitRight) stack[top++] = right;
        }
        if (found < 0) return false;
        faceNormal = Vector3.Cross(e1[found], e2[found]);
        return true;
    }

    private bool HitTriangle(int i, Vector3 origin, Vector3 direction, float maxT, out float t)
    {
        // Moller-Trumbore, both faces.
        t = 0f;
        var edge1 = e1[i];
        var edge2 = e2[i];
        var p = Vector3.Cross(direction, edge2);
        var det = Vector3.Dot(edge1, p);
        if (MathF.Abs(det) < 1e-20f) return false;
        var invDet = 1f / det;
        var s = origin - v0[i];
        var u = Vector3.Dot(s, p) * invDet;
        if (u < 0f || u > 1f) return false;
        var q = Vector3.Cross(s, edge1);
        var v = Vector3.Dot(direction, q) * invDet;
        if (v < 0f || u + v > 1f) return false;
        t = Vector3.Dot(edge2, q) * invDet;
        return t >= 0f && t <= maxT;
    }

    private void Split(int nodeIndex, int first, int count, int depth)
    {
        ref var node = ref nodes[nodeIndex];
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var cMin = new Vector3(float.MaxValue);
        var cMax = new Vector3(float.MinValue);
        for (var i = first; i < first + count; i++)
        {
            var t = order[i];
            min = Vector3.Min(min, Vector3.Min(tmp[t * 3], Vector3.Min(tmp[t * 3 + 1], tmp[t * 3 + 2])));
            max = Vector3.Max(max, Vector3.Max(tmp[t * 3], Vector3.Max(tmp[t * 3 + 1], tmp[t * 3 + 2])));
            cMin = Vector3.Min(cMin, centroids[t]);
            cMax = Vector3.Max(cMax, centroids[t]);
        }
        node.Min = min;
        node.Max = max;
        var extent = cMax - cMin;
        if (count <= LeafSize || depth >= MaxDepth || extent.LengthSquared() == 0f)
        {
            node.First = first;
            node.Count = count;
            return;
        }

        // Median split on the longest axis of the centroids.
        var axis = extent.X >= extent.Y && extent.X >= extent.Z ? 0 : extent.Y >= extent.Z ? 1 : 2;
        for (var i = first; i < first + count; i++)
        {
            var c = centroids[order[i]];
            keys[i] = axis == 0 ? c.X : axis == 1 ? c.Y : c.Z;
        }
        Array.Sort(keys, order, first, count);
        var half = count / 2;
        var left = nodeCount;
        nodeCount += 2;
        node.First = left;
        node.Count = 0;
        Split(left, first, half, depth + 1);
        Split(left + 1, first + half, count - half, depth + 1);
    }

    private static void Grow<T>(ref T[] array, int length)
    {
        if (array.Length < length) array = new T[length];
    }
}
