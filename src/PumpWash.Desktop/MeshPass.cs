using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using GameColor = PumpWash.Platform.Rendering.Color;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace PumpWash.Desktop;

/// <summary>
/// Draws a <see cref="SceneDrawList"/>: each run of one state gets its shader variant, textures and
/// uniforms once; small meshes of a run go to the driver merged into one call, larger ones from their
/// own GPU copy. Needs an open window.
/// </summary>
internal sealed unsafe class MeshPass : IDisposable
{
    // Larger meshes are drawn from their own GPU copy: moving them on the CPU every frame costs more
    // than the call it saves.
    private const int BatchMaxMeshVertices = 1024;
    private const int RlCullFront = 0;
    private const int RlCullBack = 1;

    private readonly SceneShaderVariant?[] shaders = new SceneShaderVariant?[(int)SceneShaderFeatures.All + 1];
    private readonly MeshBatch batch = new();
    private readonly BatchMeshPool batchBuffers = new();
    private readonly GpuCache cache;
    private RlMaterial material;
    private Texture2D white;
    private RlMesh warmUpMesh; // no area: drawing it only makes the driver prepare a shader
    private readonly bool[] warmed = new bool[(int)SceneShaderFeatures.All + 1];
    private int cullMode;
    private int pass;
    private int frame;
    private Vector3 viewPos;
    private double time;
    private SceneLighting lighting = null!;

    public MeshPass(GpuCache cache)
    {
        this.cache = cache;
        // The fullest variant is built now, so a shader the driver refuses shows at once.
        ShaderFor(SceneShaderFeatures.All);
        var whiteImage = GenImageColor(1, 1, RlColor.White);
        white = LoadTextureFromImage(whiteImage);
        UnloadImage(whiteImage);
        warmUpMesh = GenMeshPlane(0f, 0f, 1, 1);
        material = LoadMaterialDefault();
        material.Maps[0].Texture = white;
        material.Maps[1].Texture = white;
    }

    /// <summary>Draw calls of the last pass.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Starts a frame's passes: its batches get the buffers the frame before last used.</summary>
    public void BeginFrame() => batchBuffers.BeginFrame();

