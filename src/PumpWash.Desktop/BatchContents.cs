using System.Numerics;
using GameMesh = PumpWash.Platform.Geometry.Mesh;

namespace PumpWash.Desktop;

/// <summary>
/// What a batch's GPU buffers were last filled from: each copy's mesh (and its version), placement and
/// colour. Most batches (the board's tiles, the parked pumps) are the same from frame to frame, and a
/// batch that still holds what it is asked to draw is drawn again without moving its vertices on the CPU
/// and handing them to the driver anew. The arrays are kept and reused. Needs no window.
/// </summary>
internal sealed class BatchContents
{
    private GameMesh?[] meshes = [];
    private int[] versions = [];
    private Matrix4x4[] worlds = [];
    private uint[] colors = [];
    private int count = -1;

    /// <summary>Whether the buffers hold exactly the copies of <paramref name="items"/>[from, to).</summary>
    public bool Holds(List<DrawItem> items, int from, int to)
    {
        if (count != to - from) return false;
        for (var i = 0; i < count; i++)
        {
            var item = items[from + i];
            if (!ReferenceEquals(meshes[i], item.Mesh) || versions[i] != item.Mesh.Version
                || colors[i] != Pack(item) || !worlds[i].Equals(item.World)) return false;
        }
        return true;
    }

    /// <summary>Notes that the buffers were just filled from <paramref name="items"/>[from, to).</summary>
    public void Remember(List<DrawItem> items, int from, int to)
    {
        var n = to - from;
        if (meshes.Length < n)
        {
            var size = Math.Max(n, meshes.Length * 2);
            Array.Resize(ref meshes, size);
            Array.Resize(ref versions, size);
            Array.Resize(ref worlds, size);
            Array.Resize(ref colors, size);
        }
        for (var i = 0; i < n; i++)
        {
            var item = items[from + i];
            meshes[i] = item.Mesh;
            versions[i] = item.Mesh.Version;
            worlds[i] = item.World;
            colors[i] = Pack(item);
        }
        // Copies past the end are let go, so a mesh no longer drawn is not kept alive.
        Array.Clear(meshes, n, count > n ? count - n : 0);
        count = n;
    }

    /// <summary>Forgets what the buffers hold (they were let go or are to be refilled).</summary>
    public void Forget()
    {
        Array.Clear(meshes);
        count = -1;
    }

    // The colour as the batch writes it per vertex: bytes, so a change too small to show is no change.
    private static uint Pack(in DrawItem item)
    {
        var c = item.Material.Color;
        return (uint)(c.R8 | c.G8 << 8 | c.B8 << 16 | c.A8 << 24);
    }
}
