namespace PumpWash.Platform.Input;

/// <summary>Finger input of a scene (skeleton; filled in by the input work).</summary>
public sealed class Touch
{
    private readonly Scene.Scene scene;

    internal Touch(Scene.Scene scene) => this.scene = scene;

    /// <summary>Delivers the finger events gathered since the last frame (frame step 2).</summary>
    internal void Deliver() { _ = scene; }
}
