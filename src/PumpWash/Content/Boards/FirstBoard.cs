using System.Numerics;
using PumpWash.Board;
using PumpWash.Platform.Audio;
using PumpWash.Platform.Geometry;
using PumpWash.Platform.Input;
using PumpWash.Platform.Physics;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scene;
using PumpWash.Platform.UI;
using PumpWash.UI;
using PumpWash.Water;

namespace PumpWash.Content.Boards;

using PumpWash.Level;

/// <summary>
/// The first board: storage at the bottom, the place field in the middle with two locked rows, two
/// source pipes along its top edge (the right one to buy), three sprayers around the dirty object.
/// Prices, experience and rewards are tuned so the first purchase comes after a few seconds of
/// tapping and the first merge within the first minute.
/// </summary>
public static class FirstBoard
{
    public const string TemplateName = "FirstBoard";

    // Layout in board units: +Z runs up the screen, away from the camera.
    public const int MergeColumns = 6;
    public const int MergeRows = 2;
    public const float MergeSpacing = 1.1f;
    public const float MergeFrontZ = -3.6f;
    public const int PlaceColumns = 5;
    public const int PlaceRows = 4;
    public const float PlaceSpacing = 1f;
    public const float PlaceTopZ = 1.6f;
    public const float PipeZ = 2.6f;

    /// <summary>Place-field rows behind the two locks (row 0 is the top row, at the pipes).</summary>
    public static readonly int[] LockedRows = { 2, 3 };
    public static readonly int[] LockPrices = { 40, 250 };

    // A control that lives in the world at a small scale; its parts are scaled back up to board units.
    private const float ControlScale = 0.0125f;

    public static readonly int[] BuyButtonPrices =
        { 10, 15, 22, 32, 45, 60, 80, 105, 135, 170, 220, 280, 360, 460, 600, 780, 1000, 1300, 1700, 2200, 2900, 3800, 5000 };

    // Entry n is read while the player is at experience level n, which starts at 1.
    public static readonly int[] XpPerLevel = { 0, 5, 12, 20, 30, 45, 60, 80, 100, 130, 160, 200, 250, 300 };
    public static readonly int[] RewardPerXPLevel = { 0, 20, 35, 50, 75, 100, 140, 190, 250, 330, 430, 560, 720, 900 };

    public static SceneTemplate Create() => Create(ButtonKinds.Create(), PlaceholderCleanables());

