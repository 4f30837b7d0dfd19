using System.Runtime.InteropServices;

namespace PumpWash.Desktop;

/// <summary>Asks the OpenGL driver what Raylib does not tell, through the system's GL library.</summary>
internal static unsafe class GlInfo
{
    private const int GlRenderer = 0x1F01;

    /// <summary>The driver's name for its renderer ("llvmpipe ..." for Mesa's software one), or "".</summary>
    public static string Renderer()
    {
        if (Export("glGetString") is not nint address) return "";
        var getString = (delegate* unmanaged<int, byte*>)address;
        var text = getString(GlRenderer);
        return text == null ? "" : Marshal.PtrToStringUTF8((nint)text) ?? "";
    }

    private static bool? software;

    /// <summary>Whether the renderer is a software rasteriser, which pays for every pixel on the CPU (asked once).</summary>
    public static bool IsSoftwareRenderer() => software ??= AskSoftwareRenderer();

    /// <summary>
    /// How textures are sampled between their levels: a software driver pays for every texel read, so it
    /// reads one level (bilinear, the nearer level) instead of blending two (trilinear).
    /// </summary>
    public static Raylib_cs.TextureFilter MipmappedFilter =>
        IsSoftwareRenderer() ? Raylib_cs.TextureFilter.Bilinear : Raylib_cs.TextureFilter.Trilinear;

    private static bool AskSoftwareRenderer()
    {
        var name = Renderer();
        return name.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || name.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || name.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>The address of a function the GL library exports itself (the OpenGL 1.1 ones), or null.</summary>
    public static nint? Export(string function)
    {
        var name = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(name, out var library)) return null;
        return NativeLibrary.TryGetExport(library, function, out var address) ? address : null;
    }
}
