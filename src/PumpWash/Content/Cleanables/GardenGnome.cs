using System.Numerics;
using PumpWash.Content.Boards;
using PumpWash.Platform.Geometry;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scenes;
using PumpWash.Water;

namespace PumpWash.Content.Cleanables;

/// <summary>
/// A garden gnome caked in soil: the grassy plinth (part "Plinth"), the blue coat with its belt (part
/// "Coat"), the face with its nose (part "Face"), the white beard (part "Beard") and the pointed red
/// hat (part "Hat"). It faces +Z.
/// </summary>
public static class GardenGnome
{
    public const string TemplateName = "MuddyGnome";

    private const float PlinthHeight = 0.25f;
    private const float HeadY = 1.62f;
    private const float HeadRadius = 0.44f;

    private static readonly Color Grass = Color.FromHex("#43A047");
    private static readonly Color GrassLight = Color.FromHex("#7CB342");
    private static readonly Color Coat = Color.FromHex("#1E63C8");
    private static readonly Color CoatLight = Color.FromHex("#4F8DF0");
    private static readonly Color Belt = Color.FromHex("#3B2A20");
    private static readonly Color Buckle = Color.FromHex("#FFD54F");
    private static readonly Color Skin = Color.FromHex("#F6C6A0");
    private static readonly Color Cheek = Color.FromHex("#F48FB1");
    private static readonly Color Eye = Color.FromHex("#263238");
    private static readonly Color Beard = Color.FromHex("#F5F5F5");
    private static readonly Color BeardShade = Color.FromHex("#CFD8DC");
    private static readonly Color Hat = Color.FromHex("#E53935");
    private static readonly Color HatLight = Color.FromHex("#FF7043");

    // Meshes and pictures are made when the object is first spawned, not while the game starts.
    public static SceneTemplate Create() => CleanableBuilder.Deferred(TemplateName, Prepare);

    private static Action<SceneObject> Prepare()
    {
        var plinthMesh = PlinthMesh();
        var coatMesh = CoatMesh();
        var faceMesh = FaceMesh();
        var beardMesh = BeardMesh();
        var hatMesh = HatMesh();
        var plinthClean = new Material("GnomePlinth", Color.White) { Texture = PlinthLook() };
        var coatClean = new Material("GnomeCoat", Color.White) { Texture = CoatLook() };
        var faceClean = new Material("GnomeFace", Color.White) { Texture = FaceLook() };
        var beardClean = new Material("GnomeBeard", Color.White) { Texture = BeardLook() };
        var hatClean = new Material("GnomeHat", Color.White) { Texture = HatLook() };

        var plinthDirt = PartTextures.Dirt("GnomePlinthDirt", 256, 41, PartTextures.DirtKind.Clay);
        var coatDirt = PartTextures.Dirt("GnomeCoatDirt", 512, 42, PartTextures.DirtKind.Clay);
        var faceDirt = PartTextures.Dirt("GnomeFaceDirt", 256, 43, PartTextures.DirtKind.Clay);
        var beardDirt = PartTextures.Dirt("GnomeBeardDirt", 256, 44, PartTextures.DirtKind.Clay);
        var hatDirt = PartTextures.Dirt("GnomeHatDirt", 256, 45, PartTextures.DirtKind.Clay);

        CleanableBuilder.PrepareSurfaces((plinthMesh, plinthDirt), (coatMesh, coatDirt), (faceMesh, faceDirt), (beardMesh, beardDirt), (hatMesh, hatDirt));

        return root =>
        {
            var scene = root.Scene;
            var cleanable = new Cleanable { displayName = "Garden gnome", finishRatio = 0.76f };
            // Every sprayer sweeps it from just over the top to the foot.
            WashBay.Aim(cleanable, 2.91f, 0.95f);
            var model = scene.CreateObject("Model", root.Transform);
            cleanable.model = model.Transform;
            CleanableBuilder.Part(scene, model.Transform, "Plinth", plinthMesh, plinthClean, plinthDirt, cleanable);
            CleanableBuilder.Part(scene, model.Transform, "Coat", coatMesh, coatClean, coatDirt, cleanable);
            CleanableBuilder.Part(scene, model.Transform, "Face", faceMesh, faceClean, faceDirt, cleanable);
            CleanableBuilder.Part(scene, model.Transform, "Beard", beardMesh, beardClean, beardDirt, cleanable);
            CleanableBuilder.Part(scene, model.Transform, "Hat", hatMesh, hatClean, hatDirt, cleanable);
            CleanableBuilder.Finish(scene, root, cleanable, 1.7f, 1.3f);
            root.AddComponent(cleanable);
        };
    }

    // A low round plinth of turf; its underside rests on the ground and is left out.
    private static Mesh PlinthMesh()
    {
        var profile = new[]
        {
            new Vector2(0.95f, 0f), new Vector2(0.97f, PlinthHeight * 0.7f), new Vector2(0.92f, PlinthHeight), new Vector2(0f, PlinthHeight),
        };
        return Single("GnomePlinth", PartShapes.Lathe("GnomePlinthSolid", profile, 36), Matrix4x4.Identity);
    }

