/*
 * Builds the scene template of a muddy car for the sprayers to wash. Create defers the work to
 * Prepare, which makes the meshes, clean textures and dirt, then returns a delegate that assembles
 * a car under the root it is given. BodyMesh must run before BodyLook, because the picture is
 * painted from the face rectangles the mesh hands out. The wheels pass no such list: WheelMesh and
 * WheelLook both assume a 2 by 2 grid of cells, so the two must change together.
 */
using System.Numerics;
using PumpWash.Content.Boards;
using PumpWash.Platform.Geometry;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scenes;
using PumpWash.Water;

namespace PumpWash.Content.Cleanables;

/// <summary>A muddy little car: a red body with its cabin (part "Body") on four wheels (part "Wheel").</summary>
public static class ToyCar
{
    public const string TemplateName = "MuddyCar";

    private const float Length = 3.0f;
    private const float Width = 1.6f;
    /// <summary>
    /// Heights stack from the ground: 0.4 + 0.68 + 0.62 puts the roof at 1.7. The 1.75 given to
    /// WashBay.Aim is a separate literal, so change it by hand along with these.
    /// </summary>
    private const float BodyHeight = 0.68f;
    private const float WheelRadius = 0.4f;
    private const float WheelWidth = 0.3f;
    private const float CabinLength = 1.5f;
    private const float CabinHeight = 0.62f;

    private static readonly Color Paint = Color.FromHex("#E53935");
    private static readonly Color PaintLight = Color.FromHex("#FF6F61");
    private static readonly Color Stripe = Color.FromHex("#FFF8E1");
    private static readonly Color Glass = Color.FromHex("#9FD3F0");
    private static readonly Color Lamp = Color.FromHex("#FFE082");
    private static readonly Color Tyre = Color.FromHex("#2B2B30");
    private static readonly Color Hub = Color.FromHex("#C9CED6");

    // Meshes and pictures are made when the object is first spawned, not while the game starts.
    public static SceneTemplate Create() => CleanableBuilder.Deferred(TemplateName, Prepare);

    private static Action<SceneObject> Prepare()
    {
        var bodyMesh = BodyMesh(out var bodyFaces);
        var wheelMesh = WheelMesh();
        var bodyClean = new Material("CarBody", Color.White) { Texture = BodyLook(bodyFaces) };
        var wheelClean = new Material("CarWheel", Color.White) { Texture = WheelLook() };
        var bodyDirt = PartTextures.Dirt("CarBodyDirt", 512, 11);
        var wheelDirt = PartTextures.Dirt("CarWheelDirt", 128, 12);

        // Each mesh goes with its own dirt, in the same pairs as the Part calls below.
        CleanableBuilder.PrepareSurfaces((bodyMesh, bodyDirt), (wheelMesh, wheelDirt));

        // The delegate captures the meshes, clean materials and dirt made above, so repeated calls
        // share them; only the Cleanable and the scene objects are new each time.
        return root =>
        {
            var scene = root.Scene;
            var cleanable = new Cleanable { displayName = "Toy car", finishRatio = 0.68f };
            // Every sprayer sweeps it from just over the top to the foot.
            WashBay.Aim(cleanable, 1.75f, 1.5f);
            var model = scene.CreateObject("Model", root.Transform);
            cleanable.model = model.Transform;
            CleanableBuilder.Part(scene, model.Transform, "Body", bodyMesh, bodyClean, bodyDirt, cleanable);
            CleanableBuilder.Part(scene, model.Transform, "Wheel", wheelMesh, wheelClean, wheelDirt, cleanable);
            CleanableBuilder.Finish(scene, root, cleanable, 2.2f, 1f);
            // Added after its model and parts are set, so the component joins the root already
            // filled in.
            root.AddComponent(cleanable);
        };
    }

