using PumpWash.Platform.Scenes;

namespace PumpWash.Platform.Geometry;

/// <summary>
/// Moves its object along a <see cref="Spline"/> at a steady world speed, facing the way it goes. When it
/// reaches the end (percent 1) it stops there and reports <see cref="EndReached"/> once; a restart re-arms it.
/// </summary>
public sealed class SplineFollower : Component
{
    private Spline? spline;
    private double percent;
    private bool ended;

    /// <summary>The path to follow; assigning one places the object at the current percent on it.</summary>
    public Spline? Spline
    {
        get => spline;
        set
        {
            spline = value;
            ended = false;
            Place();
        }
    }

    /// <summary>World units per second along the path.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Whether the follower moves by itself every frame.</summary>
    public bool Follow { get; set; } = true;

    /// <summary>Whether the object is turned to face along the path.</summary>
    public bool FaceDirection { get; set; } = true;

    /// <summary>Where the follower stands, 0..1 of the path's length.</summary>
    public double Percent => percent;

    /// <summary>True from reaching the end until the next restart.</summary>
    public bool HasEnded => ended;

    /// <summary>Raised once when the follower arrives at percent 1, on the frame loop's thread.</summary>
    public event Action<SplineFollower>? EndReached;

    protected internal override void OnFrame()
    {
        if (!Follow || spline == null || ended) return;
        var length = spline.Length;
        // A path without length is over as soon as the follower sets out.
        var delta = length > 0f ? Speed * Clock.DeltaTime / (double)length : 1.0;
        Move(delta);
    }

    /// <summary>Puts the follower back at a percent, ready to report the end again.</summary>
    public void Restart(double startPercent = 0)
    {
        ended = false;
        percent = Clamp01(startPercent);
        Place();
    }

    /// <summary>Moves the follower by a percent of the path's length (negative goes back), stopping at the ends.</summary>
    public void Move(double percentDelta)
    {
        if (spline == null || ended || double.IsNaN(percentDelta)) return;
        percent = Clamp01(percent + percentDelta);
        Place();
        if (percent >= 1.0)
        {
            ended = true;
            EndReached?.Invoke(this);
        }
    }

    private void Place()
    {
        if (spline == null) return;
        Transform.Position = spline.EvaluatePosition(percent);
        if (FaceDirection) Transform.Rotation = MathEx.LookRotation(spline.EvaluateDirection(percent));
    }

    private static double Clamp01(double v) => double.IsNaN(v) ? 0 : v < 0 ? 0 : v > 1 ? 1 : v;
}
