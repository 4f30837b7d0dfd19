using System.Numerics;
using PumpWash.Platform.Geometry;
using PumpWash.Platform.Input;
using PumpWash.Platform.Painting;
using PumpWash.Platform.Physics;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.Services;
using PumpWash.Water;

namespace PumpWash.Content.Boards;

/// <summary>
/// The sprayers: a nozzle on a stand whose fan of water (a translucent, flowing mesh) reaches for the
/// dirty object. A locked sprayer shows a sign with its level and price that opens its purchase popup.
/// </summary>
public static class Sprayers
{
    private static readonly Mesh BaseMesh = Primitives.Cylinder(0.3f, 0.2f, 20);
    private static readonly Mesh NozzleMesh = Primitives.RoundedBox(new Vector3(0.24f, 0.24f, 0.5f), 0.07f, 2);
    private static readonly Mesh MistMesh = Primitives.Capsule(0.06f, 0.7f, 10);
    private static readonly Material Metal = new("JetMetal", Color.FromHex("#56606B"));
    private static readonly Material Nozzle = new("JetNozzle", Color.FromHex("#F4B400"));
    private static readonly Material Mist = new("JetMist", new Color(0.85f, 0.95f, 1f, 0.35f)) { Transparent = true, Lit = false };
    private static readonly Material Water = WaterMaterial();
    private static readonly Vector2 PopupSize = new(2.8f, 1.5f);

    /// <summary>
    /// A sprayer with its root on the ground at <paramref name="localPosition"/> and its nozzle
    /// <paramref name="height"/> above; <paramref name="data"/> null makes an open sprayer, else a locked one.
    /// </summary>
    public static WaterJet Jet(Scene scene, Transform parent, FingerSelector selector, string name, Vector3 localPosition, float height,
        CleanerAsset? data, SceneTemplate splash, SceneTemplate scoreText)
    {
        var root = scene.CreateObject(name, parent);
        root.Transform.LocalPosition = localPosition;
        var jet = new WaterJet
        {
            data = data ?? new CleanerAsset { price = 0, xpLevel = 0 },
            isLocked = data != null,
            startWidth = 0.15f,
            maxLength = 6.5f,
            layerMask = LayerMask.FromLayers(Layers.Cleanable, Layers.WashFloor),
            cleanableLayerMask = LayerMask.FromLayers(Layers.Cleanable),
            maxMoneySpawnOffsetX = 0.6f,
            sprayHitTemplate = splash,
            scoreTextTemplate = scoreText,
        };

        Visual(scene, "Base", root.Transform, new Vector3(0f, 0.1f, 0f), BaseMesh, Metal);
        var stand = Visual(scene, "Stand", root.Transform, new Vector3(0f, height * 0.5f, 0f), Primitives.Cylinder(0.07f, height, 12), Metal);
        stand.SceneObject.GetComponent<MeshRenderer>()!.CastShadow = false;

        // The nozzle looks along +Z; the sweep turns its pitch.
        var nozzle = scene.CreateObject("Nozzle", root.Transform);
        nozzle.Transform.LocalPosition = new Vector3(0f, height, 0f);
        jet.obj = nozzle.Transform;
        Visual(scene, "NozzleModel", nozzle.Transform, new Vector3(0f, 0f, -0.1f), NozzleMesh, Nozzle);

        var spray = scene.CreateObject("Spray", nozzle.Transform);
        jet.spray = spray;
        // The fan mesh lies in its own x-y plane, y along the water: turned so its y runs along the nozzle.
        var fan = scene.CreateObject("Fan", spray.Transform);
        fan.Transform.LocalRotation = MathEx.FromEuler(90f, 0f, 0f);
        jet.meshFilter = fan.AddComponent(new MeshFilter());
        fan.AddComponent(new MeshRenderer { Material = Water, CastShadow = false });
        jet.sprayLeft = EdgeSpray(scene, spray.Transform, "SprayLeft");
        jet.sprayRight = EdgeSpray(scene, spray.Transform, "SprayRight");
        var brush = scene.CreateObject("Brush", spray.Transform);
        jet.cleaner = brush.AddComponent(new PaintSphere { Hardness = 0.55f, Strength = 0.006f });

        // Locked: a sign with the level and price opens the popup, whose green plate buys.
        var buyUI = scene.CreateObject("BuyUI", root.Transform);
        jet.buyUI = buyUI;
        var sign = WorldControls.Plate(scene, "BuyButton", buyUI.Transform, new Vector3(0f, 0.9f, -0.3f), new Vector3(1.2f, 0.14f, 0.8f),
            WorldControls.Sign, selector, () => jet.ShowBuyPopup(true));
        // The required level floats over the sign; the price lies on it.
        jet.unlockLevelText = WorldControls.Label(scene, "LevelText", sign.Transform, new Vector3(0f, 0.65f, 0.1f), 0.3f);
        jet.unlockPriceText = WorldControls.Label(scene, "PriceText", sign.Transform, new Vector3(0f, 0.2f, -0.05f), 0.36f);
        // The popup says what the sprayer costs and needs; its plate, over the panel's middle, is grey while either is short.
        var popup = WorldControls.Popup(scene, "BuyPopup", buyUI.Transform, new Vector3(0f, 3.0f, -0.6f), PopupSize, "New sprayer?");
        jet.popupRequirementText = WorldControls.Label(scene, "RequirementText", popup.Transform, new Vector3(0f, -0.5f, -0.1f), 0.26f);
        var confirm = WorldControls.Plate(scene, "Confirm", popup.Transform, new Vector3(0f, -0.08f, WorldControls.PopupControlDepth), new Vector3(1.6f, 0.42f, 0.08f),
            WorldControls.Confirm, selector, jet.Buy, jet.CanBuy);
        jet.popupPriceText = WorldControls.Label(scene, "ConfirmText", confirm.Transform, new Vector3(0f, 0f, -0.06f), 0.3f);
        jet.buyPopup = popup;

        return root.AddComponent(jet);
    }

