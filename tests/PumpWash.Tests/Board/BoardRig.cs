/*
 * Builds small playable boards from a RigSpec and drives them for the board tests.
 * BoardRig.Template turns the spec into a scene template and the list of button kinds. BareBoard
 * spawns that template alone in a scene, while GameBoard hands it to the full game and swaps the
 * in-game screen for a HudRecorder. Both place buttons through Level.CreateButton and then step
 * enough frames for the glide to end, so a test reads a board at rest.
 */
using System.Numerics;
using PumpWash.Content;
using PumpWash.Platform.Geometry;
using PumpWash.Platform.Input;
using PumpWash.Platform.Physics;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.UI;
using PumpWash.State;
using PumpWash.UI;
using PumpWash.Water;

namespace PumpWash.Tests.Board;

using PumpWash.Board;
using PumpWash.Levels;

/// <summary>What a test board holds: slot positions, pipes over slot indices, locks, kinds and fixtures.</summary>
public sealed class RigSpec
{
    public List<Vector3> mergeSlots = new();
    public List<Vector3> placeSlots = new();
    /// <summary>
    /// Connection and Slots are indices into placeSlots, never into mergeSlots; an index outside
    /// that list throws when the template is spawned.
    /// </summary>
    public List<(int Connection, int[] Slots, float Multiplier, bool Unlocked)> pipes = new();
    public List<(int[] Slots, int Price, bool Locked)> locks = new();
    /// <summary>
    /// The order is the merge chain: with 1, 3, 8 the first kind leads to the second and the second
    /// to the third. Tests name a kind by its index here, not by its value.
    /// </summary>
    public int[] kindValues = { 1, 3, 8 };

    /// <summary>Footprint points of a kind beyond its anchor; none by default.</summary>
    public Dictionary<int, Vector3[]> extraFootprint = new();

    public int jets;
    public int cleanables = 1;

    /// <summary>
    /// Slots run along x from startX: Row(3, 1.5f, 2f, 1f) gives x = 1, 2.5 and 4, all at z = 2. A
    /// count of 0 gives an empty list.
    /// </summary>
    public static List<Vector3> Row(int count, float spacing, float z = 0f, float startX = 0f)
    {
        var list = new List<Vector3>();
        for (var i = 0; i < count; i++) list.Add(new Vector3(startX + i * spacing, 0f, z));
        return list;
    }
}

