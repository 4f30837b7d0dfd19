namespace PumpWash.Desktop;

/// <summary>
/// The two OpenGL 1.1 calls raylib does not offer: writing a rectangle of a texture's smaller level. They
/// are exported by the system's GL library itself, so they act on the context the window made current.
/// </summary>
internal static unsafe class GlTextureLevels
{
    private const uint Texture2D = 0x0DE1, Rgba = 0x1908, UnsignedByte = 0x1401;

    private static readonly delegate* unmanaged<uint, uint, void> BindTexture;
    private static readonly delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> TexSubImage2D;

    static GlTextureLevels()
    {
        if (GlInfo.Export("glBindTexture") is not nint bind || GlInfo.Export("glTexSubImage2D") is not nint sub) return;
        BindTexture = (delegate* unmanaged<uint, uint, void>)bind;
        TexSubImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)sub;
    }

    /// <summary>Whether levels can be written one rectangle at a time; otherwise they are rebuilt whole.</summary>
    public static bool Available => TexSubImage2D != null;

    /// <summary>Writes tightly packed RGBA rows into a rectangle of one level of a texture.</summary>
    public static void Write(uint texture, int level, int x, int y, int width, int height, byte* pixels)
    {
        BindTexture(Texture2D, texture);
        TexSubImage2D(Texture2D, level, x, y, width, height, Rgba, UnsignedByte, pixels);
        BindTexture(Texture2D, 0);
    }
}