    private static Transform EdgeSpray(Scene scene, Transform parent, string name)
    {
        var edge = scene.CreateObject(name, parent).Transform;
        var mist = Visual(scene, "Mist", edge, new Vector3(0f, 0f, 0.4f), MistMesh, Mist);
        mist.LocalRotation = MathEx.FromEuler(90f, 0f, 0f);
        mist.SceneObject.GetComponent<MeshRenderer>()!.CastShadow = false;
        return edge;
    }

    /// <summary>
    /// Translucent water: bright streaks along the fan (v) that fade out at its two edges (u), scrolling
    /// away from the nozzle so the water reads as flowing.
    /// </summary>
    private static Material WaterMaterial()
    {
        const int width = 64, height = 128;
        var image = new Image(width, height);
        var rng = new Rng(7);
        var streaks = new float[width];
        for (var x = 0; x < width; x++) streaks[x] = rng.Value();
        var waves = new float[16];
        for (var i = 0; i < waves.Length; i++) waves[i] = rng.Value();
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            var u = (x + 0.5f) / width;
            var v = (y + 0.5f) / height;
            var edge = MathF.Min(u, 1f - u) * 2f;
            var soft = edge * edge * (3f - 2f * edge);
            // Neighbouring streaks blend; each pulses along v at its own phase.
            var streak = (streaks[x] + streaks[(x + 1) % width] + streaks[(x + width - 1) % width]) / 3f;
            var pulse = 0.5f + 0.5f * MathF.Sin((v * 3f + waves[x % waves.Length]) * 2f * MathF.PI);
            var alpha = MathF.Sqrt(soft) * (0.7f + 0.2f * streak + 0.1f * pulse);
            // Bright crests on a clear blue body of water.
            var crest = streak * pulse;
            image.SetPixel(x, y, Color.Lerp(new Color(0.1f, 0.55f, 1f), new Color(0.85f, 0.97f, 1f), crest * 0.9f).WithAlpha(Math.Clamp(alpha, 0f, 1f)));
        }
        return new Material("Water", Color.White)
        {
            Texture = new Texture(image, "Water"),
            Transparent = true,
            Lit = false,
            Emission = 0.3f,
            UvScrollSpeed = new Vector2(0f, -1.6f),
        };
    }

    private static Transform Visual(Scene scene, string name, Transform parent, Vector3 localPosition, Mesh mesh, Material material)
    {
        var obj = scene.CreateObject(name, parent);
        obj.Transform.LocalPosition = localPosition;
        obj.AddComponent(new MeshFilter { Mesh = mesh });
        obj.AddComponent(new MeshRenderer { Material = material });
        return obj.Transform;
    }
}
