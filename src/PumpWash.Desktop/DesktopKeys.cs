using PumpWash.Platform.Input;
using PumpWash.Platform.Services;
using KeyboardKey = Raylib_cs.KeyboardKey;
using static Raylib_cs.Raylib;

namespace PumpWash.Desktop;

/// <summary>
/// The keyboard as the window sees it. The window's own keys act here: F3 the frame overlay, F11 full
/// screen, F12 a screenshot into the data directory. Every other key the game knows is named as a
/// <see cref="Key"/> and handed on; what it means is the game's business.
/// </summary>
public sealed class DesktopKeys
{
    private readonly string dataDirectory;

    public DesktopKeys(string dataDirectory) => this.dataDirectory = dataDirectory;

    /// <summary>A screenshot path asked for by F12, for the window to write after it has drawn the frame.</summary>
    public string? PendingScreenshot { get; set; }

    /// <summary>F3 switches the frame overlay.</summary>
    public bool OverlayVisible { get; private set; }

    /// <summary>Acts on a window key's press; false for every other key.</summary>
    public bool HandleWindowKey(KeyboardKey key)
    {
        switch (key)
        {
            case KeyboardKey.F3: OverlayVisible = !OverlayVisible; return true;
            case KeyboardKey.F11: ToggleBorderlessWindowed(); return true;
            case KeyboardKey.F12: PendingScreenshot = NextScreenshotPath(); return true;
            default: return false;
        }
    }

    /// <summary>The game's name for a keyboard key, or <see cref="Key.None"/> for keys the game does not use.</summary>
    public static Key Translate(KeyboardKey key) => key switch
    {
        KeyboardKey.Escape => Key.Escape,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
        KeyboardKey.Space => Key.Space,
        KeyboardKey.Up => Key.Up,
        KeyboardKey.Down => Key.Down,
        KeyboardKey.Left => Key.Left,
        KeyboardKey.Right => Key.Right,
        KeyboardKey.W => Key.W,
        KeyboardKey.A => Key.A,
        KeyboardKey.S => Key.S,
        KeyboardKey.D => Key.D,
        KeyboardKey.B => Key.B,
        KeyboardKey.M => Key.M,
        _ => Key.None,
    };

    private string NextScreenshotPath()
    {
        for (var i = 1; ; i++)
        {
            var path = Path.Combine(dataDirectory, $"screenshot-{i:D3}.png");
            if (!File.Exists(path)) return path;
            if (i > 9999)
            {
                Log.Info("Too many screenshots in the data directory!");
                return path;
            }
        }
    }
}
