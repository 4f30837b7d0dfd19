using System.Numerics;
using System.Runtime.CompilerServices;
using PumpWash.Platform.Geometry;

namespace PumpWash.Platform.Painting;

/// <summary>
/// Where each texel of a texture lies on a mesh: every texel that a triangle covers in texture space,
/// with its surface point in the mesh's local space, sorted into a uniform grid so a brush visits only
/// the texels near it. Texel (x, y) samples the texture coordinate ((x + 0.5) / width, (y + 0.5) / height),
/// row 0 being the image's top row, as the renderer uploads it.
///
/// A map is immutable once built and shared by every paintable that uses the same mesh version and size.
/// </summary>
internal sealed class TexelSurfaceMap
{
    // Texels per grid cell the cell size aims for; smaller cells waste less around a brush's edge,
    // larger ones cost less per cell.
    private const float TexelsPerCell = 48f;

    private static readonly ConditionalWeakTable<Mesh, CacheSlot> Cache = new();

    private TexelSurfaceMap(int width, int height) { Width = width; Height = height; }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Number of covered texels (each listed once).</summary>
    public int Count { get; private set; }

    /// <summary>Texel index (y * Width + x) of each entry, in grid-cell order.</summary>
    public int[] Texels { get; private set; } = Array.Empty<int>();

    // Local surface point of each entry, one array per axis so the brush loop streams through them.
    public float[] X { get; private set; } = Array.Empty<float>();
    public float[] Y { get; private set; } = Array.Empty<float>();
    public float[] Z { get; private set; } = Array.Empty<float>();

    /// <summary>False for a map without surface points (no usable mesh): nothing can paint it.</summary>
    public bool HasSurface { get; private set; }

    public Vector3 PointMin { get; private set; }
    public Vector3 PointMax { get; private set; }

    // The grid: cell (cx, cy, cz) holds entries CellStart[c] .. CellStart[c + 1] - 1, c = cx + Nx * (cy + Ny * cz).
    public Vector3 GridOrigin { get; private set; }
    public float InverseCellSize { get; private set; }
    public int Nx { get; private set; }
    public int Ny { get; private set; }
    public int Nz { get; private set; }
    public int[] CellStart { get; private set; } = Array.Empty<int>();

    /// <summary>The map of a mesh at a texture size, built on first use and kept until the mesh changes.</summary>
    public static TexelSurfaceMap For(Mesh? mesh, int width, int height)
    {
        if (mesh == null || !IsMappable(mesh)) return Whole(width, height);
        var slot = Cache.GetOrCreateValue(mesh);
        lock (slot)
        {
            if (slot.Version != mesh.Version)
            {
                slot.Maps.Clear();
                slot.Version = mesh.Version;
            }
            for (var i = 0; i < slot.Maps.Count; i++)
                if (slot.Maps[i].Width == width && slot.Maps[i].Height == height) return slot.Maps[i];
            var built = Build(mesh, width, height);
            slot.Maps.Add(built);
            return built;
        }
    }

    /// <summary>Every texel, with no surface: a part without a mesh still counts and clears, but no brush reaches it.</summary>
    public static TexelSurfaceMap Whole(int width, int height)
    {
        var map = new TexelSurfaceMap(width, height) { Count = width * height };
        var texels = new int[map.Count];
        for (var i = 0; i < texels.Length; i++) texels[i] = i;
        map.Texels = texels;
        return map;
    }

    private static bool IsMappable(Mesh mesh) =>
        mesh.VertexCount > 0 && mesh.UVs.Length == mesh.VertexCount && mesh.IndexCount >= 3;

