using PumpWash.Platform.Scenes;

namespace PumpWash.Platform.Rendering;

/// <summary>
/// The mesh renderers of one scene that draw now (enabled, active in the hierarchy, not destroyed). Each
/// renderer adds itself when it is enabled and leaves when it is disabled or destroyed, so a renderer
/// reads this list instead of walking the scene every frame. Kept in the scene's services.
/// </summary>
public sealed class RenderList
{
    private readonly List<MeshRenderer> renderers = new();

    /// <summary>The drawing renderers; the order is stable while the scene does not change.</summary>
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
        if (renderer.ListIndex >= 0) return;
        renderer.ListIndex = renderers.Count;
        renderers.Add(renderer);
    }

    internal void Remove(MeshRenderer renderer)
    {
        var index = renderer.ListIndex;
        if (index < 0) return;
        // The last one takes the hole: leaving costs the same in a scene of any size.
        var last = renderers[^1];
        renderers[index] = last;
        last.ListIndex = index;
        renderers.RemoveAt(renderers.Count - 1);
        renderer.ListIndex = -1;
    }
}