    /// <summary>The board with the given button kinds (weakest first) and dirty objects.</summary>
    public static SceneTemplate Create(List<MergeButtonAsset> kinds, List<SceneTemplate> cleanables)
    {
        var m = new Materials();
        var groundMesh = Primitives.Plane(12f, 22f);
        var slotMesh = Primitives.RoundedBox(new Vector3(0.9f, 0.06f, 0.9f), 0.12f, 3);
        var lockPlateMesh = Primitives.RoundedBox(new Vector3(PlaceColumns * PlaceSpacing - 0.05f, 0.12f, PlaceSpacing * 0.9f), 0.1f, 3);
        var inletMesh = Primitives.Cylinder(0.32f, 0.3f, 24);
        var blockMesh = Primitives.RoundedBox(new Vector3(0.7f, 0.5f, 0.5f), 0.1f, 3);
        var mainPipeMesh = Primitives.Cylinder(0.16f, 5.2f, 20);
        var jetBaseMesh = Primitives.Cylinder(0.3f, 0.3f, 20);
        var nozzleMesh = Primitives.RoundedBox(new Vector3(0.22f, 0.22f, 0.5f), 0.06f, 2);
        var pressClip = Synth.Bloop("press");
        var buyClip = Synth.Chime("buy");
        var mergeClip = Synth.Pop("merge", 880f);

        return new SceneTemplate(TemplateName, root =>
        {
            var scene = root.Scene;
            var selector = root.AddComponent(new FingerSelector());
            var level = new Level
            {
                fingerSelector = selector,
                mergeButtons = new List<MergeButtonAsset>(kinds),
                buyButtonPrices = new List<int>(BuyButtonPrices),
                xpPerLevel = new List<int>(XpPerLevel),
                rewardPerXPLevel = new List<int>(RewardPerXPLevel),
                cleanables = new List<SceneTemplate>(cleanables),
                pressButtonAudioClip = pressClip,
                buyButtonAudioClip = buyClip,
                mergeButtonAudioClip = mergeClip,
            };

            Visual(scene, "Ground", root.Transform, new Vector3(0f, -0.03f, 2f), groundMesh, m.Ground, castShadow: false);

            // Storage: the front row first, left to right, then the row behind it.
            var mergeField = scene.CreateObject("MergeField", root.Transform);
            level.mergeFieldSnapPositionsContainer = mergeField.Transform;
            for (var r = 0; r < MergeRows; r++)
            for (var c = 0; c < MergeColumns; c++)
            {
                var x = (c - (MergeColumns - 1) * 0.5f) * MergeSpacing;
                Slot(scene, mergeField.Transform, "MergeSlot" + (r * MergeColumns + c), new Vector3(x, 0f, MergeFrontZ - r * MergeSpacing), slotMesh, m.MergeSlot);
            }

            // Place field: row 0 along the pipes, then towards the storage.
            var placeField = scene.CreateObject("PlaceField", root.Transform);
            level.placeFieldSnapPositionsContainer = placeField.Transform;
            var placeSlots = new SnapPoint[PlaceRows, PlaceColumns];
            for (var r = 0; r < PlaceRows; r++)
            for (var c = 0; c < PlaceColumns; c++)
            {
                var x = (c - (PlaceColumns - 1) * 0.5f) * PlaceSpacing;
                placeSlots[r, c] = Slot(scene, placeField.Transform, "PlaceSlot" + (r * PlaceColumns + c), new Vector3(x, 0f, PlaceTopZ - r * PlaceSpacing), slotMesh, m.PlaceSlot);
            }

            var buttonHolder = scene.CreateObject("Buttons", root.Transform);
            level.buttonHolder = buttonHolder.Transform;

            // Two inlets at columns 1 and 3; each feeds its half of the field, the middle column both.
            var pipe = scene.CreateObject("Pipe", root.Transform);
            pipe.Transform.LocalPosition = new Vector3(0f, 0.2f, PipeZ + 0.45f);
            level.pipe = pipe.AddComponent(new Pipe());
            var tube = Visual(scene, "Tube", pipe.Transform, Vector3.Zero, mainPipeMesh, m.Pipe);
            tube.LocalRotation = MathEx.FromEuler(0f, 0f, 90f);

            level.sourcePipes.Add(SourcePipe(scene, root.Transform, level, "SourcePipe0", placeSlots, 1, 0, 2,
                new SourcePipeAsset { multiplier = 1f, price = 0 }, unlocked: true, inletMesh, blockMesh, m));
            level.sourcePipes.Add(SourcePipe(scene, root.Transform, level, "SourcePipe1", placeSlots, 3, 2, 4,
                new SourcePipeAsset { multiplier = 1.5f, price = 150 }, unlocked: false, inletMesh, blockMesh, m));

            var connection = scene.CreateObject("ButtonConnection", root.Transform);
            connection.Transform.LocalPosition = placeSlots[0, 1].Transform.LocalPosition;
            level.buttonConnection = connection.Transform;

            for (var i = 0; i < LockedRows.Length; i++)
                level.placeFieldLocks.Add(PlaceLock(scene, root.Transform, selector, "PlaceFieldLock" + i, placeSlots, LockedRows[i], LockPrices[i], lockPlateMesh, m));

            // Sprayers: one in front of the dirty object, two at its sides that the object turns aside.
            level.waterJets.Add(Jet(scene, root.Transform, "WaterJet0", new Vector3(0f, 0.3f, 3.4f), null, jetBaseMesh, nozzleMesh, m));
            level.waterJets.Add(Jet(scene, root.Transform, "WaterJet1", new Vector3(-2.5f, 0.3f, 4.0f), new CleanerAsset { price = 300, xpLevel = 3 }, jetBaseMesh, nozzleMesh, m));
            level.waterJets.Add(Jet(scene, root.Transform, "WaterJet2", new Vector3(2.5f, 0.3f, 4.0f), new CleanerAsset { price = 900, xpLevel = 5 }, jetBaseMesh, nozzleMesh, m));

            var holder = scene.CreateObject("CleanableHolder", root.Transform);
            holder.Transform.LocalPosition = new Vector3(0f, 0f, 6.3f);
            level.cleanableHolder = holder.Transform;

            level.tapIndicator = scene.CreateObject("TapIndicator", root.Transform).AddComponent(new TapIndicator());

            // Last, so every field above is set when the board's creation hook collects its slots.
            root.AddComponent(level);
        });
    }

