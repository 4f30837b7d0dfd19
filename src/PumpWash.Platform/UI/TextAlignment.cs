namespace PumpWash.Platform.UI;

/// <summary>Where the text block sits inside its rectangle.</summary>
public enum TextAlignment
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
}
