using System.Numerics;
using System.Runtime.InteropServices;
using PumpWash.Platform.Painting;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scene;
using Raylib_cs;
using static Raylib_cs.Raylib;
using GameColor = PumpWash.Platform.Rendering.Color;
using GameMaterial = PumpWash.Platform.Rendering.Material;
using GameMesh = PumpWash.Platform.Geometry.Mesh;
using GameTexture = PumpWash.Platform.Rendering.Texture;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using Transform = PumpWash.Platform.Scene.Transform;

namespace PumpWash.Desktop;

/// <summary>
/// The 3D pass: draws every enabled <see cref="MeshRenderer"/> of the scene through its main camera,
/// opaque meshes first, then translucent ones from back to front. Meshes and textures are uploaded
/// once and refreshed only when they change. Needs an open window.
/// </summary>
public sealed unsafe class SceneRenderer
{
    // GPU copies nobody drew for this many frames are released (content that was thrown away).
    private const int ReleaseAfterFrames = 300;

    private static readonly GameMaterial FallbackMaterial = new("Fallback", new GameColor(0.8f, 0.8f, 0.8f));

    private readonly Dictionary<GameMesh, GpuMesh> meshes = new();
    private readonly Dictionary<GameTexture, GpuTexture> textures = new();
    private readonly List<DrawItem> opaque = new();
    private readonly List<DrawItem> transparent = new();
    private readonly List<GameMesh> staleMeshes = new();
    private readonly List<GameTexture> staleTextures = new();
    private readonly BackToFront backToFront = new();
    private byte[] staging = [];
    private Shader shader;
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
    private readonly int locLightDir, locLightColor, locSky, locGround, locViewPos, locUvOffset, locEmission, locLit, locUseDirt, locOpaque;

    public SceneRenderer()
    {
        shader = LoadShaderFromMemory(SceneShaders.Vertex, SceneShaders.Fragment);
        if (!IsShaderValid(shader)) throw new InvalidOperationException("The scene shader did not compile.");
        locLightDir = GetShaderLocation(shader, "lightDir");
        locLightColor = GetShaderLocation(shader, "lightColor");
        locSky = GetShaderLocation(shader, "skyColor");
        locGround = GetShaderLocation(shader, "groundColor");
        locViewPos = GetShaderLocation(shader, "viewPos");
        locUvOffset = GetShaderLocation(shader, "uvOffset");
        locEmission = GetShaderLocation(shader, "emission");
        locLit = GetShaderLocation(shader, "lit");
        locUseDirt = GetShaderLocation(shader, "useDirt");
        locOpaque = GetShaderLocation(shader, "opaque");

        var whiteImage = GenImageColor(1, 1, RlColor.White);
        white = LoadTextureFromImage(whiteImage);
        UnloadImage(whiteImage);

        material = LoadMaterialDefault();
        material.Shader = shader;
        material.Maps[0].Texture = white;
        material.Maps[1].Texture = white;

        // A software driver (a bare X server in CI) reports samples but draws hard edges; a window
        // without samples has none either. Both get the 3D pass drawn larger and filtered down.
        Supersampled = GlInfo.IsSoftwareRenderer() || GlInfo.FrameBufferSamples() is < 2;
    }

