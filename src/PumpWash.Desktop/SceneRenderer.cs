using System.Diagnostics;
using System.Numerics;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.Services;
using PumpWash.Settings;
using Raylib_cs;
using static Raylib_cs.Raylib;
using GameColor = PumpWash.Platform.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace PumpWash.Desktop;

/// <summary>
/// The 3D pass: clears to the camera's background (a soft gradient) and draws every mesh of the scene's
/// <see cref="RenderList"/> through its main camera into a texture (<see cref="Draw"/>), then copies it
/// with its depth to the window (<see cref="Present"/>). On a software driver the texture is the
/// window's size, or smaller where the frames measure too slow (<see cref="RenderScaleChooser"/>), and
/// the copy smooths its edges; on a real GPU it is twice the size and the copy halves it. Needs an open
/// window. The opaque meshes that stand still are drawn only when they change, into a layer each pass
/// starts from (<see cref="StillLayer"/>).
/// </summary>
public sealed class SceneRenderer
{
    private readonly GpuCache cache = new();
    private readonly SceneDrawList list = new();
    private readonly MeshPass meshes;
    private readonly SceneTarget target = new();
    private readonly StillLayer layer = new();
    private int layerCalls;
    private readonly SceneLighting lighting = new();
    private int frame;
    private RenderScaleChooser? scaleChooser;
    private long lastDrawTimestamp;
    // The list was gathered by Prepare for the coming Draw.
    private bool prepared;

    public SceneRenderer()
    {
        meshes = new MeshPass(cache);
        // Decided once: a software driver pays for every pixel, so four times as many cost more than the
        // smoothing pass that stands in for them; a GPU does not notice them.
        Supersampled = !GlInfo.IsSoftwareRenderer();
    }

    /// <summary>Whether the 3D pass is drawn at twice the size and halved; otherwise at window size and smoothed.</summary>
    public bool Supersampled { get; }

    /// <summary>Draw calls of the last 3D pass, the background excluded; the still layer's count as drawn.</summary>
    public int DrawCalls => meshes.DrawCalls + layerCalls;

    /// <summary>Triangles the last 3D pass shows, those of the still layer included.</summary>
    public int Triangles { get; private set; }

    /// <summary>
    /// Gathers the meshes of the next <see cref="Draw"/> now, without the driver, so it can be done while
    /// the driver's threads are busy; the scene must not change in between. Draw gathers them itself
    /// when this was not called.
    /// </summary>
    public void Prepare(Scene scene)
    {
        var camera = ViewingCamera(scene);
        prepared = camera != null;
        if (camera != null) Collect(camera);
    }

    private void Collect(Camera camera)
    {
        var view = camera.ViewMatrix;
        var projection = camera.ProjectionMatrix;
        list.Collect(RenderList.For(camera.Scene), in view, in projection);
    }

    /// <summary>
    /// Queues the 3D pass; <paramref name="waitedMs"/> is how long the frame cap waited since the last
    /// draw, which the pass's size is not chosen by.
    /// </summary>
    public void Draw(Scene scene, double waitedMs = 0)
    {
        frame++;
        var chooser = ChooseScale(scene, waitedMs);
        var scale = (Supersampled ? 2f : 1f) * chooser.Scale;
        var width = Math.Max(1, (int)MathF.Round(GetRenderWidth() * scale));
        var height = Math.Max(1, (int)MathF.Round(GetRenderHeight() * scale));
        var camera = ViewingCamera(scene);
        if (camera != null && !prepared) Collect(camera);
        prepared = false;
        var layered = camera != null && list.Still.Count > 0;
        meshes.BeginFrame();
        if (layered && !layer.IsCurrent(list.StillVersion, camera!.BackgroundColor, width, height)) DrawLayer(scene, camera, width, height);
        else if (layered && frame % 60 == 0) KeepLayerCopies();
        target.Begin(width, height);
        DrawPass(scene, camera, width, height, layered);
        target.End();
        target.Smooth(!Supersampled);
        // The driver's threads draw the pass while this thread goes on (laying out the UI).
        GlQueue.Flush();
        // In the start-up frames the measurement leaves out, so the step down costs no frame later.
        if (frame == 2 && !chooser.Settled) target.PrepareScalingUp();
        cache.ReleaseStale(frame);
    }

    /// <summary>
    /// Copies the pass <see cref="Draw"/> queued, with its depth, into the window; a software driver waits
    /// here for it to be drawn. Where the copy smooths the pass, its depth goes only into
    /// <paramref name="depthAreas"/> (window rectangles in raylib's units).
    /// </summary>
    public void Present(IReadOnlyList<Rectangle> depthAreas) => target.Present(!Supersampled, depthAreas);

