using System.Numerics;
using PumpWash.Platform.Rendering;
using GameColor = PumpWash.Platform.Rendering.Color;
using GameMaterial = PumpWash.Platform.Rendering.Material;
using GameMesh = PumpWash.Platform.Geometry.Mesh;
using GameTexture = PumpWash.Platform.Rendering.Texture;

namespace PumpWash.Desktop;

/// <summary>
/// Which opaque meshes have stood still long enough to be drawn once into a layer the 3D pass starts
/// from (<see cref="StillLayer"/>), instead of every frame: most of the board does not move between
/// two taps, and a software driver pays for every triangle it is handed. A mesh stands still while its
/// placement, its mesh and everything about its look stay the same and the camera does not move.
/// Members leave the layer the frame they change; new ones join together, so the layer is drawn anew
/// seldom. Needs no window.
/// </summary>
internal sealed class StillMeshes
{
    /// <summary>Frames a mesh (and the camera) must stand still before it may join the layer.</summary>
    public const int StillFramesToJoin = 30;

    /// <summary>Frames between two redraws of the layer that only add members.</summary>
    public const int FramesBetweenJoins = 60;

    private const int ForgetAfterFrames = 300;
    private const int TouchedWaitFrames = 300;

    private readonly Dictionary<MeshRenderer, Stillness> records = new();
    private readonly List<MeshRenderer> stale = new();
    private Matrix4x4 view, projection;
    private int viewStillFrames;
    private int frame;
    private int lastJoinFrame = int.MinValue / 2;
    private int memberCount;
    private int versionAtFrameStart;

    /// <summary>Changes whenever the layer's members change (or the camera moved): the layer is then drawn anew.</summary>
    public int Version { get; private set; }

    /// <summary>Starts a frame seen through the given camera matrices; a moved camera empties the layer.</summary>
    public void BeginFrame(in Matrix4x4 viewMatrix, in Matrix4x4 projectionMatrix)
    {
        frame++;
        versionAtFrameStart = Version;
        if (viewMatrix == view && projectionMatrix == projection)
        {
            viewStillFrames++;
            return;
        }
        view = viewMatrix;
        projection = projectionMatrix;
        viewStillFrames = 0;
        if (memberCount > 0) Version++;
        foreach (var record in records.Values) record.Member = false;
        memberCount = 0;
    }

    /// <summary>
    /// Looks at one opaque mesh of this frame; the record it returns says whether it is in the layer
    /// (after <see cref="EndFrame"/>).
    /// </summary>
    public Stillness Observe(MeshRenderer renderer, GameMesh mesh, GameMaterial material, GameTexture? overlay, in Matrix4x4 world)
    {
        if (!records.TryGetValue(renderer, out var record))
        {
            record = new Stillness();
            records.Add(renderer, record);
        }
        if (!record.Matches(mesh, material, overlay, in world))
        {
            record.Take(mesh, material, overlay, in world);
            if (record.Member) Leave(record);
        }
        else record.StillFrames++;
        record.SeenFrame = frame;
        return record;
    }

    /// <summary>
    /// Takes a member out of the layer for this frame's drawing (it is drawn with the moving meshes)
    /// and makes it wait its turn again; one <paramref name="touched"/> by a moving mesh waits longer,
    /// for the mesh likely goes on moving there.
    /// </summary>
    public void Evict(Stillness record, bool touched)
    {
        record.StillFrames = touched ? -TouchedWaitFrames : 0;
        if (record.Member) Leave(record);
    }

    /// <summary>
    /// Ends the frame's observations: members not seen this frame leave, and the meshes that stood still
    /// long enough join, all at once, when the layer is drawn anew anyway or a while after the last join.
    /// </summary>
    public void EndFrame()
    {
        var waiting = false;
        foreach (var (renderer, record) in records)
        {
            if (record.SeenFrame != frame)
            {
                if (record.Member) Leave(record);
                if (frame - record.SeenFrame > ForgetAfterFrames) stale.Add(renderer);
                continue;
            }
            if (!record.Member && record.CanJoin) waiting = true;
        }
        foreach (var renderer in stale) records.Remove(renderer);
        stale.Clear();

        if (!waiting || viewStillFrames < StillFramesToJoin) return;
        var drawnAnewAnyway = Version != versionAtFrameStart || memberCount == 0;
        if (!drawnAnewAnyway && frame - lastJoinFrame < FramesBetweenJoins) return;
        lastJoinFrame = frame;
        foreach (var record in records.Values)
        {
            if (record.SeenFrame != frame || record.Member || !record.CanJoin) continue;
            record.Member = true;
            memberCount++;
        }
        Version++;
    }

    private void Leave(Stillness record)
    {
        record.Member = false;
        memberCount--;
        Version++;
    }
}

/// <summary>What one renderer looked like, and for how many frames it has looked so.</summary>
internal sealed class Stillness
{
    private GameMesh? mesh;
    private int meshVersion;
    private GameMaterial? material;
    private GameColor color;
    private GameTexture? texture;
    private int textureVersion;
    private bool lit;
    private float emission;
    private bool mayJoin;
    private Matrix4x4 world;

    public int StillFrames;
    public int SeenFrame;
    public bool Member;

    /// <summary>Still long enough, and nothing about it changes with time alone.</summary>
    public bool CanJoin => mayJoin && StillFrames >= StillMeshes.StillFramesToJoin;

    public bool Matches(GameMesh m, GameMaterial mat, GameTexture? overlay, in Matrix4x4 w) =>
        ReferenceEquals(m, mesh) && m.Version == meshVersion && ReferenceEquals(mat, material) && mat.Color == color
        && ReferenceEquals(mat.Texture, texture) && (texture == null || texture.Version == textureVersion)
        && mat.Lit == lit && mat.Emission == emission && mayJoin == MayJoin(mat, overlay) && w == world;

    public void Take(GameMesh m, GameMaterial mat, GameTexture? overlay, in Matrix4x4 w)
    {
        mesh = m;
        meshVersion = m.Version;
        material = mat;
        color = mat.Color;
        texture = mat.Texture;
        textureVersion = texture?.Version ?? 0;
        lit = mat.Lit;
        emission = mat.Emission;
        mayJoin = MayJoin(mat, overlay);
        world = w;
        StillFrames = 0;
    }

    // A dirt layer is washed while it is shown, and a scrolling texture moves with time.
    private static bool MayJoin(GameMaterial mat, GameTexture? overlay) => overlay == null && mat.UvScrollSpeed == Vector2.Zero;
}