    /// <summary>The lower body and the cabin, one texture cell per face; the faces that rest on something are left out.</summary>
    private static Mesh BodyMesh(out List<(Vector4 rect, string face)> faces)
    {
        var pieces = new List<PartMeshes.Piece>();
        faces = new List<(Vector4, string)>();
        var cells = new Vector4[11];
        // Cells run row by row through a 4 by 3 grid: i = 6 gives column 2, row 1.
        for (var i = 0; i < cells.Length; i++) cells[i] = PartMeshes.Cell(i % 4, i / 4, 4, 3);
        // Lower body: +X, -X sides (long), top, front (+Z), back (-Z).
        var lowerY = WheelRadius + BodyHeight * 0.5f;
        PartMeshes.Box(pieces, new Vector3(Width, BodyHeight, Length), Matrix4x4.CreateTranslation(0f, lowerY, 0f),
            new Vector4?[] { cells[0], cells[1], cells[2], null, cells[3], cells[4] });
        // Each name must match a case in BodyLook, and each rectangle must be the cell given to
        // that face above; a name without a case is painted plain red.
        faces.Add((cells[0], "side")); faces.Add((cells[1], "side")); faces.Add((cells[2], "hood"));
        faces.Add((cells[3], "front")); faces.Add((cells[4], "back"));
        // Cabin on top, a little behind the middle.
        var cabinY = WheelRadius + BodyHeight + CabinHeight * 0.5f;
        PartMeshes.Box(pieces, new Vector3(Width * 0.86f, CabinHeight, CabinLength), Matrix4x4.CreateTranslation(0f, cabinY, -0.2f),
            new Vector4?[] { cells[5], cells[6], cells[7], null, cells[8], cells[9] });
        faces.Add((cells[5], "window")); faces.Add((cells[6], "window")); faces.Add((cells[7], "roof"));
        faces.Add((cells[8], "window")); faces.Add((cells[9], "window"));
        return PartMeshes.Combine("CarBody", pieces);
    }

    private static Mesh WheelMesh()
    {
        var pieces = new List<PartMeshes.Piece>();
        var wheel = Primitives.Cylinder(WheelRadius, WheelWidth, 20);
        // 0.8 - 0.09 = 0.71, so a wheel 0.3 wide reaches out to 0.86 and stands 0.06 proud of the
        // body's side.
        var x = Width * 0.5f - WheelWidth * 0.3f;
        var z = Length * 0.5f - 0.6f;
        var i = 0;
        foreach (var (sx, sz) in new[] { (1f, 1f), (-1f, 1f), (1f, -1f), (-1f, -1f) })
        {
            // The turn comes first, while the wheel is still at the origin, and lays its axis
            // along X; the other order would swing its position round too. A centre at WheelRadius
            // puts the tread on the ground.
            var at = Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(sx * x, WheelRadius, sz * z);
            pieces.Add(new PartMeshes.Piece(wheel, at, PartMeshes.Cell(i % 2, i / 2, 2, 2)));
            i++;
        }
        return PartMeshes.Combine("CarWheel", pieces);
    }

    private static Texture BodyLook(List<(Vector4 rect, string face)> faces) => PartTextures.Paint("CarBodyClean", 512, (u, v) =>
    {
        foreach (var (rect, face) in faces)
        {
            var fu = (u - rect.X) / rect.Z;
            var fv = (v - rect.Y) / rect.W;
            // The 3% margin carries a face's colours a little past its rectangle, so sampling at
            // an edge blends with like colours. Where margins overlap, the earlier face in the
            // list wins.
            if (fu < -0.03f || fu > 1.03f || fv < -0.03f || fv > 1.03f) continue;
            var shine = Color.Lerp(PaintLight, Paint, Math.Clamp(fv, 0f, 1f));
            switch (face)
            {
                case "side":
                    return MathF.Abs(fu - 0.5f) < 0.08f ? Stripe : shine;
                case "hood":
                case "roof":
                    return MathF.Abs(fu - 0.5f) < 0.1f ? Stripe : shine;
                case "front":
                case "back":
                    // Two lamps, at fu 0.08 to 0.25 and 0.75 to 0.92: fu 0.2 with fv 0.45 is lamp,
                    // while fu 0.05 is still paint.
                    var lamp = fv > 0.3f && fv < 0.6f && (fu < 0.25f || fu > 0.75f) && fu > 0.08f && fu < 0.92f;
                    return lamp ? Lamp : shine;
                case "window":
                    var glass = fu > 0.12f && fu < 0.88f && fv > 0.15f && fv < 0.85f;
                    return glass ? Color.Lerp(Glass, Color.White, 0.25f * (1f - fv)) : shine;
            }
        }
        return Paint;
    });

    // A cylinder's texture: its caps in v 0..0.25 and 0.75..1 (v is the distance from the centre), its tread between.
    private static Texture WheelLook() => PartTextures.Paint("CarWheelClean", 128, (u, v) =>
    {
        // Doubling and keeping the fraction folds the four wheel cells onto one picture: u 0.1 and
        // u 0.6 both give 0.2.
        var fu = u * 2f % 1f;
        var fv = v * 2f % 1f;
        if (fv < 0.25f || fv > 0.75f)
        {
            // Both caps are measured from the cell's outer edge inwards: fv 0.1 and fv 0.9 each
            // give r = 0.4, which is inside the hub.
            var r = fv < 0.25f ? fv / 0.25f : (1f - fv) / 0.25f;
            return r < 0.55f ? Hub : Tyre;
        }
        // Splits the tread into 24 bands round the wheel, alternately plain and darkened.
        return (int)(fu * 24f) % 2 == 0 ? Tyre : Color.Lerp(Tyre, Color.Black, 0.4f);
    });
}
