using System.Numerics;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.UI;

namespace PumpWash.UI;

/// <summary>
/// Shrinks a panel that would not fit on the canvas (a large UI size in a small window), so every control
/// on it stays on screen and reachable, including the one that turns the UI size back down.
/// </summary>
public sealed class FitToCanvas : Component
{
    public RectTransform? target;
    /// <summary>The panel's size in canvas units at scale 1.</summary>
    public Vector2 size;
    public float margin = 24f;

    private Canvas? canvas;
    private Vector2 fittedFor = new(-1f);

    protected override void OnEnabled()
    {
        canvas = GetComponentInParent<Canvas>();
        fittedFor = new Vector2(-1f);
        Fit();
    }

    // Only while the panel shows: the window or the UI size can change under it.
    protected override void OnFrame() => Fit();

    private void Fit()
    {
        if (target == null || canvas == null || size.X <= 0f || size.Y <= 0f) return;
        var available = canvas.Size - new Vector2(2f * margin);
        if (available == fittedFor) return;
        fittedFor = available;
        var scale = MathF.Max(0.1f, MathF.Min(1f, MathF.Min(available.X / size.X, available.Y / size.Y)));
        target.LocalScale = new Vector2(scale, scale);
    }
}
