using System.Numerics;
using System.Runtime.InteropServices;
using PumpWash.Platform.Painting;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scenes;
using Transform = PumpWash.Platform.Scenes.Transform;
using Raylib_cs;
using static Raylib_cs.Raylib;
using GameColor = PumpWash.Platform.Rendering.Color;
using GameMaterial = PumpWash.Platform.Rendering.Material;
using GameMesh = PumpWash.Platform.Geometry.Mesh;
using GameTexture = PumpWash.Platform.Rendering.Texture;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace PumpWash.Desktop;

/// <summary>
/// The 3D pass: draws every enabled <see cref="MeshRenderer"/> of the scene through its main camera,
/// opaque meshes first (grouped by how they are shaded), then translucent ones from back to front.
/// Meshes and textures are uploaded once and refreshed only when they change. Small meshes drawn the
/// same way one after another are merged into one draw call, and the inner faces of closed opaque
/// meshes are skipped: a software driver pays per call and per triangle. Needs an open window.
/// </summary>
public sealed unsafe class SceneRenderer
{
    // GPU copies nobody drew for this many frames are released (content that was thrown away).
    private const int ReleaseAfterFrames = 300;

    private static readonly GameMaterial FallbackMaterial = new("Fallback", new GameColor(0.8f, 0.8f, 0.8f));

    // Larger meshes are drawn from their own GPU copy: moving them on the CPU every frame costs more
    // than the call it saves.
    private const int BatchMaxMeshVertices = 1024;

    private readonly Dictionary<GameMesh, GpuMesh> meshes = new();
    private readonly Dictionary<GameTexture, GpuTexture> textures = new();
    private readonly List<DrawItem> opaque = new();
    private readonly List<DrawItem> transparent = new();
    private readonly List<GameMesh> staleMeshes = new();
    private readonly List<GameTexture> staleTextures = new();
    // Sorting through a comparer object makes a delegate per call; these are made once.
    private static readonly Comparison<DrawItem> BackToFront = (a, b) =>
    {
        var byDepth = b.Depth.CompareTo(a.Depth);
        return byDepth != 0 ? byDepth : a.Order.CompareTo(b.Order);
    };
    private static readonly Comparison<DrawItem> ByState = (a, b) =>
    {
        var byState = a.State.CompareTo(b.State);
        return byState != 0 ? byState : a.Order.CompareTo(b.Order);
    };
    private readonly Dictionary<DrawState, int> stateIds = new();
    private readonly List<DrawState> states = new();
    private readonly SceneShader?[] shaders = new SceneShader?[(int)SceneShaderFeatures.All + 1];
    private readonly MeshBatch batch = new();
    private readonly SurfaceCheck surfaceCheck = new();
    private readonly Dictionary<GameMesh, MeshSides> sides = new();
    private readonly BatchMeshPool batchBuffers = new();
    private byte[] staging = [];
    private RlMaterial material;
    private Texture2D white;
    private RenderTexture2D target;
    private int frame;
    // The larger pass costs four times the pixels; a software driver pays for every one of them. Its cost
    // is measured over a few frames once the first uploads are done, and above the budget it is dropped.
    private const double SupersampleBudgetMs = 6.0;
    // Frames between rebuilds of a changing texture's smaller levels (the full-size level is always current).
    private const int MipmapInterval = 4;
    private const int SupersampleWarmUpFrames = 20;
    private const int SupersampleProbeFrames = 40;
    private double supersampleMs;
    private int pass;
    private Vector3 frameViewPos;
    private double frameTime;

    public SceneRenderer()
    {
        // The fullest variant is built now, so a shader the driver refuses shows at once.
        ShaderFor(SceneShaderFeatures.All);

        var whiteImage = GenImageColor(1, 1, RlColor.White);
        white = LoadTextureFromImage(whiteImage);
        UnloadImage(whiteImage);

        material = LoadMaterialDefault();
        material.Maps[0].Texture = white;
        material.Maps[1].Texture = white;

        // A software driver (a bare X server in CI) pays for every sample of a multisampled window; a
        // window without samples has no smooth edges. Both get the 3D pass drawn larger and filtered
        // down, as long as that stays within its budget, and smoothed at window size after that.
        mode = GlInfo.IsSoftwareRenderer() || GlInfo.FrameBufferSamples() is < 2 ? PassMode.Supersampled : PassMode.Direct;
    }