/// <summary>
/// A small board built in code from a <see cref="RigSpec"/>: the board's own classes with plain
/// button templates (a model that lifts straight up when dragged, so a drag delta is the landing shift).
/// </summary>
public static class BoardRig
{
    public static SceneTemplate Template(RigSpec plan, out List<MergeButtonAsset> kinds)
    {
        // A local list is needed besides the out parameter, because a lambda cannot capture an out
        // parameter and the template below uses the list when it is spawned.
        var made = new List<MergeButtonAsset>();
        foreach (var value in plan.kindValues) made.Add(new MergeButtonAsset { value = value });
        for (var i = 0; i < made.Count; i++)
        {
            made[i].template = ButtonTemplate("Kind" + made[i].value, plan.extraFootprint.GetValueOrDefault(i));
            // The kinds must all exist before they are linked, hence the second loop. The last one
            // keeps no next level, which makes it the end of the chain.
            if (i + 1 < made.Count) made[i].nextLevel = made[i + 1];
        }
        kinds = made;
        var cleanableTemplates = new List<SceneTemplate>();
        for (var i = 0; i < plan.cleanables; i++)
            cleanableTemplates.Add(new SceneTemplate("Dirty" + i, root => root.AddComponent(new Cleanable())));

        // This body runs at spawn time and reads slots, pipes, locks and jets from the plan then,
        // so the plan should not change after Template returns. Kinds and cleanables were read
        // before. Each spawned level gets its own list of kinds, but the assets in it are shared,
        // so a test can compare them with the returned ones.
        return new SceneTemplate("RigBoard", root =>
        {
            var scene = root.Scene;
            var level = new Level
            {
                fingerSelector = root.AddComponent(new FingerSelector()),
                mergeButtons = new List<MergeButtonAsset>(made),
                buyButtonPrices = new List<int> { 100 },
                xpPerLevel = new List<int> { 0, 1000 },
                rewardPerXPLevel = new List<int> { 0, 0 },
                cleanables = cleanableTemplates,
            };
            level.mergeFieldSnapPositionsContainer = Slots(scene, root, "MergeField", plan.mergeSlots, out _);
            // The place slots come before the pipes and locks, which look their snap points up in
            // this list by index.
            level.placeFieldSnapPositionsContainer = Slots(scene, root, "PlaceField", plan.placeSlots, out var placeSlots);
            level.buttonHolder = scene.CreateObject("Buttons", root.Transform).Transform;
            level.cleanableHolder = scene.CreateObject("CleanableHolder", root.Transform).Transform;
            var pipeObject = scene.CreateObject("Pipe", root.Transform);
            var spline = pipeObject.AddComponent(new Spline());
            // The pipe is a straight run of 10 units along z, from z = 10 to z = 20.
            spline.Points.Add(new Vector3(0f, 0f, 10f));
            spline.Points.Add(new Vector3(0f, 0f, 20f));
            level.pipe = pipeObject.AddComponent(new Pipe { level = level, pipe = spline, pipeBubbleTemplate = Bubble });
            foreach (var (connection, slots, multiplier, unlocked) in plan.pipes)
            {
                var pipe = scene.CreateObject("SourcePipe", root.Transform).AddComponent(new SourcePipe
                {
                    data = new SourcePipeAsset { multiplier = multiplier },
                    connectionSnapPoint = placeSlots[connection],
                    isUnlocked = unlocked,
                    level = level,
                });
                // Pipe and lock hold the same SnapPoint objects as the place field, not copies, so
                // a change to a slot is seen from either side.
                foreach (var s in slots) pipe.snapPoints.Add(placeSlots[s]);
                level.sourcePipes.Add(pipe);
            }
            foreach (var (slots, price, locked) in plan.locks)
            {
                var lockObject = scene.CreateObject("Lock", root.Transform);
                var placeLock = lockObject.AddComponent(new PlaceFieldLock { price = price, isLocked = locked });
                placeLock.button = scene.CreateObject("Control", lockObject.Transform);
                placeLock.priceText = placeLock.button.AddComponent(new WorldLabel());
                foreach (var s in slots) placeLock.snapPoints.Add(placeSlots[s]);
                level.placeFieldLocks.Add(placeLock);
            }
            for (var i = 0; i < plan.jets; i++)
                level.waterJets.Add(scene.CreateObject("Jet" + i, root.Transform).AddComponent(new WaterJet()));
            // The level is added last, when its lists and references are filled, so it cannot
            // start on a half-built board.
            root.AddComponent(level);
        });
    }

    // A bubble that stays where it is put, so a test can read the water each pump sent.
    private static readonly SceneTemplate Bubble = new("Bubble", root => root.AddComponent(new PipeBubble()));

    /// <summary>
    /// Builds one button with the parts MergeButton refers to. The model is a child of its own, so
    /// it can lift while the root stays put, and the one-unit offset points straight up so that
    /// lifting adds no sideways shift to a drag.
    /// </summary>
    public static SceneTemplate ButtonTemplate(string name, Vector3[]? extraFootprint) => new(name, root =>
    {
        var scene = root.Scene;
        var button = root.AddComponent(new MergeButton { dragOffset2 = new Vector3(0f, 1f, 0f), isNewButton = true });
        button.selectable = root.AddComponent(new Selectable());
        // The box stands on the ground, from y = 0 to 0.4, and reaches 0.4 to each side, so
        // buttons one unit apart do not touch.
        root.AddComponent(new BoxCollider { Center = new Vector3(0f, 0.2f, 0f), Size = new Vector3(0.8f, 0.4f, 0.8f) });
        var model = scene.CreateObject("Model", root.Transform);
        button.model = model.Transform;
        button.pushPart = scene.CreateObject("Cap", model.Transform).Transform;
        button.text = model.AddComponent(new WorldLabel());
        var placeholder = scene.CreateObject("Placeholder", root.Transform);
        placeholder.SetActive(false);
        button.placeholder = placeholder.Transform;
        var dragPoint = scene.CreateObject("DragPoint", root.Transform);
        dragPoint.SetActive(false);
        button.dragPoint = dragPoint.Transform;
        var footprint = scene.CreateObject("SnapPositions", root.Transform);
        button.snapPositionsContainer = footprint.Transform;
        // The anchor comes first and is there for every kind; extra footprint points follow it as
        // siblings, and a null array adds none.
        scene.CreateObject("Anchor", footprint.Transform);
        foreach (var p in extraFootprint ?? Array.Empty<Vector3>())
            scene.CreateObject("Point", footprint.Transform).Transform.LocalPosition = p;
    });

