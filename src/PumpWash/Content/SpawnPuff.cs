using System.Numerics;
using PumpWash.Platform.Scenes;

namespace PumpWash.Content;

/// <summary>A short pop where a button appears: grows from small, then shrinks away. Pooled, so it replays on every spawn.</summary>
public sealed class SpawnPuff : Component
{
    public float peakScale = 1.6f;
    public float growDuration = 0.25f;
    public float shrinkDuration = 0.35f;

    private readonly Action shrinkAway;

    public SpawnPuff() => shrinkAway = ShrinkAway;

    protected override void OnEnabled()
    {
        Scene.Tweens.KillTarget(Transform);
        Transform.LocalScale = new Vector3(0.3f);
        Scene.Tweens.Scale(Transform, peakScale, growDuration).OnComplete(shrinkAway);
    }

    private void ShrinkAway() => Scene.Tweens.Scale(Transform, 0f, shrinkDuration);
}
