using Raylib_cs;
using GameMesh = PumpWash.Platform.Geometry.Mesh;
using GameTexture = PumpWash.Platform.Rendering.Texture;
using RlMesh = Raylib_cs.Mesh;

namespace PumpWash.Desktop;

/// <summary>
/// The GPU copies of the scene's meshes and textures: uploaded at first use, refreshed only when they
/// change, and released when nobody drew them for a while (content that was thrown away). After the
/// start-up second new textures are sent a few a frame (<see cref="UploadBudget"/>), so an object that
/// comes in spreads its pictures over a few frames instead of one long one.
/// </summary>
internal sealed class GpuCache : IDisposable
{
    private const int ReleaseAfterFrames = 300;
    private const int StartUpFrames = 60;

    private readonly UploadBudget budget = new(UploadBudget.DefaultTexelsPerFrame);

    private readonly Dictionary<GameMesh, GpuMesh> meshes = new();
    private readonly Dictionary<GameTexture, GpuTexture> textures = new();
    private readonly List<GameMesh> staleMeshes = new();
    private readonly List<GameTexture> staleTextures = new();

    public RlMesh Prepare(GameMesh mesh, int frame)
    {
        if (!meshes.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh();
            meshes.Add(mesh, gpu);
        }
        gpu.LastUsedFrame = frame;
        if (!gpu.Uploaded || gpu.Version != mesh.Version) gpu.Refresh(mesh);
        return gpu.Mesh;
    }

    /// <summary>The texture's GPU copy, refreshed; false when it is new and this frame's uploads are spent (asked again next frame).</summary>
    public bool TryPrepare(GameTexture texture, int frame, out Texture2D prepared)
    {
        if (!textures.TryGetValue(texture, out var gpu))
        {
            if (frame > StartUpFrames && !budget.TryTake(frame, texture.Width * texture.Height))
            {
                prepared = default;
                return false;
            }
            gpu = new GpuTexture(texture);
            textures.Add(texture, gpu);
        }
        else
        {
            gpu.Refresh(texture);
        }
        gpu.LastUsedFrame = frame;
        prepared = gpu.Texture;
        return true;
    }

    /// <summary>Keeps the copies of a mesh and its texture that are not drawn but still show (in the still layer).</summary>
    public void Keep(GameMesh mesh, GameTexture? texture, int frame)
    {
        if (meshes.TryGetValue(mesh, out var gpuMesh)) gpuMesh.LastUsedFrame = frame;
        if (texture != null && textures.TryGetValue(texture, out var gpuTexture)) gpuTexture.LastUsedFrame = frame;
    }

    /// <summary>Releases the copies unused for a while; looks once a second.</summary>
    public void ReleaseStale(int frame)
    {
        if (frame % 60 != 0) return;
        staleMeshes.Clear();
        foreach (var (mesh, gpu) in meshes)
            if (frame - gpu.LastUsedFrame > ReleaseAfterFrames) staleMeshes.Add(mesh);
        foreach (var mesh in staleMeshes)
        {
            meshes[mesh].Dispose();
            meshes.Remove(mesh);
        }
        staleTextures.Clear();
        foreach (var (texture, gpu) in textures)
            if (frame - gpu.LastUsedFrame > ReleaseAfterFrames) staleTextures.Add(texture);
        foreach (var texture in staleTextures)
        {
            textures[texture].Dispose();
            textures.Remove(texture);
            texture.MarkAllDirty(); // drawn again later, it is uploaded whole
        }
    }

    public void Dispose()
    {
        foreach (var m in meshes.Values) m.Dispose();
        meshes.Clear();
        foreach (var t in textures.Values) t.Dispose();
        textures.Clear();
    }
}
