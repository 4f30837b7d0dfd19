using System.Numerics;
using PumpWash.Platform.Rendering;
using GameColor = PumpWash.Platform.Rendering.Color;
using GameMaterial = PumpWash.Platform.Rendering.Material;
using GameMesh = PumpWash.Platform.Geometry.Mesh;
using GameTexture = PumpWash.Platform.Rendering.Texture;

namespace PumpWash.Desktop;

/// <summary>One mesh to draw this frame.</summary>
internal struct DrawItem
{
    public GameMesh Mesh;
    public GameMaterial Material;
    public Matrix4x4 World;
    public GameTexture? Dirt;
    // View depth of the mesh's centre.
    public float Depth;
    public int State;
    // Position in the collection, so equal keys keep the same order every frame.
    public int Order;
}

/// <summary>Everything about a draw but its colour and placement.</summary>
internal readonly record struct DrawState(GameTexture? Texture, GameTexture? Dirt, bool Lit, float Emission, Vector2 Scroll, int Cull, bool HidesLabels);

/// <summary>
/// What the 3D pass draws this frame, gathered from the scene's <see cref="RenderList"/>: opaque meshes
/// grouped by how they are shaded, and translucent meshes from back to front. Closed opaque meshes
/// are marked so their inner faces are skipped. Needs no window.
/// </summary>
internal sealed class SceneDrawList
{
    private static readonly GameMaterial FallbackMaterial = new("Fallback", new GameColor(0.8f, 0.8f, 0.8f));
    private const int ForgetAfterFrames = 300;

    private readonly Dictionary<DrawState, int> stateIds = new();
    private readonly List<DrawState> states = new();
    private readonly SurfaceCheck surfaceCheck = new();
    private readonly Dictionary<GameMesh, MeshSides> sides = new();
    private readonly List<GameMesh> staleSides = new();
    private int frame;

    // Sorting through a comparer object makes a delegate per call; these are made once.
    private static readonly Comparison<DrawItem> BackToFront = (a, b) =>
    {
        var byDepth = b.Depth.CompareTo(a.Depth);
        return byDepth != 0 ? byDepth : a.Order.CompareTo(b.Order);
    };
    // Opaque meshes in groups of one state, the groups in the order their first mesh was made: where two
    // meshes lie in one plane (a picture laid on a part), the later one keeps showing.
    private static readonly Comparison<DrawItem> ByState = (a, b) =>
    {
        var byState = a.State.CompareTo(b.State);
        return byState != 0 ? byState : a.Order.CompareTo(b.Order);
    };

    public List<DrawItem> Opaque { get; } = new();

    public List<DrawItem> Transparent { get; } = new();

    public DrawState StateAt(int id) => states[id];

    /// <summary>Gathers and orders this frame's draws as seen through <paramref name="view"/>.</summary>
    public void Collect(RenderList list, in Matrix4x4 view)
    {
        frame++;
        Opaque.Clear();
        Transparent.Clear();
        stateIds.Clear();
        states.Clear();
        var renderers = list.Renderers;
        for (var i = 0; i < renderers.Count; i++) Add(renderers[i], in view);

        Opaque.Sort(ByState);
        Transparent.Sort(BackToFront);
        ForgetStale();
    }

    private void Add(MeshRenderer renderer, in Matrix4x4 view)
    {
        var mesh = renderer.Mesh;
        if (mesh == null || mesh.VertexCount <= 0 || mesh.IndexCount < 3) return;
        var mat = renderer.Material ?? FallbackMaterial;
        // A faded-out translucent mesh leaves every pixel as it was.
        if (mat.Transparent && mat.Color.A8 == 0) return;
        var world = renderer.Transform.LocalToWorldMatrix;
        var dirt = renderer.Overlay;
        var list = mat.Transparent ? Transparent : Opaque;
        list.Add(new DrawItem
        {
            Mesh = mesh, Material = mat, World = world, Dirt = dirt,
            State = StateOf(mat, dirt, mat.Transparent ? 0 : HiddenSide(mesh, world)), Order = list.Count,
            Depth = Vector3.Transform(Vector3.Transform(mesh.Bounds.Center, world), view).Z,
        });
    }

    /// <summary>
    /// Which side of the mesh's faces can be skipped as placed: 0 none (open, changing or unknown),
    /// 1 OpenGL's front faces, -1 its back faces. A mirroring placement turns the winding over.
    /// </summary>
    private int HiddenSide(GameMesh mesh, in Matrix4x4 world)
    {
        if (!sides.TryGetValue(mesh, out var entry))
        {
            entry = new MeshSides { Version = mesh.Version, Orientation = surfaceCheck.Orientation(mesh) };
            sides.Add(mesh, entry);
        }
        else if (entry.Version != mesh.Version)
        {
            // A mesh rebuilt while the game runs is not checked again every time: it shows both sides.
            entry.Version = mesh.Version;
            entry.Orientation = 0;
        }
        entry.LastUsedFrame = frame;
        if (entry.Orientation == 0) return 0;
        var determinant = world.GetDeterminant();
        if (determinant == 0f) return 0;
        // Outward faces of a primitive are OpenGL back faces, so its front (inner) faces go.
        return determinant > 0f ? entry.Orientation : -entry.Orientation;
    }

    /// <summary>The id of the way a material is drawn; materials that differ only in colour share one.</summary>
    private int StateOf(GameMaterial mat, GameTexture? dirt, int cull)
    {
        var state = new DrawState(mat.Texture, dirt, mat.Lit, mat.Emission, mat.UvScrollSpeed, cull, mat.Transparent && mat.HidesLabelsBehind);
        if (!stateIds.TryGetValue(state, out var id))
        {
            id = states.Count;
            states.Add(state);
            stateIds.Add(state, id);
        }
        return id;
    }

    private void ForgetStale()
    {
        if (frame % 60 != 0) return;
        staleSides.Clear();
        foreach (var (mesh, entry) in sides)
            if (frame - entry.LastUsedFrame > ForgetAfterFrames) staleSides.Add(mesh);
        foreach (var mesh in staleSides) sides.Remove(mesh);
    }

    private sealed class MeshSides
    {
        public int Version;
        public int Orientation;
        public int LastUsedFrame;
    }
}
