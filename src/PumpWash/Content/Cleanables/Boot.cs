using System.Numerics;
using PumpWash.Content.Boards;
using PumpWash.Platform.Geometry;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scenes;
using PumpWash.Water;

namespace PumpWash.Content.Cleanables;

/// <summary>
/// A muddy wellington boot: the yellow leg with its red top band (part "Shaft"), the foot with its rounded
/// toe (part "Foot") and the ribbed sole (part "Sole").
/// </summary>
public static class Boot
{
    public const string TemplateName = "MuddyBoot";

    private const float SoleHeight = 0.22f;
    private const float ShaftRadius = 0.58f;
    private const float ShaftTop = 2.25f;
    private const float HeelZ = -0.45f;

    private static readonly Color Rubber = Color.FromHex("#FFC928");
    private static readonly Color RubberLight = Color.FromHex("#FFE082");
    private static readonly Color Band = Color.FromHex("#E53935");
    private static readonly Color Tread = Color.FromHex("#4E342E");
    private static readonly Color TreadLight = Color.FromHex("#795548");
    private static readonly Color Inside = Color.FromHex("#3E2723");

    // Meshes and pictures are made when the object is first spawned, not while the game starts.
    public static SceneTemplate Create() => CleanableBuilder.Deferred(TemplateName, Prepare);

    private static Action<SceneObject> Prepare()
    {
        var shaftMesh = ShaftMesh();
        var footMesh = FootMesh();
        var soleMesh = SoleMesh();
        var shaftClean = new Material("BootShaft", Color.White) { Texture = ShaftLook() };
        var footClean = new Material("BootFoot", Color.White) { Texture = FootLook() };
        var soleClean = new Material("BootSole", Color.White) { Texture = SoleLook() };
        var shaftDirt = PartTextures.Dirt("BootShaftDirt", 512, 31);
        var footDirt = PartTextures.Dirt("BootFootDirt", 256, 32);
        var soleDirt = PartTextures.Dirt("BootSoleDirt", 128, 33);

        CleanableBuilder.PrepareSurfaces((shaftMesh, shaftDirt), (footMesh, footDirt), (soleMesh, soleDirt));

        return root =>
        {
            var scene = root.Scene;
            var cleanable = new Cleanable { displayName = "Muddy boot", finishRatio = 0.74f };
            // Every sprayer sweeps it from just over the top to the foot.
            WashBay.Aim(cleanable, 2.37f, 1.25f);
            var model = scene.CreateObject("Model", root.Transform);
            cleanable.model = model.Transform;
            CleanableBuilder.Part(scene, model.Transform, "Shaft", shaftMesh, shaftClean, shaftDirt, cleanable);
            CleanableBuilder.Part(scene, model.Transform, "Foot", footMesh, footClean, footDirt, cleanable);
            CleanableBuilder.Part(scene, model.Transform, "Sole", soleMesh, soleClean, soleDirt, cleanable);
            CleanableBuilder.Finish(scene, root, cleanable, 1.8f, 1.2f);
            root.AddComponent(cleanable);
        };
    }

    // The leg: a slightly waisted tube with a rolled rim and a dark inside; open at the bottom, on the sole.
    private static Mesh ShaftMesh()
    {
        var profile = new List<Vector2>();
        const int steps = 12;
        for (var i = 0; i <= steps; i++)
        {
            var t = i / (float)steps;
            var y = SoleHeight + t * (ShaftTop - SoleHeight);
            // Wider at the heel, narrower at the ankle, flaring to the rim.
            var r = ShaftRadius * (0.92f + 0.1f * t * t) + 0.08f * (1f - t) * (1f - t);
            profile.Add(new Vector2(r, y));
        }
        profile.Add(new Vector2(ShaftRadius + 0.1f, ShaftTop + 0.06f));
        profile.Add(new Vector2(ShaftRadius + 0.02f, ShaftTop + 0.12f));
        profile.Add(new Vector2(ShaftRadius - 0.06f, ShaftTop + 0.04f));
        profile.Add(new Vector2(ShaftRadius - 0.07f, ShaftTop - 0.3f));
        profile.Add(new Vector2(0f, ShaftTop - 0.3f));
        var tube = PartShapes.Lathe("BootShaftTube", profile, 36);
        return PartMeshes.Combine("BootShaft", new[] { new PartMeshes.Piece(tube, Matrix4x4.CreateTranslation(0f, 0f, HeelZ), new Vector4(0f, 0f, 1f, 1f)) });
    }

    // The foot: an oval dome from the ankle forward to the toe, resting on the sole.
    private static Mesh FootMesh()
    {
        var toe = PartShapes.Dome("BootToe", new Vector3(0.62f, 0.62f, 1.05f), 32, 10);
        return PartMeshes.Combine("BootFoot", new[] { new PartMeshes.Piece(toe, Matrix4x4.CreateTranslation(0f, SoleHeight, 0.2f), new Vector4(0f, 0f, 1f, 1f)) });
    }

    // The sole: a flat oval slab under the foot; its underside rests on the ground and is left out.
    private static Mesh SoleMesh()
    {
        var profile = new[] { new Vector2(1f, 0f), new Vector2(1.02f, SoleHeight * 0.6f), new Vector2(0.98f, SoleHeight), new Vector2(0f, SoleHeight) };
        var slab = PartShapes.Lathe("BootSoleSlab", profile, 36, new Vector2(0.66f, 1.3f));
        return PartMeshes.Combine("BootSole", new[] { new PartMeshes.Piece(slab, Matrix4x4.CreateTranslation(0f, 0f, 0.0f), new Vector4(0f, 0f, 1f, 1f)) });
    }

    private static Texture ShaftLook() => PartTextures.Paint("BootShaftClean", 512, (u, v) =>
    {
        // v 0 is the inside, then the rim with a red band under it, then glossy yellow with a highlight down one side.
        if (v < 0.265f) return Color.Lerp(Inside, Color.Black, 0.4f * (1f - v / 0.265f));
        if (v < 0.365f) return RubberLight;
        if (v < 0.45f) return Band;
        var shine = MathF.Max(0f, MathF.Cos((u - 0.3f) * 2f * MathF.PI));
        return Color.Lerp(Rubber, RubberLight, shine * shine * 0.6f);
    });

    private static Texture FootLook() => PartTextures.Paint("BootFootClean", 256, (u, v) =>
    {
        var shine = MathF.Max(0f, MathF.Cos((u - 0.3f) * 2f * MathF.PI));
        var colour = Color.Lerp(Rubber, RubberLight, shine * shine * 0.5f);
        // A red stripe round the foot, just above the sole (v 1 is the dome's rim).
        return v > 0.8f && v < 0.9f ? Band : colour;
    });

    private static Texture SoleLook() => PartTextures.Paint("BootSoleClean", 128, (u, v) =>
    {
        var rib = (int)(u * 40f) % 2 == 0;
        return rib ? Tread : TreadLight;
    });
}
