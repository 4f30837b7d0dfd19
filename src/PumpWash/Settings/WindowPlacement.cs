namespace PumpWash.Settings;

/// <summary>
/// Where the window goes and how big it is: read from the settings and fitted to the monitors there are
/// now (a monitor may have been unplugged, or the saved values edited), and written back when the
/// window closes or loses focus. A null position or size is left to the system.
/// </summary>
public readonly record struct WindowPlacement(int? X, int? Y, int? Width, int? Height, bool Maximized, bool Fullscreen)
{
    /// <summary>
    /// The remembered placement fitted to <paramref name="monitors"/>, or null when nothing was remembered.
    /// The window keeps to the monitor its top left corner was on (else the first monitor), no bigger than
    /// that monitor and wholly on it.
    /// </summary>
    public static WindowPlacement? FromSettings(GameSettings settings, IReadOnlyList<ScreenArea> monitors)
    {
        var s = settings.Clamped();
        var hasSize = s.windowWidth.HasValue && s.windowHeight.HasValue;
        if (!hasSize && !s.windowMaximized && !s.fullscreen) return null;
        int? width = hasSize ? s.windowWidth : null;
        int? height = hasSize ? s.windowHeight : null;
        // A position is only of use with a size to place.
        int? x = hasSize && s.windowX.HasValue && s.windowY.HasValue ? s.windowX : null;
        int? y = x.HasValue ? s.windowY : null;

        ScreenArea? monitor = null;
        for (var i = 0; i < monitors.Count && x.HasValue; i++)
            if (monitors[i].Contains(x.Value, y!.Value)) { monitor = monitors[i]; break; }
        if (monitor == null && monitors.Count > 0) monitor = monitors[0];
        if (hasSize && monitor is { Width: > 0, Height: > 0 } m)
        {
            width = Math.Min(width!.Value, Math.Max(GameSettings.MinWindowSide, m.Width));
            height = Math.Min(height!.Value, Math.Max(GameSettings.MinWindowSide, m.Height));
            if (x.HasValue)
            {
                x = Math.Clamp(x.Value, m.X, Math.Max(m.X, m.X + m.Width - width.Value));
                y = Math.Clamp(y!.Value, m.Y, Math.Max(m.Y, m.Y + m.Height - height.Value));
            }
        }
        return new WindowPlacement(x, y, width, height, s.windowMaximized, s.fullscreen);
    }

    /// <summary>
    /// The settings with this placement remembered. A maximised or full-screen window keeps the windowed
    /// size and position from before, so leaving that state later gives the old window back.
    /// </summary>
    public GameSettings WriteTo(GameSettings settings)
    {
        var s = settings with { windowMaximized = Maximized, fullscreen = Fullscreen };
        if (Maximized || Fullscreen) return s.Clamped();
        return (s with { windowX = X, windowY = Y, windowWidth = Width, windowHeight = Height }).Clamped();
    }
}