    /// <summary>
    /// Draws opaque meshes of the list (its moving ones, or its still ones into the layer) with the
    /// camera's matrices already set, depth testing on. False when a run waited for a texture's upload.
    /// </summary>
    public bool DrawOpaque(SceneDrawList list, List<DrawItem> items, SceneLighting light, Vector3 cameraPosition, double sceneTime, int frameNumber)
    {
        DrawCalls = 0;
        pass++;
        frame = frameNumber;
        lighting = light;
        viewPos = cameraPosition;
        time = sceneTime;
        // The left-handed view keeps outward faces clockwise on screen, which OpenGL calls back faces.
        // Only closed opaque meshes lose their inner side; the rest (water fans, planes) show both.
        Rlgl.DisableBackfaceCulling();
        cullMode = 0;
        // Opaque pixels replace what is behind them: blending would only cost a read of each.
        Rlgl.DisableColorBlend();
        var complete = DrawRuns(list, items, true);
        Rlgl.EnableColorBlend();
        SetCulling(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(RlCullBack);
        return complete;
    }

    /// <summary>Draws the list's translucent meshes, back to front, after <see cref="DrawOpaque"/>.</summary>
    public void DrawTransparent(SceneDrawList list)
    {
        if (list.Transparent.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        cullMode = 0;
        Rlgl.DisableDepthMask();
        // Only neighbours in the back-to-front order are merged, so the blending order is kept.
        DrawRuns(list, list.Transparent, false);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(RlCullBack);
    }

    /// <summary>
    /// Draws the items in list order; neighbours of one state share their state and, when small, one
    /// call. False when a run was left out, waiting for its texture.
    /// </summary>
    private bool DrawRuns(SceneDrawList list, List<DrawItem> items, bool opaquePass)
    {
        var complete = true;
        var runStart = 0;
        while (runStart < items.Count)
        {
            var state = items[runStart].State;
            var runEnd = runStart + 1;
            while (runEnd < items.Count && items[runEnd].State == state) runEnd++;
            if (!ApplyState(list.StateAt(state), opaquePass))
            {
                // A texture still waits for its upload: the run shows from a later frame.
                complete = false;
                runStart = runEnd;
                continue;
            }

            // Items waiting to be drawn together: counted now, filled when drawn, so a lone item keeps its own GPU copy.
            var pending = -1;
            int pendingVertices = 0, pendingIndices = 0;
            for (var i = runStart; i < runEnd; i++)
            {
                var mesh = items[i].Mesh;
                var indices = mesh.IndexCount - mesh.IndexCount % 3;
                if (mesh.VertexCount > BatchMaxMeshVertices || !batch.CanHold(mesh.VertexCount, indices))
                {
                    DrawPending(items, pending, i);
                    pending = -1;
                    DrawSingle(items[i]);
                    continue;
                }
                if (pending >= 0 && (pendingVertices + mesh.VertexCount > MeshBatch.MaxVertices || pendingIndices + indices > batch.MaxIndices))
                {
                    DrawPending(items, pending, i);
                    pending = -1;
                }
                if (pending < 0)
                {
                    pending = i;
                    pendingVertices = 0;
                    pendingIndices = 0;
                }
                pendingVertices += mesh.VertexCount;
                pendingIndices += indices;
            }
            DrawPending(items, pending, runEnd);
            runStart = runEnd;
        }
        return complete;
    }

    /// <summary>Draws items [from, to) as one batch, or a lone item on its own.</summary>
    private void DrawPending(List<DrawItem> items, int from, int to)
    {
        if (from < 0 || to <= from) return;
        if (to - from == 1)
        {
            DrawSingle(items[from]);
            return;
        }
        material.Maps[0].Color = RlColor.White;
        batchBuffers.Draw(items, from, to, batch, material);
        DrawCalls++;
    }

    private void DrawSingle(in DrawItem item)
    {
        material.Maps[0].Color = SceneRenderer.ToRl(item.Material.Color);
        DrawMesh(cache.Prepare(item.Mesh, frame), material, Matrix4x4.Transpose(item.World));
        DrawCalls++;
    }

    /// <summary>Picks the shader variant, binds the textures and sets the uniforms of one state; false when a texture is not on the GPU yet.</summary>
    private bool ApplyState(in DrawState state, bool opaquePass)
    {
        var texture = white;
        var dirt = white;
        if (state.Texture != null && !cache.TryPrepare(state.Texture, frame, out texture)) return false;
        if (state.Dirt != null && !cache.TryPrepare(state.Dirt, frame, out dirt)) return false;
        var features = SceneShaderFeatures.None;
        if (state.Texture != null) features |= SceneShaderFeatures.Textured;
        if (state.Dirt != null) features |= SceneShaderFeatures.Dirt;
        if (state.Lit) features |= SceneShaderFeatures.Lit;
        if (opaquePass) features |= SceneShaderFeatures.Opaque;
        if (state.Dirt != null) WarmUpWithoutDirt(features, texture);
        var variant = ShaderFor(features);

        if (variant.Pass != pass)
        {
            variant.Pass = pass;
            variant.SetVec3(variant.LightDir, Vector3.Normalize(lighting.Direction));
            variant.SetVec3(variant.LightColor, ToVec3(lighting.Color));
            variant.SetVec3(variant.Sky, ToVec3(lighting.Sky));
            variant.SetVec3(variant.Ground, ToVec3(lighting.Ground));
            variant.SetVec3(variant.ViewPos, viewPos);
        }
        var scroll = state.Scroll;
        // Only the fraction matters on a repeating texture; keeping it small keeps it precise.
        var offset = new Vector2(Fraction(scroll.X * time), Fraction(scroll.Y * time));
        variant.SetUvOffset(offset);
        variant.SetEmission(state.Emission);

        SetCulling(state.Cull);
        // A translucent panel that hides the labels behind it writes its depth for them.
        if (!opaquePass)
        {
            if (state.HidesLabels) Rlgl.EnableDepthMask();
            else Rlgl.DisableDepthMask();
        }
        material.Shader = variant.Shader;
        material.Maps[0].Texture = texture;
        material.Maps[1].Texture = dirt;
        return true;
    }

    /// <summary>
    /// A part whose dirt is all washed off is drawn without its layer. A software driver builds the code
    /// for a new shader and state in the frame that first draws with it, which would be the very frame an
    /// object is finished: so it is drawn once, with nothing to show, when the dirty part first is.
    /// </summary>
    private void WarmUpWithoutDirt(SceneShaderFeatures features, Texture2D texture)
    {
        var clean = features & ~SceneShaderFeatures.Dirt;
        if (warmed[(int)clean]) return;
        warmed[(int)clean] = true;
        material.Shader = ShaderFor(clean).Shader;
        material.Maps[0].Texture = texture;
        material.Maps[1].Texture = white;
        DrawMesh(warmUpMesh, material, Matrix4x4.Identity);
    }

    private void SetCulling(int mode)
    {
        if (mode == cullMode) return;
        cullMode = mode;
        if (mode == 0)
        {
            Rlgl.DisableBackfaceCulling();
            return;
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(mode > 0 ? RlCullFront : RlCullBack);
    }

    private SceneShaderVariant ShaderFor(SceneShaderFeatures features) =>
        shaders[(int)features] ??= new SceneShaderVariant(features);

    private static float Fraction(double v) => (float)(v - Math.Floor(v));

    private static Vector3 ToVec3(GameColor c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        batchBuffers.Unload();
        UnloadMesh(warmUpMesh);
        material.Maps[0].Texture = default;
        material.Maps[1].Texture = default;
        material.Shader = default;
        UnloadTexture(white);
        for (var i = 0; i < shaders.Length; i++)
        {
            shaders[i]?.Unload();
            shaders[i] = null;
        }
    }
}

/// <summary>The light of the 3D pass.</summary>
internal sealed class SceneLighting
{
    /// <summary>Direction towards the light (world space): above, a little left and behind the usual camera.</summary>
    public Vector3 Direction { get; set; } = Vector3.Normalize(new Vector3(-0.45f, 1f, -0.55f));

    public GameColor Color { get; set; } = new(0.68f, 0.65f, 0.60f);

    /// <summary>Ambient light on faces turned up, and on faces turned down.</summary>
    public GameColor Sky { get; set; } = new(0.42f, 0.46f, 0.53f);

    public GameColor Ground { get; set; } = new(0.26f, 0.24f, 0.24f);
}
