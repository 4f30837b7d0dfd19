namespace PumpWash.Platform.UI;

/// <summary>A piece of a label's text: plain characters, or an inline sprite (by name) from a sprite tag.</summary>
public readonly record struct TextRun(bool IsSprite, string Value)
{
    public static TextRun Plain(string text) => new(false, text);

    public static TextRun Icon(string spriteName) => new(true, spriteName);

    public override string ToString() => IsSprite ? $"<sprite name=\"{Value}\">" : Value;
}
