namespace PumpWash.Platform.UI;

/// <summary>How a canvas meets the screen. Both cover the whole screen; a world-camera canvas converts points through its camera.</summary>
public enum CanvasRenderMode
{
    ScreenSpaceOverlay,
    WorldCamera,
}
