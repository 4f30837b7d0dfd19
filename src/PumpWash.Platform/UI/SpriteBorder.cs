namespace PumpWash.Platform.UI;

/// <summary>Nine-slice insets of a sprite in pixels: the corners keep their size, the edges and the middle stretch.</summary>
public readonly record struct SpriteBorder(int Left, int Top, int Right, int Bottom)
{
    public static SpriteBorder All(int inset) => new(inset, inset, inset, inset);

    public bool IsZero => Left == 0 && Top == 0 && Right == 0 && Bottom == 0;
}
