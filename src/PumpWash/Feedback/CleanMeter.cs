using System.Globalization;
using System.Numerics;
using PumpWash.Platform.Painting;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.UI;

namespace PumpWash.Feedback;

using PumpWash.Levels;
using PumpWash.Water;

/// <summary>
/// A slim bar of how far the object in play is towards its finish: the fill and the label both show the
/// change ratio over the finish ratio, so a full bar and "100%" mean the object is done. The fill follows
/// the ratio smoothly; when the object finishes, the bar fills and "Clean!" pops up for a moment.
/// </summary>
public sealed class CleanMeter : Component
{
    // Formatted once: the label changes many times per object and a frame must not allocate.
    private static readonly string[] Percents = MakePercents();

    public Level? level;
    public UIImage? fill;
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

    /// <summary>How far the shown ratio is towards the finish, 0..1: what the fill shows.</summary>
    public float Progress => finishRatio > 0f ? Math.Clamp(shownRatio / finishRatio, 0f, 1f) : 1f;

    /// <summary>The label's value: the fill in whole percent, 0..100.</summary>
    public int Percent => (int)MathF.Floor(Progress * 100f + 1e-4f);

    private void Track(Cleanable? next)
    {
        var first = tracked == null;
        tracked = next;
        trackedFinished = next?.hasFinished ?? false;
        if (next == null) return;
        finishRatio = Math.Clamp(next.finishRatio, 0f, 1f);
        // The first object shows where it stands at once; later ones drain from the last one's full bar.
        if (first) shownRatio = targetRatio = next.hasFinished ? 1f : ChangeCounter.GetRatio(Scene, next.changeCounters);
    }

    private void Show()
    {
        if (fill != null) fill.FillAmount = Progress;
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
