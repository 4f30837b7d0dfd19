using System.Numerics;
using PumpWash.Content.Boards;
using PumpWash.Platform.Geometry;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scenes;
using PumpWash.Water;

namespace PumpWash.Content.Cleanables;

/// <summary>
/// A muddy kid's bike, side on along Z: two wheels with closed discs (part "Wheels"), the tube frame with
/// its fork and seat post (part "Frame"), the saddle (part "Saddle") and the handlebar with its grips
/// (part "Handlebar"). The discs give the water something to hit when the bike turns side on.
/// </summary>
public static class Bicycle
{
    public const string TemplateName = "MuddyBike";

    private const float WheelRadius = 0.62f;
    private const float HubY = WheelRadius + 0.08f;
    private const float RearZ = -0.95f;
    private const float FrontZ = 0.95f;
    private const float TubeRadius = 0.085f;

    private static readonly Vector3 RearHub = new(0f, HubY, RearZ);
    private static readonly Vector3 FrontHub = new(0f, HubY, FrontZ);
    private static readonly Vector3 Crank = new(0f, 0.62f, -0.05f);
    private static readonly Vector3 SeatJoint = new(0f, 1.38f, -0.38f);
    private static readonly Vector3 HeadJoint = new(0f, 1.42f, 0.62f);
    private static readonly Vector3 SaddlePoint = new(0f, 1.66f, -0.46f);
    private static readonly Vector3 StemTop = new(0f, 1.78f, 0.56f);

    private static readonly Color FrameColour = Color.FromHex("#00A6A6");
    private static readonly Color FrameLight = Color.FromHex("#5FE0D6");
    private static readonly Color FrameStripe = Color.FromHex("#FFFFFF");
    private static readonly Color Tyre = Color.FromHex("#26282D");
    private static readonly Color Disc = Color.FromHex("#FFB74D");
    private static readonly Color DiscLight = Color.FromHex("#FFE0B2");
    private static readonly Color Hub = Color.FromHex("#CFD8DC");
    private static readonly Color Leather = Color.FromHex("#6D4C41");
    private static readonly Color LeatherLight = Color.FromHex("#A1887F");
    private static readonly Color Chrome = Color.FromHex("#B0BEC5");
    private static readonly Color Grip = Color.FromHex("#E53935");

    // Meshes and pictures are made when the object is first spawned, not while the game starts.
    public static SceneTemplate Create() => CleanableBuilder.Deferred(TemplateName, Prepare);

    private static Action<SceneObject> Prepare()
    {
        var wheelsMesh = WheelsMesh();
        var frameMesh = FrameMesh(out var frameCells);
        var saddleMesh = SaddleMesh();
        var barMesh = HandlebarMesh();
        var wheelsClean = new Material("BikeWheels", Color.White) { Texture = WheelsLook() };
        var frameClean = new Material("BikeFrame", Color.White) { Texture = FrameLook(frameCells) };
        var saddleClean = new Material("BikeSaddle", Color.White) { Texture = SaddleLook() };
        var barClean = new Material("BikeHandlebar", Color.White) { Texture = HandlebarLook() };
        var wheelsDirt = PartTextures.Dirt("BikeWheelsDirt", 512, 51, PartTextures.DirtKind.Clay);
        var frameDirt = PartTextures.Dirt("BikeFrameDirt", 256, 52, PartTextures.DirtKind.Clay);
        var saddleDirt = PartTextures.Dirt("BikeSaddleDirt", 128, 53, PartTextures.DirtKind.Clay);
        var barDirt = PartTextures.Dirt("BikeHandlebarDirt", 128, 54, PartTextures.DirtKind.Clay);

        CleanableBuilder.PrepareSurfaces((wheelsMesh, wheelsDirt), (frameMesh, frameDirt), (saddleMesh, saddleDirt), (barMesh, barDirt));

        return root =>
        {
            var scene = root.Scene;
            var cleanable = new Cleanable { displayName = "Bicycle", finishRatio = 0.72f };
            // Every sprayer sweeps it from just over the top to the foot.
            WashBay.Aim(cleanable, 1.84f, 1.57f);
            var model = scene.CreateObject("Model", root.Transform);
            cleanable.model = model.Transform;
            CleanableBuilder.Part(scene, model.Transform, "Wheels", wheelsMesh, wheelsClean, wheelsDirt, cleanable);
            CleanableBuilder.Part(scene, model.Transform, "Frame", frameMesh, frameClean, frameDirt, cleanable);
            CleanableBuilder.Part(scene, model.Transform, "Saddle", saddleMesh, saddleClean, saddleDirt, cleanable);
            CleanableBuilder.Part(scene, model.Transform, "Handlebar", barMesh, barClean, barDirt, cleanable);
            CleanableBuilder.Finish(scene, root, cleanable, 2f, 1f);
            root.AddComponent(cleanable);
        };
    }

    // Each wheel: a tyre (a ring standing in the Y-Z plane) round a closed disc, in its own quarter of the texture.
    private static Mesh WheelsMesh()
    {
        var tyre = Primitives.Torus(WheelRadius - 0.09f, 0.09f, 36, 10);
        var disc = Primitives.Cylinder(WheelRadius - 0.1f, 0.1f, 36);
        var stand = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
        var pieces = new List<PartMeshes.Piece>();
        var i = 0;
        foreach (var hub in new[] { RearHub, FrontHub })
        {
            var at = stand * Matrix4x4.CreateTranslation(hub);
            pieces.Add(new PartMeshes.Piece(tyre, at, PartMeshes.Cell(0, i, 2, 2)));
            pieces.Add(new PartMeshes.Piece(disc, at, PartMeshes.Cell(1, i, 2, 2)));
            i++;
        }
        return PartMeshes.Combine("BikeWheels", pieces);
    }

