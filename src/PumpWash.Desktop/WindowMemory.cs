using System.Numerics;
using PumpWash.Settings;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace PumpWash.Desktop;

/// <summary>
/// Remembers the window's size and position in the settings file: put back after the window opens (unless
/// the command line chose a size or full screen), written when the window loses focus and when it closes.
/// </summary>
public sealed class WindowMemory
{
    private readonly SettingsStore store;

    public WindowMemory(SettingsStore store) => this.store = store;

    /// <summary>Puts the window where it was last time, fitted to the monitors there are now.</summary>
    public void Restore(DesktopOptions options)
    {
        if (options.WindowGiven || options.Fullscreen) return;
        var placement = WindowPlacement.FromSettings(store.Current, Monitors());
        if (placement is not { } p) return;
        if (p is { Width: { } width, Height: { } height }) SetWindowSize(width, height);
        if (p is { X: { } x, Y: { } y }) SetWindowPosition(x, y);
        if (p.Maximized) MaximizeWindow();
        if (p.Fullscreen) ToggleBorderlessWindowed();
    }

    /// <summary>Writes where the window is now; a minimised window's place says nothing and is not written.</summary>
    public void Remember()
    {
        if (!IsWindowReady() || IsWindowMinimized()) return;
        Vector2 position = GetWindowPosition();
        var placement = new WindowPlacement((int)position.X, (int)position.Y, GetScreenWidth(), GetScreenHeight(),
            IsWindowMaximized(), IsWindowState(ConfigFlags.BorderlessWindowMode) || IsWindowFullscreen());
        store.Update(placement.WriteTo(store.Current));
    }

    private static ScreenArea[] Monitors()
    {
        var count = GetMonitorCount();
        var monitors = new ScreenArea[Math.Max(0, count)];
        for (var i = 0; i < monitors.Length; i++)
        {
            Vector2 at = GetMonitorPosition(i);
            monitors[i] = new ScreenArea((int)at.X, (int)at.Y, GetMonitorWidth(i), GetMonitorHeight(i));
        }
        return monitors;
    }
}
