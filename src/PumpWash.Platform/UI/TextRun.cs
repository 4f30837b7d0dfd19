namespace PumpWash.Platform.UI;

/// <summary>
/// A piece of a label's text: plain characters, or an inline sprite (by name) from a sprite tag. The
/// characters are a slice of the label's own text, so splitting a label makes no new strings.
/// </summary>
public readonly struct TextRun : IEquatable<TextRun>
{
    public TextRun(bool isSprite, ReadOnlyMemory<char> chars)
    {
        IsSprite = isSprite;
        Chars = chars;
    }

    public bool IsSprite { get; }

    /// <summary>The run's characters, or the sprite's name.</summary>
    public ReadOnlyMemory<char> Chars { get; }

    /// <summary>The characters as a string (the label's own string when the run is all of it).</summary>
    public string Value => Chars.ToString();

    public static TextRun Plain(string text) => new(false, text.AsMemory());

    public static TextRun Plain(ReadOnlyMemory<char> text) => new(false, text);

    public static TextRun Icon(string spriteName) => new(true, spriteName.AsMemory());

    public bool Equals(TextRun other) => IsSprite == other.IsSprite && Chars.Span.SequenceEqual(other.Chars.Span);

    public override bool Equals(object? obj) => obj is TextRun other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(IsSprite, string.GetHashCode(Chars.Span));

    public static bool operator ==(TextRun a, TextRun b) => a.Equals(b);

    public static bool operator !=(TextRun a, TextRun b) => !a.Equals(b);

    public override string ToString() => IsSprite ? $"<sprite name=\"{Value}\">" : Value;
}
