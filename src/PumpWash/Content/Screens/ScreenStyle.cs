using System.Numerics;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.UI;

namespace PumpWash.Content.Screens;

/// <summary>
/// The look shared by every screen: the palette, outlined text with a soft drop shadow, dark pills for
/// counters, round icon buttons and big coloured buttons. Sizes are canvas units of a 1080 x 1920 portrait.
/// </summary>
public static class ScreenStyle
{
    public static readonly Vector2 ReferenceResolution = PumpWash.UI.HudLayout.ReferenceResolution;

    public static readonly Color Ink = Color.FromHex("#2B2D42");
    public static readonly Color Pill = new(0.08f, 0.12f, 0.25f, 0.55f);
    public static readonly Color Green = Color.FromHex("#43C95A");
    public static readonly Color Blue = Color.FromHex("#3FA9F5");
    public static readonly Color Yellow = Color.FromHex("#FFD23F");
    public static readonly Color Red = Color.FromHex("#FF5A5F");
    public static readonly Color BarBack = new(0.05f, 0.08f, 0.18f, 0.6f);
    public static readonly Color BarFill = Color.FromHex("#7CE0FF");
    public static readonly Color Dim = new(0.03f, 0.05f, 0.12f, 0.72f);

    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 0f);
    public static readonly Vector2 Top = new(0.5f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 Bottom = new(0.5f, 1f);

    /// <summary>A full-screen panel of a screen, with nothing to click.</summary>
    public static RectTransform Layer(RectTransform parent, string name) => UIFactory.Stretched(parent, name);

    /// <summary>White text with a dark outline and a drop shadow, readable over the board.</summary>
    public static TextLabel Text(RectTransform parent, string name, string text, float fontSize, Vector2 anchor, Vector2 size,
        Vector2 position, TextAlignment alignment = TextAlignment.Center, Color? color = null)
    {
        var label = UIFactory.Text(parent, name, text, fontSize, color ?? Color.White, anchor, size, position, alignment);
        label.OutlineWidth = MathF.Max(3f, fontSize * 0.07f);
        label.OutlineColor = new Color(0.08f, 0.1f, 0.2f, 0.85f);
        var shadow = label.SceneObject.AddComponent<Shadow>();
        shadow.Distance = new Vector2(0f, fontSize * 0.07f);
        shadow.Color = new Color(0f, 0f, 0f, 0.3f);
        return label;
    }

    public static UIImage Icon(RectTransform parent, string name, string sprite, Vector2 anchor, Vector2 size, Vector2 position, Color? color = null)
    {
        var image = UIFactory.Image(parent, name, sprite, color ?? Color.White, anchor, size, position);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A dark rounded pill (behind a counter).</summary>
    public static UIImage PillPanel(RectTransform parent, string name, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var image = UIFactory.Image(parent, name, "panel", Pill, anchor, size, position);
        image.BorderScale = size.Y / 128f;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A coloured rounded button with a drop shadow; what goes on it is added by the caller.</summary>
    public static UIButton Button(RectTransform parent, string name, Color color, Vector2 anchor, Vector2 size, Vector2 position, Action onClick)
    {
        var image = UIFactory.Image(parent, name, "panel", color, anchor, size, position);
        image.BorderScale = MathF.Min(1f, size.Y / 150f);
        var shadow = image.SceneObject.AddComponent<Shadow>();
        shadow.Distance = new Vector2(0f, 10f);
        shadow.Color = new Color(0f, 0f, 0f, 0.3f);
        var button = image.SceneObject.AddComponent<UIButton>();
        button.OnClick = onClick;
        return button;
    }

    /// <summary>A round dark button with a white icon.</summary>
    public static UIButton IconButton(RectTransform parent, string name, string sprite, Vector2 anchor, float size, Vector2 position, Action onClick)
    {
        var back = UIFactory.Image(parent, name, "circle", Pill, anchor, new Vector2(size), position);
        var button = back.SceneObject.AddComponent<UIButton>();
        button.OnClick = onClick;
        Icon(back.RectTransform, "Icon", sprite, Center, new Vector2(size * 0.62f), Vector2.Zero);
        return button;
    }

    /// <summary>
    /// A block of <paramref name="size"/> canvas units at the middle of a screen, which shrinks as a whole when the
    /// canvas is smaller (a large UI size in a small or wide window), so nothing on it leaves the window.
    /// </summary>
    public static RectTransform FittedContent(RectTransform screen, Vector2 size)
    {
        var content = UIFactory.Element(screen, "Content", Center, size, Vector2.Zero);
        content.Pivot = Center;
        screen.SceneObject.AddComponent(new PumpWash.UI.FitToCanvas { target = content, size = size });
        return content;
    }

    /// <summary>A full-screen dim layer that takes every tap, so nothing reaches the board below.</summary>
    public static UIImage Blocker(RectTransform parent, string name, Color color)
    {
        var rect = UIFactory.Stretched(parent, name);
        var image = rect.SceneObject.AddComponent<UIImage>();
        image.Color = color;
        return image;
    }
}
