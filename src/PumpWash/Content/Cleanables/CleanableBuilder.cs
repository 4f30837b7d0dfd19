using System.Numerics;
using PumpWash.Content.Effects;
using PumpWash.Platform.Geometry;
using PumpWash.Platform.Painting;
using PumpWash.Platform.Physics;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scenes;
using PumpWash.Water;

namespace PumpWash.Content.Cleanables;

/// <summary>What every dirty object is made of: named paintable parts under a model, and the sparkles of its finish.</summary>
public static class CleanableBuilder
{
    private static readonly Mesh SparkleMesh = Primitives.Sphere(0.15f, 8, 6);

    /// <summary>
    /// A template whose shared assets (meshes, clean looks, dirt layers) are made by <paramref name="prepare"/>
    /// the first time a copy is spawned, then reused by every later copy.
    /// </summary>
    public static SceneTemplate Deferred(string name, Func<Action<SceneObject>> prepare) => new(name, () =>
    {
        // The finish sound is synthesised with the meshes, not on the frame the first object spawns.
        _ = Sounds.ObjectFinished;
        return prepare();
    });

    /// <summary>
    /// The costly per-mesh work of the parts a preparation made (the texel maps the brush paints through),
    /// done with the preparation, so the copy's spawn does not stall its frame.
    /// </summary>
    public static void PrepareSurfaces(params (Mesh Mesh, Texture Dirt)[] parts)
    {
        foreach (var (mesh, dirt) in parts) PaintableTexture.PrepareSurface(mesh, dirt.Width, dirt.Height);
    }

    /// <summary>
    /// A part named <paramref name="name"/>: its mesh drawn with the clean look, a collider on the cleanable layer
    /// (the water's rays hit it), the dirt layer the brush washes off, and a counter of how much is washed.
    /// </summary>
    public static SceneObject Part(Scene scene, Transform model, string name, Mesh mesh, Material clean, Texture dirt, Cleanable cleanable)
    {
        var part = scene.CreateObject(name, model);
        part.Layer = Layers.Cleanable;
        part.AddComponent(new MeshFilter { Mesh = mesh });
        part.AddComponent(new MeshRenderer { Material = clean });
        part.AddComponent(new MeshCollider { Mesh = mesh });
        part.AddComponent(new PaintableTexture { BaseTexture = dirt });
        cleanable.changeCounters.Add(part.AddComponent(new ChangeCounter()));
        return part;
    }

    /// <summary>
    /// What every object shares: the sparkles and the sound of its finish, and how tough its dirt is (the
    /// flow that opens the fans fully on it, growing level by level, see <see cref="Boards.BoardEconomy"/>).
    /// </summary>
    public static void Finish(Scene scene, SceneObject root, Cleanable cleanable, float radius, float height)
    {
        cleanable.finishParticleFX = FinishSparkles(scene, root.Transform, radius, height);
        cleanable.finishAudioClip = Sounds.ObjectFinished;
        cleanable.fullFlowByLevel = Boards.BoardEconomy.FullFlowByObject;
        cleanable.fullFlowGrowth = Boards.BoardEconomy.FullFlowGrowthPastTable;
    }

    /// <summary>A ring of sparkles around the object that bursts out when it is finished; off until then.</summary>
    public static SceneObject FinishSparkles(Scene scene, Transform parent, float radius, float height)
    {
        var fx = scene.CreateObject("FinishFX", parent);
        fx.Transform.LocalPosition = new Vector3(0f, height, 0f);
        var gold = new Material("Sparkle", new Color(1f, 0.86f, 0.3f, 0.95f)) { Transparent = true, Lit = false, Emission = 0.6f };
        var white = new Material("SparkleWhite", new Color(1f, 1f, 1f, 0.9f)) { Transparent = true, Lit = false, Emission = 0.6f };
        // Two rings at three heights, the outer one wider: the finish is the high point of every object.
        const int count = 24;
        for (var i = 0; i < count; i++)
        {
            var a = i * 2f * MathF.PI / (count / 2) + (i >= count / 2 ? 0.26f : 0f);
            var up = (i % 3 - 1) * 0.6f;
            var ring = i >= count / 2 ? radius * 1.35f : radius;
            var s = scene.CreateObject("Sparkle" + i, fx.Transform);
            s.Transform.LocalPosition = new Vector3(MathF.Cos(a) * ring, up, MathF.Sin(a) * ring);
            s.Transform.LocalScale = new Vector3(i % 2 == 0 ? 1.3f : 0.8f);
            s.AddComponent(new MeshFilter { Mesh = SparkleMesh });
            s.AddComponent(new MeshRenderer { Material = i % 2 == 0 ? gold : white, CastShadow = false });
        }
        fx.AddComponent(new EffectBurst { duration = 1.5f, startScale = 1.8f, endScale = 0f, fadeMaterials = { gold, white } });
        return fx;
    }
}
