using System.Numerics;
using PumpWash.Board;
using PumpWash.Content.Effects;
using PumpWash.Platform.Geometry;
using PumpWash.Platform.Input;
using PumpWash.Platform.Physics;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scene;
using PumpWash.UI;
using PumpWash.Water;

namespace PumpWash.Content.Boards;

using PumpWash.Level;

/// <summary>
/// The water system of a board: three source pipes along the top edge of the place field (the left one
/// open, the others to buy), the main pipe that carries the bubbles from them to the sprayers, the three
/// sprayers around the dirty object, the floor the water lands on, the holder of the dirty object and
/// the tap indicator.
/// </summary>
public static class WaterFixtures
{
    /// <summary>Where the dirty object stands.</summary>
    public static readonly Vector3 CleanablePosition = new(0f, 0f, 6.3f);

    /// <summary>Inlet columns of the place field, one per source pipe, left to right.</summary>
    public static readonly int[] InletColumns = { 0, 2, 4 };

    /// <summary>The columns each pipe's slots span; the middle columns belong to two pipes and take the better factor.</summary>
    public static readonly (int first, int last)[] PipeColumns = { (0, 1), (1, 3), (3, 4) };

    public static SourcePipeAsset[] PipeKinds() => new[]
    {
        new SourcePipeAsset { multiplier = 1f, price = 0 },
        new SourcePipeAsset { multiplier = 1.5f, price = 150 },
        new SourcePipeAsset { multiplier = 2f, price = 600 },
    };

    private const float BubbleSpeed = 5f;
    private const float HeaderZ = 3.1f;
    private const float PipeY = 0.3f;

    /// <summary>
    /// Adds the water system to a board being built: the level's <c>sourcePipes</c>, <c>pipe</c>,
    /// <c>waterJets</c>, <c>cleanableHolder</c> and <c>tapIndicator</c>. <paramref name="placeSlots"/> is the
    /// place field by [row, column], row 0 along the pipes at <paramref name="pipeZ"/>.
    /// </summary>
    public static void Build(Scene scene, Transform root, Level level, FingerSelector selector, SnapPoint[,] placeSlots, float pipeZ)
    {
        var m = new Materials();
        var kinds = PipeKinds();
        for (var i = 0; i < InletColumns.Length; i++)
            level.sourcePipes.Add(SourcePipe(scene, root, level, selector, "SourcePipe" + i, placeSlots, InletColumns[i],
                PipeColumns[i].first, PipeColumns[i].last, kinds[i], unlocked: i == 0, pipeZ, m));

        level.pipe = MainPipe(scene, root, level, m);

        var splash = EffectTemplates.Splash();
        var score = EffectTemplates.ScoreText();
        level.waterJets.Add(Sprayers.Jet(scene, root, selector, "WaterJet0", new Vector3(0f, 0f, 4.2f), 2.7f, null, splash, score));
        level.waterJets.Add(Sprayers.Jet(scene, root, selector, "WaterJet1", new Vector3(-2.3f, 0f, 4.6f), 2.3f,
            new CleanerAsset { price = 300, xpLevel = 3 }, splash, score));
        level.waterJets.Add(Sprayers.Jet(scene, root, selector, "WaterJet2", new Vector3(2.3f, 0f, 4.6f), 2.3f,
            new CleanerAsset { price = 900, xpLevel = 5 }, splash, score));

        // Water that misses the object lands here and splashes; only the object pays.
        var floor = scene.CreateObject("WashFloor", root);
        floor.Layer = Layers.WashFloor;
        floor.Transform.LocalPosition = CleanablePosition + new Vector3(0f, -0.05f, 0f);
        floor.AddComponent(new BoxCollider { Size = new Vector3(9f, 0.1f, 6f) });

        var holder = scene.CreateObject("CleanableHolder", root);
        holder.Transform.LocalPosition = CleanablePosition;
        level.cleanableHolder = holder.Transform;

        var tap = scene.CreateObject("TapIndicator", root);
        level.tapIndicator = tap.AddComponent(new TapIndicator { tapEffectTemplate = EffectTemplates.TapRing() });
    }

