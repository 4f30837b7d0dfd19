using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace PumpWash.Desktop;

/// <summary>
/// The texture the 3D pass is drawn into, with a depth texture, and its copy to the window: smoothed at
/// window size, or halved from twice the size. The copy also writes the pass's depth into the window,
/// so the labels drawn afterwards are hidden by what stands in front of them.
/// </summary>
internal sealed class SceneTarget : IDisposable
{
    private RenderTexture2D target;
    private readonly Shader[] smoothing = new Shader[2]; // pixel for pixel, filtered up
    private readonly int[] smoothingTexel = { -1, -1 };
    private readonly int[] smoothingDepth = { -1, -1 };
    private Shader halving;
    private int halvingDepth = -1;

    public int Width => target.Texture.Width;
    public int Height => target.Texture.Height;

    /// <summary>Binds a target of the given size (made anew when the size changed).</summary>
    public void Begin(int width, int height)
    {
        if (target.Id == 0 || target.Texture.Width != width || target.Texture.Height != height)
        {
            Release();
            target = Make(width, height);
        }
        BeginTextureMode(target);
    }

    public void End() => EndTextureMode();

    /// <summary>Copies the picture and its depth over the whole window; <paramref name="smooth"/> smooths its edges (and scales a smaller one up), otherwise it is halved.</summary>
    public void Present(bool smooth)
    {
        // The window's depth starts at the far plane, so every copied depth is written.
        ClearBackground(RlColor.Black);
        Rlgl.DrawRenderBatchActive();
        // Every pixel is replaced: blending would only read each one back first.
        Rlgl.DisableColorBlend();
        Rlgl.EnableDepthTest();
        var screenWidth = GetScreenWidth();
        var screenHeight = GetScreenHeight();
        var variant = Width < screenWidth || Height < screenHeight ? 1 : 0;
        var shader = smooth ? Smoothing(variant) : Halving();
        BeginShaderMode(shader);
        // Set after the last flush: a flush forgets the extra textures bound for the next draw.
        if (smooth)
        {
            SetShaderValue(shader, smoothingTexel[variant], new Vector2(1f / Width, 1f / Height), ShaderUniformDataType.Vec2);
            SetShaderValueTexture(shader, smoothingDepth[variant], target.Depth);
        }
        else
        {
            SetShaderValueTexture(shader, halvingDepth, target.Depth);
        }
        var source = new Rectangle(0, 0, Width, -Height);
        var screen = new Rectangle(0, 0, screenWidth, screenHeight);
        DrawTexturePro(target.Texture, source, screen, Vector2.Zero, 0f, RlColor.White);
        Rlgl.DrawRenderBatchActive();
        EndShaderMode();
        Rlgl.DisableDepthTest();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Compiles the copy that scales a smaller pass up ahead of its use: compiling takes a software driver a long frame.</summary>
    public void PrepareUpscaling() => Smoothing(1);

    private static RenderTexture2D Make(int width, int height)
    {
        var fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        unsafe
        {
            var color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
            var depth = Rlgl.LoadTextureDepth(width, height, false);
            Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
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

    private Shader Smoothing(int variant)
    {
        if (smoothing[variant].Id != 0) return smoothing[variant];
        var shader = Load(SceneShaders.Smoothing(variant == 1), "smoothing");
        smoothing[variant] = shader;
        smoothingTexel[variant] = GetShaderLocation(shader, "texel");
        smoothingDepth[variant] = GetShaderLocation(shader, "depthTexture");
        return shader;
    }

    private Shader Halving()
    {
        if (halving.Id != 0) return halving;
        halving = Load(SceneShaders.Halving, "halving");
        halvingDepth = GetShaderLocation(halving, "depthTexture");
        return halving;
    }

    private static Shader Load(string fragment, string name)
    {
        var shader = LoadShaderFromMemory(null, fragment);
        if (!IsShaderValid(shader)) throw new InvalidOperationException($"The {name} shader did not compile.");
        return shader;
    }

    private void Release()
    {
        if (target.Id == 0) return;
        Rlgl.UnloadTexture(target.Texture.Id);
        Rlgl.UnloadTexture(target.Depth.Id);
        Rlgl.UnloadFramebuffer(target.Id);
        target = default;
    }

    public void Dispose()
    {
        Release();
        for (var i = 0; i < smoothing.Length; i++)
        {
            if (smoothing[i].Id != 0) UnloadShader(smoothing[i]);
            smoothing[i] = default;
        }
        if (halving.Id != 0) UnloadShader(halving);
        halving = default;
    }
}
