namespace PumpWash.Platform.Tweens;

/// <summary>The shape of a tween's progress over one cycle. Tweens use <see cref="OutQuad"/> unless told otherwise.</summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InBack,
    OutBack,
}

/// <summary>The easing curves: each maps 0 to 0 and 1 to 1; the back curves overshoot on the way.</summary>
public static class Easing
{
    /// <summary>The easing every tween starts with.</summary>
    public const Ease Default = Ease.OutQuad;

    private const float BackOvershoot = 1.70158f;
    private const float BackCubic = BackOvershoot + 1f;

    /// <summary>Eased progress for a linear progress <paramref name="t"/> (clamped to 0..1).</summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Square(-2f * t + 2f) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Cube(1f - t);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Cube(-2f * t + 2f) / 2f;
            case Ease.InBack: return BackCubic * t * t * t - BackOvershoot * t * t;
            case Ease.OutBack: return 1f + BackCubic * Cube(t - 1f) + BackOvershoot * Square(t - 1f);
            default: return t;
        }
    }

    private static float Square(float v) => v * v;

    private static float Cube(float v) => v * v * v;
}