    // The coat: a round belly narrowing to the shoulders, closed at the top under the head.
    private static Mesh CoatMesh()
    {
        var profile = new List<Vector2>();
        const int steps = 14;
        for (var i = 0; i <= steps; i++)
        {
            var t = i / (float)steps;
            var y = PlinthHeight + t * (HeadY - 0.25f - PlinthHeight);
            var r = 0.62f + 0.2f * MathF.Sin(MathF.PI * MathF.Min(1f, t * 1.3f)) - 0.25f * t * t;
            profile.Add(new Vector2(r, y));
        }
        profile.Add(new Vector2(0f, HeadY - 0.2f));
        return Single("GnomeCoat", PartShapes.Lathe("GnomeCoatSolid", profile, 36), Matrix4x4.Identity);
    }

    // The head and, in its own corner of the texture, the round nose.
    private static Mesh FaceMesh()
    {
        var head = PartShapes.Ellipsoid("GnomeHead", new Vector3(HeadRadius, HeadRadius * 0.95f, HeadRadius), 28, 14);
        var nose = PartShapes.Ellipsoid("GnomeNose", new Vector3(0.13f, 0.12f, 0.12f), 14, 8);
        var pieces = new List<PartMeshes.Piece>
        {
            new(head, Matrix4x4.CreateTranslation(0f, HeadY, 0f), new Vector4(0.006f, 0.006f, 0.988f, 0.8f)),
            new(nose, Matrix4x4.CreateTranslation(0f, HeadY - 0.04f, HeadRadius * 0.95f), new Vector4(0.006f, 0.82f, 0.988f, 0.174f)),
        };
        return PartMeshes.Combine("GnomeFace", pieces);
    }

    // The beard: a full oval over the chin and the chest, in front of the coat.
    private static Mesh BeardMesh() =>
        Single("GnomeBeard", PartShapes.Ellipsoid("GnomeBeardSolid", new Vector3(0.4f, 0.52f, 0.3f), 28, 14),
            Matrix4x4.CreateTranslation(0f, HeadY - 0.42f, 0.32f));

    // The hat: a cone with a turned-up brim, a little forward over the eyes.
    private static Mesh HatMesh()
    {
        var profile = new List<Vector2> { new(HeadRadius + 0.04f, 0f), new(HeadRadius + 0.08f, 0.08f) };
        const int steps = 10;
        for (var i = 1; i <= steps; i++)
        {
            var t = i / (float)steps;
            profile.Add(new Vector2(i == steps ? 0f : (HeadRadius + 0.02f) * (1f - t) * (1f - 0.25f * t), 0.08f + t * 1.05f));
        }
        return Single("GnomeHat", PartShapes.Lathe("GnomeHatSolid", profile, 32), Matrix4x4.CreateTranslation(0f, HeadY + 0.16f, -0.02f));
    }

    private static Mesh Single(string name, Mesh mesh, Matrix4x4 at) =>
        PartMeshes.Combine(name, new[] { new PartMeshes.Piece(mesh, at, new Vector4(0f, 0f, 1f, 1f)) });

    // u runs round from +X; the front (+Z) is at u = 0.25.
    private static float FromFront(float u) => MathF.Abs(((u - 0.25f) % 1f + 1.5f) % 1f - 0.5f);

    private static Texture PlinthLook() => PartTextures.Paint("GnomePlinthClean", 256, (u, v) =>
    {
        var tuft = 0.5f + 0.5f * MathF.Sin(u * 90f) * MathF.Sin(v * 40f);
        return Color.Lerp(Grass, GrassLight, tuft * 0.7f);
    });

    private static Texture CoatLook() => PartTextures.Paint("GnomeCoatClean", 512, (u, v) =>
    {
        // v 0 is the shoulders, 1 the hem.
        var front = FromFront(u);
        if (v > 0.5f && v < 0.58f) return front < 0.035f && v > 0.51f && v < 0.57f ? Buckle : Belt;
        if (front < 0.012f && v > 0.2f && (int)(v * 14f) % 2 == 0) return Buckle;
        var shine = MathF.Max(0f, MathF.Cos((u - 0.35f) * 2f * MathF.PI));
        return Color.Lerp(Coat, CoatLight, shine * shine * 0.45f);
    });

    private static Texture FaceLook() => PartTextures.Paint("GnomeFaceClean", 256, (u, v) =>
    {
        var nose = v > 0.81f;
        if (nose) return Color.Lerp(Skin, Cheek, 0.45f);
        var y = v / 0.81f;
        var front = FromFront(u);
        // Two dark eyes over rosy cheeks.
        var eye = MathF.Abs(front - 0.055f) < 0.018f && MathF.Abs(y - 0.5f) < 0.045f;
        if (eye) return Eye;
        var cheek = MathF.Abs(front - 0.09f) < 0.04f && MathF.Abs(y - 0.6f) < 0.05f;
        return cheek ? Color.Lerp(Skin, Cheek, 0.5f) : Skin;
    });

    private static Texture BeardLook() => PartTextures.Paint("GnomeBeardClean", 256, (u, v) =>
    {
        var strand = 0.5f + 0.5f * MathF.Sin(u * 2f * MathF.PI * 22f + v * 6f);
        return Color.Lerp(Beard, BeardShade, strand * 0.5f);
    });

    private static Texture HatLook() => PartTextures.Paint("GnomeHatClean", 256, (u, v) =>
    {
        var shine = MathF.Max(0f, MathF.Cos((u - 0.35f) * 2f * MathF.PI));
        var colour = Color.Lerp(Hat, HatLight, shine * shine * 0.5f);
        // The brim (the bottom of the profile) a shade darker.
        return v > 0.9f ? Color.Lerp(colour, Color.Black, 0.2f) : colour;
    });
}