    /// <summary>Direction towards the light (world space): above, a little left and behind the usual camera.</summary>
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.45f, 1f, -0.55f));

    public GameColor LightColor { get; set; } = new(0.68f, 0.65f, 0.60f);

    /// <summary>Ambient light on faces turned up, and on faces turned down.</summary>
    public GameColor SkyAmbient { get; set; } = new(0.42f, 0.46f, 0.53f);

    public GameColor GroundAmbient { get; set; } = new(0.26f, 0.24f, 0.24f);

    /// <summary>Whether the 3D pass is drawn at twice the size and filtered down, for a window without multisampling.</summary>
    public bool Supersampled { get; private set; }

    /// <summary>Clears to the camera's background (a soft gradient) and draws the scene's meshes.</summary>
    public void Draw(Scene scene)
    {
        frame++;
        if (!Supersampled)
        {
            DrawPass(scene, GetScreenWidth(), GetScreenHeight());
            ReleaseStale();
            return;
        }
        var width = Math.Max(1, GetRenderWidth() * 2);
        var height = Math.Max(1, GetRenderHeight() * 2);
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
        // Halving with bilinear filtering averages each 2x2 block: four samples per pixel.
        DrawTexturePro(target.Texture, new Rectangle(0, 0, width, -height),
            new Rectangle(0, 0, GetScreenWidth(), GetScreenHeight()), Vector2.Zero, 0f, RlColor.White);
        ReleaseStale();
        if (frame > SupersampleWarmUpFrames && frame <= SupersampleWarmUpFrames + SupersampleProbeFrames)
        {
            // The batch is drawn here so the probe counts the pixels, not only the calls that queue them.
            Rlgl.DrawRenderBatchActive();
            supersampleMs += System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (frame == SupersampleWarmUpFrames + SupersampleProbeFrames && supersampleMs / SupersampleProbeFrames > SupersampleBudgetMs)
            {
                Supersampled = false;
                PumpWash.Platform.Services.Log.Info(FormattableString.Invariant(
                    $"The 3D pass is drawn at window size from now on: drawn larger it took {supersampleMs / SupersampleProbeFrames:F1} ms a frame."));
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
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) Collect(roots[i].Transform, in view);
        if (opaque.Count == 0 && transparent.Count == 0) return;

        // Raylib's own 3D mode sets depth testing up; its matrices are then replaced by the camera's.
        BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.ProjectionMatrix * DepthToOpenGl));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        // The left-handed view keeps outward faces clockwise on screen; meshes built at run time
        // (water fans) are not always closed, so both sides are drawn.
        Rlgl.DisableBackfaceCulling();

        SetVec3(locLightDir, Vector3.Normalize(LightDirection));
        SetVec3(locLightColor, ToVec3(LightColor));
        SetVec3(locSky, ToVec3(SkyAmbient));
        SetVec3(locGround, ToVec3(GroundAmbient));
        SetVec3(locViewPos, camera.Transform.Position);

        var time = scene.Clock.TimeExact;
        SetInt(locOpaque, 1);
        for (var i = 0; i < opaque.Count; i++) DrawItemNow(opaque[i], time);

        if (transparent.Count > 0)
        {
            transparent.Sort(backToFront);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            SetInt(locOpaque, 0);
            for (var i = 0; i < transparent.Count; i++) DrawItemNow(transparent[i], time);
            Rlgl.EnableDepthMask();
        }

        Rlgl.EnableBackfaceCulling();
        EndMode3D();
    }

    /// <summary>Releases every GPU copy and the shader (before the window closes).</summary>
    public void Unload()
    {
        foreach (var m in meshes.Values) m.Release();
        meshes.Clear();
        foreach (var t in textures.Values) UnloadTexture(t.Texture);
        textures.Clear();
        material.Maps[0].Texture = default;
        material.Maps[1].Texture = default;
        UnloadTexture(white);
        if (target.Id != 0) UnloadRenderTexture(target);
        target = default;
        UnloadShader(shader);
        shader = default;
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
                var world = t.LocalToWorldMatrix;
                var item = new DrawItem(mesh, mat, world, FindDirtLayer(obj), 0f);
                if (mat.Transparent)
                {
                    var center = Vector3.Transform(Vector3.Transform(mesh.Bounds.Center, world), view);
                    transparent.Add(item with { Depth = center.Z });
                }
                else opaque.Add(item);
            }
        }
        for (var i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), in view);
    }

    /// <summary>The dirt layer of a paintable part, drawn over the material's clean texture.</summary>
    private static GameTexture? FindDirtLayer(SceneObject obj)
    {
        var paintable = obj.GetComponent<PaintableTexture>();
        return paintable != null && paintable.IsAlive ? paintable.Current : null;
    }

    // ---- drawing -----------------------------------------------------------------------------

    private void DrawItemNow(in DrawItem item, double time)
    {
        var gpuMesh = Prepare(item.Mesh);
        var mat = item.Material;
        var baseTexture = mat.Texture != null ? Prepare(mat.Texture) : white;
        var dirt = item.Dirt != null ? Prepare(item.Dirt) : white;

        material.Maps[0].Texture = baseTexture;
        material.Maps[0].Color = ToRl(mat.Color);
        material.Maps[1].Texture = dirt;

        var scroll = mat.UvScrollSpeed;
        // Only the fraction matters on a repeating texture; keeping it small keeps it precise.
        var offset = new Vector2(Fraction(scroll.X * time), Fraction(scroll.Y * time));
        SetShaderValue(shader, locUvOffset, offset, ShaderUniformDataType.Vec2);
        SetShaderValue(shader, locEmission, mat.Emission, ShaderUniformDataType.Float);
        SetInt(locLit, mat.Lit ? 1 : 0);
        SetInt(locUseDirt, item.Dirt != null ? 1 : 0);

        DrawMesh(gpuMesh, material, Matrix4x4.Transpose(item.World));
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

    private void SetVec3(int location, Vector3 value) => SetShaderValue(shader, location, value, ShaderUniformDataType.Vec3);

    private void SetInt(int location, int value) => SetShaderValue(shader, location, value, ShaderUniformDataType.Int);

    private static float Fraction(double v) => (float)(v - Math.Floor(v));

    internal static RlColor ToRl(GameColor c) => new(c.R8, c.G8, c.B8, c.A8);

    private static Vector3 ToVec3(GameColor c) => new(c.R, c.G, c.B);

    // ---- GPU copies --------------------------------------------------------------------------

    private readonly record struct DrawItem(GameMesh Mesh, GameMaterial Material, Matrix4x4 World, GameTexture? Dirt, float Depth);

    private sealed class BackToFront : IComparer<DrawItem>
    {
        public int Compare(DrawItem a, DrawItem b) => b.Depth.CompareTo(a.Depth);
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
