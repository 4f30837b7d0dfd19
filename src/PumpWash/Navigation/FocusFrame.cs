using System.Numerics;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.UI;

namespace PumpWash.Navigation;

/// <summary>
/// Draws the focus cursor: four rounded bars framing the place it stands on, over everything, in the
/// game's yellow with a dark edge so they read on the light board and the white cards alike. The frame
/// breathes gently so the eye finds it and turns water blue, holding still, while it carries a button.
/// It takes no clicks.
/// </summary>
public sealed class FocusFrame : Component
{
    public FocusCursor? cursor;
    public Color color = Color.FromHex("#FFD23F");
    public Color carryColor = Color.FromHex("#7CE0FF");
    public Color shadowColor = new(0.08f, 0.1f, 0.2f, 0.85f);
    // Canvas order above every screen and menu of the game.
    public int sortOrder = 1000;
    // Pixels at 1x: the gap around the place, the bars' thickness, the dark edge's reach.
    public float margin = 6f;
    public float thickness = 6f;
    public float edge = 2f;

    private Canvas? canvas;
    private RectTransform? root;
    private readonly UIImage?[] bars = new UIImage?[4];
    private readonly UIImage?[] shadows = new UIImage?[4];

    protected override void OnCreated()
    {
        canvas = Canvas.Create(Scene, "FocusCanvas");
        canvas.SortOrder = sortOrder;
        root = UIFactory.Stretched(canvas.RectTransform, "Focus");
        for (var i = 0; i < 4; i++) shadows[i] = Bar(root, "Shadow", shadowColor);
        for (var i = 0; i < 4; i++) bars[i] = Bar(root, "Bar", color);
        root.SceneObject.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (canvas != null && canvas.IsAlive) Destroy(canvas.SceneObject);
    }

    protected override void OnAfterFrame()
    {
        if (root == null || canvas == null) return;
        var place = cursor is { Visible: true } ? cursor.Current : null;
        root.SceneObject.SetActive(place != null);
        if (place is not { } p) return;
        var toCanvas = 1f / canvas.ScaleFactor;
        var pixels = MathF.Max(1f, Scene.ScreenScale);
        var carrying = cursor!.IsCarrying;
        var breath = carrying ? 0f : (0.5f + 0.5f * MathF.Sin(Clock.Time * 5f)) * 3f * pixels;
        var size = Vector2.Max(p.Size, new Vector2(24f * pixels)) + new Vector2((margin * pixels + breath) * 2f);
        var min = p.Centre - size * 0.5f;
        var t = thickness * pixels;
        var e = edge * pixels;
        var tint = carrying ? carryColor : color;
        for (var i = 0; i < 4; i++)
        {
            // Top, bottom, left, right; the side bars fit between the top and bottom ones.
            var (at, extent) = i switch
            {
                0 => (min, new Vector2(size.X, t)),
                1 => (new Vector2(min.X, min.Y + size.Y - t), new Vector2(size.X, t)),
                2 => (new Vector2(min.X, min.Y), new Vector2(t, size.Y)),
                _ => (new Vector2(min.X + size.X - t, min.Y), new Vector2(t, size.Y)),
            };
            Place(shadows[i], (at - new Vector2(e)) * toCanvas, (extent + new Vector2(e * 2f)) * toCanvas);
            Place(bars[i], at * toCanvas, extent * toCanvas);
            bars[i]!.Color = tint;
        }
    }

    private static void Place(UIImage? image, Vector2 position, Vector2 size)
    {
        if (image == null) return;
        var rect = image.GetComponent<RectTransform>()!;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        // The bar sprite's rounded ends are as wide as the bar is thin.
        image.BorderScale = MathF.Min(size.X, size.Y) / 48f;
    }

    private static UIImage Bar(RectTransform parent, string name, Color tint)
    {
        var image = UIFactory.Image(parent, name, "bar", tint, Vector2.Zero, Vector2.One, Vector2.Zero);
        image.GetComponent<RectTransform>()!.Pivot = Vector2.Zero;
        image.RaycastTarget = false;
        return image;
    }
}
