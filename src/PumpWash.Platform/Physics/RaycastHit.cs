using System.Numerics;

namespace PumpWash.Platform.Physics;

/// <summary>Where a ray met a collider: the world point, the surface normal facing the ray, and the distance from the ray's origin.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
    {
        Point = point;
        Normal = normal;
        Distance = distance;
        Collider = collider;
    }

    public Vector3 Point { get; }

    /// <summary>Unit normal of the surface at <see cref="Point"/>, on the side the ray came from.</summary>
    public Vector3 Normal { get; }

    public float Distance { get; }

    /// <summary>The collider that was hit (null only in a default value).</summary>
    public Collider Collider { get; }

    public override string ToString() => $"hit {Collider} at {Point} (distance {Distance})";
}