    // The time from one draw to the next is the whole frame, swap included: what the choice is about,
    // less what the frame cap waited.
    private RenderScaleChooser ChooseScale(Scene scene, double waitedMs)
    {
        var setting = SettingsStore.Of(scene).renderScale;
        if (scaleChooser == null || scaleChooser.Setting != setting)
            scaleChooser = new RenderScaleChooser(setting, !Supersampled);
        var chooser = scaleChooser;
        chooser.Resize(GetRenderWidth(), GetRenderHeight());
        var now = Stopwatch.GetTimestamp();
        var wasSettled = chooser.Settled;
        if (lastDrawTimestamp != 0) chooser.Observe(Stopwatch.GetElapsedTime(lastDrawTimestamp, now).TotalMilliseconds, waitedMs);
        lastDrawTimestamp = now;
        if (chooser.Settled && !wasSettled)
            Log.Info(FormattableString.Invariant($"The 3D pass is drawn at {chooser.Scale:0.##} of the window's size, as measured."));
        return chooser;
    }

    /// <summary>The still meshes and the background, drawn anew into the layer the passes start from.</summary>
    private void DrawLayer(Scene scene, Camera camera, int width, int height)
    {
        var background = camera.BackgroundColor;
        layer.Begin(width, height);
        ClearBackground(ToRl(background));
        var view = camera.ViewMatrix;
        BeginCamera(camera, in view);
        var complete = meshes.DrawOpaque(list, list.Still, lighting, camera.Transform.Position, scene.Clock.TimeExact, frame);
        EndMode3D();
        DrawBackgroundBehind(background, width, height);
        layer.End(list.StillVersion, background, complete, meshes.DrawCalls, CountTriangles(list.Still));
    }

    // The layer's meshes are not drawn while it lasts, but they are still needed when it is drawn anew.
    private void KeepLayerCopies()
    {
        var still = list.Still;
        for (var i = 0; i < still.Count; i++) cache.Keep(still[i].Mesh, still[i].Material.Texture, frame);
    }

    private void DrawPass(Scene scene, Camera? camera, int width, int height, bool layered)
    {
        var main = scene.MainCamera;
        var background = main != null && main.IsAlive ? main.BackgroundColor : new GameColor(0.55f, 0.75f, 0.9f);
        Triangles = 0;
        layerCalls = 0;
        if (camera == null)
        {
            ClearBackground(ToRl(background));
            DrawBackground(background, width, height);
            return;
        }

        if (layered)
        {
            layer.Restore();
            layerCalls = layer.DrawCalls;
        }
        else ClearBackground(ToRl(background));
        // The frame shows the layer's meshes too: they are counted as if drawn.
        Triangles = CountTriangles(list.Opaque) + CountTriangles(list.Transparent) + (layered ? layer.Triangles : 0);
        var view = camera.ViewMatrix;
        BeginCamera(camera, in view);
        meshes.DrawOpaque(list, list.Opaque, lighting, camera.Transform.Position, scene.Clock.TimeExact, frame);
        EndMode3D();
        // Queueing a mesh is most of its cost on a software driver: its threads draw the opaque ones
        // while the rest are queued.
        GlQueue.Flush();
        if (!layered) DrawBackgroundBehind(background, width, height);
        BeginCamera(camera, in view);
        meshes.DrawTransparent(list);
        EndMode3D();
    }

    // The background goes behind the opaque meshes, so it only fills the pixels they left free.
    private static void DrawBackgroundBehind(GameColor background, int width, int height)
    {
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        DrawBackground(background, width, height);
        Rlgl.EnableDepthMask();
    }

    // The main camera when it can be drawn through.
    private static Camera? ViewingCamera(Scene scene)
    {
        var camera = scene.MainCamera;
        return camera != null && camera.IsAlive && camera.IsActiveAndEnabled ? camera : null;
    }

    // Raylib's own 3D mode sets depth testing up; its matrices are then replaced by the camera's.
    private static void BeginCamera(Camera camera, in Matrix4x4 view)
    {
        BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.ProjectionMatrix * DepthToOpenGl));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
    }

    /// <summary>A soft vertical gradient of the camera's colour, at the far plane (raylib's 2D quads start there), unblended.</summary>
    private static void DrawBackground(GameColor background, int width, int height)
    {
        var top = GameColor.Lerp(background, GameColor.White, 0.22f);
        var bottom = GameColor.Lerp(background, GameColor.Black, 0.06f);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        DrawRectangleGradientV(0, 0, width, height, ToRl(top), ToRl(bottom));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private static int CountTriangles(List<DrawItem> items)
    {
        var count = 0;
        for (var i = 0; i < items.Count; i++) count += items[i].Mesh.IndexCount / 3;
        return count;
    }

    /// <summary>Releases every GPU copy and shader (before the window closes).</summary>
    public void Unload()
    {
        cache.Dispose();
        meshes.Dispose();
        layer.Dispose();
        target.Dispose();
    }

    // Maps the camera's 0..1 clip depth onto OpenGL's -1..1 without touching x and y, so every
    // pixel lands where Camera.WorldToScreenPoint says.
    private static readonly Matrix4x4 DepthToOpenGl = new(
        1, 0, 0, 0,
        0, 1, 0, 0,
        0, 0, 2, 0,
        0, 0, -1, 1);

    internal static RlColor ToRl(GameColor c) => new(c.R8, c.G8, c.B8, c.A8);
}
