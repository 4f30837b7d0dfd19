using System.Numerics;

namespace PumpWash.Platform.Physics;

/// <summary>A sphere around a local centre; its radius grows with the largest axis of the object's world scale.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }

    public float Radius { get; set; } = 0.5f;

    /// <summary>The world radius after scaling.</summary>
    public float WorldRadius
    {
        get
        {
            var s = Vector3.Abs(Transform.LossyScale);
            return MathF.Abs(Radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    internal override bool IntersectRay(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        RefreshMatrices();
        var s = Vector3.Abs(CachedLossyScale);
        var radius = MathF.Abs(Radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        if (radius <= 0f) return false;
        var center = Vector3.Transform(Center, LocalToWorld);

        var toCenter = center - origin;
        var along = Vector3.Dot(toCenter, direction);
        var c = toCenter.LengthSquared() - radius * radius;
        if (c <= 0f) return false; // starts inside
        if (along <= 0f) return false; // sphere behind the origin
        var disc = along * along - c;
        if (disc < 0f) return false;
        var t = along - MathF.Sqrt(disc);
        if (t > maxDistance) return false;
        distance = t;
        normal = Vector3.Normalize(origin + direction * t - center);
        return true;
    }
}
