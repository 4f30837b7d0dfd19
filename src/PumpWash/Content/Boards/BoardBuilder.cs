/*
 * Turns a layout's plain numbers into a scene: Create prepares the meshes, materials and sounds
 * once, and its callback then puts the objects together under the given root. The order inside the
 * callback matters. Place-field slots go into a row-by-column array first, because the locks and
 * the water fixtures look their slots up there. One Level object is filled along the way and
 * attached at the end. Slot and PlaceLock create the interactive parts, and both they and Ground
 * draw through Visual.
 */
using System.Numerics;
using PumpWash.Board;
using PumpWash.Platform.Geometry;
using PumpWash.Platform.Input;
using PumpWash.Platform.Physics;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.UI;

namespace PumpWash.Content.Boards;

using PumpWash.Levels;

/// <summary>
/// Makes a board template from a <see cref="BoardLayout"/>: the ground in the board's colours, the
/// storage and the place field, the locks, and the water system (<see cref="WaterFixtures"/>).
/// </summary>
public static class BoardBuilder
{
    // A lock's control lives in the world at a small scale; its parts are scaled back up to board units.
    private const float ControlScale = 0.0125f;

    /// <summary>The board with the given button kinds (weakest first) and dirty objects.</summary>
    public static SceneTemplate Create(BoardLayout layout, List<MergeButtonAsset> kinds, List<SceneTemplate> cleanables)
    {
        var theme = layout.Theme;
        // Made outside the callback, so however often it runs, the boards share these materials
        // and meshes. Changing one at run time would show on every object that uses it.
        var m = new Materials(theme);
        var slotMesh = Primitives.RoundedBox(new Vector3(0.9f, 0.06f, 0.9f), 0.12f, 3);
        // The tile is 0.08 smaller than the spacing, which leaves a gap between neighbours: a
        // spacing of 0.96 gives tiles 0.88 wide.
        var storageMesh = Primitives.RoundedBox(new Vector3(layout.MergeSpacing - 0.08f, 0.06f, layout.MergeSpacing - 0.08f), 0.12f, 3);
        var pressClip = Sounds.Press;
        var buyClip = Sounds.Buy;
        var mergeClip = Sounds.Merge;

        return new SceneTemplate(layout.Name, root =>
        {
            var scene = root.Scene;
            root.AddComponent(new BoardView { sky = theme.Sky, viewPoints = layout.ViewPoints() });
            var selector = root.AddComponent(new FingerSelector());
            // The lists are copied, so a board that changes its own list leaves the layout and the
            // caller's lists as they were. The kinds and templates inside them are still shared.
            var level = new Level
            {
                fingerSelector = selector,
                mergeButtons = new List<MergeButtonAsset>(kinds),
                buyButtonPrices = new List<int>(layout.BuyButtonPrices),
                xpPerLevel = new List<int>(layout.XpPerLevel),
                rewardPerXPLevel = new List<int>(layout.RewardPerXPLevel),
                cleanables = new List<SceneTemplate>(cleanables),
                pressButtonAudioClip = pressClip,
                buyButtonAudioClip = buyClip,
                mergeButtonAudioClip = mergeClip,
                maxButtonValue = layout.MaxButtonValue,
            };

            Ground(scene, root.Transform, layout, m);

            // Storage: the row by the place field first, left to right, then the rows towards the player.
            var mergeField = scene.CreateObject("MergeField", root.Transform);
            level.mergeFieldSnapPositionsContainer = mergeField.Transform;
            // Slots are created, and so numbered, row by row: with 6 columns, row 1 column 2
            // becomes MergeSlot8.
            for (var r = 0; r < layout.MergeRows; r++)
            for (var c = 0; c < layout.MergeColumns; c++)
                Slot(scene, mergeField.Transform, "MergeSlot" + (r * layout.MergeColumns + c), layout.MergePosition(r, c), storageMesh, m.MergeSlot);

            // Place field: row 0 along the top, then towards the storage; a shaped field leaves cells out.
            var placeField = scene.CreateObject("PlaceField", root.Transform);
            level.placeFieldSnapPositionsContainer = placeField.Transform;
            // Entries stay null where the field leaves a cell out, so whoever reads this array has
            // to check for null.
            var placeSlots = new SnapPoint?[layout.PlaceRows, layout.PlaceColumns];
            for (var r = 0; r < layout.PlaceRows; r++)
            for (var c = 0; c < layout.PlaceColumns; c++)
            {
                // A skipped cell still uses up its number, so names follow the grid position: with
                // 5 columns, row 2 column 3 is PlaceSlot13 whatever is missing before it.
                if (layout.IsMissing(r, c)) continue;
                placeSlots[r, c] = Slot(scene, placeField.Transform, "PlaceSlot" + (r * layout.PlaceColumns + c), layout.PlacePosition(r, c), slotMesh, m.PlaceSlot);
            }

            var buttonHolder = scene.CreateObject("Buttons", root.Transform);
            level.buttonHolder = buttonHolder.Transform;

            // The tutorial's hand points from here: the first open pipe's inlet.
            var connection = scene.CreateObject("ButtonConnection", root.Transform);
            // With no open pipe the first in the list is used, so a layout needs at least one
            // pipe; an empty array would throw here.
            var firstOpen = Array.Find(layout.Pipes, p => p.Open) ?? layout.Pipes[0];
            connection.Transform.LocalPosition = layout.PlacePosition(firstOpen.Inlet.Row, firstOpen.Inlet.Column);
            level.buttonConnection = connection.Transform;

            for (var i = 0; i < layout.Locks.Length; i++)
                level.placeFieldLocks.Add(PlaceLock(scene, root.Transform, selector, "PlaceFieldLock" + i, layout, placeSlots, layout.Locks[i], m));

            WaterFixtures.Build(scene, root.Transform, level, selector, layout, placeSlots);

            // Last, so every field above is set when the board's creation hook collects its slots.
            root.AddComponent(level);
        });
    }

