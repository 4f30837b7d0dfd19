using System.Numerics;
using PumpWash.Board;
using PumpWash.Platform.Audio;
using PumpWash.Platform.Geometry;
using PumpWash.Platform.Input;
using PumpWash.Platform.Physics;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scene;
using PumpWash.Platform.UI;

namespace PumpWash.Content.Boards;

using PumpWash.Level;

/// <summary>
/// The first board: storage at the bottom, the place field in the middle with two locked rows, three
/// source pipes along its top edge (the left one open, the others to buy), three sprayers around the
/// dirty object (<see cref="WaterFixtures"/>).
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

    public static SceneTemplate Create() => Create(ButtonKinds.Create(), Cleanables.CleanableSet.Create());

    /// <summary>The board with the given button kinds (weakest first) and dirty objects.</summary>
    public static SceneTemplate Create(List<MergeButtonAsset> kinds, List<SceneTemplate> cleanables)
    {
        var m = new Materials();
        var groundMesh = Primitives.Plane(12f, 22f);
        var slotMesh = Primitives.RoundedBox(new Vector3(0.9f, 0.06f, 0.9f), 0.12f, 3);
        var lockPlateMesh = Primitives.RoundedBox(new Vector3(PlaceColumns * PlaceSpacing - 0.05f, 0.12f, PlaceSpacing * 0.9f), 0.1f, 3);
        var pressClip = Sounds.Press;
        var buyClip = Sounds.Buy;
        var mergeClip = Sounds.Merge;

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

            var connection = scene.CreateObject("ButtonConnection", root.Transform);
            connection.Transform.LocalPosition = placeSlots[0, 1].Transform.LocalPosition;
            level.buttonConnection = connection.Transform;

            for (var i = 0; i < LockedRows.Length; i++)
                level.placeFieldLocks.Add(PlaceLock(scene, root.Transform, selector, "PlaceFieldLock" + i, placeSlots, LockedRows[i], LockPrices[i], lockPlateMesh, m));

            // Source pipes, main pipe, sprayers, the dirty object's holder and the tap indicator.
            WaterFixtures.Build(scene, root.Transform, level, selector, placeSlots, PipeZ);

            // Last, so every field above is set when the board's creation hook collects its slots.
            root.AddComponent(level);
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
    }
}
