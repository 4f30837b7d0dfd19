using System.Numerics;
using PumpWash.Platform.Geometry;
using PumpWash.Platform.Scenes;

namespace PumpWash.Water;

using PumpWash.Levels;

/// <summary>
/// The main pipe from the source pipes to the sprayers. Every pump puts a bubble into it; the value of
/// the bubble that last reached the end is the flow, which sets how wide the sprayers fan out.
/// </summary>
public sealed class Pipe : Component
{
    public Level? level;
    public Spline? pipe;
    public SceneTemplate? pipeBubbleTemplate;
    public float currentValue = 0f;
    public float lastBubbleReached = 0f;
    public float currentWaterJetWidthAngle = 0f;

    // Made once: every pooled bubble's follower reports to this same delegate.
    private Action<SplineFollower>? endReachedHandler;

    protected override void OnFirstFrame()
    {
        if (level != null && currentWaterJetWidthAngle < level.minWaterJetWidthAngle)
            currentWaterJetWidthAngle = level.minWaterJetWidthAngle;
    }

    protected override void OnFrame()
    {
        if (level == null) return;
        var now = Clock.Time;
        if (currentValue > 0f && now - lastBubbleReached >= level.buttonResetDuration) currentValue = 0f;

        var jets = level.waterJets;
        var open = 0;
        for (var i = 0; i < jets.Count; i++)
            if (jets[i] != null && !jets[i].isLocked) open++;

        // Each open sprayer's share of the flow, placed in the button value range. With no open sprayer a
        // positive flow divides to infinity (the widest fan) and no flow to NaN (the default).
        var r = (currentValue / open - level.minButtonValue) / (level.maxButtonValue - level.minButtonValue);
        float target;
        if (r > 0f)
        {
            var x = MathF.Min(r, 1f);
            var e = 1f + (x - 1f) * (x - 1f) * (x - 1f);
            target = level.minWaterJetWidthAngle + e * (level.maxWaterJetWidthAngle - level.minWaterJetWidthAngle);
        }
        else
        {
            target = level.defaultWaterJetWidthAngle;
        }

        var speed = target > currentWaterJetWidthAngle ? level.buttonCountIncreaseSpeed : level.buttonCountDecreaseSpeed;
        currentWaterJetWidthAngle = MathEx.MoveTowards(currentWaterJetWidthAngle, target, speed * Clock.DeltaTime);

        for (var i = 0; i < jets.Count; i++) jets[i]?.UpdateWaterJetAngle(currentWaterJetWidthAngle);
    }

    /// <summary>Puts one bubble of <paramref name="value"/> into the pipe at its point nearest <paramref name="position"/>.</summary>
    public void CreateBubble(Vector3 position, float value)
    {
        if (pipe == null || pipeBubbleTemplate == null) return;
        var min = level?.minButtonValue ?? 1f;
        var max = level?.maxButtonValue ?? 100f;
        var sizeStep = Math.Clamp((value - min) / (max - min), 0f, 1f);
        if (float.IsNaN(sizeStep)) sizeStep = 0f;

        var obj = Scene.Pool.Spawn(pipeBubbleTemplate, pipe.EvaluatePosition(0), Quaternion.Identity);
        var bubble = obj.GetComponent<PipeBubble>();
        if (bubble == null)
        {
            Scene.Pool.Despawn(obj);
            return;
        }
        // Wired before the set-up, which may already stand the bubble at the end.
        if (bubble.follower != null)
        {
            endReachedHandler ??= OnEndReached;
            bubble.follower.EndReached -= endReachedHandler;
            bubble.follower.EndReached += endReachedHandler;
        }
        bubble.Setup(pipe, value, sizeStep, position);
    }

    /// <summary>A bubble's follower reached the end: its value becomes the flow and the bubble goes back to the pool.</summary>
    public void OnEndReached(SplineFollower user)
    {
        var bubble = user.GetComponent<PipeBubble>();
        if (bubble == null) return;
        currentValue = bubble.value;
        lastBubbleReached = Clock.Time;
        Scene.Pool.Despawn(bubble.SceneObject);
    }
}
