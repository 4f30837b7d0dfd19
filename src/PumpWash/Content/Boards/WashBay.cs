using System.Numerics;
using PumpWash.Water;

namespace PumpWash.Content.Boards;

/// <summary>
/// Where the sprayers stand around the dirty object, the same on every board so that every object's sweep
/// fits every board: one on a gantry behind the object, spraying over it towards the player, and two at
/// its front corners, turned in by the object. Lengths are in bay units (the board scales the bay).
/// </summary>
public static class WashBay
{
    /// <summary>The gantry sprayer: behind the object, high, looking back at the player.</summary>
    public static readonly Vector3 BackOffset = new(0f, 0f, 1.9f);
    public const float BackHeight = 3.0f;

    /// <summary>The corner sprayers: the left one (the right one mirrors it).</summary>
    public static readonly Vector3 CornerOffset = new(-2.3f, 0f, -1.0f);
    public const float CornerHeight = 2.3f;

    /// <summary>How far the water reaches, in bay units.</summary>
    public const float Reach = 5.5f;

    /// <summary>
    /// How far a fan is drawn when its centre ray passes the object (over its top at the end of a sweep), in bay
    /// units: to about the object's middle, so the water ends over the bay rather than crossing the board.
    /// </summary>
    public const float MissReach = 2.8f;

    /// <summary>The three sprayers: the gantry one open, the corner ones at the given prices and levels.</summary>
    public static SprayerPlan[] Sprayers(int leftPrice, int leftLevel, int rightPrice, int rightLevel) => new[]
    {
        new SprayerPlan(BackOffset, BackHeight, 180f),
        new SprayerPlan(CornerOffset, CornerHeight, 0f, leftPrice, leftLevel),
        new SprayerPlan(CornerOffset with { X = -CornerOffset.X }, CornerHeight, 0f, rightPrice, rightLevel),
    };

    /// <summary>
    /// Sets an object's sweeps so every sprayer passes from just over its top to its foot: the object is
    /// <paramref name="height"/> tall and reaches <paramref name="radius"/> from its axis (bay units).
    /// </summary>
    public static void Aim(Cleanable cleanable, float height, float radius)
    {
        var back = BackOffset.Length();
        // The gantry looks down over the top at the far side and down to the foot on its own side.
        cleanable.cleaner1MinAngle = Pitch(BackHeight - height - 0.2f, back + radius * 0.3f);
        cleanable.cleaner1MaxAngle = Pitch(BackHeight - 0.1f, MathF.Max(0.4f, back - radius * 0.9f));
        var corner = new Vector2(CornerOffset.X, CornerOffset.Z).Length();
        cleanable.cleaner2MinAngle = Pitch(CornerHeight - height - 0.2f, corner);
        cleanable.cleaner2MaxAngle = Pitch(CornerHeight - 0.1f, MathF.Max(0.4f, corner - radius * 0.9f));
        // Turned in to meet the object's near flank rather than its axis.
        var axis = MathF.Atan2(-CornerOffset.X, -CornerOffset.Z) * 57.29578f;
        cleanable.cleanerRotationAngle = axis - 6f * MathF.Min(1f, radius / 1.5f);
    }

    private static float Pitch(float drop, float distance) => MathF.Atan2(drop, distance) * 57.29578f;
}
