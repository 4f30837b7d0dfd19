/*
 * Makes a drum that is washed in two parts, each with its own mesh, clean look and dirt layer.
 * Create only wraps Prepare in a deferred template; Prepare then builds the meshes, pictures and
 * materials and returns a closure that runs for each spawned copy. Copies share those captured
 * assets but get their own scene objects and Cleanable. The two painters rely on the texture
 * layout of the meshes, so a change to one side needs the other checked.
 */
using System.Numerics;
using PumpWash.Content.Boards;
using PumpWash.Platform.Geometry;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scenes;
using PumpWash.Water;

namespace PumpWash.Content.Cleanables;

/// <summary>A muddy drum: the painted drum itself (part "Drum") and its steel hoops (part "Hoops").</summary>
public static class OilBarrel
{
    public const string TemplateName = "MuddyBarrel";

    /// <summary>
    /// The mesh, the lift and the hoops follow these two sizes; the numbers passed to Aim and
    /// Finish are literals and do not.
    /// </summary>
    private const float Radius = 1.1f;
    private const float Height = 2.0f;

    private static readonly Color Blue = Color.FromHex("#1E88E5");
    private static readonly Color BlueLight = Color.FromHex("#64B5F6");
    private static readonly Color Band = Color.FromHex("#FFFFFF");
    private static readonly Color Lid = Color.FromHex("#B0BEC5");
    private static readonly Color Steel = Color.FromHex("#90A4AE");
    private static readonly Color SteelLight = Color.FromHex("#ECEFF1");

    // Meshes and pictures are made when the object is first spawned, not while the game starts.
    public static SceneTemplate Create() => CleanableBuilder.Deferred(TemplateName, Prepare);

    private static Action<SceneObject> Prepare()
    {
        var drumMesh = Primitives.Cylinder(Radius, Height, 40);
        var hoopsMesh = HoopsMesh();
        var drumClean = new Material("BarrelDrum", Color.White) { Texture = DrumLook() };
        var hoopsClean = new Material("BarrelHoops", Color.White) { Texture = HoopsLook() };
        var drumDirt = PartTextures.Dirt("BarrelDrumDirt", 512, 21, PartTextures.DirtKind.Grime);
        var hoopsDirt = PartTextures.Dirt("BarrelHoopsDirt", 128, 22, PartTextures.DirtKind.Grime);

        // Pair each mesh with the same dirt it gets in Part below, since the preparation depends
        // on that texture's width and height.
        CleanableBuilder.PrepareSurfaces((drumMesh, drumDirt), (hoopsMesh, hoopsDirt));

        return root =>
        {
            var scene = root.Scene;
            var cleanable = new Cleanable { displayName = "Oil barrel", finishRatio = 0.66f };
            // Every sprayer sweeps it from just over the top to the foot.
            WashBay.Aim(cleanable, 2.0f, 1.1f);
            var model = scene.CreateObject("Model", root.Transform);
            cleanable.model = model.Transform;
            var drum = CleanableBuilder.Part(scene, model.Transform, "Drum", drumMesh, drumClean, drumDirt, cleanable);
            // Both parts get the same lift of 1, which puts the hoops, built at -0.72 and 0.72, at
            // heights 0.28 and 1.72.
            drum.Transform.LocalPosition = new Vector3(0f, Height * 0.5f, 0f);
            var hoops = CleanableBuilder.Part(scene, model.Transform, "Hoops", hoopsMesh, hoopsClean, hoopsDirt, cleanable);
            hoops.Transform.LocalPosition = new Vector3(0f, Height * 0.5f, 0f);
            CleanableBuilder.Finish(scene, root, cleanable, 1.9f, 1f);
            root.AddComponent(cleanable);
        };
    }

    private static Mesh HoopsMesh()
    {
        var ring = Primitives.Torus(Radius + 0.02f, 0.07f, 40, 8);
        var pieces = new List<PartMeshes.Piece>();
        var heights = new[] { -0.36f * Height, 0.36f * Height };
        // Each hoop takes its own half of the texture, so washing one does not clean the other.
        for (var i = 0; i < heights.Length; i++)
            pieces.Add(new PartMeshes.Piece(ring, Matrix4x4.CreateTranslation(0f, heights[i], 0f), PartMeshes.Cell(i, 0, 2, 1)));
        return PartMeshes.Combine("BarrelHoops", pieces);
    }

    // The lathe's texture: the bottom cap in v 0..0.25, the side in 0.25..0.75, the lid in 0.75..1.
    private static Texture DrumLook() => PartTextures.Paint("BarrelDrumClean", 512, (u, v) =>
    {
        if (v < 0.25f) return Lid;
        if (v > 0.75f)
        {
            // Falls from 1 at v 0.75 to 0 at v 1; v 0.9 gives 0.4, and (int)2.4 is even, so plain
            // Lid.
            var r = (1f - v) / 0.25f;
            var bung = MathF.Abs(u - 0.2f) < 0.05f && r > 0.45f && r < 0.7f;
            return bung ? Steel : (int)(r * 6f) % 2 == 0 ? Lid : Color.Lerp(Lid, Color.White, 0.3f);
        }
        var side = (v - 0.25f) / 0.5f;
        if (MathF.Abs(side - 0.5f) < 0.07f) return Band;
        // Three whole waves around, so the shade matches where u 1 meets u 0.
        var shade = 0.5f + 0.5f * MathF.Cos(u * 2f * MathF.PI * 3f);
        return Color.Lerp(Blue, BlueLight, shade * 0.35f);
    });

    private static Texture HoopsLook() => PartTextures.Paint("BarrelHoopsClean", 128, (u, v) =>
    {
        var around = v;
        // Ignores u, so both hoops look alike although they sample different halves.
        return Color.Lerp(Steel, SteelLight, 0.5f + 0.5f * MathF.Sin(around * 2f * MathF.PI));
    });
}
