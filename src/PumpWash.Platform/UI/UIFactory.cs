using System.Numerics;
using PumpWash.Platform.Rendering;

namespace PumpWash.Platform.UI;

/// <summary>
/// Builders for the usual elements, for templates that lay out screens in code. Each element is anchored
/// (with its pivot) at one point of its parent, 0..1 from the top left, and offset from it by a position in
/// canvas units (y down).
/// </summary>
public static class UIFactory
{
    public static RectTransform Element(RectTransform parent, string name, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var rect = parent.CreateChild(name);
        rect.SetAnchor(anchor, size, position);
        return rect;
    }

    /// <summary>An element stretched over its parent, with insets.</summary>
    public static RectTransform Stretched(RectTransform parent, string name, float inset = 0f)
    {
        var rect = parent.CreateChild(name);
        rect.SetStretch(inset, inset, inset, inset);
        return rect;
    }

    public static UIImage Image(RectTransform parent, string name, string? sprite, Color color, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var image = Element(parent, name, anchor, size, position).SceneObject.AddComponent<UIImage>();
        image.SpriteName = sprite;
        image.Color = color;
        return image;
    }

    public static TextLabel Text(RectTransform parent, string name, string text, float fontSize, Color color,
        Vector2 anchor, Vector2 size, Vector2 position, TextAlignment alignment = TextAlignment.Center)
    {
        var label = Element(parent, name, anchor, size, position).SceneObject.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>A panel-sprite button with a centred label stretched over it.</summary>
    public static UIButton Button(RectTransform parent, string name, string text, Color color, Vector2 anchor, Vector2 size,
        Vector2 position, out TextLabel label)
    {
        var image = Image(parent, name, "panel", color, anchor, size, position);
        var button = image.SceneObject.AddComponent<UIButton>();
        var textRect = Stretched(image.RectTransform, "Text", 12f);
        label = textRect.SceneObject.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size.Y * 0.42f;
        label.Color = Color.White;
        label.OutlineWidth = size.Y * 0.035f;
        label.OutlineColor = new Color(0f, 0f, 0f, 0.45f);
        return button;
    }

    /// <summary>A rounded bar with a fill image inset by <paramref name="inset"/>.</summary>
    public static Slider Slider(RectTransform parent, string name, Vector2 anchor, Vector2 size, Vector2 position,
        Color background, Color fill, float inset = 6f)
    {
        var back = Image(parent, name, "bar", background, anchor, size, position);
        back.RaycastTarget = false;
        var fillRect = Stretched(back.RectTransform, "Fill", inset);
        var fillImage = fillRect.SceneObject.AddComponent<UIImage>();
        fillImage.SpriteName = "bar";
        fillImage.Color = fill;
        fillImage.RaycastTarget = false;
        var slider = back.SceneObject.AddComponent<Slider>();
        slider.FillImage = fillImage;
        return slider;
    }
}
