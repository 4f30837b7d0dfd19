using System.Numerics;

namespace PumpWash.Platform.Geometry;

/// <summary>
/// Builders of simple meshes centred on the origin, with normals and texture coordinates. Every
/// triangle is wound so that <c>Cross(b - a, c - a)</c> points out of the solid, the same rule
/// <see cref="Mesh.RecalculateNormals"/> follows.
/// </summary>
public static class Primitives
{
    /// <summary>An axis-aligned box; each face has its own vertices and the whole texture.</summary>
    public static Mesh Box(Vector3 size) => RoundedBox(size, 0f, 1);

    /// <summary>
    /// A box whose edges and corners are rounded with <paramref name="radius"/> in
    /// <paramref name="segments"/> steps per quarter turn; the flat parts stay flat. A radius larger than
    /// half the box's thinnest side is cut down to it, with fewer steps in proportion.
    /// </summary>
    public static Mesh RoundedBox(Vector3 size, float radius, int segments)
    {
        var half = Vector3.Abs(size) * 0.5f;
        var r = Math.Clamp(radius, 0f, MathF.Min(half.X, MathF.Min(half.Y, half.Z)));
        // The steps were asked for the radius given; one cut down to fit a thin box is an edge a pixel or
        // two wide, so it gets fewer in proportion (every step costs triangles along all twelve edges).
        var steps = r > 0f ? Math.Max(1, (int)MathF.Round(Math.Max(1, segments) * r / radius)) : 0;
        var inner = half - new Vector3(r);
        var b = new Builder("RoundedBox");

        // Face grid coordinates along one axis: the rounded band at each end, spaced so the
        // normals turn by even angles, and the flat middle as a single span.
        static float[] Coordinates(float innerHalf, float r, int steps)
        {
            var list = new List<float>();
            for (var k = steps; k >= 1; k--) list.Add(-innerHalf - r * MathF.Tan(k * MathF.PI / 4f / steps));
            list.Add(-innerHalf);
            if (innerHalf > 1e-6f) list.Add(innerHalf); // no flat span when the rounding meets itself
            for (var k = 1; k <= steps; k++) list.Add(innerHalf + r * MathF.Tan(k * MathF.PI / 4f / steps));
            return list.ToArray();
        }

        var cx = Coordinates(inner.X, r, steps);
        var cy = Coordinates(inner.Y, r, steps);
        var cz = Coordinates(inner.Z, r, steps);

        // Each face: the outward axis, then the two in-face axes with their grid coordinates.
        Face(b, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, cz, cy, half.X, inner, r);
        Face(b, -Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, cz, cy, half.X, inner, r);
        Face(b, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, cx, cz, half.Y, inner, r);
        Face(b, -Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, cx, cz, half.Y, inner, r);
        Face(b, Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY, cx, cy, half.Z, inner, r);
        Face(b, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, cx, cy, half.Z, inner, r);
        return b.Build();
    }

    /// <summary>An upright cylinder with flat caps, its axis along Y.</summary>
    public static Mesh Cylinder(float radius, float height, int segments)
    {
        var h = height * 0.5f;
        var profile = new[]
        {
            new ProfilePoint(0f, -h, 0f, -1f, 0f),
            new ProfilePoint(radius, -h, 0f, -1f, 0.25f),
            new ProfilePoint(radius, -h, 1f, 0f, 0.25f),
            new ProfilePoint(radius, h, 1f, 0f, 0.75f),
            new ProfilePoint(radius, h, 0f, 1f, 0.75f),
            new ProfilePoint(0f, h, 0f, 1f, 1f),
        };
        var b = new Builder("Cylinder");
        Lathe(b, profile, Math.Max(3, segments), splitAt: [1, 3]);
        return b.Build();
    }

    /// <summary>A sphere of latitude rings and longitude segments.</summary>
    public static Mesh Sphere(float radius, int segments, int rings)
    {
        var b = new Builder("Sphere");
        Lathe(b, SphereProfile(radius, 0f, Math.Max(2, rings)), Math.Max(3, segments), splitAt: []);
        return b.Build();
    }

