namespace PumpWash.Desktop;

/// <summary>
/// The depth comparison, which raylib leaves at less-or-equal and does not let us change: the copy of
/// the 3D pass writes every pixel's colour and depth whatever was there, so the window needs no clearing
/// first, a whole pass over its pixels on a software driver.
/// </summary>
internal static unsafe class GlDepth
{
    private const uint Always = 0x0207, LessOrEqual = 0x0203;

    private static readonly delegate* unmanaged<uint, void> DepthFunc;

    static GlDepth()
    {
        if (GlInfo.Export("glDepthFunc") is nint depthFunc) DepthFunc = (delegate* unmanaged<uint, void>)depthFunc;
    }

    /// <summary>Whether <see cref="Overwrite"/> can be used.</summary>
    public static bool Available => DepthFunc != null;

    /// <summary>Every drawn pixel replaces the depth there (on), or only a nearer one does (off, raylib's own).</summary>
    public static void Overwrite(bool on) => DepthFunc(on ? Always : LessOrEqual);
}
