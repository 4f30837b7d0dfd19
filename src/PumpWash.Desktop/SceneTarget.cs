using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace PumpWash.Desktop;

/// <summary>
/// The texture the 3D pass is drawn into, with a depth texture, and its copy to the window: smoothed at
/// window size, halved from twice the size, or smoothed at its own smaller size and then scaled up (the
/// smoothing reads five texels a pixel, too dear for every pixel of a large window). The pass's depth
/// also goes into the window, so the labels drawn afterwards are hidden by what stands in front of
/// them: where the copy smooths, only where labels are.
/// </summary>
/// <remarks>
/// A software driver waits for everything queued whenever a draw reads a texture that is still being
/// drawn into. The copy smoothed at window size therefore reads the same two textures with one shader
/// for the labels' depth and for the picture, so that happens once at most, at the window's first draw,
/// and not again in between, which would leave this thread waiting for the whole pass before it can
/// queue the rest. A pass smoothed at its own size has had this thread wait for it already, so its
/// copy reads the depth apart, sparing the window-wide draw a depth read a pixel.
/// </remarks>
internal sealed class SceneTarget : IDisposable
{
    private RenderTexture2D target;
    private RenderTexture2D smoothed; // a smaller pass, smoothed before it is scaled up
    private CopyShader smoothing;        // at the pass's size, without depth
    private CopyShader smoothingDepth;   // into the window, with the pass's depth
    private CopyShader filtered;         // halved into the window, with the pass's depth
    private CopyShader scalingUp;        // a smoothed smaller pass scaled up, without depth
    private CopyShader depthCopy;        // the pass's depth alone
    // Whether Smooth smoothed the pass now queued: the window may be resized between queueing and the copy.
    private bool smoothedReady;

    public int Width => target.Texture.Width;
    public int Height => target.Texture.Height;

    /// <summary>Binds a target of the given size (made anew when the size changed).</summary>
    public void Begin(int width, int height)
    {
        if (target.Id == 0 || target.Texture.Width != width || target.Texture.Height != height)
        {
            Release();
            target = Make(width, height, withDepth: true);
        }
        BeginTextureMode(target);
    }

    public void End() => EndTextureMode();

    /// <summary>
    /// Where the pass is smaller than the window and to be smoothed, smooths it at its own size now,
    /// right after it is queued: the copy to the window then reads a finished picture. A software driver
    /// finishes drawing a texture before it is read, so this thread waits here for the pass; the driver
    /// then smooths while this thread lays out the UI and shows the frame before. Drawn at the copy, this
    /// thread would wait there for the smoothing as well.
    /// </summary>
    public void Smooth(bool smooth)
    {
        smoothedReady = false;
        if (!smooth || !SmallerThan(GetScreenWidth(), GetScreenHeight())) return;
        if (smoothed.Id == 0) smoothed = Make(Width, Height, withDepth: false);
        // Every pixel is replaced: blending would only read each one back first.
        Rlgl.DisableColorBlend();
        BeginTextureMode(smoothed);
        Copy(target.Texture, Smoothing(), Width, Height);
        EndTextureMode();
        Rlgl.EnableColorBlend();
        smoothedReady = true;
    }