    // ---- parts --------------------------------------------------------------------------------

    /// <summary>The ground: a raised plate in the board's colour on a darker rim, and the wash bay's round floor.</summary>
    private static void Ground(Scene scene, Transform parent, BoardLayout layout, Materials m)
    {
        var bay = layout.CleanablePosition;
        // The ground reaches 0.9 beyond the centre of the last storage row. With the default
        // layout that is -3.35 - 0.96 - 0.9 = -5.21.
        var bottom = layout.MergeTopZ - (layout.MergeRows - 1) * layout.MergeSpacing - 0.9f;
        var top = bay.Z + WashBay.BackOffset.Z * layout.BayScale + 1.2f;
        // The wider of the two fields decides, plus 1.6 on each side: by default max(5.76, 5) +
        // 3.2 = 8.96.
        var width = MathF.Max(layout.MergeColumns * layout.MergeSpacing, layout.PlaceColumns * layout.PlaceSpacing) + 3.2f;
        var depth = top - bottom;
        var centreZ = (top + bottom) * 0.5f;
        // Far wider than the view, so no window shape ever shows the edge of the world.
        Visual(scene, "Backdrop", parent, new Vector3(0f, -0.14f, centreZ + 6f), Primitives.Plane(60f, 60f), m.Edge, castShadow: false);
        Visual(scene, "Ground", parent, new Vector3(0f, -0.08f, centreZ),
            Primitives.RoundedBox(new Vector3(width, 0.1f, depth), 0.5f, 4), m.Ground, castShadow: false);
        // The field's inlay, a shade lighter, framed in the trim colour.
        var fieldTop = layout.PlaceTopZ + 0.75f;
        // Rows run towards negative Z, so the last row's centre lies (rows - 1) spacings below the
        // top one. By default the inlay spans Z 1.95 to -2.45 and is 5.5 wide.
        var fieldBottom = layout.PlaceTopZ - (layout.PlaceRows - 1) * layout.PlaceSpacing - 0.65f;
        var fieldWidth = layout.PlaceColumns * layout.PlaceSpacing + 0.5f;
        // The heights are stacked on purpose. For boxes centred on their origin the top faces lie
        // at -0.03 for the ground, -0.02 for the trim, -0.01 for the inlay and 0 for the slot
        // tiles, so no two coincide and flicker.
        Visual(scene, "FieldTrim", parent, new Vector3(0f, -0.05f, (fieldTop + fieldBottom) * 0.5f),
            Primitives.RoundedBox(new Vector3(fieldWidth + 0.16f, 0.06f, fieldTop - fieldBottom + 0.16f), 0.3f, 3), m.Trim, castShadow: false);
        Visual(scene, "FieldInlay", parent, new Vector3(0f, -0.04f, (fieldTop + fieldBottom) * 0.5f),
            Primitives.RoundedBox(new Vector3(fieldWidth, 0.06f, fieldTop - fieldBottom), 0.26f, 3), m.Inlay, castShadow: false);
        var storageTop = layout.MergeTopZ + 0.65f;
        var storageWidth = layout.MergeColumns * layout.MergeSpacing + 0.35f;
        // The plate stops 0.25 short of the ground's near edge, and the same 0.25 enters both its
        // centre and its depth. By default it spans Z -2.7 to -4.96.
        Visual(scene, "StorageTrim", parent, new Vector3(0f, -0.05f, (storageTop + bottom + 0.25f) * 0.5f),
            Primitives.RoundedBox(new Vector3(storageWidth, 0.06f, storageTop - bottom - 0.25f), 0.3f, 3), m.Trim, castShadow: false);
        // The turntable the object stands on.
        var radius = 2.0f * layout.BayScale;
        Visual(scene, "Turntable", parent, bay + new Vector3(0f, -0.02f, 0f), Primitives.Cylinder(radius, 0.08f, 48), m.WashFloor, castShadow: false);
        // Wider by 0.12 and set slightly lower, so only a ring of it shows around the turntable.
        Visual(scene, "TurntableRim", parent, bay + new Vector3(0f, -0.03f, 0f), Primitives.Cylinder(radius + 0.12f, 0.06f, 48), m.Trim, castShadow: false);
    }

