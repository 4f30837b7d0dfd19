using System.Numerics;
using PumpWash.Platform.Geometry;

namespace PumpWash.Desktop;

/// <summary>
/// Many small meshes turned into one: each copy's vertices are moved into world space on the CPU and
/// its colour is written per vertex, so copies that share everything else (a burst of droplets, a row
/// of slots) go to the driver in one draw call. Indices are 16-bit, so a batch holds at most
/// <see cref="MaxVertices"/> vertices. The arrays are kept and reused from batch to batch.
/// </summary>
internal sealed class MeshBatch
{
    public const int MaxVertices = ushort.MaxValue + 1;

    public MeshBatch(int maxIndices = MaxVertices * 6)
    {
        MaxIndices = maxIndices - maxIndices % 3;
        Positions = new float[MaxVertices * 3];
        TexCoords = new float[MaxVertices * 2];
        Normals = new float[MaxVertices * 3];
        Colors = new byte[MaxVertices * 4];
        Indices = new ushort[MaxIndices];
    }

    public int MaxIndices { get; }

    public float[] Positions { get; }
    public float[] TexCoords { get; }
    public float[] Normals { get; }
    public byte[] Colors { get; }
    public ushort[] Indices { get; }

    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }

    /// <summary>Copies appended since the last <see cref="Clear"/>.</summary>
    public int CopyCount { get; private set; }

    /// <summary>Whether a mesh of this size can join a batch at all.</summary>
    public bool CanHold(int vertices, int indices) => vertices <= MaxVertices && indices - indices % 3 <= MaxIndices;

    /// <summary>Whether one more copy of this size still fits in the current batch.</summary>
    public bool Fits(int vertices, int indices) =>
        VertexCount + vertices <= MaxVertices && IndexCount + indices - indices % 3 <= MaxIndices;

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
        CopyCount = 0;
    }

    /// <summary>
    /// Adds a copy of <paramref name="mesh"/> placed by <paramref name="world"/> and tinted by the colour
    /// (bytes, as the material's colour reaches the shader). Normals are carried by the inverse transpose,
    /// as the shader's normal matrix does for a single draw. A trailing part triangle is left out.
    /// </summary>
    public void Append(Mesh mesh, in Matrix4x4 world, byte r, byte g, byte b, byte a)
    {
        var vertexCount = mesh.VertexCount;
        var indexCount = mesh.IndexCount - mesh.IndexCount % 3;
        if (!Fits(vertexCount, indexCount))
            throw new InvalidOperationException($"A mesh of {vertexCount} vertices does not fit in the batch.");

        var normalMatrix = Matrix4x4.Invert(world, out var inverse) ? Matrix4x4.Transpose(inverse) : world;
        var v = mesh.Vertices;
        var uv = mesh.UVs;
        var n = mesh.Normals;
        var hasUv = uv.Length == v.Length;
        var hasNormals = n.Length == v.Length;
        var first = VertexCount;
        for (var i = 0; i < vertexCount; i++)
        {
            var k = first + i;
            var p = Vector3.Transform(v[i], world);
            Positions[k * 3] = p.X; Positions[k * 3 + 1] = p.Y; Positions[k * 3 + 2] = p.Z;
            var tc = hasUv ? uv[i] : Vector2.Zero;
            TexCoords[k * 2] = tc.X; TexCoords[k * 2 + 1] = tc.Y;
            var nn = Vector3.TransformNormal(hasNormals ? n[i] : Vector3.UnitY, normalMatrix);
            Normals[k * 3] = nn.X; Normals[k * 3 + 1] = nn.Y; Normals[k * 3 + 2] = nn.Z;
            Colors[k * 4] = r; Colors[k * 4 + 1] = g; Colors[k * 4 + 2] = b; Colors[k * 4 + 3] = a;
        }
        var t = mesh.Triangles;
        for (var i = 0; i < indexCount; i++) Indices[IndexCount + i] = (ushort)(first + t[i]);
        VertexCount += vertexCount;
        IndexCount += indexCount;
        CopyCount++;
    }
}