    /// <summary>Rasterises every triangle in texture space and sorts the covered texels into the grid.</summary>
    public static TexelSurfaceMap Build(Mesh mesh, int width, int height)
    {
        var builder = new Builder(width, height);
        var vertices = mesh.Vertices;
        var uvs = mesh.UVs;
        var triangles = mesh.Triangles;
        var size = new Vector2(width, height);
        // Texels whose centre a triangle covers come first; then a one-texel fringe around each triangle,
        // so the texels that filtering blends in at a seam are cleaned too.
        for (var pass = 0; pass < 2; pass++)
        {
            for (var t = 0; t + 2 < triangles.Length; t += 3)
            {
                int i0 = triangles[t], i1 = triangles[t + 1], i2 = triangles[t + 2];
                builder.Rasterise(uvs[i0] * size, uvs[i1] * size, uvs[i2] * size,
                    vertices[i0], vertices[i1], vertices[i2], fringe: pass == 1);
            }
        }
        var map = new TexelSurfaceMap(width, height);
        map.SortIntoGrid(builder);
        return map;
    }

    private void SortIntoGrid(Builder b)
    {
        Count = b.Count;
        if (Count == 0)
        {
            HasSurface = false;
            return;
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < Count; i++)
        {
            var p = new Vector3(b.X[i], b.Y[i], b.Z[i]);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        PointMin = min;
        PointMax = max;
        var extent = max - min;

        // The points lie on a surface, so the cell size follows the surface's texel spacing, not the volume.
        var spacing = b.Area > 0 ? MathF.Sqrt((float)(b.Area / Count)) : 0f;
        var cell = spacing * MathF.Sqrt(TexelsPerCell);
        var largest = MathF.Max(extent.X, MathF.Max(extent.Y, extent.Z));
        if (!(cell > 0f)) cell = largest > 0f ? largest / 16f : 1f;
        int nx, ny, nz;
        while (true)
        {
            nx = CellsAlong(extent.X, cell);
            ny = CellsAlong(extent.Y, cell);
            nz = CellsAlong(extent.Z, cell);
            if ((long)nx * ny * nz <= 2L * Count + 64) break;
            cell *= 1.5f;
        }
        Nx = nx; Ny = ny; Nz = nz;
        GridOrigin = min;
        InverseCellSize = 1f / cell;

        var cellCount = nx * ny * nz;
        var start = new int[cellCount + 1];
        var cellOf = new int[Count];
        for (var i = 0; i < Count; i++)
        {
            var c = CellIndex(b.X[i], b.Y[i], b.Z[i]);
            cellOf[i] = c;
            start[c + 1]++;
        }
        for (var c = 0; c < cellCount; c++) start[c + 1] += start[c];
        var fill = new int[cellCount];
        Array.Copy(start, fill, cellCount);
        var texels = new int[Count];
        var xs = new float[Count];
        var ys = new float[Count];
        var zs = new float[Count];
        for (var i = 0; i < Count; i++)
        {
            var at = fill[cellOf[i]]++;
            texels[at] = b.Texels[i];
            xs[at] = b.X[i];
            ys[at] = b.Y[i];
            zs[at] = b.Z[i];
        }
        Texels = texels;
        X = xs;
        Y = ys;
        Z = zs;
        CellStart = start;
        HasSurface = true;
    }

    private static int CellsAlong(float extent, float cell) => Math.Max(1, (int)MathF.Min(extent / cell, 1 << 20) + 1);

    public int CellIndex(float x, float y, float z)
    {
        var cx = Math.Clamp((int)((x - GridOrigin.X) * InverseCellSize), 0, Nx - 1);
        var cy = Math.Clamp((int)((y - GridOrigin.Y) * InverseCellSize), 0, Ny - 1);
        var cz = Math.Clamp((int)((z - GridOrigin.Z) * InverseCellSize), 0, Nz - 1);
        return cx + Nx * (cy + Ny * cz);
    }

    /// <summary>Grid cell coordinate along one axis for a local coordinate, clamped to the grid.</summary>
    public int CellCoordinate(float value, float origin, int cells) =>
        Math.Clamp((int)MathF.Floor((value - origin) * InverseCellSize), 0, cells - 1);

    private sealed class CacheSlot
    {
        public int Version;
        public readonly List<TexelSurfaceMap> Maps = new();
    }

    /// <summary>Collects covered texels during a build; each texel is taken by the first triangle that reaches it.</summary>
    private sealed class Builder
    {
        private readonly int width;
        private readonly int height;
        private readonly bool[] taken;

        public Builder(int width, int height)
        {
            this.width = width;
            this.height = height;
            taken = new bool[width * height];
        }

        public int Count;
        public double Area;
        public int[] Texels = new int[1024];
        public float[] X = new float[1024];
        public float[] Y = new float[1024];
        public float[] Z = new float[1024];

        public void Rasterise(Vector2 a, Vector2 b, Vector2 c, Vector3 pa, Vector3 pb, Vector3 pc, bool fringe)
        {
            var ab = b - a;
            var ac = c - a;
            var det = ab.X * ac.Y - ac.X * ab.Y;
            if (MathF.Abs(det) < 1e-9f || !float.IsFinite(det)) return;
            if (!fringe) Area += Vector3.Cross(pb - pa, pc - pa).Length() * 0.5;
            var inverseDet = 1f / det;
            var grow = fringe ? 1f : 0f;
            var lo = Vector2.Min(a, Vector2.Min(b, c)) - new Vector2(grow);
            var hi = Vector2.Max(a, Vector2.Max(b, c)) + new Vector2(grow);
            // Texel centres are at x + 0.5.
            var x0 = Math.Max(0, (int)MathF.Ceiling(lo.X - 0.5f));
            var y0 = Math.Max(0, (int)MathF.Ceiling(lo.Y - 0.5f));
            var x1 = Math.Min(width - 1, (int)MathF.Floor(hi.X - 0.5f));
            var y1 = Math.Min(height - 1, (int)MathF.Floor(hi.Y - 0.5f));
            const float inside = -1e-5f;
            for (var y = y0; y <= y1; y++)
            {
                var row = y * width;
                for (var x = x0; x <= x1; x++)
                {
                    if (taken[row + x]) continue;
                    var p = new Vector2(x + 0.5f, y + 0.5f);
                    var ap = p - a;
                    var wb = (ap.X * ac.Y - ac.X * ap.Y) * inverseDet;
                    var wc = (ab.X * ap.Y - ap.X * ab.Y) * inverseDet;
                    var wa = 1f - wb - wc;
                    if (wa < inside || wb < inside || wc < inside)
                    {
                        if (!fringe || !ClosestOnEdges(p, a, b, c, out wa, out wb, out wc)) continue;
                    }
                    else if (fringe) continue; // only reachable through the epsilon; pass one owns it
                    Add(row + x, pa * wa + pb * wb + pc * wc);
                }
            }
        }

        // Weights of the point of the triangle's outline nearest p, if that point is within one texel.
        private static bool ClosestOnEdges(Vector2 p, Vector2 a, Vector2 b, Vector2 c, out float wa, out float wb, out float wc)
        {
            wa = wb = wc = 0f;
            var best = float.MaxValue;
            float s;
            var d = SegmentDistanceSquared(p, a, b, out s);
            if (d < best) { best = d; wa = 1f - s; wb = s; wc = 0f; }
            d = SegmentDistanceSquared(p, b, c, out s);
            if (d < best) { best = d; wa = 0f; wb = 1f - s; wc = s; }
            d = SegmentDistanceSquared(p, c, a, out s);
            if (d < best) { best = d; wa = s; wb = 0f; wc = 1f - s; }
            return best <= 1f;
        }

        private static float SegmentDistanceSquared(Vector2 p, Vector2 from, Vector2 to, out float s)
        {
            var edge = to - from;
            var length = edge.LengthSquared();
            s = length > 0f ? Math.Clamp(Vector2.Dot(p - from, edge) / length, 0f, 1f) : 0f;
            return Vector2.DistanceSquared(p, from + edge * s);
        }

        private void Add(int texel, Vector3 point)
        {
            if (Count == Texels.Length)
            {
                var grown = Count * 2;
                Array.Resize(ref Texels, grown);
                Array.Resize(ref X, grown);
                Array.Resize(ref Y, grown);
                Array.Resize(ref Z, grown);
            }
            taken[texel] = true;
            Texels[Count] = texel;
            X[Count] = point.X;
            Y[Count] = point.Y;
            Z[Count] = point.Z;
            Count++;
        }
    }
}
