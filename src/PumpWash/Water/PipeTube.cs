using System.Numerics;
using PumpWash.Platform.Geometry;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scenes;

namespace PumpWash.Water;

/// <summary>
/// The visible main pipe: a round tube along the <see cref="Spline"/> on the same object, built into that
/// object's <see cref="MeshFilter"/> when it is created. Texture u runs around the tube, v along it.
/// </summary>
public sealed class PipeTube : Component
{
    public float radius = 0.15f;
    public int sides = 16;
    /// <summary>Rings per world unit of length.</summary>
    public float ringsPerUnit = 6f;

    protected override void OnCreated() => Rebuild();

    /// <summary>Builds the tube anew from the spline's current path.</summary>
    public void Rebuild()
    {
        var spline = GetComponent<Spline>();
        var filter = GetComponent<MeshFilter>();
        if (spline == null || filter == null || spline.Points.Count < 2) return;
        filter.Mesh = Build(spline, Transform.WorldToLocalMatrix, radius, Math.Max(3, sides), ringsPerUnit);
    }

    private static Mesh Build(Spline spline, Matrix4x4 worldToLocal, float radius, int sides, float ringsPerUnit)
    {
        var rings = Math.Max(2, (int)MathF.Ceiling(spline.Length * ringsPerUnit) + 1);
        var vertices = new Vector3[rings * (sides + 1)];
        var uvs = new Vector2[vertices.Length];
        var triangles = new int[(rings - 1) * sides * 6];

        // Frames carried along the path (parallel transport), so the tube does not twist at bends.
        var normal = Vector3.Zero;
        for (var r = 0; r < rings; r++)
        {
            var percent = r / (double)(rings - 1);
            var centre = Vector3.Transform(spline.EvaluatePosition(percent), worldToLocal);
            var tangent = Vector3.Normalize(Vector3.TransformNormal(spline.EvaluateDirection(percent), worldToLocal));
            if (r == 0)
            {
                var seed = MathF.Abs(tangent.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
                normal = Vector3.Normalize(Vector3.Cross(Vector3.Cross(tangent, seed), tangent));
            }
            else
            {
                normal -= tangent * Vector3.Dot(normal, tangent);
                normal = normal.LengthSquared() > 1e-8f ? Vector3.Normalize(normal) : Vector3.Normalize(Vector3.Cross(tangent, Vector3.UnitX));
            }
            var binormal = Vector3.Cross(tangent, normal);
            for (var s = 0; s <= sides; s++)
            {
                var (sin, cos) = MathF.SinCos(s * 2f * MathF.PI / sides);
                vertices[r * (sides + 1) + s] = centre + (normal * cos + binormal * sin) * radius;
                uvs[r * (sides + 1) + s] = new Vector2(s / (float)sides, (float)percent);
            }
        }

        var t = 0;
        for (var r = 0; r + 1 < rings; r++)
        for (var s = 0; s < sides; s++)
        {
            var a = r * (sides + 1) + s;
            var b = a + sides + 1;
            // Wound so the faces look outwards.
            triangles[t++] = a; triangles[t++] = a + 1; triangles[t++] = b;
            triangles[t++] = a + 1; triangles[t++] = b + 1; triangles[t++] = b;
        }

        var mesh = new Mesh("PipeTube");
        mesh.SetVertices(vertices);
        mesh.SetUVs(uvs);
        mesh.SetTriangles(triangles);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }
}
