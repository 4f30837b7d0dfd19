using PumpWash.Platform.Scene;
using PumpWash.Platform.Tweens;

namespace PumpWash.Water;

/// <summary>
/// The dirty object in the middle of the board. This version only flies in and out and carries the
/// flags the board sets; turning, painting, finishing and its saved textures come with the water work.
/// </summary>
public sealed class Cleanable : Component
{
    public float flyInOutOffsetX = 20f;
    public float flyInOutDuration = 2f;
    public float rotationSpeed = 90f;
    public bool isPaused = false;

    /// <summary>Saves the partly cleaned textures; nothing to save until the object has paintable parts.</summary>
    public void Save()
    {
    }

    /// <summary>Flies to world x = <see cref="flyInOutOffsetX"/>, then runs <paramref name="callback"/>.</summary>
    public void FlyOut(Action? callback)
    {
        Scene.Tweens.MoveX(Transform, flyInOutOffsetX, flyInOutDuration).SetEase(Ease.InOutSine)
            .OnComplete(() => callback?.Invoke());
    }

    /// <summary>Jumps to world x = -<see cref="flyInOutOffsetX"/> and flies to x = 0, then runs <paramref name="callback"/>.</summary>
    public void FlyIn(Action? callback)
    {
        var p = Transform.Position;
        Transform.Position = new System.Numerics.Vector3(-flyInOutOffsetX, p.Y, p.Z);
        Scene.Tweens.MoveX(Transform, 0f, flyInOutDuration).SetEase(Ease.InOutSine)
            .OnComplete(() => callback?.Invoke());
    }

    protected override void OnDestroyed() => Scene.Tweens.KillTarget(Transform);
}
