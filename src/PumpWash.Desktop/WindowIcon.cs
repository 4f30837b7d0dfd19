using PumpWash.Platform.UI;
using Raylib_cs;
using Image = PumpWash.Platform.Rendering.Image;

namespace PumpWash.Desktop;

/// <summary>Gives the open window the game's painted icon (the task bar and the window switcher show it).</summary>
internal static class WindowIcon
{
    // Large enough for a task bar at twice the scale; the window system scales it down where smaller.
    private const int Size = 128;

    /// <summary>Paints the icon; needs no window, so it can run on a worker while the window opens.</summary>
    public static Image Paint() => GameIcon.Paint(Size);

    public static unsafe void Set(Image icon)
    {
        fixed (byte* pixels = icon.Pixels)
        {
            // The window system copies the pixels, so they need not outlive the call.
            Raylib.SetWindowIcon(new Raylib_cs.Image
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
