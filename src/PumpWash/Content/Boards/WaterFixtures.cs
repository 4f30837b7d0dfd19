using System.Globalization;
using System.Numerics;
using PumpWash.Board;
using PumpWash.Content.Effects;
using PumpWash.Platform.Geometry;
using PumpWash.Platform.Input;
using PumpWash.Platform.Physics;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scenes;
using PumpWash.UI;
using PumpWash.Water;

namespace PumpWash.Content.Boards;

using PumpWash.Levels;

/// <summary>
/// The water system of a board: its source pipes at the edges of the place field, the main pipe that
/// carries the bubbles to the sprayers, the sprayers of the wash bay, the floor the water lands on, the
/// holder of the dirty object and the tap indicator.
/// </summary>
public static class WaterFixtures
{
    private const float BubbleSpeed = 6f;
    private const float PipeY = 0.3f;
    /// <summary>How far a source pipe stands out from its inlet slot.</summary>
    private const float PipeStandOff = 1f;

    /// <summary>
    /// Adds the water system to a board being built: the level's <c>sourcePipes</c>, <c>pipe</c>,
    /// <c>waterJets</c>, <c>cleanableHolder</c> and <c>tapIndicator</c>. <paramref name="placeSlots"/> is the
    /// place field by [row, column].
    /// </summary>
    public static void Build(Scene scene, Transform root, Level level, FingerSelector selector, BoardLayout layout, SnapPoint?[,] placeSlots)
    {
        var m = new Materials();
        for (var i = 0; i < layout.Pipes.Length; i++)
            level.sourcePipes.Add(SourcePipe(scene, root, level, selector, "SourcePipe" + i, layout, placeSlots, layout.Pipes[i], m));

        level.pipe = MainPipe(scene, root, level, layout, m);

        var splash = EffectTemplates.Splash();
        var score = EffectTemplates.ScoreText();
        for (var i = 0; i < layout.Sprayers.Length; i++)
        {
            var plan = layout.Sprayers[i];
            var data = plan.Locked ? new CleanerAsset { price = plan.Price, xpLevel = plan.XpLevel } : null;
            var jet = Sprayers.Jet(scene, root, selector, "WaterJet" + i, layout.SprayerPosition(plan), plan.Height * layout.BayScale, data, splash, score);
            jet.maxLength = WashBay.Reach * layout.BayScale;
            jet.missLength = WashBay.MissReach * layout.BayScale;
            jet.Transform.LocalRotation = MathEx.FromEuler(0f, plan.Yaw, 0f);
            level.waterJets.Add(jet);
        }
        Feeders(scene, root, layout, m);

        // Water that misses the object lands here and splashes; only the object pays.
        var floor = scene.CreateObject("WashFloor", root);
        floor.Layer = Layers.WashFloor;
        floor.Transform.LocalPosition = layout.CleanablePosition + new Vector3(0f, -0.05f, 0f);
        floor.AddComponent(new BoxCollider { Size = new Vector3(7f, 0.1f, 5f) * layout.BayScale });

        var holder = scene.CreateObject("CleanableHolder", root);
        holder.Transform.LocalPosition = layout.CleanablePosition;
        holder.Transform.LocalScale = new Vector3(layout.BayScale);
        level.cleanableHolder = holder.Transform;

        var tap = scene.CreateObject("TapIndicator", root);
        level.tapIndicator = tap.AddComponent(new TapIndicator { tapEffectTemplate = EffectTemplates.TapRing() });
    }

    /// <summary>The direction from the field out towards a pipe on that side.</summary>
    public static Vector3 Outward(PipeSide side) => side switch
    {
        PipeSide.Left => -Vector3.UnitX,
        PipeSide.Right => Vector3.UnitX,
        _ => Vector3.UnitZ,
    };

    /// <summary>Where a pipe's pump block stands: a stand-off beyond its inlet slot.</summary>
    public static Vector3 PipePosition(BoardLayout layout, PipePlan plan) =>
        layout.PlacePosition(plan.Inlet.Row, plan.Inlet.Column) + Outward(plan.Side) * PipeStandOff;

