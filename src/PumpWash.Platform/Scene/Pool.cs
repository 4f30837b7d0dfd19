namespace PumpWash.Platform.Scene;

/// <summary>Keeps given-back copies of templates for reuse (skeleton; filled in by the pool work).</summary>
public sealed class Pool
{
    private readonly Scene scene;

    internal Pool(Scene scene) => this.scene = scene;

    internal Scene Scene => scene;
}
