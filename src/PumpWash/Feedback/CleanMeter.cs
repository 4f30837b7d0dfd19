using System.Globalization;
using System.Numerics;
using PumpWash.Platform.Painting;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.UI;

namespace PumpWash.Feedback;

using PumpWash.Levels;
using PumpWash.Water;

/// <summary>
/// A slim bar of how clean the object in play is: the fill is its change ratio, a mark stands at its
/// finish ratio, and the label counts towards that mark. The fill follows the ratio smoothly; when the
/// object finishes, the bar fills and "Clean!" pops up for a moment.
/// </summary>
public sealed class CleanMeter : Component
{
    // Formatted once: the label changes many times per object and a frame must not allocate.
    private static readonly string[] Percents = MakePercents();

    public Level? level;
    public UIImage? fill;
    public RectTransform? finishMark;
    public TextLabel? percentText;
    public RectTransform? cleanPop;
    public CanvasGroup? cleanPopGroup;
    /// <summary>How fast the fill closes on the ratio, per second.</summary>
    public float smoothing = 5f;
    public float cleanDuration = 1.6f;
    public float shownRatio = 0f;
    public float targetRatio = 0f;
    public float finishRatio = 1f;
    /// <summary>Seconds since "Clean!" popped up; negative while it is not showing.</summary>
    public float cleanTime = -1f;

    private Cleanable? tracked;
    private bool trackedFinished;
    private int shownPercent = -1;

    public bool IsCleanShowing => cleanTime >= 0f;

    protected override void OnCreated() => cleanPop?.SceneObject.SetActive(false);

    protected override void OnFrame()
    {
        var current = level != null && level.IsAlive ? level.cleanable : null;
        if (current != null && !current.IsAlive) current = null;
        if (current != tracked) Track(current);
        if (current != null)
        {
            if (current.hasFinished && !trackedFinished) StartClean();
            trackedFinished = current.hasFinished;
            targetRatio = current.hasFinished ? 1f : ChangeCounter.GetRatio(Scene, current.changeCounters);
        }
        shownRatio += (targetRatio - shownRatio) * (1f - MathF.Exp(-smoothing * Clock.DeltaTime));
        if (MathF.Abs(targetRatio - shownRatio) < 0.0005f) shownRatio = targetRatio;
        Show();
        if (cleanTime >= 0f) AnimateClean(Clock.DeltaTime);
    }

    /// <summary>The label's value: how far the shown fill is towards the finish mark, 0..100.</summary>
    public int Percent => finishRatio > 0f ? (int)MathF.Min(100f, MathF.Floor(MathF.Max(0f, shownRatio) / finishRatio * 100f)) : 100;

    private void Track(Cleanable? next)
    {
        var first = tracked == null;
        tracked = next;
        trackedFinished = next?.hasFinished ?? false;
        if (next == null) return;
        finishRatio = Math.Clamp(next.finishRatio, 0f, 1f);
        if (finishMark != null)
        {
            var anchor = new Vector2(finishRatio, 0.5f);
            finishMark.AnchorMin = anchor;
            finishMark.AnchorMax = anchor;
        }
        // The first object shows where it stands at once; later ones drain from the last one's full bar.
        if (first) shownRatio = targetRatio = next.hasFinished ? 1f : ChangeCounter.GetRatio(Scene, next.changeCounters);
    }

    private void Show()
    {
        if (fill != null) fill.FillAmount = shownRatio;
        var percent = Percent;
        if (percent == shownPercent || percentText == null) return;
        shownPercent = percent;
        percentText.Text = Percents[percent];
    }

    private void StartClean()
    {
        cleanTime = 0f;
        cleanPop?.SceneObject.SetActive(true);
        AnimateClean(0f);
    }

    // A quick overshoot in, a rest, then a fade.
    private void AnimateClean(float delta)
    {
        cleanTime += delta;
        if (cleanTime >= cleanDuration)
        {
            cleanTime = -1f;
            cleanPop?.SceneObject.SetActive(false);
            return;
        }
        const float popIn = 0.25f;
        const float fadeOut = 0.4f;
        var scale = cleanTime < popIn ? 0.6f + 0.55f * (cleanTime / popIn)
            : 1f + 0.15f * MathF.Max(0f, 1f - (cleanTime - popIn) / 0.15f);
        if (cleanPop != null) cleanPop.LocalScale = new Vector2(scale, scale);
        if (cleanPopGroup != null) cleanPopGroup.Alpha = MathF.Min(1f, (cleanDuration - cleanTime) / fadeOut);
    }

    private static string[] MakePercents()
    {
        var texts = new string[101];
        for (var i = 0; i < texts.Length; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture) + "%";
        return texts;
    }
}