    /// <summary>How the 3D pass reaches the window.</summary>
    private enum PassMode
    {
        /// <summary>Straight into the (multisampled) window.</summary>
        Direct,
        /// <summary>Into a texture twice the size, halved with filtering.</summary>
        Supersampled,
        /// <summary>Into a texture of the window's size, copied with edge smoothing.</summary>
        Smoothed,
    }

    private PassMode mode;
    private Shader smoothing;
    private int smoothingTexel = -1;

    /// <summary>Direction towards the light (world space): above, a little left and behind the usual camera.</summary>
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.45f, 1f, -0.55f));

    public GameColor LightColor { get; set; } = new(0.68f, 0.65f, 0.60f);

    /// <summary>Ambient light on faces turned up, and on faces turned down.</summary>
    public GameColor SkyAmbient { get; set; } = new(0.42f, 0.46f, 0.53f);

    public GameColor GroundAmbient { get; set; } = new(0.26f, 0.24f, 0.24f);

    /// <summary>Whether the 3D pass is drawn at twice the size and filtered down, for a window without multisampling.</summary>
    public bool Supersampled => mode == PassMode.Supersampled;

    /// <summary>Whether the 3D pass is drawn at window size into a texture and copied with edge smoothing.</summary>
    public bool Smoothed => mode == PassMode.Smoothed;

    /// <summary>Draw calls of the last 3D pass, the background excluded.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Clears to the camera's background (a soft gradient) and draws the scene's meshes.</summary>
    public void Draw(Scene scene)
    {
        frame++;
        if (mode == PassMode.Direct)
        {
            DrawPass(scene, GetScreenWidth(), GetScreenHeight());
            ReleaseStale();
            return;
        }
        var scale = mode == PassMode.Supersampled ? 2 : 1;
        var width = Math.Max(1, GetRenderWidth() * scale);
        var height = Math.Max(1, GetRenderHeight() * scale);
        if (target.Texture.Width != width || target.Texture.Height != height)
        {
            if (target.Id != 0) UnloadRenderTexture(target);
            target = LoadRenderTexture(width, height);
            SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        }
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        BeginTextureMode(target);
        DrawPass(scene, width, height);
        EndTextureMode();
        var source = new Rectangle(0, 0, width, -height);
        var screen = new Rectangle(0, 0, GetScreenWidth(), GetScreenHeight());
        if (mode == PassMode.Smoothed)
        {
            BeginShaderMode(SmoothingShader());
            SetShaderValue(smoothing, smoothingTexel, new Vector2(1f / width, 1f / height), ShaderUniformDataType.Vec2);
            DrawTexturePro(target.Texture, source, screen, Vector2.Zero, 0f, RlColor.White);
            EndShaderMode();
            ReleaseStale();
            return;
        }
        // Halving with bilinear filtering averages each 2x2 block: four samples per pixel.
        DrawTexturePro(target.Texture, source, screen, Vector2.Zero, 0f, RlColor.White);
        ReleaseStale();
        if (frame > SupersampleWarmUpFrames && frame <= SupersampleWarmUpFrames + SupersampleProbeFrames)
        {
            // The batch is drawn here so the probe counts the pixels, not only the calls that queue them.
            Rlgl.DrawRenderBatchActive();
            supersampleMs += System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (frame == SupersampleWarmUpFrames + SupersampleProbeFrames && supersampleMs / SupersampleProbeFrames > SupersampleBudgetMs)
            {
                // At window size in a texture, not straight into the window: a software driver's multisampling
                // costs more than the smoothing pass that stands in for it.
                mode = PassMode.Smoothed;
                PumpWash.Platform.Services.Log.Info(FormattableString.Invariant(
                    $"The 3D pass is drawn at window size and smoothed from now on: drawn larger it took {supersampleMs / SupersampleProbeFrames:F1} ms a frame."));
            }
        }
    }

    private void DrawPass(Scene scene, int width, int height)
    {
        var camera = scene.MainCamera;
        var background = camera != null && camera.IsAlive ? camera.BackgroundColor : new GameColor(0.55f, 0.75f, 0.9f);
        ClearBackground(ToRl(background));
        var top = GameColor.Lerp(background, GameColor.White, 0.22f);
        var bottom = GameColor.Lerp(background, GameColor.Black, 0.06f);
        DrawRectangleGradientV(0, 0, width, height, ToRl(top), ToRl(bottom));
        Rlgl.DrawRenderBatchActive();
        if (camera == null || !camera.IsAlive || !camera.IsActiveAndEnabled) return;

        var view = camera.ViewMatrix;
        opaque.Clear();
        transparent.Clear();
        stateIds.Clear();
        states.Clear();
        DrawCalls = 0;
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) Collect(roots[i].Transform, in view);
        if (opaque.Count == 0 && transparent.Count == 0) return;
        pass++;
        batchBuffers.BeginFrame();

        // Raylib's own 3D mode sets depth testing up; its matrices are then replaced by the camera's.
        BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.ProjectionMatrix * DepthToOpenGl));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        // The left-handed view keeps outward faces clockwise on screen, which OpenGL calls back faces.
        // Only closed opaque meshes lose their inner side; the rest (water fans, planes) show both.
        Rlgl.DisableBackfaceCulling();
        cullMode = 0;

        frameViewPos = camera.Transform.Position;
        frameTime = scene.Clock.TimeExact;

        // Opaque meshes need no order: grouped by state, each group is one state change and few calls.
        opaque.Sort(ByState);
        // Opaque pixels replace what is behind them: blending would only cost a read of each.
        Rlgl.DisableColorBlend();
        DrawRuns(opaque, true);
        Rlgl.EnableColorBlend();
        SetCulling(0);

        if (transparent.Count > 0)
        {
            transparent.Sort(BackToFront);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            // Only neighbours in the back-to-front order are merged, so the blending order is kept.
            DrawRuns(transparent, false);
            Rlgl.EnableDepthMask();
        }

        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(RlCullBack);
        EndMode3D();
    }

    /// <summary>Releases every GPU copy and the shader (before the window closes).</summary>
    public void Unload()
    {
        foreach (var m in meshes.Values) m.Release();
        meshes.Clear();
        foreach (var t in textures.Values) UnloadTexture(t.Texture);
        textures.Clear();
        batchBuffers.Unload();
        material.Maps[0].Texture = default;
        material.Maps[1].Texture = default;
        material.Shader = default;
        UnloadTexture(white);
        if (target.Id != 0) UnloadRenderTexture(target);
        target = default;
        for (var i = 0; i < shaders.Length; i++)
        {
            if (shaders[i] is { } variant) UnloadShader(variant.Shader);
            shaders[i] = null;
        }
        if (smoothing.Id != 0) UnloadShader(smoothing);
        smoothing = default;
    }

    // ---- gathering ---------------------------------------------------------------------------

    // Maps the camera's 0..1 clip depth onto OpenGL's -1..1 without touching x and y, so every
    // pixel lands where Camera.WorldToScreenPoint says.
    private static readonly Matrix4x4 DepthToOpenGl = new(
        1, 0, 0, 0,
        0, 1, 0, 0,
        0, 0, 2, 0,
        0, 0, -1, 1);

    private void Collect(Transform t, in Matrix4x4 view)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveSelf || !obj.IsAlive) return;
        var renderer = obj.GetComponent<MeshRenderer>();
        if (renderer != null && renderer.Enabled)
        {
            var mesh = obj.GetComponent<MeshFilter>()?.Mesh;
            if (mesh != null && mesh.VertexCount > 0 && mesh.IndexCount >= 3)
            {
                var mat = renderer.Material ?? FallbackMaterial;
                // A faded-out translucent mesh leaves every pixel as it was.
                if (!mat.Transparent || mat.Color.A8 > 0)
                {
                    var world = t.LocalToWorldMatrix;
                    var dirt = FindDirtLayer(obj);
                    var list = mat.Transparent ? transparent : opaque;
                    var item = new DrawItem
                    {
                        Mesh = mesh, Material = mat, World = world, Dirt = dirt,
                        State = StateOf(mat, dirt, mat.Transparent ? 0 : HiddenSide(mesh, world)), Order = list.Count,
                    };
                    if (mat.Transparent) item.Depth = Vector3.Transform(Vector3.Transform(mesh.Bounds.Center, world), view).Z;
                    list.Add(item);
                }
            }
        }
        for (var i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), in view);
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

    /// <summary>The dirt layer of a paintable part, drawn over the material's clean texture.</summary>
    private static GameTexture? FindDirtLayer(SceneObject obj)
    {
        var paintable = obj.GetComponent<PaintableTexture>();
        return paintable != null && paintable.IsAlive ? paintable.Current : null;
    }

    /// <summary>The id of the way a material is drawn; materials that differ only in colour share one.</summary>
    private int StateOf(GameMaterial mat, GameTexture? dirt, int cull)
    {
        var state = new DrawState(mat.Texture, dirt, mat.Lit, mat.Emission, mat.UvScrollSpeed, cull);
        if (!stateIds.TryGetValue(state, out var id))
        {
            id = states.Count;
            states.Add(state);
            stateIds.Add(state, id);
        }
        return id;
    }

    // ---- drawing -----------------------------------------------------------------------------

    /// <summary>Draws the items in list order; neighbours of one state share their state and, when small, one call.</summary>
    private void DrawRuns(List<DrawItem> items, bool opaquePass)
    {
        var runStart = 0;
        while (runStart < items.Count)
        {
            var state = items[runStart].State;
            var runEnd = runStart + 1;
            while (runEnd < items.Count && items[runEnd].State == state) runEnd++;
            ApplyState(states[state], opaquePass);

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
        batch.Clear();
        for (var i = from; i < to; i++)
        {
            var item = items[i];
            var c = item.Material.Color;
            batch.Append(item.Mesh, item.World, c.R8, c.G8, c.B8, c.A8);
        }
        material.Maps[0].Color = RlColor.White;
        batchBuffers.Draw(batch, material);
        DrawCalls++;
    }

    private void DrawSingle(in DrawItem item)
    {
        material.Maps[0].Color = ToRl(item.Material.Color);
        DrawMesh(Prepare(item.Mesh), material, Matrix4x4.Transpose(item.World));
        DrawCalls++;
    }

    /// <summary>Picks the shader variant, binds the textures and sets the uniforms of one state.</summary>
    private void ApplyState(in DrawState state, bool opaquePass)
    {
        var features = SceneShaderFeatures.None;
        if (state.Texture != null) features |= SceneShaderFeatures.Textured;
        if (state.Dirt != null) features |= SceneShaderFeatures.Dirt;
        if (state.Lit) features |= SceneShaderFeatures.Lit;
        if (opaquePass) features |= SceneShaderFeatures.Opaque;
        var variant = ShaderFor(features);

        if (variant.Pass != pass)
        {
            variant.Pass = pass;
            variant.SetVec3(variant.LightDir, Vector3.Normalize(LightDirection));
            variant.SetVec3(variant.LightColor, ToVec3(LightColor));
            variant.SetVec3(variant.Sky, ToVec3(SkyAmbient));
            variant.SetVec3(variant.Ground, ToVec3(GroundAmbient));
            variant.SetVec3(variant.ViewPos, frameViewPos);
        }
        var scroll = state.Scroll;
        // Only the fraction matters on a repeating texture; keeping it small keeps it precise.
        var offset = new Vector2(Fraction(scroll.X * frameTime), Fraction(scroll.Y * frameTime));
        variant.SetUvOffset(offset);
        variant.SetEmission(state.Emission);

        SetCulling(state.Cull);
        material.Shader = variant.Shader;
        material.Maps[0].Texture = state.Texture != null ? Prepare(state.Texture) : white;
        material.Maps[1].Texture = state.Dirt != null ? Prepare(state.Dirt) : white;
    }

    private const int RlCullFront = 0;
    private const int RlCullBack = 1;
    private int cullMode;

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

    private Shader SmoothingShader()
    {
        if (smoothing.Id != 0) return smoothing;
        smoothing = LoadShaderFromMemory(null, SceneShaders.Smoothing);
        if (!IsShaderValid(smoothing)) throw new InvalidOperationException("The smoothing shader did not compile.");
        smoothingTexel = GetShaderLocation(smoothing, "texel");
        return smoothing;
    }

    private SceneShader ShaderFor(SceneShaderFeatures features)
    {
        if (shaders[(int)features] is { } built) return built;
        var shader = LoadShaderFromMemory(SceneShaders.Vertex, SceneShaders.Fragment(features));
        if (!IsShaderValid(shader)) throw new InvalidOperationException($"The scene shader ({features}) did not compile.");
        var variant = new SceneShader(shader);
        shaders[(int)features] = variant;
        return variant;
    }

    private RlMesh Prepare(GameMesh mesh)
    {
        if (!meshes.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh();
            meshes.Add(mesh, gpu);
        }
        gpu.LastUsedFrame = frame;
        if (!gpu.Uploaded || gpu.Version != mesh.Version) gpu.Refresh(mesh);
        return gpu.Mesh;
    }

    private Texture2D Prepare(GameTexture texture)
    {
        if (!textures.TryGetValue(texture, out var gpu))
        {
            gpu = new GpuTexture();
            fixed (byte* pixels = texture.Image.Pixels)
            {
                var image = new Raylib_cs.Image
                {
                    Data = pixels,
                    Width = texture.Width,
                    Height = texture.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                gpu.Texture = LoadTextureFromImage(image);
            }
            GenTextureMipmaps(ref gpu.Texture);
            SetTextureWrap(gpu.Texture, TextureWrap.Repeat);
            gpu.Filtered = !texture.Filtered; // forces the filter below
            texture.TakeDirtyRegion(out _, out _, out _, out _);
            textures.Add(texture, gpu);
        }
        else if (texture.TakeDirtyRegion(out var x, out var y, out var w, out var h))
        {
            UploadRegion(gpu.Texture, texture, x, y, w, h);
            gpu.MipmapsStale = true;
        }
        // A dirt layer changes every frame while the water runs; rebuilding its smaller levels is the
        // costliest call of the frame on a software driver, so they follow a few times a second.
        if (gpu.MipmapsStale && frame - gpu.MipmapFrame >= MipmapInterval)
        {
            GenTextureMipmaps(ref gpu.Texture);
            gpu.MipmapsStale = false;
            gpu.MipmapFrame = frame;
        }
        if (gpu.Filtered != texture.Filtered)
        {
            gpu.Filtered = texture.Filtered;
            SetTextureFilter(gpu.Texture, texture.Filtered ? TextureFilter.Trilinear : TextureFilter.Point);
        }
        gpu.LastUsedFrame = frame;
        return gpu.Texture;
    }

    private void UploadRegion(Texture2D target, GameTexture source, int x, int y, int w, int h)
    {
        var rowBytes = w * 4;
        var size = rowBytes * h;
        if (staging.Length < size) staging = new byte[Math.Max(size, staging.Length * 2)];
        var pixels = source.Image.Pixels;
        var stride = source.Width * 4;
        for (var row = 0; row < h; row++)
            Buffer.BlockCopy(pixels, (y + row) * stride + x * 4, staging, row * rowBytes, rowBytes);
        fixed (byte* data = staging)
            UpdateTextureRec(target, new Rectangle(x, y, w, h), data);
    }

    private void ReleaseStale()
    {
        if (frame % 60 != 0) return;
        staleMeshes.Clear();
        foreach (var (mesh, gpu) in meshes)
            if (frame - gpu.LastUsedFrame > ReleaseAfterFrames) staleMeshes.Add(mesh);
        foreach (var mesh in staleMeshes)
        {
            meshes[mesh].Release();
            meshes.Remove(mesh);
        }
        staleMeshes.Clear();
        foreach (var (mesh, entry) in sides)
            if (frame - entry.LastUsedFrame > ReleaseAfterFrames) staleMeshes.Add(mesh);
        foreach (var mesh in staleMeshes) sides.Remove(mesh);
        staleTextures.Clear();
        foreach (var (texture, gpu) in textures)
            if (frame - gpu.LastUsedFrame > ReleaseAfterFrames) staleTextures.Add(texture);
        foreach (var texture in staleTextures)
        {
            UnloadTexture(textures[texture].Texture);
            textures.Remove(texture);
            texture.MarkAllDirty(); // drawn again later, it is uploaded whole
        }
    }

    private static float Fraction(double v) => (float)(v - Math.Floor(v));

    internal static RlColor ToRl(GameColor c) => new(c.R8, c.G8, c.B8, c.A8);

    private static Vector3 ToVec3(GameColor c) => new(c.R, c.G, c.B);

    // ---- GPU copies --------------------------------------------------------------------------

    private struct DrawItem
    {
        public GameMesh Mesh;
        public GameMaterial Material;
        public Matrix4x4 World;
        public GameTexture? Dirt;
        public float Depth;
        public int State;
        // Position in the scene walk, so equal keys keep the same order every frame.
        public int Order;
    }

    /// <summary>Everything about a draw but its colour and placement.</summary>
    private readonly record struct DrawState(GameTexture? Texture, GameTexture? Dirt, bool Lit, float Emission, Vector2 Scroll, int Cull);

    private sealed class MeshSides
    {
        public int Version;
        public int Orientation;
        public int LastUsedFrame;
    }

    /// <summary>One compiled variant of the scene shader, with its uniform locations and the values last set.</summary>
    private sealed class SceneShader
    {
        public readonly Shader Shader;
        public readonly int LightDir, LightColor, Sky, Ground, ViewPos, UvOffset, Emission;
        public int Pass = -1;
        private Vector2 uvOffset = new(float.NaN);
        private float emission = float.NaN;

        public SceneShader(Shader shader)
        {
            Shader = shader;
            LightDir = GetShaderLocation(shader, "lightDir");
            LightColor = GetShaderLocation(shader, "lightColor");
            Sky = GetShaderLocation(shader, "skyColor");
            Ground = GetShaderLocation(shader, "groundColor");
            ViewPos = GetShaderLocation(shader, "viewPos");
            UvOffset = GetShaderLocation(shader, "uvOffset");
            Emission = GetShaderLocation(shader, "emission");
        }

        public void SetVec3(int location, Vector3 value)
        {
            if (location >= 0) SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);
        }

        public void SetUvOffset(Vector2 value)
        {
            if (value == uvOffset || UvOffset < 0) return;
            uvOffset = value;
            SetShaderValue(Shader, UvOffset, value, ShaderUniformDataType.Vec2);
        }

        public void SetEmission(float value)
        {
            if (value.Equals(emission) || Emission < 0) return;
            emission = value;
            SetShaderValue(Shader, Emission, value, ShaderUniformDataType.Float);
        }
    }

    private sealed class GpuTexture
    {
        public Texture2D Texture;
        public bool Filtered;
        public int LastUsedFrame;
        public bool MipmapsStale;
        public int MipmapFrame;
    }

    /// <summary>
    /// One mesh on the GPU with the CPU arrays it was filled from. Raylib indexes with 16 bits, so a
    /// mesh of more vertices is drawn unindexed (its triangles spelled out).
    /// </summary>
    private sealed class GpuMesh
    {
        public RlMesh Mesh;
        public bool Uploaded;
        public int Version;
        public int LastUsedFrame;
        private int vertexCount;
        private int indexCount;
        private bool indexed;
        private float* positions;
        private float* uvs;
        private float* normals;
        private ushort* indices;

        public void Refresh(GameMesh source)
        {
            var useIndices = source.VertexCount <= ushort.MaxValue;
            var count = source.IndexCount - source.IndexCount % 3;
            var vertices = useIndices ? source.VertexCount : count;
            if (Uploaded && useIndices == indexed && vertices == vertexCount && count == indexCount)
            {
                Fill(source);
                UpdateMeshBuffer(Mesh, RlMesh.VboIdIndexVertices, positions, vertices * 12, 0);
                UpdateMeshBuffer(Mesh, RlMesh.VboIdIndexTexCoords, uvs, vertices * 8, 0);
                UpdateMeshBuffer(Mesh, RlMesh.VboIdIndexNormals, normals, vertices * 12, 0);
                if (indexed) UpdateMeshBuffer(Mesh, RlMesh.VboIdIndexIndices, indices, count * 2, 0);
            }
            else
            {
                var dynamic = Uploaded; // a mesh that changed once will likely change again
                Release();
                indexed = useIndices;
                vertexCount = vertices;
                indexCount = count;
                positions = (float*)NativeMemory.Alloc((nuint)(vertices * 3), sizeof(float));
                uvs = (float*)NativeMemory.Alloc((nuint)(vertices * 2), sizeof(float));
                normals = (float*)NativeMemory.Alloc((nuint)(vertices * 3), sizeof(float));
                indices = indexed ? (ushort*)NativeMemory.Alloc((nuint)Math.Max(1, count), sizeof(ushort)) : null;
                Fill(source);
                Mesh = new RlMesh
                {
                    VertexCount = vertices,
                    TriangleCount = count / 3,
                    Vertices = positions,
                    TexCoords = uvs,
                    Normals = normals,
                    Indices = indices,
                };
                UploadMesh(ref Mesh, dynamic);
                Uploaded = true;
            }
            Version = source.Version;
        }

        public void Release()
        {
            if (Uploaded)
            {
                // Raylib frees whatever CPU arrays the mesh points to; these are ours, freed below.
                Mesh.Vertices = null;
                Mesh.TexCoords = null;
                Mesh.Normals = null;
                Mesh.Indices = null;
                UnloadMesh(Mesh);
                Mesh = default;
                Uploaded = false;
            }
            NativeMemory.Free(positions); positions = null;
            NativeMemory.Free(uvs); uvs = null;
            NativeMemory.Free(normals); normals = null;
            NativeMemory.Free(indices); indices = null;
        }

        private void Fill(GameMesh source)
        {
            var v = source.Vertices;
            var uv = source.UVs;
            var n = source.Normals;
            var t = source.Triangles;
            var hasUv = uv.Length == v.Length;
            var hasNormals = n.Length == v.Length;
            for (var i = 0; i < vertexCount; i++)
            {
                var k = indexed ? i : t[i];
                var p = v[k];
                positions[i * 3] = p.X; positions[i * 3 + 1] = p.Y; positions[i * 3 + 2] = p.Z;
                var tc = hasUv ? uv[k] : Vector2.Zero;
                uvs[i * 2] = tc.X; uvs[i * 2 + 1] = tc.Y;
                var nn = hasNormals ? n[k] : Vector3.UnitY;
                normals[i * 3] = nn.X; normals[i * 3 + 1] = nn.Y; normals[i * 3 + 2] = nn.Z;
            }
            if (indexed)
                for (var i = 0; i < indexCount; i++) indices[i] = (ushort)t[i];
        }
    }
}
