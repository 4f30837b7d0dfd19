namespace PumpWash.Settings;

/// <summary>A rectangle of the desktop in screen pixels (a monitor), the origin at its top left.</summary>
public readonly record struct ScreenArea(int X, int Y, int Width, int Height)
{
    public bool Contains(int x, int y) => x >= X && y >= Y && x < X + Width && y < Y + Height;
}
