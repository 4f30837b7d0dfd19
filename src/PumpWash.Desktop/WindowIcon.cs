using PumpWash.Platform.UI;
using Raylib_cs;

namespace PumpWash.Desktop;

/// <summary>Gives the open window the game's painted icon (the task bar and the window switcher show it).</summary>
internal static class WindowIcon
{
    // Large enough for a task bar at twice the scale; the window system scales it down where smaller.
    private const int Size = 128;

    public static unsafe void Set()
    {
        var icon = GameIcon.Paint(Size);
        fixed (byte* pixels = icon.Pixels)
        {
            // The window system copies the pixels, so they need not outlive the call.
            Raylib.SetWindowIcon(new Image
            {
                Data = pixels,
                Width = icon.Width,
                Height = icon.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            });
        }
    }
}
