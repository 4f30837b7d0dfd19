using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scenes;

namespace PumpWash.Platform.UI;

/// <summary>Something drawn in a UI element's rectangle: a tint and whether it takes clicks.</summary>
public abstract class UIGraphic : Component
{
    private RectTransform? rectTransform;

    public Color Color { get; set; } = Color.White;

    /// <summary>Takes clicks: a finger that goes down on it counts as over the UI.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform =>
        rectTransform is { IsAlive: true } ? rectTransform : rectTransform = GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>The colour's alpha, for fades.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }
}
