using System.Numerics;
using PumpWash.Platform.Geometry;
using PumpWash.Platform.Scenes;

namespace PumpWash.Platform.Physics;

/// <summary>
/// A shape that ray casts can hit. It is in its scene's <see cref="PhysicsWorld"/> while it is enabled
/// and its object is active; its layer is its object's <see cref="SceneObject.Layer"/>.
/// </summary>
public abstract class Collider : Component
{
    internal int worldIndex = -1;

    // The transform's matrices, refreshed only when the transform (or an ancestor) has moved.
    private int cachedVersion;
    private bool cacheValid;
    private bool invertible;
    private Matrix4x4 localToWorld;
    private Matrix4x4 worldToLocal;
    private Matrix4x4 normalToWorld;
    private Vector3 lossyScale;

    public int Layer => SceneObject.Layer;

    protected internal sealed override void OnEnabled() => Scene.Physics.Add(this);

    protected internal sealed override void OnDisabled() => Scene.Physics.Remove(this);

    protected internal sealed override void OnDestroyed() => Scene.Physics.Remove(this);

    /// <summary>Casts a ray against this collider alone, whatever its layer.</summary>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!(maxDistance >= 0f) || !IntersectRay(ray.Origin, ray.Direction, maxDistance, out var distance, out var normal))
            return false;
        hit = new RaycastHit(ray.Origin + ray.Direction * distance, normal, distance, this);
        return true;
    }

    /// <summary>
    /// Nearest hit along a unit direction within maxDistance. The normal is a world unit vector facing the
    /// ray. A ray that starts inside a solid shape does not hit it.
    /// </summary>
    internal abstract bool IntersectRay(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal);

    /// <summary>Refreshes the cached matrices; false when the transform is flattened (zero scale) and cannot be hit.</summary>
    private protected bool RefreshMatrices()
    {
        var t = Transform;
        if (cacheValid && cachedVersion == t.Version) return invertible;
        cachedVersion = t.Version;
        localToWorld = t.LocalToWorldMatrix;
        invertible = Matrix4x4.Invert(localToWorld, out worldToLocal);
        // Normals go to world space through the inverse transpose, which stays right under non-uniform scale.
        normalToWorld = Matrix4x4.Transpose(worldToLocal);
        lossyScale = t.LossyScale;
        cacheValid = true;
        return invertible;
    }

    private protected Matrix4x4 LocalToWorld => localToWorld;

    private protected Matrix4x4 WorldToLocal => worldToLocal;

    private protected Vector3 CachedLossyScale => lossyScale;

    /// <summary>Turns a world ray into local space; the local direction keeps the world distance as its parameter.</summary>
    private protected void ToLocal(Vector3 origin, Vector3 direction, out Vector3 localOrigin, out Vector3 localDirection)
    {
        localOrigin = Vector3.Transform(origin, worldToLocal);
        localDirection = Vector3.TransformNormal(direction, worldToLocal);
    }

    /// <summary>A local surface normal as a world unit normal turned against the world ray direction.</summary>
    private protected Vector3 NormalToWorld(Vector3 localNormal, Vector3 worldDirection)
    {
        var n = Vector3.TransformNormal(localNormal, normalToWorld);
        var lengthSquared = n.LengthSquared();
        n = lengthSquared > 1e-30f ? n / MathF.Sqrt(lengthSquared) : -worldDirection;
        return Vector3.Dot(n, worldDirection) > 0f ? -n : n;
    }

    /// <summary>Slab test of a ray against a box; tNear is negative when the origin is inside.</summary>
    internal static bool IntersectBox(Vector3 origin, Vector3 inverseDirection, Vector3 min, Vector3 max,
        float maxDistance, out float tNear)
    {
        var t1 = (min - origin) * inverseDirection;
        var t2 = (max - origin) * inverseDirection;
        var lo = Vector3.Min(t1, t2);
        var hi = Vector3.Max(t1, t2);
        tNear = MathF.Max(MathF.Max(lo.X, lo.Y), lo.Z);
        var tFar = MathF.Min(MathF.Min(hi.X, hi.Y), hi.Z);
        return tNear <= tFar && tFar >= 0f && tNear <= maxDistance;
    }

    /// <summary>1 / direction per axis; a zero component maps to a huge finite value so the slab test never sees 0 × ∞.</summary>
    internal static Vector3 InverseDirection(Vector3 d) => new(Inverse(d.X), Inverse(d.Y), Inverse(d.Z));

    private static float Inverse(float v) => v == 0f ? float.MaxValue : 1f / v;
}
