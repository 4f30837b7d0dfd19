namespace PumpWash.Desktop;

/// <summary>
/// The depth comparison, which raylib leaves at less-or-equal and does not let us change: the copy of
/// the 3D pass writes every pixel's colour and depth whatever was there, so the window needs no clearing
/// first, a whole pass over its pixels on a software driver.
/// </summary>
internal static unsafe class GlDepth
{
    private const uint Always = 0x0207, LessOrEqual = 0x0203;

    private const uint Texture2D = 0x0DE1, DepthComponent = 0x1902, DepthComponent32F = 0x8CAC, Float = 0x1406;

    private static readonly delegate* unmanaged<uint, void> DepthFunc;
    private static readonly delegate* unmanaged<uint, uint, void> BindTexture;
    private static readonly delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> TexImage2D;

    static GlDepth()
    {
        if (GlInfo.Export("glDepthFunc") is nint depthFunc) DepthFunc = (delegate* unmanaged<uint, void>)depthFunc;
        if (GlInfo.Export("glBindTexture") is nint bind && GlInfo.Export("glTexImage2D") is nint image)
        {
            BindTexture = (delegate* unmanaged<uint, uint, void>)bind;
            TexImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)image;
        }
    }

    /// <summary>
    /// A depth texture that keeps every depth as the float it was drawn with, so a copy of it tests
    /// exactly as the drawing did; raylib's own keeps 24 bits. Raylib's where the driver cannot.
    /// </summary>
    public static uint LoadTexture(int width, int height)
    {
        var id = Raylib_cs.Rlgl.LoadTextureDepth(width, height, false);
        if (TexImage2D == null || id == 0) return id;
        BindTexture(Texture2D, id);
        TexImage2D(Texture2D, 0, (int)DepthComponent32F, width, height, 0, DepthComponent, Float, null);
        BindTexture(Texture2D, 0);
        return id;
    }

    /// <summary>Whether <see cref="Overwrite"/> can be used.</summary>
    public static bool Available => DepthFunc != null;

    /// <summary>Every drawn pixel replaces the depth there (on), or only a nearer one does (off, raylib's own).</summary>
    public static void Overwrite(bool on) => DepthFunc(on ? Always : LessOrEqual);
}
