using System.Numerics;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.Tweens;
using PumpWash.Platform.UI;

namespace PumpWash.UI;

/// <summary>
/// The animated hand of a tutorial hint: it moves to screen points, presses (squeezes, its shadow tucked
/// under it) and releases, and fades through its canvas group.
/// </summary>
public sealed class Hand : Component
{
    public UIImage? image;
    public Shadow? shadow;
    public CanvasGroup? canvasGroup;
    public float tapDuration = 0.2f;
    public Vector3 fingerDownScale = new(1f, 0.8f, 1f);
    public Canvas? canvas;
    public RectTransform? parent;
    public RectTransform? rectTransform;
    public Vector2 defaultShadowDistance;
    public Sequence fingerDownSequence;
    public Sequence fingerUpSequence;

    // Where the release takes the shadow from: its distance when the release first played, as the release's
    // scale tween takes the hand's scale then. Each replay starts from the same values, so nothing jumps.
    private Vector2 releaseShadowFrom;
    private bool releasePlayed;

    protected override void OnCreated()
    {
        canvas = GetComponentInParent<Canvas>();
        parent = Transform.Parent?.SceneObject.GetComponent<RectTransform>();
        rectTransform = GetComponent<RectTransform>();
        defaultShadowDistance = shadow?.Distance ?? Vector2.Zero;
    }

    protected override void OnFirstFrame()
    {
        var tweens = Scene.Tweens;
        var shadowEffect = shadow;
        fingerDownSequence = tweens.Sequence(this)
            .Append(tweens.Scale(Transform, fingerDownScale, tapDuration).SetEase(Ease.OutSine))
            .Join(tweens.Vector2(defaultShadowDistance, Vector2.Zero, tapDuration, d => SetShadow(shadowEffect, d), this).SetEase(Ease.OutSine))
            .SetAutoKill(false)
            .Pause();
        fingerUpSequence = tweens.Sequence(this)
            .Append(tweens.Scale(Transform, Vector3.One, tapDuration).SetEase(Ease.InSine))
            .Join(tweens.Float(0f, 1f, tapDuration, t => SetShadow(shadowEffect, Vector2.Lerp(releaseShadowFrom, defaultShadowDistance, t)), this)
                .SetEase(Ease.InSine))
            .SetAutoKill(false)
            .Pause();
    }

    protected override void OnDestroyed()
    {
        fingerDownSequence.Kill();
        fingerUpSequence.Kill();
    }

    /// <summary>Presses: the release stops where it is and the press plays from its start (nothing before the first frame).</summary>
    public void FingerDown()
    {
        fingerUpSequence.Pause();
        fingerDownSequence.Restart();
    }

    public void FingerUp()
    {
        fingerDownSequence.Pause();
        if (!releasePlayed && shadow != null)
        {
            releaseShadowFrom = shadow.Distance;
            releasePlayed = true;
        }
        fingerUpSequence.Restart();
    }

    public void Move(Vector2 screenPointPosition)
    {
        if (rectTransform != null) rectTransform.AnchoredPosition = ScreenPointToAnchoredPosition(screenPointPosition);
    }

    /// <summary>A screen point (pixels, top-left origin) in the local units of the hand's parent.</summary>
    public Vector2 ScreenPointToAnchoredPosition(Vector2 screenPointPosition)
    {
        if (parent == null) return Vector2.Zero;
        var cam = canvas == null || canvas.RenderMode == CanvasRenderMode.ScreenSpaceOverlay ? null : canvas.WorldCamera;
        RectTransform.ScreenPointToLocalPointInRectangle(parent, screenPointPosition, cam, out var local);
        return local;
    }

    public void Alpha(float alpha)
    {
        if (canvasGroup != null) canvasGroup.Alpha = alpha;
    }

    private static void SetShadow(Shadow? shadow, Vector2 distance)
    {
        if (shadow != null) shadow.Distance = distance;
    }
}
