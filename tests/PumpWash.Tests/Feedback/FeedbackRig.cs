using System.Numerics;
using PumpWash.Platform.Geometry;
using PumpWash.Platform.Input;
using PumpWash.Platform.Physics;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.UI;
using PumpWash.Tests.Board;

namespace PumpWash.Tests.Feedback;

using PumpWash.Board;
using PumpWash.Levels;

/// <summary>
/// A bare test board whose buttons have something to see: a model and a placeholder with a material each,
/// like the game's own buttons, and pipes with an inlet marker.
/// </summary>
public sealed class LookBoard : IDisposable
{
    public static readonly Color ModelColor = new(0.2f, 0.4f, 0.9f);
    public static readonly Color GhostColor = new(0.2f, 0.4f, 0.9f, 0.35f);

    private static readonly Mesh Disc = Primitives.Cylinder(0.4f, 0.2f, 12);

    public LookBoard(RigSpec plan)
    {
        // The rig's kinds get a visible template before the board makes any button.
        Board = new BareBoard(plan);
        foreach (var kind in Board.Kinds) kind.template = ButtonTemplate("Look" + kind.value);
        foreach (var pipe in Board.Level.sourcePipes)
        {
            var marker = Board.Scene.CreateObject("Inlet", pipe.Transform);
            marker.AddComponent(new MeshFilter { Mesh = Disc });
            pipe.roundMesh = marker.AddComponent(new MeshRenderer());
        }
        // A first validation sees the markers.
        Board.Level.ValidateButtons();
    }

    public BareBoard Board { get; }
    public Level Level => Board.Level;
    public Scene Scene => Board.Scene;

    /// <summary>The model's renderer of a button: what the player sees glow.</summary>
    public static MeshRenderer ModelOf(MergeButton button) => button.model!.GetChild(0).SceneObject.GetComponent<MeshRenderer>()!;

    public static MeshRenderer GhostOf(MergeButton button) => button.placeholder!.GetChild(0).SceneObject.GetComponent<MeshRenderer>()!;

    public static SceneTemplate ButtonTemplate(string name)
    {
        // As in the game's content: one material per kind, shared by every copy.
        var bodyMaterial = new Material(name + "Body", ModelColor);
        var ghostMaterial = new Material(name + "Ghost", GhostColor) { Transparent = true };
        return new SceneTemplate(name, root => Build(root, bodyMaterial, ghostMaterial));
    }

    private static void Build(SceneObject root, Material bodyMaterial, Material ghostMaterial)
    {
        var scene = root.Scene;
        var button = root.AddComponent(new MergeButton { dragOffset2 = new Vector3(0f, 1f, 0f), isNewButton = true });
        button.selectable = root.AddComponent(new Selectable());
        root.AddComponent(new BoxCollider { Center = new Vector3(0f, 0.2f, 0f), Size = new Vector3(0.8f, 0.4f, 0.8f) });
        var model = scene.CreateObject("Model", root.Transform);
        button.model = model.Transform;
        var body = scene.CreateObject("Body", model.Transform);
        body.AddComponent(new MeshFilter { Mesh = Disc });
        body.AddComponent(new MeshRenderer { Material = bodyMaterial });
        button.pushPart = scene.CreateObject("Cap", model.Transform).Transform;
        button.text = model.AddComponent(new WorldLabel());
        var placeholder = scene.CreateObject("Placeholder", root.Transform);
        var ghost = scene.CreateObject("Ghost", placeholder.Transform);
        ghost.AddComponent(new MeshFilter { Mesh = Disc });
        ghost.AddComponent(new MeshRenderer { Material = ghostMaterial });
        placeholder.SetActive(false);
        button.placeholder = placeholder.Transform;
        var dragPoint = scene.CreateObject("DragPoint", root.Transform);
        dragPoint.SetActive(false);
        button.dragPoint = dragPoint.Transform;
        var footprint = scene.CreateObject("SnapPositions", root.Transform);
        button.snapPositionsContainer = footprint.Transform;
        scene.CreateObject("Anchor", footprint.Transform);
    }

    public void Dispose() => Board.Dispose();
}
