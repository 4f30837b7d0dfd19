using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scenes;

namespace PumpWash.Platform.UI;

/// <summary>A sprite stretched over the element's rectangle, nine-sliced when the sprite has borders.</summary>
public sealed class UIImage : UIGraphic
{
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    /// <summary>Sets the sprite by its name in the built-in set (null or an unknown name clears it).</summary>
    public string? SpriteName
    {
        get => Sprite?.Name;
        set => Sprite = value == null ? null : Sprites.Builtin.Find(value);
    }

    /// <summary>How much of the image shows, from the left edge: 0..1. A sliced image shrinks to that width instead, keeping its ends.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = MathEx.Clamp01(value);
    }

    /// <summary>Fits the sprite inside the rectangle keeping its proportions (never sliced).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Canvas units per sprite pixel of the slice borders.</summary>
    public float BorderScale { get; set; } = 1f;

    public bool IsSliced => !PreserveAspect && Sprite != null && !Sprite.Border.IsZero;
}
