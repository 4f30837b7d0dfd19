using PumpWash.Platform.Scenes;

namespace PumpWash.Platform.Rendering;

/// <summary>
/// The mesh renderers of one scene that draw now (enabled, active in the hierarchy, not destroyed). Each
/// renderer adds itself when it is enabled and leaves when it is disabled or destroyed, so a renderer
/// reads this list instead of walking the scene every frame. Kept in the scene's services. Coming and
/// going (pooled sparks do it every frame) is a binary search and a move of the references after it.
/// </summary>
public sealed class RenderList
{
    private readonly List<MeshRenderer> renderers = new();

    /// <summary>The drawing renderers, in the order they were made.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => renderers;

    public static RenderList For(Scene scene)
    {
        var list = scene.Services.Find<RenderList>();
        if (list == null)
        {
            list = new RenderList();
            scene.Services.Set(list);
        }
        return list;
    }

    internal void Add(MeshRenderer renderer)
    {
        if (renderer.Listed) return;
        renderer.Listed = true;
        // Kept in the order the renderers were made, whatever order they come and go in: where two meshes
        // lie in one plane, the later one keeps showing over the earlier one every frame.
        renderers.Insert(~Find(renderer.creationOrder), renderer);
    }

    internal void Remove(MeshRenderer renderer)
    {
        if (!renderer.Listed) return;
        renderer.Listed = false;
        renderers.RemoveAt(Find(renderer.creationOrder));
    }

    /// <summary>The index of the renderer made as <paramref name="order"/>, or the complement of where it would go.</summary>
    private int Find(int order)
    {
        int low = 0, high = renderers.Count - 1;
        while (low <= high)
        {
            var mid = (low + high) >>> 1;
            var at = renderers[mid].creationOrder;
            if (at == order) return mid;
            if (at < order) low = mid + 1;
            else high = mid - 1;
        }
        return ~low;
    }
}
