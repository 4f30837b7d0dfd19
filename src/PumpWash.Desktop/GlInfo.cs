using System.Runtime.InteropServices;

namespace PumpWash.Desktop;

/// <summary>Asks the OpenGL driver what Raylib does not tell: how many samples the window's frame buffer has.</summary>
internal static unsafe class GlInfo
{
    private const int GlSamples = 0x80A9;
    private const int GlRenderer = 0x1F01;

    /// <summary>Samples per pixel of the bound frame buffer, or null when the driver cannot be asked.</summary>
    public static int? FrameBufferSamples()
    {
        if (Export("glGetIntegerv") is not nint address) return null;
        var getIntegerv = (delegate* unmanaged<int, int*, void>)address;
        var samples = -1;
        getIntegerv(GlSamples, &samples);
        return samples >= 0 ? samples : null;
    }

    /// <summary>The driver's name for its renderer ("llvmpipe ..." for Mesa's software one), or "".</summary>
    public static string Renderer()
    {
        if (Export("glGetString") is not nint address) return "";
        var getString = (delegate* unmanaged<int, byte*>)address;
        var text = getString(GlRenderer);
        return text == null ? "" : Marshal.PtrToStringUTF8((nint)text) ?? "";
    }

    /// <summary>Whether the renderer is a software rasteriser, whose windows do not resolve multisampling.</summary>
    public static bool IsSoftwareRenderer()
    {
        var name = Renderer();
        return name.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || name.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || name.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase);
    }

    private static nint? Export(string function)
    {
        var name = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(name, out var library)) return null;
        return NativeLibrary.TryGetExport(library, function, out var address) ? address : null;
    }
}