    /// <summary>An upright capsule of total <paramref name="height"/> (caps included), axis along Y.</summary>
    public static Mesh Capsule(float radius, float height, int segments)
    {
        var r = MathF.Max(0f, radius);
        var straight = MathF.Max(0f, height - 2f * r) * 0.5f;
        var ringsPerCap = Math.Max(1, segments / 4);
        var bottom = SphereProfile(r, 0f, ringsPerCap * 2);
        var profile = new List<ProfilePoint>();
        for (var i = 0; i <= ringsPerCap; i++) profile.Add(bottom[i] with { Y = bottom[i].Y - straight });
        for (var i = ringsPerCap; i < bottom.Length; i++) profile.Add(bottom[i] with { Y = bottom[i].Y + straight });
        var total = 2f * (r + straight);
        for (var i = 0; i < profile.Count; i++)
            profile[i] = profile[i] with { V = total > 0f ? (profile[i].Y + r + straight) / total : 0f };
        var b = new Builder("Capsule");
        Lathe(b, profile.ToArray(), Math.Max(3, segments), splitAt: []);
        return b.Build();
    }

    /// <summary>A ring lying flat (around Y): the tube of <paramref name="tubeRadius"/> circles at <paramref name="ringRadius"/>.</summary>
    public static Mesh Torus(float ringRadius, float tubeRadius, int segments, int sides)
    {
        sides = Math.Max(3, sides);
        var profile = new ProfilePoint[sides + 1];
        for (var k = 0; k <= sides; k++)
        {
            // Counter-clockwise around the tube, so the lathe winds it outwards; starts on the inside.
            var a = MathF.PI + k * 2f * MathF.PI / sides;
            var (s, c) = MathF.SinCos(a);
            profile[k] = new ProfilePoint(ringRadius + tubeRadius * c, tubeRadius * s, c, s, k / (float)sides);
        }
        var b = new Builder("Torus");
        Lathe(b, profile, Math.Max(3, segments), splitAt: []);
        return b.Build();
    }

