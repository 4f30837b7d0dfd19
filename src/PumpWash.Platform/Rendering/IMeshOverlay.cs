namespace PumpWash.Platform.Rendering;

/// <summary>A component that lays a texture over its object's mesh (a dirt layer over the clean look).</summary>
public interface IMeshOverlay
{
    /// <summary>The texture laid over the mesh by its alpha, or null for none now.</summary>
    Texture? OverlayTexture { get; }
}