    /// <summary>
    /// Copies the picture over the whole window with its depth; <paramref name="smooth"/> smooths its
    /// edges, otherwise it is halved. A smaller pass is smoothed at its own size (<see cref="Smooth"/>)
    /// and scaled up. A smoothed pass's depth goes only into <paramref name="depthAreas"/> (window
    /// rectangles in raylib's units): written from a shader for every pixel, it costs a software driver
    /// about as much as the smoothing.
    /// </summary>
    public void Present(bool smooth, IReadOnlyList<Rectangle> depthAreas)
    {
        var screenWidth = GetScreenWidth();
        var screenHeight = GetScreenHeight();
        var scaledUp = smooth && SmallerThan(screenWidth, screenHeight);
        // Updating the next frame ahead polls the window's events between queueing the pass and this copy:
        // a pass queued for a window of its own size is smoothed here once the window has grown.
        if (scaledUp && !smoothedReady) Smooth(true);
        smoothedReady = false;
        var overwrite = GlDepth.Available;
        // Without the means to overwrite the window's depth (last frame's), it is cleared to the far
        // plane first, so every copied depth passes.
        if (!overwrite) ClearBackground(RlColor.Black);
        // Every pixel is replaced: blending would only read each one back first.
        Rlgl.DisableColorBlend();
        if (smooth)
        {
            if (scaledUp)
            {
                CopyDepth(target.Depth, DepthCopier(), depthAreas, screenWidth, screenHeight);
                Copy(smoothed.Texture, ScalingUp(), screenWidth, screenHeight);
            }
            else
            {
                var shader = SmoothingWithDepth();
                CopyDepth(target.Texture, shader, depthAreas, screenWidth, screenHeight);
                Copy(target.Texture, shader, screenWidth, screenHeight);
            }
            Rlgl.EnableColorBlend();
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        if (overwrite) GlDepth.Overwrite(true);
        Copy(target.Texture, Filtered(), screenWidth, screenHeight);
        if (overwrite) GlDepth.Overwrite(false);
        Rlgl.DisableDepthTest();
        Rlgl.EnableColorBlend();
    }

    private bool SmallerThan(int screenWidth, int screenHeight) => Width < screenWidth || Height < screenHeight;

    // The depth of the given window areas, drawn by a shader that writes it from the given texture.
    private void CopyDepth(Texture2D picture, CopyShader shader, IReadOnlyList<Rectangle> areas, int screenWidth, int screenHeight)
    {
        if (areas.Count == 0) return;
        Begin(shader);
        Rlgl.EnableDepthTest();
        if (GlDepth.Available) GlDepth.Overwrite(true);
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.SetTexture(picture.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (var i = 0; i < areas.Count; i++)
        {
            var r = areas[i];
            var x0 = Math.Clamp(r.X, 0f, screenWidth);
            var y0 = Math.Clamp(r.Y, 0f, screenHeight);
            var x1 = Math.Clamp(r.X + r.Width, 0f, screenWidth);
            var y1 = Math.Clamp(r.Y + r.Height, 0f, screenHeight);
            if (x1 <= x0 || y1 <= y0) continue;
            // The target's rows run bottom up.
            float u0 = x0 / screenWidth, u1 = x1 / screenWidth, v0 = 1f - y0 / screenHeight, v1 = 1f - y1 / screenHeight;
            Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(x0, y0);
            Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(x0, y1);
            Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(x1, y1);
            Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(x1, y0);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.ColorMask(true, true, true, true);
        if (GlDepth.Available) GlDepth.Overwrite(false);
        Rlgl.DisableDepthTest();
        EndShaderMode();
    }

    /// <summary>Compiles the shaders that scale a smaller pass up ahead of their use: compiling takes a software driver a long frame.</summary>
    public void PrepareScalingUp()
    {
        Smoothing();
        ScalingUp();
        DepthCopier();
    }

    // The picture over the bound target's given size.
    private void Copy(Texture2D picture, CopyShader shader, int width, int height)
    {
        Begin(shader);
        var source = new Rectangle(0, 0, Width, -Height);
        DrawTexturePro(picture, source, new Rectangle(0, 0, width, height), Vector2.Zero, 0f, RlColor.White);
        Rlgl.DrawRenderBatchActive();
        EndShaderMode();
    }

    // Binds a copy shader with its texel size and the pass's depth.
    private void Begin(CopyShader shader)
    {
        BeginShaderMode(shader.Shader);
        // Set after the last flush: a flush forgets the extra textures bound for the next draw.
        if (shader.Texel >= 0) SetShaderValue(shader.Shader, shader.Texel, new Vector2(1f / Width, 1f / Height), ShaderUniformDataType.Vec2);
        if (shader.Depth >= 0) SetShaderValueTexture(shader.Shader, shader.Depth, target.Depth);
    }

    /// <summary>A shader of the copies, with where it takes the texel size and the depth texture (-1 where it takes none).</summary>
    private readonly record struct CopyShader(Shader Shader, int Texel, int Depth);

    internal static RenderTexture2D Make(int width, int height, bool withDepth)
    {
        var fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        unsafe
        {
            var color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
            var depth = withDepth ? GlDepth.LoadTexture(width, height) : 0;
            Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            if (withDepth) Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            if (!Rlgl.FramebufferComplete(fbo)) throw new InvalidOperationException("The 3D pass's target could not be made.");
            Rlgl.DisableFramebuffer();
            var made = new RenderTexture2D
            {
                Id = fbo,
                Texture = new Texture2D { Id = color, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
                Depth = new Texture2D { Id = depth, Width = width, Height = height, Mipmaps = 1, Format = (PixelFormat)19 },
            };
            SetTextureFilter(made.Texture, TextureFilter.Bilinear);
            return made;
        }
    }

    // Each compiled the first time it is asked for.
    private CopyShader Smoothing() => smoothing.Shader.Id != 0 ? smoothing : smoothing = Load(SceneShaders.Smoothing(copiesDepth: false), "smoothing");

    private CopyShader SmoothingWithDepth() =>
        smoothingDepth.Shader.Id != 0 ? smoothingDepth : smoothingDepth = Load(SceneShaders.Smoothing(copiesDepth: true), "smoothing");

    private CopyShader ScalingUp() => scalingUp.Shader.Id != 0 ? scalingUp : scalingUp = Load(SceneShaders.Filtering(copiesDepth: false), "scaling");

    private CopyShader Filtered() => filtered.Shader.Id != 0 ? filtered : filtered = Load(SceneShaders.Filtering(copiesDepth: true), "filtered copy");

    private CopyShader DepthCopier() => depthCopy.Shader.Id != 0 ? depthCopy : depthCopy = Load(SceneShaders.DepthCopy, "depth copy");

    private static CopyShader Load(string fragment, string name)
    {
        var shader = LoadShaderFromMemory(null, fragment);
        if (!IsShaderValid(shader)) throw new InvalidOperationException($"The {name} shader did not compile.");
        return new CopyShader(shader, GetShaderLocation(shader, "texel"), GetShaderLocation(shader, "depthTexture"));
    }

    private void Release()
    {
        Release(ref target);
        Release(ref smoothed);
    }

    internal static void Release(ref RenderTexture2D texture)
    {
        if (texture.Id == 0) return;
        Rlgl.UnloadTexture(texture.Texture.Id);
        if (texture.Depth.Id != 0) Rlgl.UnloadTexture(texture.Depth.Id);
        Rlgl.UnloadFramebuffer(texture.Id);
        texture = default;
    }

    public void Dispose()
    {
        Release();
        foreach (var shader in new[] { smoothing, smoothingDepth, filtered, scalingUp, depthCopy })
            if (shader.Shader.Id != 0) UnloadShader(shader.Shader);
        smoothing = smoothingDepth = filtered = scalingUp = depthCopy = default;
    }
}