    private static SourcePipe SourcePipe(Scene scene, Transform parent, Level level, FingerSelector selector, string name,
        BoardLayout layout, SnapPoint?[,] slots, PipePlan plan, Materials m)
    {
        var obj = scene.CreateObject(name, parent);
        obj.Transform.LocalPosition = PipePosition(layout, plan);
        // Built looking along +Z with the inlet at -Z; a side pipe is turned to face the field.
        var yaw = plan.Side switch { PipeSide.Left => -90f, PipeSide.Right => 90f, _ => 0f };
        obj.Transform.LocalRotation = MathEx.FromEuler(0f, yaw, 0f);
        var data = new SourcePipeAsset { multiplier = plan.Multiplier, price = plan.Price };
        var pipe = obj.AddComponent(new SourcePipe
        {
            data = data,
            connectionSnapPoint = slots[plan.Inlet.Row, plan.Inlet.Column],
            isUnlocked = plan.Open,
            level = level,
            colorLocked = m.Locked,
            colorUnlocked = m.Block,
            colorConnected = m.Connected,
            colorUnconnected = m.Unconnected,
        });
        foreach (var cell in plan.Slots)
        {
            var slot = slots[cell.Row, cell.Column];
            if (slot != null) pipe.snapPoints.Add(slot);
        }

        // The round marker between the inlet slot and the block lights up while a button feeds it.
        var marker = Visual(scene, "Inlet", obj.Transform, new Vector3(0f, 0.06f, -0.4f), m.InletMesh, m.Unconnected);
        pipe.roundMesh = marker.SceneObject.GetComponent<MeshRenderer>();

        var block = Visual(scene, "Block", obj.Transform, new Vector3(0f, 0.3f, 0.1f), m.BlockMesh, m.Block);
        pipe.block = block;
        pipe.blockMesh = block.SceneObject.GetComponent<MeshRenderer>();
        var start = scene.CreateObject("BubbleStart", block);
        start.Transform.LocalPosition = new Vector3(0f, 0f, 0.3f);
        pipe.pipeBubbleStartPosition = start.Transform;

        var connection = Visual(scene, "PipeConnection", obj.Transform, new Vector3(0f, PipeY, 0.45f), m.ConnectionMesh, m.Glass);
        connection.LocalRotation = MathEx.FromEuler(90f, 0f, 0f);
        pipe.pipeConnection = connection.SceneObject;

        pipe.valueText = WorldControls.Label(scene, "ValueText", obj.Transform, new Vector3(0f, 0.95f, 0.1f), 0.36f);

        // Locked: a price sign over the block opens the popup, whose green plate buys the pipe.
        var sign = WorldControls.Plate(scene, "BuyButton", obj.Transform, new Vector3(0f, 0.7f, 0.1f), new Vector3(0.95f, 0.14f, 0.6f),
            WorldControls.Sign, selector, () => pipe.ShowBuyPopup(true));
        pipe.buyButton = sign;
        pipe.priceText = WorldControls.Label(scene, "PriceText", sign.Transform, new Vector3(0f, 0.2f, 0f), 0.36f);

        // The popup stands over the field in front of the pipe, whichever side the pipe is on.
        var popup = WorldControls.Popup(scene, "BuyPopup", obj.Transform, new Vector3(0f, 2.4f, -1.9f), new Vector2(2f, 1.2f),
            "Unlock x" + data.multiplier.ToString("0.0", CultureInfo.InvariantCulture) + "?");
        var confirm = WorldControls.Plate(scene, "Confirm", popup.Transform, new Vector3(0f, -0.2f, WorldControls.PopupControlDepth), new Vector3(1.3f, 0.42f, 0.08f),
            WorldControls.Confirm, selector, pipe.Buy, () => !pipe.isUnlocked && PumpWash.State.StateManager.Instance?.GetCoins() >= data.price);
        WorldControls.Label(scene, "ConfirmText", confirm.Transform, new Vector3(0f, 0f, -0.06f), 0.3f).Text =
            "BUY $" + data.price.ToString(CultureInfo.InvariantCulture);
        pipe.buyPopup = popup;
        return pipe;
    }

    /// <summary>The main pipe along the layout's path; the bubbles arrive at its end, by the sprayers.</summary>
    private static Pipe MainPipe(Scene scene, Transform parent, Level level, BoardLayout layout, Materials m)
    {
        var obj = scene.CreateObject("Pipe", parent);
        var spline = obj.AddComponent(new Spline());
        foreach (var p in layout.PipePath) spline.Points.Add(p with { Y = PipeY });
        obj.AddComponent(new MeshFilter());
        obj.AddComponent(new MeshRenderer { Material = m.Glass, CastShadow = false });
        obj.AddComponent(new PipeTube { radius = 0.14f });
        return obj.AddComponent(new Pipe { level = level, pipe = spline, pipeBubbleTemplate = EffectTemplates.Bubble(BubbleSpeed) });
    }

    /// <summary>Glass feeders from the main pipe's end up every sprayer's stand, so the water visibly reaches each one.</summary>
    private static void Feeders(Scene scene, Transform parent, BoardLayout layout, Materials m)
    {
        var end = layout.PipePath[^1] with { Y = PipeY };
        for (var i = 0; i < layout.Sprayers.Length; i++)
        {
            var foot = layout.SprayerPosition(layout.Sprayers[i]) with { Y = PipeY };
            if (Vector3.DistanceSquared(foot, end) < 0.05f) continue;
            var obj = scene.CreateObject("Feeder" + i, parent);
            var spline = obj.AddComponent(new Spline());
            // Round the wash bay's turntable rather than across it.
            var bay = layout.CleanablePosition with { Y = PipeY };
            var radius = 2.15f * layout.BayScale;
            spline.Points.Add(end);
            var a = MathF.Atan2(end.Z - bay.Z, end.X - bay.X);
            var b = MathF.Atan2(foot.Z - bay.Z, foot.X - bay.X);
            var endOutside = Vector3.Distance(end, bay) >= radius - 0.01f && Vector3.Distance(foot, bay) >= radius - 0.01f;
            if (endOutside)
            {
                // The shorter way round.
                var d = b - a;
                while (d > MathF.PI) d -= 2f * MathF.PI;
                while (d < -MathF.PI) d += 2f * MathF.PI;
                const int steps = 8;
                for (var s = 1; s < steps; s++)
                {
                    var t = a + d * s / steps;
                    spline.Points.Add(bay + new Vector3(MathF.Cos(t), 0f, MathF.Sin(t)) * radius);
                }
            }
            spline.Points.Add(foot);
            obj.AddComponent(new MeshFilter());
            obj.AddComponent(new MeshRenderer { Material = m.Glass, CastShadow = false });
            obj.AddComponent(new PipeTube { radius = 0.09f });
        }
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
        public readonly Material Block = new("PumpBlock", Color.FromHex("#3D8BFD"));
        public readonly Material Locked = new("PipeLocked", Color.FromHex("#5E6670"));
        public readonly Material Connected = new("InletConnected", Color.FromHex("#34D399")) { Emission = 0.35f };
        public readonly Material Unconnected = new("InletUnconnected", Color.FromHex("#C7D2DC"));
        public readonly Material Glass = new("PipeGlass", new Color(0.72f, 0.88f, 1f, 0.42f)) { Transparent = true };
    }
}
