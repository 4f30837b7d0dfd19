using System.Numerics;
using PumpWash.Platform.Geometry;

namespace PumpWash.Platform.Physics;

/// <summary>
/// A triangle mesh that rays hit on either face. The ray is tested in the object's local space, so moving
/// or turning the object costs nothing; the triangle tree is rebuilt only when the mesh changes.
/// </summary>
public sealed class MeshCollider : Collider
{
    private readonly TriangleTree tree = new();
    private Mesh? builtMesh;
    private int builtVersion;

    public Mesh? Mesh { get; set; }

    internal override bool IntersectRay(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var mesh = Mesh;
        if (mesh == null || !RefreshMatrices()) return false;
        if (!ReferenceEquals(mesh, builtMesh) || mesh.Version != builtVersion)
        {
            tree.Build(mesh);
            builtMesh = mesh;
            builtVersion = mesh.Version;
        }
        ToLocal(origin, direction, out var o, out var d);
        if (!tree.Intersect(o, d, maxDistance, out var t, out var faceNormal)) return false;
        distance = t;
        normal = NormalToWorld(faceNormal, direction);
        return true;
    }
}
