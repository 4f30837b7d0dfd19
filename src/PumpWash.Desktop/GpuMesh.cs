/*
 * Copies a game mesh into native arrays and uploads them through raylib. Refresh picks the indexed
 * or spelled-out layout, then either refills the existing arrays and updates the GPU buffers in
 * place, or disposes everything and allocates anew when the layout or a size differs. Fill writes
 * the arrays by the layout fields, so those must be set before it runs. GpuCache calls Refresh
 * when nothing is uploaded or Version differs from the source's, and stamps LastUsedFrame to
 * decide when to dispose.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using static Raylib_cs.Raylib;
using GameMesh = PumpWash.Platform.Geometry.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace PumpWash.Desktop;

/// <summary>
/// One mesh on the GPU with the native CPU arrays it was filled from. Raylib indexes with 16 bits, so a
/// mesh of more vertices is drawn unindexed (its triangles spelled out). Disposing frees the GPU buffers
/// and the arrays; the copy can be filled again afterwards.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    public RlMesh Mesh;
    public bool Uploaded;
    public int Version;
    public int LastUsedFrame;
    private int vertexCount;
    private int indexCount;
    private bool indexed;
    private float* positions;
    private float* uvs;
    private float* normals;
    private ushort* indices;

    public void Refresh(GameMesh source)
    {
        var useIndices = source.VertexCount <= ushort.MaxValue;
        // Leftover indices that make no whole triangle are dropped: 8 indices give 6, two
        // triangles.
        var count = source.IndexCount - source.IndexCount % 3;
        // Without indices each kept index becomes a vertex of its own: 70,000 vertices with
        // 300,000 indices need 300,000 here.
        var vertices = useIndices ? source.VertexCount : count;
        if (Uploaded && useIndices == indexed && vertices == vertexCount && count == indexCount)
        {
            Fill(source);
            // Sizes are in bytes: three floats are 12, two floats 8, one 16-bit index 2.
            UpdateMeshBuffer(Mesh, RlMesh.VboIdIndexVertices, positions, vertices * 12, 0);
            UpdateMeshBuffer(Mesh, RlMesh.VboIdIndexTexCoords, uvs, vertices * 8, 0);
            UpdateMeshBuffer(Mesh, RlMesh.VboIdIndexNormals, normals, vertices * 12, 0);
            if (indexed) UpdateMeshBuffer(Mesh, RlMesh.VboIdIndexIndices, indices, count * 2, 0);
        }
        else
        {
            // Read before Dispose, which resets Uploaded.
            var dynamic = Uploaded; // a mesh that changed once will likely change again
            Dispose();
            indexed = useIndices;
            vertexCount = vertices;
            indexCount = count;
            positions = (float*)NativeMemory.Alloc((nuint)(vertices * 3), sizeof(float));
            uvs = (float*)NativeMemory.Alloc((nuint)(vertices * 2), sizeof(float));
            normals = (float*)NativeMemory.Alloc((nuint)(vertices * 3), sizeof(float));
            indices = indexed ? (ushort*)NativeMemory.Alloc((nuint)Math.Max(1, count), sizeof(ushort)) : null;
            Fill(source);
            Mesh = new RlMesh
            {
                VertexCount = vertices,
                TriangleCount = count / 3,
                Vertices = positions,
                TexCoords = uvs,
                Normals = normals,
                Indices = indices,
            };
            UploadMesh(ref Mesh, dynamic);
            Uploaded = true;
        }
        Version = source.Version;
    }

    public void Dispose()
    {
        if (Uploaded)
        {
            // Raylib frees whatever CPU arrays the mesh points to; these are ours, freed below.
            Mesh.Vertices = null;
            Mesh.TexCoords = null;
            Mesh.Normals = null;
            Mesh.Indices = null;
            UnloadMesh(Mesh);
            Mesh = default;
            Uploaded = false;
        }
        // These stay outside the check above because freeing null does nothing, so a mesh never
        // filled, or disposed twice, passes through unharmed.
        NativeMemory.Free(positions); positions = null;
        NativeMemory.Free(uvs); uvs = null;
        NativeMemory.Free(normals); normals = null;
        NativeMemory.Free(indices); indices = null;
    }

    private void Fill(GameMesh source)
    {
        var v = source.Vertices;
        var uv = source.UVs;
        var n = source.Normals;
        var t = source.Triangles;
        // UVs or normals that do not match the vertices in number are ignored whole: zero UVs and
        // upward normals stand in.
        var hasUv = uv.Length == v.Length;
        var hasNormals = n.Length == v.Length;
        for (var i = 0; i < vertexCount; i++)
        {
            // Unindexed, the triangle list picks the source vertex: with triangles 0 1 2 2 1 3,
            // output vertex 3 copies source vertex 2.
            var k = indexed ? i : t[i];
            var p = v[k];
            positions[i * 3] = p.X; positions[i * 3 + 1] = p.Y; positions[i * 3 + 2] = p.Z;
            var tc = hasUv ? uv[k] : Vector2.Zero;
            uvs[i * 2] = tc.X; uvs[i * 2 + 1] = tc.Y;
            var nn = hasNormals ? n[k] : Vector3.UnitY;
            normals[i * 3] = nn.X; normals[i * 3 + 1] = nn.Y; normals[i * 3 + 2] = nn.Z;
        }
        if (indexed)
            for (var i = 0; i < indexCount; i++) indices[i] = (ushort)t[i];
    }
}
