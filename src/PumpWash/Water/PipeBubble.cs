using System.Numerics;
using PumpWash.Platform.Geometry;
using PumpWash.Platform.Scenes;

namespace PumpWash.Water;

/// <summary>One pumped portion of water travelling along the main pipe, as large as the water it carries.</summary>
public sealed class PipeBubble : Component
{
    public SplineFollower? follower;
    public Transform? model;
    public float minScale = 0.5f;
    public float maxScale = 1f;
    public float value = 0f;

    /// <summary>Stands the bubble on <paramref name="spline"/> at the point nearest <paramref name="position"/>, sized by <paramref name="sizeStep"/> (0..1).</summary>
    public void Setup(Spline spline, float value, float sizeStep, Vector3 position)
    {
        // Stored first: a source at the very end of the pipe arrives during the move below.
        this.value = value;
        if (follower != null)
        {
            follower.Spline = spline;
            follower.Restart(0);
            var percent = follower.Spline!.Project(position, 0, 1);
            follower.Move(percent);
        }
        // Ease-out cubic: small pumps already read as bubbles, large ones stop growing.
        var e = Math.Clamp(1f + (sizeStep - 1f) * (sizeStep - 1f) * (sizeStep - 1f), 0f, 1f);
        var s = minScale + e * (maxScale - minScale);
        if (model != null) model.LocalScale = new Vector3(s);
    }
}
