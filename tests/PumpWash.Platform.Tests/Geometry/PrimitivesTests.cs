/*
 * Checks the meshes that Primitives builds against rules every solid must keep: size, centring,
 * outward unit normals, winding and texture coordinates. Cases hands only the names in Shapes to
 * the theories, and each theory looks its name up there and builds a fresh mesh. A shape added to
 * Shapes is therefore covered by all of those theories at once. Separate tests cover how a rounded
 * box cuts its steps and how a plane lays out its texture.
 */
using System.Numerics;
using PumpWash.Platform.Geometry;

namespace PumpWash.Platform.Tests.Geometry;

public class PrimitivesTests
{
    // Each case: a mesh, the size its bounds must have, and for a vertex the point inside the solid
    // its normal must point away from (the centre for convex shapes, the core for rounded ones).
    public static TheoryData<string> Cases => new(Shapes.Keys);

    /// <summary>
    /// The inner points follow from the sizes. A 2 x 1 x 3 box with radius 0.25 has a core of half
    /// size 0.75, 0.25, 1.25. A radius of 3 on a unit cube is cut to 0.5, which shrinks the core to
    /// the centre. The capsule is 3 high with radius 0.5, so its end spheres sit at y = -1 and 1.
    /// The torus uses the nearest point on its ring of radius 2.
    /// </summary>
    private static readonly Dictionary<string, (Func<Mesh> Build, Vector3 Size, Func<Vector3, Vector3> Inside)> Shapes = new()
    {
        ["Box"] = (() => Primitives.Box(new Vector3(2f, 1f, 3f)), new Vector3(2f, 1f, 3f), _ => Vector3.Zero),
        ["RoundedBox"] = (() => Primitives.RoundedBox(new Vector3(2f, 1f, 3f), 0.25f, 4), new Vector3(2f, 1f, 3f),
            p => Vector3.Clamp(p, -new Vector3(0.75f, 0.25f, 1.25f), new Vector3(0.75f, 0.25f, 1.25f))),
        ["RoundedBox radius past half the size"] = (() => Primitives.RoundedBox(new Vector3(1f, 1f, 1f), 3f, 5), Vector3.One, _ => Vector3.Zero),
        ["RoundedBox thin slab"] = (() => Primitives.RoundedBox(new Vector3(0.9f, 0.06f, 0.9f), 0.12f, 3), new Vector3(0.9f, 0.06f, 0.9f),
            p => Vector3.Clamp(p, -new Vector3(0.42f, 0f, 0.42f), new Vector3(0.42f, 0f, 0.42f))),
        ["Cylinder"] = (() => Primitives.Cylinder(0.5f, 2f, 16), new Vector3(1f, 2f, 1f), p => new Vector3(0f, Math.Clamp(p.Y, -0.5f, 0.5f), 0f)),
        ["Sphere"] = (() => Primitives.Sphere(1.5f, 24, 12), new Vector3(3f, 3f, 3f), _ => Vector3.Zero),
        ["Capsule"] = (() => Primitives.Capsule(0.5f, 3f, 16), new Vector3(1f, 3f, 1f), p => new Vector3(0f, Math.Clamp(p.Y, -1f, 1f), 0f)),
        ["Torus"] = (() => Primitives.Torus(2f, 0.5f, 24, 12), new Vector3(5f, 1f, 5f),
            p => Vector3.Normalize(new Vector3(p.X, 0f, p.Z)) * 2f),
        ["Plane"] = (() => Primitives.Plane(4f, 2f, 3), new Vector3(4f, 0f, 2f), p => p - Vector3.UnitY),
    };

