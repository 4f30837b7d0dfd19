using PumpWash.Platform.Scenes;

namespace PumpWash.Platform.Painting;

/// <summary>
/// How much of a part has been cleaned: the share of its covered texels that differ from the base texture.
/// The paintable keeps the count up to date as texels change, so reading the ratio costs nothing.
/// </summary>
public sealed class ChangeCounter : Component
{
    private PaintWorld? world;

    /// <summary>The part counted; found on the same object at creation when not set.</summary>
    public PaintableTexture? Paintable { get; set; }

    /// <summary>Share (0..1) of covered texels that differ from the base texture; 0 without a part.</summary>
    public float Ratio
    {
        get
        {
            var part = Find();
            if (part == null) return 0f;
            var covered = part.CoveredTexels;
            return covered == 0 ? 0f : (float)part.ChangedTexels / covered;
        }
    }

    public int ChangedTexels => Find()?.ChangedTexels ?? 0;

    public int CoveredTexels => Find()?.CoveredTexels ?? 0;

    protected internal override void OnCreated()
    {
        Find();
        world = PaintWorld.For(Scene);
        world.Counters.Add(this);
    }

    protected internal override void OnDestroyed() => world?.Counters.Remove(this);

    /// <summary>
    /// The combined ratio of the given counters (changed texels over covered texels, so a large part
    /// weighs more than a small one); for a null or empty list, of every live counter in the scene.
    /// </summary>
    public static float GetRatio(Scene scene, IReadOnlyList<ChangeCounter>? counters)
    {
        long changed = 0, covered = 0;
        if (counters == null || counters.Count == 0)
        {
            var all = PaintWorld.For(scene).Counters;
            for (var i = 0; i < all.Count; i++) Add(all[i], ref changed, ref covered);
        }
        else
        {
            for (var i = 0; i < counters.Count; i++) Add(counters[i], ref changed, ref covered);
        }
        return covered == 0 ? 0f : (float)((double)changed / covered);
    }

    private static void Add(ChangeCounter? counter, ref long changed, ref long covered)
    {
        if (counter == null || !counter.IsAlive) return;
        var part = counter.Find();
        if (part == null || !part.IsAlive) return;
        changed += part.ChangedTexels;
        covered += part.CoveredTexels;
    }

    private PaintableTexture? Find()
    {
        if (Paintable == null && SceneObject != null) Paintable = GetComponent<PaintableTexture>();
        return Paintable;
    }
}