    /// <summary>
    /// A horizontal plane facing +Y, <paramref name="subdivisions"/> quads along each side. Texture u
    /// runs 0..1 from -X to +X; v runs 0..1 from the far (+Z) edge to the near (-Z) edge, so the
    /// picture's top row lies at the far side.
    /// </summary>
    public static Mesh Plane(float width, float depth, int subdivisions = 1)
    {
        var n = Math.Max(1, subdivisions);
        var b = new Builder("Plane");
        for (var j = 0; j <= n; j++)
        {
            var v = j / (float)n;
            for (var i = 0; i <= n; i++)
            {
                var u = i / (float)n;
                b.Vertex(new Vector3((u - 0.5f) * width, 0f, (0.5f - v) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        }
        for (var j = 0; j < n; j++)
            for (var i = 0; i < n; i++)
            {
                var a = j * (n + 1) + i;
                var c = a + n + 1;
                // Rows run from +Z to -Z and columns from -X to +X; (a, a+1, c) faces up.
                b.Triangle(a, a + 1, c);
                b.Triangle(a + 1, c + 1, c);
            }
        return b.Build();
    }

    // ---- helpers ----------------------------------------------------------------------------

    private readonly record struct ProfilePoint(float Radius, float Y, float NormalRadial, float NormalY, float V);

    private static ProfilePoint[] SphereProfile(float radius, float centerY, int rings)
    {
        var profile = new ProfilePoint[rings + 1];
        for (var j = 0; j <= rings; j++)
        {
            // From the bottom pole up to the top pole.
            var t = j / (float)rings;
            var (s, c) = MathF.SinCos(MathF.PI * t);
            profile[j] = new ProfilePoint(j == 0 || j == rings ? 0f : radius * s, centerY - radius * c, j == 0 || j == rings ? 0f : s, -c, t);
        }
        return profile;
    }

    /// <summary>
    /// Spins a profile (bottom to top, counter-clockwise around the solid in the radius/height
    /// plane) around Y. <paramref name="splitAt"/> lists profile indices where a hard edge starts
    /// (the point and the next share a position but not a normal), so no band is made between them.
    /// </summary>
    private static void Lathe(Builder b, ProfilePoint[] profile, int segments, int[] splitAt)
    {
        var start = b.VertexCount;
        var columns = segments + 1; // the seam column repeats the first one with u = 1
        for (var j = 0; j < profile.Length; j++)
        {
            var p = profile[j];
            for (var i = 0; i <= segments; i++)
            {
                var u = i / (float)segments;
                var (s, c) = MathF.SinCos(u * 2f * MathF.PI);
                var normal = new Vector3(p.NormalRadial * c, p.NormalY, p.NormalRadial * s);
                normal = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitY;
                b.Vertex(new Vector3(p.Radius * c, p.Y, p.Radius * s), normal, new Vector2(u, 1f - p.V));
            }
        }
        for (var j = 0; j + 1 < profile.Length; j++)
        {
            if (Array.IndexOf(splitAt, j) >= 0) continue;
            var lowerPole = profile[j].Radius == 0f;
            var upperPole = profile[j + 1].Radius == 0f;
            for (var i = 0; i < segments; i++)
            {
                var a = start + j * columns + i;
                var bb = a + 1;
                var d = a + columns;
                var c = d + 1;
                // Going round (+i) then up (+j) turns inwards, so each quad is emitted the other way.
                if (!lowerPole) b.Triangle(a, d, bb);
                if (!upperPole) b.Triangle(bb, d, c);
            }
        }
    }

    private static void Face(Builder b, Vector3 normalAxis, Vector3 uAxis, Vector3 vAxis,
        float[] uCoords, float[] vCoords, float halfDepth, Vector3 inner, float r)
    {
        var start = b.VertexCount;
        var uMin = uCoords[0];
        var uSpan = uCoords[^1] - uMin;
        var vMin = vCoords[0];
        var vSpan = vCoords[^1] - vMin;
        foreach (var vc in vCoords)
        {
            foreach (var uc in uCoords)
            {
                var p = normalAxis * halfDepth + uAxis * uc + vAxis * vc;
                var normal = normalAxis;
                if (r > 0f)
                {
                    // Pull the point onto the rounded shell: the inner box plus the radius.
                    var core = Vector3.Clamp(p, -inner, inner);
                    var dir = p - core;
                    normal = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : normalAxis;
                    p = core + normal * r;
                }
                var uv = new Vector2(uSpan > 0f ? (uc - uMin) / uSpan : 0f, vSpan > 0f ? 1f - (vc - vMin) / vSpan : 0f);
                b.Vertex(p, normal, uv);
            }
        }
        var columns = uCoords.Length;
        var outward = Vector3.Dot(Vector3.Cross(uAxis, vAxis), normalAxis) > 0f;
        for (var j = 0; j + 1 < vCoords.Length; j++)
            for (var i = 0; i + 1 < columns; i++)
            {
                var a = start + j * columns + i;
                var bb = a + 1;
                var d = a + columns;
                var c = d + 1;
                if (outward) { b.Triangle(a, bb, c); b.Triangle(a, c, d); }
                else { b.Triangle(a, c, bb); b.Triangle(a, d, c); }
            }
    }

    private sealed class Builder(string name)
    {
        private readonly List<Vector3> positions = new();
        private readonly List<Vector3> normals = new();
        private readonly List<Vector2> uvs = new();
        private readonly List<int> indices = new();

        public int VertexCount => positions.Count;

        public void Vertex(Vector3 position, Vector3 normal, Vector2 uv)
        {
            positions.Add(position);
            normals.Add(normal);
            uvs.Add(uv);
        }

        public void Triangle(int a, int b, int c)
        {
            indices.Add(a);
            indices.Add(b);
            indices.Add(c);
        }

        public Mesh Build()
        {
            var mesh = new Mesh(name);
            mesh.SetVertices(positions.ToArray());
            mesh.SetNormals(normals.ToArray());
            mesh.SetUVs(uvs.ToArray());
            mesh.SetTriangles(indices.ToArray());
            mesh.RecalculateBounds();
            return mesh;
        }
    }
}
