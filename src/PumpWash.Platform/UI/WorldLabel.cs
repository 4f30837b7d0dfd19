using System.Numerics;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scenes;

namespace PumpWash.Platform.UI;

/// <summary>
/// Text shown at an object in the world (a button's value, a price, a multiplier): drawn over the scene
/// at the projection of the object's position through the main camera, always facing the camera, and
/// sized by its distance. It scales with the object (a label on a button that pops in pops in with it).
/// A label standing in the world is hidden by what stands in front of it; a floating text is drawn over
/// the world and its labels. Both lie below the HUD, popups, cards and menus.
/// </summary>
public sealed class WorldLabel : Component, ITextLabel
{
    private readonly LabelText content = new();
    private UISystem? system;

    public string Text
    {
        get => content.Text;
        set => content.Text = value;
    }

    public void SetText(ReadOnlySpan<char> chars) => content.Set(chars);

    public bool HasText => !content.Current.IsEmpty;

    public IReadOnlyList<TextRun> Runs => content.Runs;

    public Color Color { get; set; } = Color.White;

    /// <summary>Letter height in world units, or in screen pixels when <see cref="FixedPixelSize"/> is set.</summary>
    public float FontSize { get; set; } = 0.3f;

    /// <summary>Keeps the text the same size on the screen whatever its distance.</summary>
    public bool FixedPixelSize { get; set; }

    /// <summary>Outline width in the same units as <see cref="FontSize"/>; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>World offset from the object's position to the text's centre.</summary>
    public Vector3 Offset { get; set; }

    public SpriteSet SpriteSet { get; set; } = Sprites.Builtin;

    /// <summary><see cref="UILayer.WorldLabels"/> (the default) or <see cref="UILayer.FloatingTexts"/>.</summary>
    public UILayer Layer { get; set; } = UILayer.WorldLabels;

    /// <summary>Where the text's centre is in the world.</summary>
    public Vector3 WorldPosition => Transform.Position + Offset;

    protected internal override void OnEnabled()
    {
        system = UISystem.Of(Scene);
        system.Register(this);
    }

    protected internal override void OnDisabled()
    {
        system?.Unregister(this);
    }

    /// <summary>
    /// The label's centre on the screen and its letter height in pixels, through <paramref name="camera"/>;
    /// false when it is behind the camera.
    /// </summary>
    public bool Project(Camera camera, out Vector2 screenPoint, out float pixelSize)
    {
        var position = WorldPosition;
        var p = camera.WorldToScreenPoint(position);
        screenPoint = new Vector2(p.X, p.Y);
        pixelSize = 0f;
        if (p.Z <= camera.NearClip) return false;
        var objectScale = MathF.Abs(Transform.LossyScale.Y);
        if (FixedPixelSize)
        {
            pixelSize = FontSize * objectScale;
            return true;
        }
        var top = camera.WorldToScreenPoint(position + camera.Transform.Up * (FontSize * objectScale));
        pixelSize = Vector2.Distance(new Vector2(top.X, top.Y), screenPoint);
        return true;
    }
}