    /// <summary>Stand-in dirty objects (a crate and a barrel) until the real ones with paintable parts exist.</summary>
    public static List<SceneTemplate> PlaceholderCleanables()
    {
        var crateMesh = Primitives.RoundedBox(new Vector3(2.2f, 1.6f, 2.2f), 0.2f, 3);
        var barrelMesh = Primitives.Cylinder(1f, 2f, 32);
        var crate = new Material("MuddyCrate", Color.FromHex("#8D6E4A"));
        var barrel = new Material("MuddyBarrel", Color.FromHex("#6F7D5C"));
        return new List<SceneTemplate>
        {
            Dirty("MuddyCrate", crateMesh, crate, 0.8f),
            Dirty("MuddyBarrel", barrelMesh, barrel, 1f),
        };

        static SceneTemplate Dirty(string name, Mesh mesh, Material material, float height) => new(name, root =>
        {
            root.AddComponent(new Cleanable());
            var model = root.Scene.CreateObject("Model", root.Transform);
            model.Transform.LocalPosition = new Vector3(0f, height, 0f);
            model.AddComponent(new MeshFilter { Mesh = mesh });
            model.AddComponent(new MeshRenderer { Material = material });
        });
    }

    // ---- parts --------------------------------------------------------------------------------

    private static SnapPoint Slot(Scene scene, Transform parent, string name, Vector3 localPosition, Mesh mesh, Material material)
    {
        var slot = scene.CreateObject(name, parent);
        slot.Transform.LocalPosition = localPosition;
        var point = slot.AddComponent(new SnapPoint());
        Visual(scene, "Tile", slot.Transform, new Vector3(0f, -0.03f, 0f), mesh, material, castShadow: false);
        return point;
    }

    private static SourcePipe SourcePipe(Scene scene, Transform parent, Level level, string name, SnapPoint[,] slots,
        int inletColumn, int firstColumn, int lastColumn, SourcePipeAsset data, bool unlocked, Mesh inletMesh, Mesh blockMesh, Materials m)
    {
        var obj = scene.CreateObject(name, parent);
        var inletSlot = slots[0, inletColumn];
        obj.Transform.LocalPosition = new Vector3(inletSlot.Transform.LocalPosition.X, 0f, PipeZ);
        var pipe = obj.AddComponent(new SourcePipe
        {
            data = data,
            connectionSnapPoint = inletSlot,
            isUnlocked = unlocked,
            level = level,
        });
        for (var r = 0; r < slots.GetLength(0); r++)
        for (var c = firstColumn; c <= lastColumn; c++)
            pipe.snapPoints.Add(slots[r, c]);

        Visual(scene, "Inlet", obj.Transform, new Vector3(0f, 0.15f, -0.35f), inletMesh, unlocked ? m.PipeOpen : m.Locked);
        var block = Visual(scene, "Block", obj.Transform, new Vector3(0f, 0.25f, 0.2f), blockMesh, unlocked ? m.Pipe : m.Locked);
        var start = scene.CreateObject("BubbleStart", block);
        start.Transform.LocalPosition = new Vector3(0f, 0f, 0.3f);
        pipe.pipeBubbleStartPosition = start.Transform;
        return pipe;
    }

