using System.Numerics;
using PumpWash.Platform.Geometry;

namespace PumpWash.Content.Cleanables;

/// <summary>
/// Round shapes for paintable parts, each with texture coordinates that cover the texture once (so a
/// stamp on one side never cleans another): u runs once around, v from the top of the profile (0) down
/// to its bottom (1), by the length along the profile, so the texture is not stretched on steep parts.
/// </summary>
public static class PartShapes
{
    /// <summary>
    /// A solid of revolution around Y through <paramref name="profile"/> (radius, height) points from the
    /// bottom up. A point of radius 0 closes the solid there. <paramref name="squash"/> scales x and z
    /// (an oval section) with the normals kept true.
    /// </summary>
    public static Mesh Lathe(string name, IReadOnlyList<Vector2> profile, int segments, Vector2? squash = null)
    {
        var s = squash ?? Vector2.One;
        var count = profile.Count;
        var along = new float[count];
        for (var j = 1; j < count; j++) along[j] = along[j - 1] + Vector2.Distance(profile[j], profile[j - 1]);
        var total = MathF.Max(along[^1], 1e-6f);

        var columns = segments + 1;
        var vertices = new Vector3[count * columns];
        var normals = new Vector3[vertices.Length];
        var uvs = new Vector2[vertices.Length];
        for (var j = 0; j < count; j++)
        {
            // The profile's outward normal: its tangent turned a quarter to the outside.
            var before = profile[Math.Max(0, j - 1)];
            var after = profile[Math.Min(count - 1, j + 1)];
            var tangent = after - before;
            var outward = tangent.LengthSquared() > 1e-12f ? Vector2.Normalize(new Vector2(tangent.Y, -tangent.X)) : Vector2.UnitX;
            for (var i = 0; i <= segments; i++)
            {
                var u = i / (float)segments;
                var (sin, cos) = MathF.SinCos(u * 2f * MathF.PI);
                var k = j * columns + i;
                vertices[k] = new Vector3(profile[j].X * cos * s.X, profile[j].Y, profile[j].X * sin * s.Y);
                var n = new Vector3(outward.X * cos / s.X, outward.Y, outward.X * sin / s.Y);
                normals[k] = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
                uvs[k] = new Vector2(u, 1f - along[j] / total);
            }
        }

        var triangles = new List<int>((count - 1) * segments * 6);
        for (var j = 0; j + 1 < count; j++)
        {
            var lowerPole = profile[j].X <= 0f;
            var upperPole = profile[j + 1].X <= 0f;
            for (var i = 0; i < segments; i++)
            {
                var a = j * columns + i;
                var b = a + 1;
                var d = a + columns;
                var c = d + 1;
                // Round (+i) then up (+j) turns inwards, so each quad is wound the other way.
                if (!lowerPole) { triangles.Add(a); triangles.Add(d); triangles.Add(b); }
                if (!upperPole) { triangles.Add(b); triangles.Add(d); triangles.Add(c); }
            }
        }

        var mesh = new Mesh(name);
        mesh.SetVertices(vertices);
        mesh.SetNormals(normals);
        mesh.SetUVs(uvs);
        mesh.SetTriangles(triangles.ToArray());
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>A closed ellipsoid with the given semi-axes, centred on the origin.</summary>
    public static Mesh Ellipsoid(string name, Vector3 radii, int segments = 24, int rings = 14)
    {
        var profile = new Vector2[rings + 1];
        for (var j = 0; j <= rings; j++)
        {
            var (sin, cos) = MathF.SinCos(MathF.PI * j / rings);
            profile[j] = new Vector2(j == 0 || j == rings ? 0f : sin, -cos * radii.Y);
        }
        return Lathe(name, profile, segments, new Vector2(radii.X, radii.Z));
    }

    /// <summary>The upper half of an ellipsoid, open at its flat bottom (which rests on something).</summary>
    public static Mesh Dome(string name, Vector3 radii, int segments = 24, int rings = 8)
    {
        var profile = new Vector2[rings + 1];
        for (var j = 0; j <= rings; j++)
        {
            var (sin, cos) = MathF.SinCos(MathF.PI * 0.5f * j / rings);
            profile[j] = new Vector2(j == rings ? 0f : cos, sin * radii.Y);
        }
        return Lathe(name, profile, segments, new Vector2(radii.X, radii.Z));
    }

    /// <summary>An open tube of <paramref name="radius"/> along Y from 0 to <paramref name="length"/>.</summary>
    public static Mesh Tube(string name, float radius, float length, int segments = 14) =>
        Lathe(name, new[] { new Vector2(radius, 0f), new Vector2(radius, length) }, segments);

    /// <summary>Places a piece made along +Y from the origin so it runs from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Matrix4x4 Between(Vector3 from, Vector3 to)
    {
        var direction = Vector3.Normalize(to - from);
        var axis = Vector3.Cross(Vector3.UnitY, direction);
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.UnitY, direction), -1f, 1f));
        var turn = axis.LengthSquared() > 1e-10f
            ? Matrix4x4.CreateFromAxisAngle(Vector3.Normalize(axis), angle)
            : direction.Y < 0f ? Matrix4x4.CreateRotationX(MathF.PI) : Matrix4x4.Identity;
        return turn * Matrix4x4.CreateTranslation(from);
    }

    /// <summary>A smooth bump from 0 at <paramref name="edge0"/> to 1 at <paramref name="edge1"/>.</summary>
    public static float Smooth(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
