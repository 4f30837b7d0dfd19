using System.Numerics;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scenes;

namespace PumpWash.Platform.UI;

/// <summary>
/// The root of a UI tree. Its rectangle is the whole screen in canvas units: the screen is scaled to the
/// reference resolution by matching width and height on a log scale (0 = width decides, 1 = height).
/// </summary>
public sealed class Canvas : Component
{
    private Vector2 referenceResolution = new(1080, 1920);
    private float matchWidthOrHeight = 0.5f;
    private float userScale = 1f;
    private int sortOrder;
    private UISystem? system;

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;

    /// <summary>The camera a <see cref="CanvasRenderMode.WorldCamera"/> canvas converts screen points through.</summary>
    public Camera? WorldCamera { get; set; }

    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set => referenceResolution = value;
    }

    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set => matchWidthOrHeight = MathEx.Clamp01(value);
    }

    /// <summary>Extra multiplier on top of the fitted scale (a UI size setting).</summary>
    public float UserScale
    {
        get => userScale;
        set => userScale = value > 0f ? value : 1f;
    }

    /// <summary>Canvases with a higher order draw, and take clicks, above those with a lower one.</summary>
    public int SortOrder
    {
        get => sortOrder;
        set
        {
            if (sortOrder == value) return;
            sortOrder = value;
            system?.MarkOrderDirty();
        }
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor => ComputeScaleFactor(Scene.ScreenSize, referenceResolution, matchWidthOrHeight) * userScale;

    /// <summary>The size of the screen in canvas units.</summary>
    public Vector2 Size => Scene.ScreenSize / ScaleFactor;

    /// <summary>The canvas's own rect transform, added when missing.</summary>
    public RectTransform RectTransform => GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    protected internal override void OnCreated()
    {
        _ = RectTransform;
    }

    protected internal override void OnEnabled()
    {
        system = UISystem.Of(Scene);
        system.Register(this);
    }

    protected internal override void OnDisabled()
    {
        system?.Unregister(this);
    }

    /// <summary>Creates a root object carrying a canvas and its rect transform.</summary>
    public static Canvas Create(Scene scene, string name = "Canvas")
    {
        var obj = scene.CreateObject(name);
        obj.AddComponent<RectTransform>();
        return obj.AddComponent<Canvas>();
    }

    public static float ComputeScaleFactor(Vector2 screen, Vector2 reference, float match)
    {
        if (screen.X <= 0f || screen.Y <= 0f || reference.X <= 0f || reference.Y <= 0f) return 1f;
        var logWidth = MathF.Log2(screen.X / reference.X);
        var logHeight = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, MathEx.Lerp(logWidth, logHeight, MathEx.Clamp01(match)));
    }
}