    // The frame's tubes; each in its own cell of a 4 × 2 grid, listed so the look can tell them apart.
    private static Mesh FrameMesh(out List<Vector4> cells)
    {
        var tubes = new (Vector3 from, Vector3 to)[]
        {
            (RearHub, SeatJoint),   // seat stay
            (RearHub, Crank),       // chain stay
            (Crank, SeatJoint),     // seat tube
            (SeatJoint, HeadJoint), // top tube
            (Crank, HeadJoint),     // down tube
            (HeadJoint, FrontHub),  // fork
            (SeatJoint, SaddlePoint),
            (HeadJoint, StemTop),
        };
        cells = new List<Vector4>();
        var pieces = new List<PartMeshes.Piece>();
        for (var i = 0; i < tubes.Length; i++)
        {
            var (from, to) = tubes[i];
            var cell = PartMeshes.Cell(i % 4, i / 4, 4, 2);
            cells.Add(cell);
            pieces.Add(new PartMeshes.Piece(PartShapes.Tube("BikeTube", TubeRadius, Vector3.Distance(from, to), 12), PartShapes.Between(from, to), cell));
        }
        return PartMeshes.Combine("BikeFrame", pieces);
    }

    private static Mesh SaddleMesh() =>
        PartMeshes.Combine("BikeSaddle", new[]
        {
            new PartMeshes.Piece(PartShapes.Ellipsoid("BikeSaddleSolid", new Vector3(0.2f, 0.09f, 0.34f), 20, 10),
                Matrix4x4.CreateTranslation(SaddlePoint + new Vector3(0f, 0.05f, 0f)), new Vector4(0f, 0f, 1f, 1f)),
        });

    // The bar across the stem, with a grip on each end.
    private static Mesh HandlebarMesh()
    {
        var bar = PartShapes.Tube("BikeBar", 0.06f, 1.0f, 12);
        var grip = PartShapes.Tube("BikeGrip", 0.085f, 0.24f, 12);
        var across = Matrix4x4.CreateRotationZ(-MathF.PI / 2f);
        var left = StemTop + new Vector3(-0.5f, 0f, 0f);
        return PartMeshes.Combine("BikeHandlebar", new[]
        {
            new PartMeshes.Piece(bar, across * Matrix4x4.CreateTranslation(left), PartMeshes.Cell(0, 0, 1, 2)),
            new PartMeshes.Piece(grip, across * Matrix4x4.CreateTranslation(left + new Vector3(-0.04f, 0f, 0f)), PartMeshes.Cell(0, 1, 2, 2)),
            new PartMeshes.Piece(grip, across * Matrix4x4.CreateTranslation(left + new Vector3(0.8f, 0f, 0f)), PartMeshes.Cell(1, 1, 2, 2)),
        });
    }

    private static Texture WheelsLook() => PartTextures.Paint("BikeWheelsClean", 512, (u, v) =>
    {
        var fu = u * 2f % 1f;
        var fv = v * 2f % 1f;
        if (u < 0.5f) return (int)(fu * 48f) % 2 == 0 ? Tyre : Color.Lerp(Tyre, Color.White, 0.12f);
        // A cylinder's texture: caps at the ends of v (v runs from the rim inwards there), its edge between.
        if (fv < 0.25f || fv > 0.75f)
        {
            var r = fv < 0.25f ? fv / 0.25f : (1f - fv) / 0.25f;
            if (r < 0.18f) return Hub;
            // Five bright spokes painted on the disc.
            var spoke = MathF.Abs(MathF.Sin(fu * MathF.PI * 5f)) < 0.18f;
            return spoke ? DiscLight : Disc;
        }
        return Color.Lerp(Disc, Color.Black, 0.15f);
    });

    private static Texture FrameLook(List<Vector4> cells) => PartTextures.Paint("BikeFrameClean", 256, (u, v) =>
    {
        for (var i = 0; i < cells.Count; i++)
        {
            var c = cells[i];
            var fu = (u - c.X) / c.Z;
            var fv = (v - c.Y) / c.W;
            if (fu < -0.05f || fu > 1.05f || fv < -0.05f || fv > 1.05f) continue;
            // A white band round the top and down tubes.
            if ((i == 3 || i == 4) && MathF.Abs(fv - 0.5f) < 0.08f) return FrameStripe;
            var shine = MathF.Max(0f, MathF.Cos((fu - 0.3f) * 2f * MathF.PI));
            return Color.Lerp(FrameColour, FrameLight, shine * shine * 0.6f);
        }
        return FrameColour;
    });

    private static Texture SaddleLook() => PartTextures.Paint("BikeSaddleClean", 128, (u, v) =>
        Color.Lerp(Leather, LeatherLight, MathF.Max(0f, 1f - MathF.Abs(v - 0.3f) * 3f) * 0.6f));

    private static Texture HandlebarLook() => PartTextures.Paint("BikeHandlebarClean", 128, (u, v) =>
        v < 0.5f ? Color.Lerp(Chrome, Color.White, 0.5f + 0.5f * MathF.Sin(u * 2f * MathF.PI) * 0.6f) : Grip);
}
