using System.Numerics;
using System.Runtime.InteropServices;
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

        var place = world;
        var normalMatrix = Matrix4x4.Invert(place, out var inverse) ? Matrix4x4.Transpose(inverse) : place;
        var first = VertexCount;
        // Written through views of whole vectors: a copy of a few hundred vertices is moved at a time.
        var positions = MemoryMarshal.Cast<float, Vector3>(Positions.AsSpan(first * 3, vertexCount * 3));
        var normals = MemoryMarshal.Cast<float, Vector3>(Normals.AsSpan(first * 3, vertexCount * 3));
        var texCoords = MemoryMarshal.Cast<float, Vector2>(TexCoords.AsSpan(first * 2, vertexCount * 2));
        var colors = MemoryMarshal.Cast<byte, uint>(Colors.AsSpan(first * 4, vertexCount * 4));
        var v = mesh.Vertices[..vertexCount];
        for (var i = 0; i < v.Length; i++) positions[i] = Vector3.Transform(v[i], place);
        var n = mesh.Normals;
        if (n.Length == v.Length)
            for (var i = 0; i < v.Length; i++) normals[i] = Vector3.TransformNormal(n[i], normalMatrix);
        else normals.Fill(Vector3.TransformNormal(Vector3.UnitY, normalMatrix));
        var uv = mesh.UVs;
        if (uv.Length == v.Length) uv.CopyTo(texCoords);
        else texCoords.Clear();
        // The bytes in memory order r, g, b, a.
        ReadOnlySpan<byte> rgba = [r, g, b, a];
        colors.Fill(MemoryMarshal.Read<uint>(rgba));
        var t = mesh.Triangles[..indexCount];
        var indices = Indices.AsSpan(IndexCount, indexCount);
        for (var i = 0; i < t.Length; i++) indices[i] = (ushort)(first + t[i]);
        VertexCount += vertexCount;
        IndexCount += indexCount;
        CopyCount++;
    }
}