    private static PlaceFieldLock PlaceLock(Scene scene, Transform parent, FingerSelector selector, string name,
        SnapPoint[,] slots, int row, int price, Mesh plateMesh, Materials m)
    {
        var obj = scene.CreateObject(name, parent);
        obj.Transform.LocalPosition = new Vector3(0f, 0f, PlaceTopZ - row * PlaceSpacing);
        var placeLock = obj.AddComponent(new PlaceFieldLock { price = price });
        for (var c = 0; c < slots.GetLength(1); c++) placeLock.snapPoints.Add(slots[row, c]);

        // The purchase control: a plate over the locked row with its price, pressed by a finger.
        var control = scene.CreateObject("BuyControl", obj.Transform);
        control.Transform.LocalPosition = new Vector3(0f, 0.08f, 0f);
        control.Transform.LocalScale = new Vector3(ControlScale);
        control.AddComponent(new Selectable());
        control.AddComponent(new WorldButton { fingerSelector = selector, onPress = placeLock.Buy });
        placeLock.priceText = control.AddComponent(new WorldLabel
        {
            FontSize = 0.42f / ControlScale,
            Offset = new Vector3(0f, 0.15f, 0f),
            OutlineWidth = 0.04f / ControlScale,
            OutlineColor = new Color(0.1f, 0.1f, 0.15f),
        });
        var plate = Visual(scene, "Plate", control.Transform, Vector3.Zero, plateMesh, m.LockPlate, castShadow: false);
        plate.LocalScale = new Vector3(1f / ControlScale);
        plate.SceneObject.AddComponent(new BoxCollider { Size = new Vector3(PlaceColumns * PlaceSpacing, 0.2f, PlaceSpacing * 0.9f) });
        placeLock.button = control;
        return placeLock;
    }

    private static WaterJet Jet(Scene scene, Transform parent, string name, Vector3 localPosition, CleanerAsset? data, Mesh baseMesh, Mesh nozzleMesh, Materials m)
    {
        var obj = scene.CreateObject(name, parent);
        obj.Transform.LocalPosition = localPosition;
        var jet = obj.AddComponent(new WaterJet { data = data ?? new CleanerAsset { price = 0 }, isLocked = data != null });
        Visual(scene, "Base", obj.Transform, new Vector3(0f, -0.15f, 0f), baseMesh, m.Jet);
        Visual(scene, "Nozzle", obj.Transform, new Vector3(0f, 0.12f, 0.15f), nozzleMesh, m.Nozzle);
        return jet;
    }

    private static Transform Visual(Scene scene, string name, Transform parent, Vector3 localPosition, Mesh mesh, Material material, bool castShadow = true)
    {
        var obj = scene.CreateObject(name, parent);
        obj.Transform.LocalPosition = localPosition;
        obj.AddComponent(new MeshFilter { Mesh = mesh });
        obj.AddComponent(new MeshRenderer { Material = material, CastShadow = castShadow });
        return obj.Transform;
    }

    private sealed class Materials
    {
        public readonly Material Ground = new("BoardGround", Color.FromHex("#7CC6A4"));
        public readonly Material MergeSlot = new("MergeSlot", Color.FromHex("#E8F1F8"));
        public readonly Material PlaceSlot = new("PlaceSlot", Color.FromHex("#BFD7EA"));
        public readonly Material LockPlate = new("LockPlate", new Color(0.2f, 0.24f, 0.32f, 0.85f)) { Transparent = true };
        public readonly Material Pipe = new("Pipe", Color.FromHex("#9AA7B4"));
        public readonly Material PipeOpen = new("PipeOpen", Color.FromHex("#3DA5F4"));
        public readonly Material Locked = new("PipeLocked", Color.FromHex("#5E6670"));
        public readonly Material Jet = new("JetBase", Color.FromHex("#56606B"));
        public readonly Material Nozzle = new("JetNozzle", Color.FromHex("#F4B400"));
    }
}
