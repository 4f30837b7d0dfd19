using PumpWash.Platform.Scene;

namespace PumpWash.Platform.Rendering;

/// <summary>A camera on a scene object (skeleton; filled in by the camera work).</summary>
public sealed class Camera : Component
{
}