    [Theory]
    [InlineData(0.12f, 3, 0.03f, 1)] // a slot's slab: the 0.12 asked becomes 0.03, a quarter of the steps
    [InlineData(0.5f, 4, 0.03f, 1)]
    [InlineData(0.06f, 4, 0.03f, 2)]
    [InlineData(0.03f, 3, 0.03f, 3)] // a radius that fits keeps every step asked
    public void RoundedBox_RadiusCutDownByAThinBox_GetsStepsInProportion(float asked, int segments, float fits, int steps)
    {
        // Half the 0.06 thickness is 0.03, the largest radius that fits. The steps shrink by the
        // same ratio but not below one: 4 * 0.03 / 0.06 gives 2, while 4 * 0.03 / 0.5 is 0.24 and
        // still gives 1.
        var slab = new Vector3(0.9f, 0.06f, 0.9f);

        var mesh = Primitives.RoundedBox(slab, asked, segments);

        // The reference asks for the radius and steps that should result, and the arrays must then
        // match exactly, element by element.
        var same = Primitives.RoundedBox(slab, fits, steps);
        Assert.Equal(same.Vertices, mesh.Vertices);
        Assert.Equal(same.Triangles, mesh.Triangles);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Primitive_Built_HasBoundsOfItsSizeCentredOnOrigin(string shape)
    {
        var (build, size, _) = Shapes[shape];
        var mesh = build();

        AssertClose(size, mesh.Bounds.Size);
        AssertClose(Vector3.Zero, mesh.Bounds.Center);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Primitive_Built_HasUnitNormalsPointingOutOfTheSolid(string shape)
    {
        var (build, _, inside) = Shapes[shape];
        var mesh = build();
        var v = mesh.Vertices;
        var n = mesh.Normals;

        Assert.Equal(v.Length, n.Length);
        for (var i = 0; i < v.Length; i++)
        {
            Assert.InRange(n[i].Length(), 0.999f, 1.001f);
            // A positive dot product means the normal is less than 90 degrees off the outward
            // direction. For the plane, away is always +y, so its normals must point up.
            var away = v[i] - inside(v[i]);
            Assert.True(Vector3.Dot(n[i], away) > 0f, $"vertex {i} at {v[i]} has normal {n[i]}");
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Primitive_Built_WindsEveryTriangleTowardsItsNormals(string shape)
    {
        var mesh = Shapes[shape].Build();
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var t = mesh.Triangles;

        Assert.True(t.Length >= 3 && t.Length % 3 == 0);
        for (var i = 0; i < t.Length; i += 3)
        {
            // The cross product of two edges gives the side the triangle faces: edges +z then +x
            // give +y. Its length is twice the area, so a triangle collapsed to a line gives zero
            // and must be caught before Normalize divides by that length.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(face.LengthSquared() > 1e-12f, $"triangle {i / 3} is degenerate");
            var normal = n[t[i]] + n[t[i + 1]] + n[t[i + 2]];
            // Above 0.5 means within 60 degrees, which leaves room for corner normals that differ
            // on curved surfaces.
            Assert.True(Vector3.Dot(Vector3.Normalize(face), Vector3.Normalize(normal)) > 0.5f, $"triangle {i / 3} is wound inwards");
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Primitive_Built_HasTextureCoordinatesInsideTheTexture(string shape)
    {
        var mesh = Shapes[shape].Build();

        Assert.Equal(mesh.VertexCount, mesh.UVs.Length);
        foreach (var uv in mesh.UVs)
        {
            Assert.InRange(uv.X, 0f, 1f);
            Assert.InRange(uv.Y, 0f, 1f);
        }
    }

    [Fact]
    public void Plane_Built_MapsTheTopRowOfTheTextureToTheFarEdge()
    {
        // The checks below expect exactly 0 or 1 at every vertex, so they hold only while a plane
        // with the default segments has no vertices between its corners.
        var mesh = Primitives.Plane(2f, 2f);
        var v = mesh.Vertices;
        var uv = mesh.UVs;

        for (var i = 0; i < v.Length; i++)
        {
            Assert.Equal(v[i].X > 0f ? 1f : 0f, uv[i].X);
            // The far edge is +z and gets V = 0, so V = 0 is the top row of the texture.
            Assert.Equal(v[i].Z > 0f ? 0f : 1f, uv[i].Y);
        }
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
