using System.Numerics;
using PumpWash.Platform.Geometry;

namespace PumpWash.Content.Cleanables;

/// <summary>
/// Meshes for paintable parts. A part's texture is painted where the brush touches the surface, so every
/// face of a part needs its own area of the texture: pieces are combined into one mesh with each piece's
/// texture coordinates squeezed into its own rectangle of the texture.
/// </summary>
public static class PartMeshes
{
    /// <summary>One piece: a mesh, where it goes in the part, and its rectangle (x, y, width, height) of the texture.</summary>
    public readonly record struct Piece(Mesh Mesh, Matrix4x4 Transform, Vector4 UvRect);

    /// <summary>The cell (column, row) of a grid of columns × rows over the texture, inset so neighbours do not bleed.</summary>
    public static Vector4 Cell(int column, int row, int columns, int rows, float inset = 0.006f)
    {
        var w = 1f / columns;
        var h = 1f / rows;
        return new Vector4(column * w + inset, row * h + inset, w - 2f * inset, h - 2f * inset);
    }

    /// <summary>The faces of a box of <paramref name="size"/> centred at <paramref name="at"/>, as flat pieces.
    /// Faces are in the order +X, -X, +Y, -Y, +Z, -Z; a null rectangle leaves that face out (a face nobody sees).</summary>
    public static void Box(List<Piece> pieces, Vector3 size, Matrix4x4 at, Vector4?[] faceRects)
    {
        var h = size * 0.5f;
        // Each face is a plane facing +Y, turned to face its way and pushed out to the box's side.
        var faces = new (float width, float depth, Matrix4x4 turn, Vector3 offset)[]
        {
            (size.Y, size.Z, Matrix4x4.CreateRotationZ(-MathF.PI / 2f), new Vector3(h.X, 0f, 0f)),
            (size.Y, size.Z, Matrix4x4.CreateRotationZ(MathF.PI / 2f), new Vector3(-h.X, 0f, 0f)),
            (size.X, size.Z, Matrix4x4.Identity, new Vector3(0f, h.Y, 0f)),
            (size.X, size.Z, Matrix4x4.CreateRotationX(MathF.PI), new Vector3(0f, -h.Y, 0f)),
            (size.X, size.Y, Matrix4x4.CreateRotationX(MathF.PI / 2f), new Vector3(0f, 0f, h.Z)),
            (size.X, size.Y, Matrix4x4.CreateRotationX(-MathF.PI / 2f), new Vector3(0f, 0f, -h.Z)),
        };
        for (var i = 0; i < faces.Length; i++)
        {
            var rect = faceRects[i];
            if (rect == null) continue;
            var f = faces[i];
            pieces.Add(new Piece(Primitives.Plane(f.width, f.depth, 2), f.turn * Matrix4x4.CreateTranslation(f.offset) * at, rect.Value));
        }
    }

    /// <summary>All pieces as one mesh with normals and bounds.</summary>
    public static Mesh Combine(string name, IReadOnlyList<Piece> pieces)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();
        foreach (var piece in pieces)
        {
            var start = vertices.Count;
            var v = piece.Mesh.Vertices;
            var n = piece.Mesh.Normals;
            var uv = piece.Mesh.UVs;
            for (var i = 0; i < v.Length; i++)
            {
                vertices.Add(Vector3.Transform(v[i], piece.Transform));
                normals.Add(Vector3.Normalize(Vector3.TransformNormal(i < n.Length ? n[i] : Vector3.UnitY, piece.Transform)));
                var source = i < uv.Length ? uv[i] : Vector2.Zero;
                uvs.Add(new Vector2(piece.UvRect.X + source.X * piece.UvRect.Z, piece.UvRect.Y + source.Y * piece.UvRect.W));
            }
            foreach (var index in piece.Mesh.Triangles) triangles.Add(start + index);
        }
        var mesh = new Mesh(name);
        mesh.SetVertices(vertices.ToArray());
        mesh.SetNormals(normals.ToArray());
        mesh.SetUVs(uvs.ToArray());
        mesh.SetTriangles(triangles.ToArray());
        mesh.RecalculateBounds();
        return mesh;
    }
}
