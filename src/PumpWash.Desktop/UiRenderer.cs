using PumpWash.Platform.Scene;

namespace PumpWash.Desktop;

/// <summary>Draws the scene's canvases and world labels over the 3D frame.</summary>
public sealed class UiRenderer
{
    public UiRenderer()
    {
    }

    public void Draw(Scene scene)
    {
    }

    public void Unload()
    {
    }
}
