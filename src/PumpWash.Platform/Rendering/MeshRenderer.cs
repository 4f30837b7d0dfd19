using PumpWash.Platform.Scenes;

namespace PumpWash.Platform.Rendering;

/// <summary>Draws the object's <see cref="MeshFilter"/> mesh with a material while enabled and active.</summary>
public sealed class MeshRenderer : Component
{
    public Material? Material { get; set; }

    /// <summary>Whether the mesh casts onto the simple ground shadow the renderer may draw.</summary>
    public bool CastShadow { get; set; } = true;
}
