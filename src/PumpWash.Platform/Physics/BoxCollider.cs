using System.Numerics;

namespace PumpWash.Platform.Physics;

/// <summary>A box given in its object's local space; it turns, moves and scales (non-uniformly too) with the object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;

    internal override bool IntersectRay(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        if (!RefreshMatrices()) return false;
        ToLocal(origin, direction, out var o, out var d);
        var half = Vector3.Abs(Size) * 0.5f;
        var min = Center - half;
        var max = Center + half;
        var inv = InverseDirection(d);
        if (!IntersectBox(o, inv, min, max, maxDistance, out var t) || t < 0f) return false;

        // The face hit is the slab whose entry came last.
        var t1 = (min - o) * inv;
        var t2 = (max - o) * inv;
        var lo = Vector3.Min(t1, t2);
        Vector3 local;
        if (lo.X >= lo.Y && lo.X >= lo.Z) local = new Vector3(-MathF.Sign(d.X), 0, 0);
        else if (lo.Y >= lo.Z) local = new Vector3(0, -MathF.Sign(d.Y), 0);
        else local = new Vector3(0, 0, -MathF.Sign(d.Z));
        distance = t;
        normal = NormalToWorld(local, direction);
        return true;
    }
}