    private static SourcePipe SourcePipe(Scene scene, Transform parent, Level level, FingerSelector selector, string name,
        SnapPoint[,] slots, int inletColumn, int firstColumn, int lastColumn, SourcePipeAsset data, bool unlocked, float pipeZ, Materials m)
    {
        var obj = scene.CreateObject(name, parent);
        var inletSlot = slots[0, inletColumn];
        obj.Transform.LocalPosition = new Vector3(inletSlot.Transform.LocalPosition.X, 0f, pipeZ);
        var pipe = obj.AddComponent(new SourcePipe
        {
            data = data,
            connectionSnapPoint = inletSlot,
            isUnlocked = unlocked,
            level = level,
            colorLocked = m.Locked,
            colorUnlocked = m.Block,
            colorConnected = m.Connected,
            colorUnconnected = m.Unconnected,
        });
        for (var r = 0; r < slots.GetLength(0); r++)
        for (var c = firstColumn; c <= lastColumn; c++)
            pipe.snapPoints.Add(slots[r, c]);

        // The round marker between the inlet slot and the block lights up while a button feeds it.
        var marker = Visual(scene, "Inlet", obj.Transform, new Vector3(0f, 0.06f, -0.32f), m.InletMesh, m.Unconnected);
        pipe.roundMesh = marker.SceneObject.GetComponent<MeshRenderer>();

        var block = Visual(scene, "Block", obj.Transform, new Vector3(0f, 0.3f, 0.15f), m.BlockMesh, m.Block);
        pipe.block = block;
        pipe.blockMesh = block.SceneObject.GetComponent<MeshRenderer>();
        var start = scene.CreateObject("BubbleStart", block);
        start.Transform.LocalPosition = new Vector3(0f, 0f, 0.3f);
        pipe.pipeBubbleStartPosition = start.Transform;

        var connection = Visual(scene, "PipeConnection", obj.Transform, new Vector3(0f, PipeY, 0.45f), m.ConnectionMesh, m.Glass);
        connection.LocalRotation = MathEx.FromEuler(90f, 0f, 0f);
        pipe.pipeConnection = connection.SceneObject;

        pipe.valueText = WorldControls.Label(scene, "ValueText", obj.Transform, new Vector3(0f, 0.95f, 0.15f), 0.36f);

        // Locked: a price sign over the block opens the popup, whose green plate buys the pipe.
        var sign = WorldControls.Plate(scene, "BuyButton", obj.Transform, new Vector3(0f, 0.7f, 0.15f), new Vector3(0.95f, 0.14f, 0.6f),
            WorldControls.Sign, selector, () => pipe.ShowBuyPopup(true));
        pipe.buyButton = sign;
        pipe.priceText = WorldControls.Label(scene, "PriceText", sign.Transform, new Vector3(0f, 0.2f, 0f), 0.36f);

        var popup = WorldControls.Popup(scene, "BuyPopup", obj.Transform, new Vector3(0f, 2.4f, -1.9f), new Vector2(2f, 1.2f),
            "Unlock x" + data.multiplier.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + "?");
        var confirm = WorldControls.Plate(scene, "Confirm", popup.Transform, new Vector3(0f, -0.2f, WorldControls.PopupControlDepth), new Vector3(1.3f, 0.42f, 0.08f),
            WorldControls.Confirm, selector, pipe.Buy);
        WorldControls.Label(scene, "ConfirmText", confirm.Transform, new Vector3(0f, 0f, -0.06f), 0.3f).Text =
            "BUY $" + data.price.ToString(System.Globalization.CultureInfo.InvariantCulture);
        pipe.buyPopup = popup;
        return pipe;
    }

    /// <summary>
    /// The main pipe: along the inlets' blocks from right to left, round the left end and forward to the
    /// foot of the front sprayer, where the bubbles arrive.
    /// </summary>
    private static Pipe MainPipe(Scene scene, Transform parent, Level level, Materials m)
    {
        var obj = scene.CreateObject("Pipe", parent);
        var spline = obj.AddComponent(new Spline());
        spline.Points.AddRange(new[]
        {
            new Vector3(2.7f, PipeY, HeaderZ),
            new Vector3(-2.5f, PipeY, HeaderZ),
            new Vector3(-3.05f, PipeY, 3.65f),
            new Vector3(-2.55f, PipeY, 4.2f),
            new Vector3(-0.15f, PipeY, 4.2f),
        });
        obj.AddComponent(new MeshFilter());
        obj.AddComponent(new MeshRenderer { Material = m.Glass, CastShadow = false });
        obj.AddComponent(new PipeTube { radius = 0.14f });

        // The front sprayer's foot feeds the right-hand sprayer too.
        var feeder = Visual(scene, "Feeder", obj.Transform, new Vector3(1.15f, PipeY, 4.4f), m.FeederMesh, m.Glass);
        // The cylinder stands along Y: laid along +Z, then turned towards the right-hand sprayer.
        feeder.LocalRotation = MathEx.LookRotation(new Vector3(2.3f, 0f, 0.4f)) * MathEx.FromEuler(90f, 0f, 0f);
        feeder.SceneObject.GetComponent<MeshRenderer>()!.CastShadow = false;

        return obj.AddComponent(new Pipe { level = level, pipe = spline, pipeBubbleTemplate = EffectTemplates.Bubble(BubbleSpeed) });
    }

    private static Transform Visual(Scene scene, string name, Transform parent, Vector3 localPosition, Mesh mesh, Material material)
    {
        var obj = scene.CreateObject(name, parent);
        obj.Transform.LocalPosition = localPosition;
        obj.AddComponent(new MeshFilter { Mesh = mesh });
        obj.AddComponent(new MeshRenderer { Material = material });
        return obj.Transform;
    }

    private sealed class Materials
    {
        public readonly Mesh InletMesh = Primitives.Cylinder(0.26f, 0.12f, 24);
        public readonly Mesh BlockMesh = Primitives.RoundedBox(new Vector3(0.7f, 0.5f, 0.5f), 0.1f, 3);
        public readonly Mesh ConnectionMesh = Primitives.Cylinder(0.1f, 0.4f, 16);
        public readonly Mesh FeederMesh = Primitives.Cylinder(0.1f, 2.35f, 16);
        public readonly Material Block = new("PumpBlock", Color.FromHex("#3D8BFD"));
        public readonly Material Locked = new("PipeLocked", Color.FromHex("#5E6670"));
        public readonly Material Connected = new("InletConnected", Color.FromHex("#34D399")) { Emission = 0.35f };
        public readonly Material Unconnected = new("InletUnconnected", Color.FromHex("#C7D2DC"));
        public readonly Material Glass = new("PipeGlass", new Color(0.72f, 0.88f, 1f, 0.42f)) { Transparent = true };
    }
}
