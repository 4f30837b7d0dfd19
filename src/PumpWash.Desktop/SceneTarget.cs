using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace PumpWash.Desktop;

/// <summary>
/// The texture the 3D pass is drawn into, with a depth texture, and its copy to the window: smoothed at
/// window size, halved from twice the size, or smoothed at its own smaller size and then scaled up (the
/// smoothing reads five texels a pixel, too dear for every pixel of a large window). The copy also
/// writes the pass's depth into the window, so the labels drawn afterwards are hidden by what stands
/// in front of them.
/// </summary>
internal sealed class SceneTarget : IDisposable
{
    private RenderTexture2D target;
    private RenderTexture2D smoothed; // a smaller pass, smoothed before it is scaled up
    private Shader smoothing;        // pixel for pixel into the window, with the depth
    private Shader smoothingAlone;   // into the smaller texture scaled up afterwards, which keeps no depth
    private Shader filtered;
    private int smoothingTexel = -1;
    private int smoothingDepth = -1;
    private int smoothingAloneTexel = -1;
    private int filteredDepth = -1;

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

    /// <summary>Copies the picture and its depth over the whole window; <paramref name="smooth"/> smooths its edges (scaling a smaller one up), otherwise it is halved.</summary>
    public void Present(bool smooth)
    {
        var screenWidth = GetScreenWidth();
        var screenHeight = GetScreenHeight();
        var picture = target.Texture;
        // Every pixel is replaced: blending would only read each one back first.
        Rlgl.DisableColorBlend();
        var scaledUp = smooth && (Width < screenWidth || Height < screenHeight);
        if (scaledUp)
        {
            if (smoothed.Id == 0) smoothed = Make(Width, Height, withDepth: false);
            BeginTextureMode(smoothed);
            Copy(target.Texture, SmoothingAlone(), Width, Height);
            EndTextureMode();
            picture = smoothed.Texture;
        }
        // Every pixel's colour and depth are written over the window's; without that the window is
        // cleared to the far plane first, so every copied depth passes.
        var overwrite = GlDepth.Available;
        if (!overwrite) ClearBackground(RlColor.Black);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        if (overwrite) GlDepth.Overwrite(true);
        var pixelForPixel = smooth && !scaledUp;
        Copy(picture, pixelForPixel ? Smoothing() : Filtered(), screenWidth, screenHeight);
        if (overwrite) GlDepth.Overwrite(false);
        Rlgl.DisableDepthTest();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Compiles the shaders that scale a smaller pass up ahead of their use: compiling takes a software driver a long frame.</summary>
    public void PrepareScalingUp()
    {
        SmoothingAlone();
        Filtered();
    }

    // Every copy into the window takes the pass's depth along.
    private void Copy(Texture2D picture, Shader shader, int width, int height)
    {
        BeginShaderMode(shader);
        // Set after the last flush: a flush forgets the extra textures bound for the next draw.
        var texel = new Vector2(1f / Width, 1f / Height);
        if (shader.Id == smoothingAlone.Id)
        {
            SetShaderValue(shader, smoothingAloneTexel, texel, ShaderUniformDataType.Vec2);
        }
        else if (shader.Id == smoothing.Id)
        {
            SetShaderValue(shader, smoothingTexel, texel, ShaderUniformDataType.Vec2);
            SetShaderValueTexture(shader, smoothingDepth, target.Depth);
        }
        else
        {
            SetShaderValueTexture(shader, filteredDepth, target.Depth);
        }
        var source = new Rectangle(0, 0, Width, -Height);
        DrawTexturePro(picture, source, new Rectangle(0, 0, width, height), Vector2.Zero, 0f, RlColor.White);
        Rlgl.DrawRenderBatchActive();
        EndShaderMode();
    }

    private static RenderTexture2D Make(int width, int height, bool withDepth)
    {
        var fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        unsafe
        {
            var color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
            var depth = withDepth ? Rlgl.LoadTextureDepth(width, height, false) : 0;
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

    private Shader Smoothing()
    {
        if (smoothing.Id != 0) return smoothing;
        smoothing = Load(SceneShaders.Smoothing(copiesDepth: true), "smoothing");
        smoothingTexel = GetShaderLocation(smoothing, "texel");
        smoothingDepth = GetShaderLocation(smoothing, "depthTexture");
        return smoothing;
    }

    private Shader SmoothingAlone()
    {
        if (smoothingAlone.Id != 0) return smoothingAlone;
        smoothingAlone = Load(SceneShaders.Smoothing(copiesDepth: false), "smoothing");
        smoothingAloneTexel = GetShaderLocation(smoothingAlone, "texel");
        return smoothingAlone;
    }

    private Shader Filtered()
    {
        if (filtered.Id != 0) return filtered;
        filtered = Load(SceneShaders.Halving, "filtered copy");
        filteredDepth = GetShaderLocation(filtered, "depthTexture");
        return filtered;
    }

    private static Shader Load(string fragment, string name)
    {
        var shader = LoadShaderFromMemory(null, fragment);
        if (!IsShaderValid(shader)) throw new InvalidOperationException($"The {name} shader did not compile.");
        return shader;
    }

    private void Release()
    {
        Release(ref target);
        Release(ref smoothed);
    }

    private static void Release(ref RenderTexture2D texture)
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
        if (smoothing.Id != 0) UnloadShader(smoothing);
        if (smoothingAlone.Id != 0) UnloadShader(smoothingAlone);
        if (filtered.Id != 0) UnloadShader(filtered);
        smoothing = smoothingAlone = filtered = default;
    }
}
