using PumpWash.Platform.Rendering;

namespace PumpWash.Platform.UI;

/// <summary>
/// A line (or lines, split at '\n') of text in a UI element's rectangle, with inline sprites from
/// <c>&lt;sprite name="..."&gt;</c> tags. Sizes are canvas units. Text takes no clicks unless asked to.
/// </summary>
public sealed class TextLabel : UIGraphic, ITextLabel
{
    private readonly LabelText content = new();

    public TextLabel()
    {
        RaycastTarget = false;
    }

    public string Text
    {
        get => content.Text;
        set => content.Text = value;
    }

    public void SetText(ReadOnlySpan<char> chars) => content.Set(chars);

    public bool HasText => !content.Current.IsEmpty;

    public IReadOnlyList<TextRun> Runs => content.Runs;

    /// <summary>Height of a line's letters in canvas units.</summary>
    public float FontSize { get; set; } = 48f;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Width of the outline around the letters in canvas units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Shrinks the text to fit the rectangle's width and height when it would overflow.</summary>
    public bool ShrinkToFit { get; set; } = true;

    /// <summary>Distance between the baselines of two lines, in multiples of the font size.</summary>
    public float LineSpacing { get; set; } = 1.15f;

    /// <summary>Where the sprite tags find their sprites.</summary>
    public SpriteSet SpriteSet { get; set; } = Sprites.Builtin;
}
