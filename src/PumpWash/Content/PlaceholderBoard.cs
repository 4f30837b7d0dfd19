/*
 * Makes a simple level template from a ground plane and three boxes. Create makes the two
 * materials once and the template's delegate reuses them, while the meshes are made anew on each
 * call; Part turns each mesh into a rendered child of the root.
 */
using System.Numerics;
using PumpWash.Platform.Geometry;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scenes;

namespace PumpWash.Content;

/// <summary>A stand-in board (ground and a few blocks) so a level exists and shows until the real boards land.</summary>
public static class PlaceholderBoard
{
    public const string TemplateName = "PlaceholderBoard";

    public static SceneTemplate Create()
    {
        var ground = new Material("PlaceholderGround", new Color(0.42f, 0.62f, 0.38f));
        var block = new Material("PlaceholderBlock", new Color(0.85f, 0.55f, 0.3f));
        return new SceneTemplate(TemplateName, root =>
        {
            // Each box's Y is half its height, so it stands on the ground at 0: 0.25 for the 0.5
            // high fields, 1 for the 2 high stand.
            Part(root, "Ground", Vector3.Zero, Primitives.Plane(8f, 12f), ground);
            Part(root, "MergeField", new Vector3(0f, 0.25f, -3.5f), Primitives.Box(new Vector3(5f, 0.5f, 2f)), block);
            Part(root, "PlaceField", new Vector3(0f, 0.25f, 0f), Primitives.Box(new Vector3(5f, 0.5f, 2f)), block);
            Part(root, "Stand", new Vector3(0f, 1f, 4f), Primitives.Box(new Vector3(2f, 2f, 2f)), block);
        });
    }

    /// <summary>
    /// Parented before it is placed, so the position is relative to the board's root.
    /// </summary>
    private static void Part(SceneObject root, string name, Vector3 position, Mesh mesh, Material material)
    {
        var part = root.Scene.CreateObject(name, root.Transform);
        part.Transform.LocalPosition = position;
        part.AddComponent(new MeshFilter { Mesh = mesh });
        part.AddComponent(new MeshRenderer { Material = material });
    }
}
