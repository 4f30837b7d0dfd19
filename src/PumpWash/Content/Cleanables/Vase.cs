using System.Numerics;
using PumpWash.Content.Boards;
using PumpWash.Platform.Geometry;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scenes;
using PumpWash.Water;

namespace PumpWash.Content.Cleanables;

/// <summary>
/// A grimy porcelain vase: the round body with its neck and lip, white with cobalt waves (part "Body"),
/// and its two ring handles (part "Handles").
/// </summary>
public static class Vase
{
    public const string TemplateName = "GrimyVase";

    private static readonly Color Porcelain = Color.FromHex("#F7F9FC");
    private static readonly Color Cobalt = Color.FromHex("#1E4FA8");
    private static readonly Color CobaltLight = Color.FromHex("#5C8FE0");
    private static readonly Color Gold = Color.FromHex("#E8B931");
    private static readonly Color Inside = Color.FromHex("#3A4456");

    // The profile, bottom up: foot, belly, shoulder, neck, lip, then down inside the mouth.
    private static readonly Vector2[] Profile =
    {
        new(0.5f, 0f), new(0.52f, 0.08f), new(0.4f, 0.18f), new(0.62f, 0.4f), new(0.86f, 0.72f), new(0.95f, 1.0f),
        new(0.88f, 1.3f), new(0.66f, 1.6f), new(0.42f, 1.85f), new(0.38f, 2.05f), new(0.46f, 2.25f), new(0.56f, 2.33f),
        new(0.5f, 2.38f), new(0.38f, 2.28f), new(0.34f, 2.05f), new(0f, 2.0f),
    };

    // Meshes and pictures are made when the object is first spawned, not while the game starts.
    public static SceneTemplate Create() => CleanableBuilder.Deferred(TemplateName, Prepare);

    private static Action<SceneObject> Prepare()
    {
        var bodyMesh = PartMeshes.Combine("VaseBody", new[]
        {
            new PartMeshes.Piece(PartShapes.Lathe("VaseBodySolid", Profile, 40), Matrix4x4.Identity, new Vector4(0f, 0f, 1f, 1f)),
        });
        var handlesMesh = HandlesMesh();
        var bodyClean = new Material("VaseBody", Color.White) { Texture = BodyLook() };
        var handlesClean = new Material("VaseHandles", Color.White) { Texture = HandlesLook() };
        var bodyDirt = PartTextures.Dirt("VaseBodyDirt", 512, 61, PartTextures.DirtKind.Grime);
        var handlesDirt = PartTextures.Dirt("VaseHandlesDirt", 128, 62, PartTextures.DirtKind.Grime);

        CleanableBuilder.PrepareSurfaces((bodyMesh, bodyDirt), (handlesMesh, handlesDirt));

        return root =>
        {
            var scene = root.Scene;
            var cleanable = new Cleanable { displayName = "Vase", finishRatio = 0.8f };
            // Every sprayer sweeps it from just over the top to the foot.
            WashBay.Aim(cleanable, 2.38f, 0.95f);
            var model = scene.CreateObject("Model", root.Transform);
            cleanable.model = model.Transform;
            CleanableBuilder.Part(scene, model.Transform, "Body", bodyMesh, bodyClean, bodyDirt, cleanable);
            CleanableBuilder.Part(scene, model.Transform, "Handles", handlesMesh, handlesClean, handlesDirt, cleanable);
            CleanableBuilder.Finish(scene, root, cleanable, 1.8f, 1.2f);
            root.AddComponent(cleanable);
        };
    }

    // Two rings standing in the X-Y plane against the shoulder, one each side.
    private static Mesh HandlesMesh()
    {
        var ring = Primitives.Torus(0.26f, 0.065f, 28, 10);
        var stand = Matrix4x4.CreateRotationX(MathF.PI / 2f);
        return PartMeshes.Combine("VaseHandles", new[]
        {
            new PartMeshes.Piece(ring, stand * Matrix4x4.CreateTranslation(0.74f, 1.55f, 0f), PartMeshes.Cell(0, 0, 2, 1)),
            new PartMeshes.Piece(ring, stand * Matrix4x4.CreateTranslation(-0.74f, 1.55f, 0f), PartMeshes.Cell(1, 0, 2, 1)),
        });
    }

    private static Texture BodyLook() => PartTextures.Paint("VaseBodyClean", 512, (u, v) =>
    {
        // v 0 is inside the mouth, then the lip, the neck, the belly and the foot at 1.
        if (v < 0.2f) return Color.Lerp(Inside, Color.Black, 0.3f * (1f - v / 0.2f));
        if (v < 0.26f) return Gold;
        if (v > 0.93f) return Cobalt;
        if (MathF.Abs(v - 0.38f) < 0.015f || MathF.Abs(v - 0.8f) < 0.015f) return Cobalt;
        if (v > 0.4f && v < 0.78f)
        {
            // Rolling waves round the belly.
            var wave = 0.59f + 0.07f * MathF.Sin(u * 2f * MathF.PI * 8f);
            var crest = MathF.Abs(v - wave);
            if (crest < 0.02f) return Cobalt;
            if (crest < 0.05f && v > wave) return CobaltLight;
            var dot = MathF.Abs(((u * 16f) % 1f) - 0.5f) < 0.08f && MathF.Abs(v - 0.46f) < 0.012f;
            if (dot) return Cobalt;
        }
        if ((int)(u * 40f) % 2 == 0 && MathF.Abs(v - 0.315f) < 0.03f) return CobaltLight;
        return Porcelain;
    });

    private static Texture HandlesLook() => PartTextures.Paint("VaseHandlesClean", 128, (u, v) =>
        Color.Lerp(Gold, Color.White, 0.25f * (0.5f + 0.5f * MathF.Sin(v * 2f * MathF.PI))));
}
