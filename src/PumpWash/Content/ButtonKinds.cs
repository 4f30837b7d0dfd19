/*
 * Turns a fixed table of button kinds into a linked chain of merge assets, each with a template
 * that builds its pump button. Create makes one spawn effect template, passes it to CreateTemplate
 * for each table row, then links the assets in table order. CreateTemplate prepares a kind's
 * meshes, materials and sizes first, and the delegate it hands to SceneTemplate captures them, so
 * running the delegate only assembles objects around them. The shape of a row decides its meshes,
 * its heights and whether it covers one slot or two.
 */
using System.Numerics;
using PumpWash.Board;
using PumpWash.Platform.Geometry;
using PumpWash.Platform.Input;
using PumpWash.Platform.Physics;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.UI;

namespace PumpWash.Content;

/// <summary>
/// The pump buttons of the first boards, weakest first. Each kind has its own colour and shape; two of
/// a kind merge into the next, and the last kind is the top of the ladder. The top kind is a long
/// double pump that covers two neighbouring place-field slots.
/// </summary>
public static class ButtonKinds
{
    /// <summary>
    /// Name goes into the template and material names; Value becomes the asset's value and also
    /// picks the label's font size.
    /// </summary>
    private readonly record struct Kind(string Name, int Value, Color Color, Shape Shape);

    private enum Shape { Round, Square, Tall, Double }

    /// <summary>
    /// Row order is the merge order, since Create links each row to the one below it. Each value is
    /// more than twice the one before, so a merge gains value: two Drips hold 2 + 2 = 4, and the
    /// Trickle they become holds 5.
    /// </summary>
    private static readonly Kind[] Ladder =
    {
        new("Drip", 2, Color.FromHex("#4FA3FF"), Shape.Round),
        new("Trickle", 5, Color.FromHex("#3DD68C"), Shape.Round),
        new("Splash", 12, Color.FromHex("#FFD23F"), Shape.Round),
        new("Stream", 30, Color.FromHex("#FF9F1C"), Shape.Square),
        new("Gush", 75, Color.FromHex("#FF4D6D"), Shape.Square),
        new("Torrent", 180, Color.FromHex("#F15BB5"), Shape.Square),
        new("Geyser", 450, Color.FromHex("#9B5DE5"), Shape.Tall),
        new("Tsunami", 1100, Color.FromHex("#00BBD4"), Shape.Tall),
        new("Monsoon", 2700, Color.FromHex("#3A86FF"), Shape.Tall),
        new("Hurricane", 6500, Color.FromHex("#06D6A0"), Shape.Tall),
        new("Waterfall", 16000, Color.FromHex("#EF476F"), Shape.Tall),
        new("Ocean", 40000, Color.FromHex("#FFC300"), Shape.Double),
    };

    /// <summary>How far apart the two footprint points of a double button are: one place-field slot.</summary>
    public const float DoubleSpacing = 1f;

    /// <summary>A fresh list of kinds with their templates, in ascending order, each linked to the next.</summary>
    public static List<MergeButtonAsset> Create()
    {
        var spawnFX = CreateSpawnFX();
        var kinds = new List<MergeButtonAsset>(Ladder.Length);
        foreach (var kind in Ladder)
            kinds.Add(new MergeButtonAsset { value = kind.Value, template = CreateTemplate(kind, spawnFX) });
        // Linking needs a second pass because a kind's successor does not exist yet when the kind
        // is added. The bound i + 1 < Count stops one short, so the last kind gets no nextLevel
        // here.
        for (var i = 0; i + 1 < kinds.Count; i++) kinds[i].nextLevel = kinds[i + 1];
        return kinds;
    }

