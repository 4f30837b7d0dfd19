using System.Numerics;
using PumpWash.Platform.Geometry;

namespace PumpWash.Platform.Physics;

/// <summary>
/// The colliders of a scene that are enabled on active objects, and ray casts against them. A scene
/// has a few dozen colliders, so casts walk them all; each mesh collider has its own triangle tree.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly List<Collider> colliders = new();

    /// <summary>Number of colliders that ray casts can hit.</summary>
    public int ColliderCount => colliders.Count;

    /// <summary>The nearest hit within <paramref name="maxDistance"/> on a collider whose layer is in <paramref name="mask"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask, out RaycastHit hit)
    {
        hit = default;
        if (!Prepare(ref direction, maxDistance)) return false;
        Collider? best = null;
        var bestDistance = maxDistance;
        var bestNormal = default(Vector3);
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!mask.Contains(c.Layer) || !c.IsActiveAndEnabled) continue;
            if (!c.IntersectRay(origin, direction, bestDistance, out var distance, out var normal)) continue;
            if (best != null && distance >= bestDistance) continue;
            best = c;
            bestDistance = distance;
            bestNormal = normal;
        }
        if (best == null) return false;
        hit = new RaycastHit(origin + direction * bestDistance, bestNormal, bestDistance, best);
        return true;
    }

    public bool Raycast(Ray ray, float maxDistance, LayerMask mask, out RaycastHit hit) =>
        Raycast(ray.Origin, ray.Direction, maxDistance, mask, out hit);

    /// <summary>
    /// Every collider the ray meets within <paramref name="maxDistance"/>, its nearest hit each, nearest
    /// first. <paramref name="results"/> is cleared and refilled; returns the number of hits.
    /// </summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask, List<RaycastHit> results)
    {
        results.Clear();
        if (!Prepare(ref direction, maxDistance)) return 0;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!mask.Contains(c.Layer) || !c.IsActiveAndEnabled) continue;
            if (!c.IntersectRay(origin, direction, maxDistance, out var distance, out var normal)) continue;
            // Insertion keeps the list sorted without a comparer object; there are only a few hits.
            var at = results.Count;
            while (at > 0 && results[at - 1].Distance > distance) at--;
            results.Insert(at, new RaycastHit(origin + direction * distance, normal, distance, c));
        }
        return results.Count;
    }

    internal void Add(Collider collider)
    {
        if (collider.worldIndex >= 0) return;
        collider.worldIndex = colliders.Count;
        colliders.Add(collider);
    }

    internal void Remove(Collider collider)
    {
        var index = collider.worldIndex;
        if (index < 0) return;
        // Swap with the last so removal stays O(1); the order of colliders does not matter to a cast.
        var last = colliders[^1];
        colliders[index] = last;
        last.worldIndex = index;
        colliders.RemoveAt(colliders.Count - 1);
        collider.worldIndex = -1;
    }

    private static bool Prepare(ref Vector3 direction, float maxDistance)
    {
        if (!(maxDistance >= 0f)) return false; // negative or NaN
        var lengthSquared = direction.LengthSquared();
        if (!(lengthSquared > 1e-24f) || float.IsInfinity(lengthSquared)) return false;
        direction /= MathF.Sqrt(lengthSquared);
        return true;
    }
}
