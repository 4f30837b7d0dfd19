using PumpWash.Platform.Scenes;

namespace PumpWash.Platform.Rendering;

/// <summary>Draws the object's <see cref="MeshFilter"/> mesh with a material while enabled and active.</summary>
public sealed class MeshRenderer : Component
{
    private RenderList? list;
    private MeshFilter? filter;
    private IMeshOverlay? overlay;
    private bool overlaySearched;

    public Material? Material { get; set; }

    /// <summary>Whether the mesh casts onto the simple ground shadow the renderer may draw.</summary>
    public bool CastShadow { get; set; } = true;

    /// <summary>The mesh to draw, from the object's mesh filter (found once, again only when it is gone).</summary>
    public Geometry.Mesh? Mesh
    {
        get
        {
            if (filter == null || !filter.IsAlive) filter = SceneObject.GetComponent<MeshFilter>();
            return filter?.Mesh;
        }
    }

    /// <summary>The texture laid over the mesh (a dirt layer), or null.</summary>
    public Texture? Overlay
    {
        get
        {
            if (!overlaySearched)
            {
                overlaySearched = true;
                overlay = SceneObject.GetComponent<IMeshOverlay>();
            }
            return overlay is Component { IsAlive: true } ? overlay.OverlayTexture : null;
        }
    }

    /// <summary>Whether this renderer is in its scene's <see cref="RenderList"/>.</summary>
    internal bool Listed { get; set; }

    /// <summary>An overlay added to the object after the renderer looked for one.</summary>
    public void SetOverlay(IMeshOverlay? value)
    {
        overlay = value;
        overlaySearched = true;
    }

    protected internal override void OnEnabled()
    {
        list = RenderList.For(Scene);
        list.Add(this);
    }

    protected internal override void OnDisabled() => list?.Remove(this);
}