    private static SceneTemplate CreateTemplate(Kind kind, SceneTemplate spawnFX)
    {
        // The root's origin stays on the first slot, so a double's parts shift half a slot along
        // X. Its 1.84 wide base, centred at 0.5, runs from -0.42 to 1.42 and covers the slots at 0
        // and 1.
        var isDouble = kind.Shape == Shape.Double;
        // Meshes and materials are made once per kind and shared by every copy.
        var centreX = isDouble ? DoubleSpacing * 0.5f : 0f;
        var baseColor = new Color(kind.Color.R * 0.55f, kind.Color.G * 0.55f, kind.Color.B * 0.55f);
        var baseMaterial = new Material(kind.Name + "Base", baseColor);
        var capMaterial = new Material(kind.Name + "Cap", kind.Color);
        var ghostMaterial = new Material(kind.Name + "Placeholder", kind.Color.WithAlpha(0.35f)) { Transparent = true, Lit = false };
        var pointMaterial = new Material(kind.Name + "DragPoint", Color.White.WithAlpha(0.6f)) { Transparent = true, Lit = false };

        Mesh baseMesh, capMesh, ghostMesh;
        float capHeight;
        // Each case sets capHeight to the height given to its cap mesh; change the two together,
        // or the cap and label will float or sink. A new Shape without its own case would get the
        // wide default meshes while isDouble stays false, leaving them centred on one slot.
        switch (kind.Shape)
        {
            case Shape.Round:
                baseMesh = Primitives.Cylinder(0.42f, 0.22f, 28);
                capMesh = Primitives.Cylinder(0.32f, 0.2f, 28);
                ghostMesh = Primitives.Cylinder(0.44f, 0.02f, 28);
                capHeight = 0.2f;
                break;
            case Shape.Square:
                baseMesh = Primitives.RoundedBox(new Vector3(0.84f, 0.22f, 0.84f), 0.08f, 3);
                capMesh = Primitives.RoundedBox(new Vector3(0.62f, 0.22f, 0.62f), 0.1f, 3);
                ghostMesh = Primitives.RoundedBox(new Vector3(0.88f, 0.02f, 0.88f), 0.01f, 1);
                capHeight = 0.22f;
                break;
            case Shape.Tall:
                baseMesh = Primitives.RoundedBox(new Vector3(0.86f, 0.26f, 0.86f), 0.12f, 3);
                capMesh = Primitives.Cylinder(0.3f, 0.36f, 28);
                ghostMesh = Primitives.RoundedBox(new Vector3(0.88f, 0.02f, 0.88f), 0.01f, 1);
                capHeight = 0.36f;
                break;
            default:
                baseMesh = Primitives.RoundedBox(new Vector3(0.84f + DoubleSpacing, 0.26f, 0.84f), 0.12f, 3);
                capMesh = Primitives.RoundedBox(new Vector3(0.6f + DoubleSpacing, 0.26f, 0.6f), 0.12f, 3);
                ghostMesh = Primitives.RoundedBox(new Vector3(0.88f + DoubleSpacing, 0.02f, 0.88f), 0.01f, 1);
                capHeight = 0.26f;
                break;
        }
        // Repeats the base mesh heights from the switch, and must match them because the cap rests
        // on this height. A Tall button has 0.26 + 0.36 = 0.62 in total, which puts its label at
        // 0.67.
        var baseHeight = kind.Shape is Shape.Tall or Shape.Double ? 0.26f : 0.22f;
        var dragPointMesh = Primitives.Sphere(0.08f, 10, 6);
        var totalHeight = baseHeight + capHeight;

        return new SceneTemplate("Button" + kind.Name, root =>
        {
            var scene = root.Scene;
            var button = root.AddComponent(new MergeButton { isNewButton = true, spawnFXTemplate = spawnFX });
            button.selectable = root.AddComponent(new Selectable());
            // The box reaches 0.05 past the button at top and bottom. For a double it is 1.9 wide
            // around X 0.5, so both halves can be hit.
            root.AddComponent(new BoxCollider
            {
                Center = new Vector3(centreX, totalHeight * 0.5f, 0f),
                Size = new Vector3(0.9f + (isDouble ? DoubleSpacing : 0f), totalHeight + 0.1f, 0.9f),
            });

            var model = scene.CreateObject("Model", root.Transform);
            button.model = model.Transform;
            Visual(scene, "Base", model.Transform, new Vector3(centreX, baseHeight * 0.5f, 0f), baseMesh, baseMaterial);
            // Cap and label both hang under PushPart, so moving that one transform carries them
            // together while the base stays put.
            var cap = scene.CreateObject("PushPart", model.Transform);
            button.pushPart = cap.Transform;
            Visual(scene, "Cap", cap.Transform, new Vector3(centreX, baseHeight + capHeight * 0.5f, 0f), capMesh, capMaterial);
            var labelObject = scene.CreateObject("Label", cap.Transform);
            labelObject.Transform.LocalPosition = new Vector3(centreX, totalHeight + 0.05f, 0f);
            button.text = labelObject.AddComponent(new WorldLabel
            {
                FontSize = kind.Value >= 1000 ? 0.26f : 0.3f,
                OutlineWidth = 0.03f,
                OutlineColor = new Color(0.08f, 0.1f, 0.2f),
            });

            // Placeholder, drag point and footprint are children of the root, not of the model, so
            // moving the model leaves them in place. The first two start inactive.
            var placeholder = scene.CreateObject("Placeholder", root.Transform);
            Visual(scene, "Ghost", placeholder.Transform, new Vector3(centreX, 0.01f, 0f), ghostMesh, ghostMaterial, castShadow: false);
            button.placeholder = placeholder.Transform;
            placeholder.SetActive(false);

            var dragPoint = scene.CreateObject("DragPoint", root.Transform);
            Visual(scene, "Point", dragPoint.Transform, Vector3.Zero, dragPointMesh, pointMaterial, castShadow: false);
            button.dragPoint = dragPoint.Transform;
            dragPoint.SetActive(false);

            // The children mark the slots the button covers: one point at the origin, and for a
            // double a second one DoubleSpacing further along X.
            var footprint = scene.CreateObject("SnapPositions", root.Transform);
            button.snapPositionsContainer = footprint.Transform;
            scene.CreateObject("Anchor", footprint.Transform);
            if (isDouble) scene.CreateObject("Second", footprint.Transform).Transform.LocalPosition = new Vector3(DoubleSpacing, 0f, 0f);
        });
    }

    /// <summary>
    /// Mesh and material are created outside the delegate, so the effects built from this template
    /// share them.
    /// </summary>
    private static SceneTemplate CreateSpawnFX()
    {
        var mesh = Primitives.Torus(0.45f, 0.06f, 24, 8);
        var material = new Material("SpawnPuff", new Color(0.85f, 0.95f, 1f, 0.8f)) { Transparent = true, Lit = false, Emission = 0.6f };
        return new SceneTemplate("ButtonSpawnFX", root =>
        {
            root.AddComponent(new MeshFilter { Mesh = mesh });
            root.AddComponent(new MeshRenderer { Material = material, CastShadow = false });
            root.AddComponent(new SpawnPuff());
        });
    }

    private static void Visual(Scene scene, string name, Transform parent, Vector3 localPosition, Mesh mesh, Material material, bool castShadow = true)
    {
        var obj = scene.CreateObject(name, parent);
        obj.Transform.LocalPosition = localPosition;
        obj.AddComponent(new MeshFilter { Mesh = mesh });
        obj.AddComponent(new MeshRenderer { Material = material, CastShadow = castShadow });
    }
}
