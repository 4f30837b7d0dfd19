namespace PumpWash.Desktop;

/// <summary>
/// The OpenGL calls raylib does not offer: writing a rectangle of a texture's smaller level, and ending
/// a texture's chain of levels early. They are exported by the system's GL library itself, so they act on the context the window made current.
/// </summary>
internal static unsafe class GlTextureLevels
{
    private const uint Texture2D = 0x0DE1, Rgba = 0x1908, UnsignedByte = 0x1401, TextureMaxLevel = 0x813D;

    private static readonly delegate* unmanaged<uint, uint, void> BindTexture;
    private static readonly delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> TexSubImage2D;
    private static readonly delegate* unmanaged<uint, uint, int, void> TexParameteri;

    static GlTextureLevels()
    {
        if (GlInfo.Export("glTexParameteri") is nint parameter) TexParameteri = (delegate* unmanaged<uint, uint, int, void>)parameter;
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

    /// <summary>
    /// Makes <paramref name="maxLevel"/> a texture's last level, so a chain loaded shorter than down to 1x1
    /// is complete for filtering that reads the smaller levels.
    /// </summary>
    public static void LimitLevels(uint texture, int maxLevel)
    {
        if (TexParameteri == null || BindTexture == null) return;
        BindTexture(Texture2D, texture);
        TexParameteri(Texture2D, TextureMaxLevel, maxLevel);
        BindTexture(Texture2D, 0);
    }
}
