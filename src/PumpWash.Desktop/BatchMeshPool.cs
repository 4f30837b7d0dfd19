using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace PumpWash.Desktop;

/// <summary>
/// GPU buffers for the batches of a frame. Each batch of a frame gets buffers of its own, and frames
/// alternate between two sets: a software driver waits for every queued draw that reads a buffer
/// before it lets the buffer be written, so no buffer is written while the frame can still be reading it.
/// A batch whose buffers still hold the same copies as two frames ago is drawn from them as they are.
/// Buffers grow to the largest batch they were given and are kept. Needs an open window.
/// </summary>
internal sealed unsafe class BatchMeshPool
{
    private readonly List<Slot>[] sets = [new(), new()];
    private int set;
    private int next;

    public void BeginFrame()
    {
        set ^= 1;
        next = 0;
    }

    /// <summary>
    /// Draws the copies <paramref name="items"/>[from, to) as one batch with <paramref name="material"/>:
    /// from this batch's buffers as they are when they hold the same copies, otherwise gathered into
    /// <paramref name="batch"/> (in world space, tinted per vertex) and uploaded.
    /// </summary>
    public void Draw(List<DrawItem> items, int from, int to, MeshBatch batch, RlMaterial material)
    {
        var slots = sets[set];
        if (next == slots.Count) slots.Add(new Slot());
        var slot = slots[next++];
        if (!slot.Contents.Holds(items, from, to))
        {
            batch.Clear();
            for (var i = from; i < to; i++)
            {
                var item = items[i];
                var c = item.Material.Color;
                batch.Append(item.Mesh, item.World, c.R8, c.G8, c.B8, c.A8);
            }
            slot.Upload(batch);
            slot.Contents.Remember(items, from, to);
        }
        if (slot.Triangles > 0) DrawMesh(slot.Mesh, material, Matrix4x4.Identity);
    }

    public void Unload()
    {
        foreach (var slots in sets)
        {
            foreach (var slot in slots) slot.Release();
            slots.Clear();
        }
    }

    // Stands in for the index array once the indices are on the GPU.
    private static readonly ushort* IndexMarker = (ushort*)NativeMemory.Alloc(1, sizeof(ushort));

    private sealed class Slot
    {
        public RlMesh Mesh;
        public readonly BatchContents Contents = new();
        private int vertexCapacity;
        private int indexCapacity;

        /// <summary>Triangles the buffers hold; none when the batch was empty.</summary>
        public int Triangles { get; private set; }

        public void Upload(MeshBatch batch)
        {
            var vertices = batch.VertexCount;
            var indices = batch.IndexCount;
            if (vertices == 0 || indices < 3)
            {
                Triangles = 0;
                return;
            }
            fixed (float* positions = batch.Positions)
            fixed (float* uvs = batch.TexCoords)
            fixed (float* normals = batch.Normals)
            fixed (byte* colors = batch.Colors)
            fixed (ushort* index = batch.Indices)
            {
                if (vertices > vertexCapacity || indices > indexCapacity)
                {
                    Release();
                    vertexCapacity = Math.Min(MeshBatch.MaxVertices, Grow(vertices));
                    indexCapacity = Math.Min(batch.MaxIndices, Grow(indices));
                    indexCapacity -= indexCapacity % 3;
                    Mesh = new RlMesh
                    {
                        VertexCount = vertexCapacity,
                        TriangleCount = indexCapacity / 3,
                        Vertices = positions,
                        TexCoords = uvs,
                        Normals = normals,
                        Colors = colors,
                        Indices = index,
                    };
                    UploadMesh(ref Mesh, true);
                    // The arrays belong to the batch; the GPU copy keeps only its buffers.
                    Mesh.Vertices = null;
                    Mesh.TexCoords = null;
                    Mesh.Normals = null;
                    Mesh.Colors = null;
                    // Raylib draws indexed only while the mesh has a CPU index array; it is not read again.
                    Mesh.Indices = IndexMarker;
                }
                else
                {
                    UpdateMeshBuffer(Mesh, RlMesh.VboIdIndexVertices, positions, vertices * 12, 0);
                    UpdateMeshBuffer(Mesh, RlMesh.VboIdIndexTexCoords, uvs, vertices * 8, 0);
                    UpdateMeshBuffer(Mesh, RlMesh.VboIdIndexNormals, normals, vertices * 12, 0);
                    UpdateMeshBuffer(Mesh, RlMesh.VboIdIndexColors, colors, vertices * 4, 0);
                    UpdateMeshBuffer(Mesh, RlMesh.VboIdIndexIndices, index, indices * 2, 0);
                }
            }
            // Only the triangles of this batch are drawn.
            Mesh.VertexCount = vertices;
            Mesh.TriangleCount = indices / 3;
            Triangles = Mesh.TriangleCount;
        }

        public void Release()
        {
            Contents.Forget();
            Triangles = 0;
            if (vertexCapacity == 0) return;
            Mesh.Indices = null; // not Raylib's to free
            UnloadMesh(Mesh);
            Mesh = default;
            vertexCapacity = 0;
            indexCapacity = 0;
        }

        private static int Grow(int n)
        {
            var c = 256;
            while (c < n) c *= 2;
            return c;
        }
    }
}
