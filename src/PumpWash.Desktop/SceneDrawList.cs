using System.Numerics;
using PumpWash.Platform.Geometry;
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
    // How long an opaque mesh has stood still, and whether it is in the still layer.
    public Stillness? Still;
}

/// <summary>Everything about a draw but its colour and placement.</summary>
internal readonly record struct DrawState(GameTexture? Texture, GameTexture? Dirt, bool Lit, float Emission, Vector2 Scroll, int Cull, bool HidesLabels);

/// <summary>
/// What the 3D pass draws this frame, gathered from the scene's <see cref="RenderList"/>: opaque meshes
/// grouped by how they are shaded, and translucent meshes from back to front. Closed opaque meshes
/// are marked so their inner faces are skipped. Opaque meshes that stand still go to a list of their
/// own, drawn into the still layer when it changes (<see cref="StillMeshes"/>). Needs no window.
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
    private readonly StillMeshes still = new();
    private readonly List<DrawItem> moving = new();
    private readonly List<Bounds> movingBounds = new();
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

    /// <summary>The opaque meshes drawn every frame, in drawing order.</summary>
    public List<DrawItem> Opaque { get; } = new();

    /// <summary>The opaque meshes of the still layer, in drawing order: they are drawn before the others.</summary>
    public List<DrawItem> Still { get; } = new();

    /// <summary>Changes whenever <see cref="Still"/> does, or the camera moved: the layer is then drawn anew.</summary>
    public int StillVersion => still.Version;

    public List<DrawItem> Transparent { get; } = new();

    public DrawState StateAt(int id) => states[id];

    /// <summary>Gathers and orders this frame's draws as seen through <paramref name="view"/> and <paramref name="projection"/>.</summary>
    public void Collect(RenderList list, in Matrix4x4 view, in Matrix4x4 projection)
    {
        frame++;
        Opaque.Clear();
        Still.Clear();
        Transparent.Clear();
        stateIds.Clear();
        states.Clear();
        still.BeginFrame(in view, in projection);
        var renderers = list.Renderers;
        for (var i = 0; i < renderers.Count; i++) Add(renderers[i], in view);
        still.EndFrame();
        Opaque.Sort(ByState);
        SplitStill();
        Transparent.Sort(BackToFront);
        ForgetStale();
    }

    /// <summary>
    /// Moves the layer's members from <see cref="Opaque"/> into <see cref="Still"/>, both kept in drawing
    /// order. The layer is drawn first, so a member that an earlier moving mesh may touch (a picture laid
    /// on a part that changes) is drawn with the moving ones, where it keeps showing over that part.
    /// </summary>
    private void SplitStill()
    {
        moving.Clear();
        movingBounds.Clear();
        for (var i = 0; i < Opaque.Count; i++)
        {
            var item = Opaque[i];
            var bounds = WorldBounds(in item);
            if (item.Still!.Member)
            {
                if (!Touches(in bounds))
                {
                    Still.Add(item);
                    continue;
                }
                still.Evict(item.Still, touched: true);
            }
            moving.Add(item);
            movingBounds.Add(bounds);
        }
        Opaque.Clear();
        Opaque.AddRange(moving);
    }

    private bool Touches(in Bounds bounds)
    {
        for (var i = 0; i < movingBounds.Count; i++)
        {
            var other = movingBounds[i];
            if (bounds.Min.X <= other.Max.X && bounds.Max.X >= other.Min.X &&
                bounds.Min.Y <= other.Max.Y && bounds.Max.Y >= other.Min.Y &&
                bounds.Min.Z <= other.Max.Z && bounds.Max.Z >= other.Min.Z) return true;
        }
        return false;
    }

    // The box around the mesh as placed: its centre moved, its half sizes through the absolute matrix.
    private static Bounds WorldBounds(in DrawItem item)
    {
        var local = item.Mesh.Bounds;
        var w = item.World;
        var center = Vector3.Transform(local.Center, w);
        var e = local.Extents;
        var half = new Vector3(
            MathF.Abs(w.M11) * e.X + MathF.Abs(w.M21) * e.Y + MathF.Abs(w.M31) * e.Z,
            MathF.Abs(w.M12) * e.X + MathF.Abs(w.M22) * e.Y + MathF.Abs(w.M32) * e.Z,
            MathF.Abs(w.M13) * e.X + MathF.Abs(w.M23) * e.Y + MathF.Abs(w.M33) * e.Z);
        return new Bounds(center - half, center + half);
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
            Still = mat.Transparent ? null : still.Observe(renderer, mesh, mat, dirt, in world),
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