    /// <summary>
    /// Makes one child slot per position, local to the new container. The out list keeps the order
    /// of the positions, which is what lets a spec name slots by index.
    /// </summary>
    private static Transform Slots(Scene scene, SceneObject root, string name, List<Vector3> positions, out List<SnapPoint> slots)
    {
        var container = scene.CreateObject(name, root.Transform);
        slots = new List<SnapPoint>();
        for (var i = 0; i < positions.Count; i++)
        {
            var slot = scene.CreateObject(name + "Slot" + i, container.Transform);
            slot.Transform.LocalPosition = positions[i];
            slots.Add(slot.AddComponent(new SnapPoint()));
        }
        return container.Transform;
    }

    // ---- driving a board ----------------------------------------------------------------------

    /// <summary>Lets every glide end (they take 0.2 s).</summary>
    public static void Settle(Action<int> step) => step(30);

    /// <summary>
    /// Picks the button up and moves its ground point to <paramref name="target"/>, waiting for the lift to
    /// end (the model follows the finger through its glide), then lets go.
    /// </summary>
    public static void DragTo(MergeButton button, Vector3 target, Action<int> step)
    {
        // Only the ground part of the way is passed on, since the button's own offset provides the
        // lift. From (1, 0, 0) to (3, 0, 2) the drag is (2, 0, 2).
        var delta = target - button.Transform.Position;
        button.Drag(new Vector3(delta.X, 0f, delta.Z));
        // At 60 frames a second this is 0.25 s, just past the 0.2 s glide; dropping earlier would
        // land a model still short of its target. Nothing is stepped after the drop, so the caller
        // has to let the landing settle.
        step(15);
        button.Drop();
    }
}

/// <summary>A test board alone in a scene, without the game's managers: for slots, drops and connectivity.</summary>
public sealed class BareBoard : IDisposable
{
    public BareBoard(RigSpec plan)
    {
        Scene = new Scene();
        // Faults in the scene are thrown on, so a broken component fails the test instead of
        // leaving it to check a damaged board.
        Scene.Faults.Rethrow = true;
        var camera = Scene.CreateObject("Camera");
        camera.Transform.Position = new Vector3(0f, 20f, 0f);
        // The camera looks straight down, so the usual y axis would be parallel to the view and
        // useless as up; z is used instead.
        camera.Transform.LookAt(Vector3.Zero, Vector3.UnitZ);
        camera.AddComponent(new Camera { Orthographic = true, OrthographicSize = 10f });
        var template = BoardRig.Template(plan, out var kinds);
        Kinds = kinds;
        Level = Scene.Spawn(template).GetComponent<Level>()!;
        // One frame runs before the constructor returns, so a test starts from a board that has
        // been through its first update.
        Step(1);
    }

    public Scene Scene { get; }
    public Level Level { get; }
    public List<MergeButtonAsset> Kinds { get; }

    public SnapPoint MergeSlot(int i) => Level.mergeFieldSnapPoints[i]!;
    public SnapPoint PlaceSlot(int i) => Level.placeFieldSnapPoints[i]!;

    public void Step(int frames)
    {
        // The fixed step of 1/60 s keeps the timing repeatable: Step(30) is half a second, well
        // over a glide.
        for (var i = 0; i < frames; i++) Scene.Step(1f / 60f);
    }

    /// <summary>Creates a button of kind <paramref name="kind"/> at a position and lets it settle.</summary>
    public MergeButton Put(int kind, Vector3 position)
    {
        var button = Level.CreateButton(Kinds[kind], position, false)!;
        Step(30);
        return button;
    }

    public MergeButton PutOnMerge(int kind, int slot) => Put(kind, MergeSlot(slot).Transform.Position);
    public MergeButton PutOnPlace(int kind, int slot) => Put(kind, PlaceSlot(slot).Transform.Position);

    public void DragTo(MergeButton button, Vector3 target)
    {
        BoardRig.DragTo(button, target, Step);
        // BoardRig.DragTo ends at the drop, so these frames let the button glide to its slot
        // before the test looks.
        Step(30);
    }

    public Vector2 ScreenOf(Vector3 world)
    {
        // The third part of the screen point is left out, as hint positions are given in two
        // dimensions.
        var p = Scene.MainCamera!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public void Dispose() => Scene.DestroyAll();
}

/// <summary>The in-game screen replaced by one that remembers every hint and HUD value it was given.</summary>
public sealed class HudRecorder : InGameScreen
{
    /// <summary>
    /// Calls keeps the order of shows and hides, while the nullable values below hold the latest
    /// arguments and stay null until first set. Hiding a hint does not clear its stored positions.
    /// </summary>
    public readonly List<string> Calls = new();
    public (Vector2 From, Vector2 To)? Place;
    public Vector2? TapAt;
    public (Vector2 OnMergeField, Vector2 Partner)? Merge;
    public int? Coins;
    public (int Price, bool Active)? BuyControl;
    public int? XPLevel;

