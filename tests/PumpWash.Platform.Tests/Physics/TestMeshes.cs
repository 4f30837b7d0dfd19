using System.Numerics;
using PumpWash.Platform.Geometry;

namespace PumpWash.Platform.Tests.Physics;

/// <summary>Small meshes built in code for the collider tests.</summary>
internal static class TestMeshes
{
    /// <summary>A 2 × 2 square in the local x-y plane at z = 0, centred on the origin.</summary>
    public static Mesh Quad()
    {
        var mesh = new Mesh("quad");
        mesh.SetVertices(new Vector3[] { new(-1, -1, 0), new(1, -1, 0), new(1, 1, 0), new(-1, 1, 0) });
        mesh.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 });
        return mesh;
    }

    /// <summary>A latitude-longitude sphere with 2 × rings × segments triangles (poles included as thin triangles).</summary>
    public static Mesh Sphere(float radius, int rings, int segments)
    {
        var vertices = new List<Vector3>();
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            for (var s = 0; s <= segments; s++)
            {
                var theta = 2f * MathF.PI * s / segments;
                vertices.Add(radius * new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta)));
            }
        }
        var indices = new List<int>();
        for (var r = 0; r < rings; r++)
        for (var s = 0; s < segments; s++)
        {
            var a = r * (segments + 1) + s;
            var b = a + segments + 1;
            indices.AddRange(new[] { a, b, a + 1, b, b + 1, a + 1 });
        }
        var mesh = new Mesh("sphere");
        mesh.SetVertices(vertices.ToArray());
        mesh.SetTriangles(indices.ToArray());
        return mesh;
    }
}
