using Raylib_cs;
using static Raylib_cs.Raylib;
using GameColor = PumpWash.Platform.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace PumpWash.Desktop;

/// <summary>
/// The still layer: the opaque meshes that stand still (<see cref="StillMeshes"/>) and the background,
/// drawn with their depth into a texture of the 3D pass's size whenever they change. Each pass starts
/// from a copy of it (<see cref="Restore"/>) and draws only what moves on top: a pixel's copy costs a
/// software driver much less than the triangles and the lighting that made it. Needs an open window.
/// </summary>
internal sealed class StillLayer : IDisposable
{
    private RenderTexture2D layer;
    private Shader restore;
    private int restoreDepth = -1;
    private int drawnVersion;
    private GameColor drawnBackground;
    private bool current;

    /// <summary>Draw calls and triangles the layer was drawn with, part of every frame it shows in.</summary>
    public int DrawCalls { get; private set; }

    public int Triangles { get; private set; }

    /// <summary>Whether the layer holds the members of <paramref name="version"/> over this background at the given size.</summary>
    public bool IsCurrent(int version, GameColor background, int width, int height) =>
        current && version == drawnVersion && background == drawnBackground && layer.Texture.Width == width && layer.Texture.Height == height;

    /// <summary>Binds the layer to be drawn anew at the given size (made anew when the size changed).</summary>
    public void Begin(int width, int height)
    {
        if (layer.Id == 0 || layer.Texture.Width != width || layer.Texture.Height != height)
        {
            SceneTarget.Release(ref layer);
            layer = SceneTarget.Make(width, height, withDepth: true);
        }
        BeginTextureMode(layer);
    }

    /// <summary>
    /// Ends drawing the layer of <paramref name="version"/> over <paramref name="background"/>; one not
    /// <paramref name="complete"/> (a texture still on its way to the driver) is drawn again next frame.
    /// </summary>
    public void End(int version, GameColor background, bool complete, int drawCalls, int triangles)
    {
        EndTextureMode();
        drawnVersion = version;
        drawnBackground = background;
        current = complete;
        DrawCalls = drawCalls;
        Triangles = triangles;
    }

    /// <summary>
    /// Copies the layer, colour and depth, over every pixel of the bound target of the layer's size,
    /// whatever was there.
    /// </summary>
    public void Restore()
    {
        var shader = Restorer();
        var overwrite = GlDepth.Available;
        // Without the means to overwrite, the depth is cleared to the far plane, so every copied depth passes.
        if (!overwrite) ClearBackground(RlColor.Black);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        if (overwrite) GlDepth.Overwrite(true);
        BeginShaderMode(shader);
        // Set after the last flush: a flush forgets the extra textures bound for the next draw.
        SetShaderValueTexture(shader, restoreDepth, layer.Depth);
        var size = new Rectangle(0, 0, layer.Texture.Width, layer.Texture.Height);
        DrawTexturePro(layer.Texture, size, size, System.Numerics.Vector2.Zero, 0f, RlColor.White);
        Rlgl.DrawRenderBatchActive();
        EndShaderMode();
        if (overwrite) GlDepth.Overwrite(false);
        Rlgl.EnableColorBlend();
    }

    private Shader Restorer()
    {
        if (restore.Id != 0) return restore;
        restore = LoadShaderFromMemory(null, SceneShaders.LayerCopy);
        if (!IsShaderValid(restore)) throw new InvalidOperationException("The still layer's shader did not compile.");
        restoreDepth = GetShaderLocation(restore, "depthTexture");
        return restore;
    }

    public void Dispose()
    {
        SceneTarget.Release(ref layer);
        if (restore.Id != 0) UnloadShader(restore);
        restore = default;
        current = false;
    }
}