    public string? VisibleHint { get; private set; }

    /// <summary>
    /// The overrides only record and do not call the base screen, so the recorder needs no labels
    /// or controls of its own.
    /// </summary>
    public override void UpdateCoinCount(int coins) => Coins = coins;
    public override void UpdateBuyButtonButton(int nextPrice, bool active) => BuyControl = (nextPrice, active);
    public override void UpdateXPLevel(int level) => XPLevel = level;
    public override void ShowTutorialBuy() => Shown("buy");
    public override void HideTutorialBuy() => Hidden("buy");
    public override void ShowTutorialPlace(Vector2 buttonPosition, Vector2 snapPointPosition) { Place = (buttonPosition, snapPointPosition); Shown("place"); }
    public override void HideTutorialPlace() => Hidden("place");
    public override void ShowTutorialTap(Vector2 buttonPosition) { TapAt = buttonPosition; Shown("tap"); }
    public override void HideTutorialTap() => Hidden("tap");
    public override void ShowTutorialMerge(Vector2 buttonOnMergeFieldPosition, Vector2 button2Position) { Merge = (buttonOnMergeFieldPosition, button2Position); Shown("merge"); }
    public override void HideTutorialMerge() => Hidden("merge");

    private void Shown(string hint) { VisibleHint = hint; Calls.Add("show " + hint); }

    private void Hidden(string hint)
    {
        // Hiding a hint that is not the visible one leaves the visible one alone: after show place
        // and hide buy, place is still showing, though both calls are logged.
        if (VisibleHint == hint) VisibleHint = null;
        Calls.Add("hide " + hint);
    }
}

/// <summary>The whole game playing a test board, with the HUD recorded; the board has had its first frame.</summary>
public sealed class GameBoard : IDisposable
{
    public GameBoard(RigSpec plan, Action<GameState>? saved = null, string? dataDirectory = null)
    {
        var template = BoardRig.Template(plan, out var kinds);
        Kinds = kinds;
        var content = new GameContent();
        content.levelTemplates.Add(template);
        // The game is held before its first frame, so that Begin can change the saved state and
        // put the recorder in place first.
        Game = new TestGame(content, stepToReady: false, dataDirectory: dataDirectory);
        Begin(saved);
    }

    public TestGame Game { get; }
    public HudRecorder Hud { get; private set; } = null!;
    public Level Level { get; private set; } = null!;
    public List<MergeButtonAsset> Kinds { get; }
    /// <summary>
    /// The state is looked up on each read, so after a Restart it is the new run's and not one kept
    /// from before.
    /// </summary>
    public GameState State => StateManager.Instance!.gameState;

    public MergeButton Put(int kind, Vector3 position)
    {
        var button = Level.CreateButton(Kinds[kind], position, false)!;
        Game.StepFrames(30);
        return button;
    }

    public MergeButton PutOnMerge(int kind, int slot) => Put(kind, Level.mergeFieldSnapPoints[slot]!.Transform.Position);
    public MergeButton PutOnPlace(int kind, int slot) => Put(kind, Level.placeFieldSnapPoints[slot]!.Transform.Position);

    public Vector2 ScreenOf(Vector3 world)
    {
        var p = Game.Scene.MainCamera!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Kills the game without a save and starts it again on the same data.</summary>
    public void Restart(Action<GameState>? saved = null)
    {
        // Begin replaces Hud and Level, so buttons, slots and recorders a test took before the
        // restart belong to the ended run and must be fetched again. Kinds stays the same list.
        Game.Restart(stepToReady: false);
        Begin(saved);
    }

    private void Begin(Action<GameState>? saved)
    {
        // The order counts: the state is changed before any frame can read it, and the recorder is
        // in place before the first HUD call, which would otherwise go unrecorded. The level is
        // looked up last, because the game spawns it itself while the frames run.
        saved?.Invoke(StateManager.Instance!.gameState);
        Hud = Game.Scene.CreateObject("Hud").AddComponent(new HudRecorder());
        UIManager.Instance!.inGameScreenScript = Hud;
        Game.StepFrames(2);
        Level = Game.Scene.FindObjectOfType<Level>()!;
    }

    public void Dispose() => Game.Dispose();
}