    private static SnapPoint Slot(Scene scene, Transform parent, string name, Vector3 localPosition, Mesh mesh, Material material)
    {
        var slot = scene.CreateObject(name, parent);
        slot.Transform.LocalPosition = localPosition;
        // The SnapPoint sits on the slot object itself, as that object's position is where a
        // button belongs; the sunken tile is only a child for show.
        var point = slot.AddComponent(new SnapPoint());
        Visual(scene, "Tile", slot.Transform, new Vector3(0f, -0.03f, 0f), mesh, material, castShadow: false);
        return point;
    }

    /// <summary>A lock: its slots, and over them a plate with its price that a finger presses to buy it.</summary>
    private static PlaceFieldLock PlaceLock(Scene scene, Transform parent, FingerSelector selector, string name,
        BoardLayout layout, SnapPoint?[,] slots, LockPlan plan, Materials m)
    {
        // The plate covers the cells' bounding rectangle.
        var min = new Vector3(float.MaxValue);
        // Starting from the opposite extremes lets the first cell set both corners. A plan
        // therefore needs at least one cell, or the size below is meaningless.
        var max = new Vector3(float.MinValue);
        foreach (var cell in plan.Cells)
        {
            var p = layout.PlacePosition(cell.Row, cell.Column);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var centre = (min + max) * 0.5f;
        // The corners are cell centres, so nearly one spacing is added to cover the half cells
        // outside them. Three cells in a row at spacing 1 give a plate 2.95 by 0.9.
        var size = new Vector3(max.X - min.X + layout.PlaceSpacing * 0.95f, 0.12f, max.Z - min.Z + layout.PlaceSpacing * 0.9f);

        var obj = scene.CreateObject(name, parent);
        obj.Transform.LocalPosition = centre;
        var placeLock = obj.AddComponent(new PlaceFieldLock { price = plan.Price });
        foreach (var cell in plan.Cells)
        {
            var slot = slots[cell.Row, cell.Column];
            // Slots are only listed here; PlaceFieldLock passes its locked state on to them in its
            // first frame. A cell the field leaves out has no slot and is skipped.
            if (slot != null) placeLock.snapPoints.Add(slot);
        }

        var control = scene.CreateObject("BuyControl", obj.Transform);
        control.Transform.LocalPosition = new Vector3(0f, 0.08f, 0f);
        // PlaceFieldLock pops the control to a fixed 0.015 on unlocking, 1.2 times this scale.
        // Changing ControlScale alone would alter or even reverse that pop.
        control.Transform.LocalScale = new Vector3(ControlScale);
        // WorldButton compares the selected object with its own, so the Selectable must share this
        // object; the collider may sit on the child plate.
        control.AddComponent(new Selectable());
        // WorldButton asks canPress every frame to colour the price, and again on a press. Without
        // a StateManager the comparison with null is false, so the control reads as unavailable.
        // Buy checks the lock and the balance again itself.
        var button = control.AddComponent(new WorldButton
        {
            fingerSelector = selector, onPress = placeLock.Buy,
            canPress = () => placeLock.isLocked && PumpWash.State.StateManager.Instance?.GetCoins() >= placeLock.price,
        });
        // One label serves two owners: the lock writes the price into it and the button colours
        // it. Its sizes are divided by the control's scale, so 0.42 becomes 33.6.
        placeLock.priceText = button.label = control.AddComponent(new WorldLabel
        {
            FontSize = 0.42f / ControlScale,
            Offset = new Vector3(0f, 0.15f, 0f),
            OutlineWidth = 0.04f / ControlScale,
            OutlineColor = new Color(0.1f, 0.1f, 0.15f),
        });
        var plate = Visual(scene, "Plate", control.Transform, Vector3.Zero, Primitives.RoundedBox(size, 0.1f, 3), m.LockPlate, castShadow: false);
        // Cancels the control's scale (0.0125 times 80 is 1), so the mesh and the collider keep
        // board units while the plate still shrinks with the control on unlocking.
        plate.LocalScale = new Vector3(1f / ControlScale);
        plate.SceneObject.AddComponent(new BoxCollider { Size = size + new Vector3(0.05f, 0.08f, 0.05f) });
        // The lock hides and scales the whole control, which takes the plate, its collider and the
        // price with it.
        placeLock.button = control;
        return placeLock;
    }

    /// <summary>
    /// Adds no collider; a caller that wants touches adds one through the returned transform, as
    /// the lock plate does.
    /// </summary>
    private static Transform Visual(Scene scene, string name, Transform parent, Vector3 localPosition, Mesh mesh, Material material, bool castShadow = true)
    {
        var obj = scene.CreateObject(name, parent);
        obj.Transform.LocalPosition = localPosition;
        obj.AddComponent(new MeshFilter { Mesh = mesh });
        obj.AddComponent(new MeshRenderer { Material = material, CastShadow = castShadow });
        return obj.Transform;
    }

    private sealed class Materials(BoardTheme theme)
    {
        public readonly Material Ground = new(theme.Name + "Ground", theme.Ground);
        public readonly Material Edge = new(theme.Name + "Edge", theme.GroundEdge);
        public readonly Material Inlay = new(theme.Name + "Inlay", Color.Lerp(theme.Ground, Color.White, 0.18f));
        public readonly Material Trim = new(theme.Name + "Trim", theme.Trim);
        public readonly Material WashFloor = new(theme.Name + "WashFloor", theme.WashFloor);
        public readonly Material MergeSlot = new(theme.Name + "MergeSlot", theme.MergeSlot);
        public readonly Material PlaceSlot = new(theme.Name + "PlaceSlot", theme.PlaceSlot);
        /// <summary>
        /// Blending is turned on only for a theme colour with alpha below 1; an opaque plate is
        /// drawn as a solid.
        /// </summary>
        public readonly Material LockPlate = new(theme.Name + "LockPlate", theme.LockPlate) { Transparent = theme.LockPlate.A < 1f };
    }
}
