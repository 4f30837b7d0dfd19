using PumpWash.Platform.Scenes;
namespace PumpWash.Platform.Painting;

/// <summary>
/// The paint kit's registry in one scene: the paintable textures a brush may reach (enabled ones) and the
/// change counters that are live. Kept in the scene's services so the scene itself knows nothing of painting.
/// </summary>
internal sealed class PaintWorld
{
    public readonly List<PaintableTexture> Paintables = new();
    public readonly List<ChangeCounter> Counters = new();

    public static PaintWorld For(Scene scene)
    {
        var world = scene.Services.Find<PaintWorld>();
        if (world == null)
        {
            world = new PaintWorld();
            scene.Services.Set(world);
        }
        return world;
    }
}
