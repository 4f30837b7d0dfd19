using System.Numerics;
using PumpWash.Platform.Physics;

namespace PumpWash.Platform.Tests.Physics;

public class ColliderShapeTests
{
    private static readonly float Step = 1f / 60f;

    [Fact]
    public void BoxCollider_TurnedAndScaled_IsHitOnItsWorldFaces()
    {
        var scene = TestWorld.NewScene();
        var obj = scene.CreateObject("plank");
        obj.Transform.Position = new Vector3(0, 0, 10);
        obj.Transform.LocalScale = new Vector3(4, 1, 1);
        obj.Transform.LocalEulerAngles = new Vector3(0, 90, 0); // local x (long side) now runs along world z
        var box = obj.AddComponent<BoxCollider>();
        box.Center = new Vector3(0.25f, 0, 0); // shifts the box 1 world unit along world -z

        // The long side spans world z 7..11 after the turn; a ray from below along +y passes it at z = 7.5.
        Assert.True(scene.Physics.Raycast(new Vector3(0, -10, 7.5f), Vector3.UnitY, 100f, LayerMask.Everything, out var hit));
        Assert.Equal(9.5f, hit.Distance, 3);
        PhysicsWorldTests.AssertNear(new Vector3(0, -0.5f, 7.5f), hit.Point);
        PhysicsWorldTests.AssertNear(-Vector3.UnitY, hit.Normal);

        // Along +z the ray meets the short end face at z = 7.
        Assert.True(scene.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, LayerMask.Everything, out hit));
        Assert.Equal(7f, hit.Distance, 3);
        PhysicsWorldTests.AssertNear(-Vector3.UnitZ, hit.Normal);

        // Unturned and unscaled, that ray would pass z = 7.5 with nothing there.
        Assert.False(scene.Physics.Raycast(new Vector3(0, -10, 11.5f), Vector3.UnitY, 100f, LayerMask.Everything, out _));
    }

    [Fact]
    public void SphereCollider_NonUniformScale_UsesTheLargestAxisForItsRadius()
    {
        var scene = TestWorld.NewScene();
        var obj = scene.CreateObject("ball");
        obj.Transform.Position = new Vector3(0, 0, 0);
        obj.Transform.LocalScale = new Vector3(1, 3, 2);
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = 0.5f;
        sphere.Center = new Vector3(0, 1, 0); // 3 world units up

        Assert.True(scene.Physics.Raycast(new Vector3(10, 3, 0), -Vector3.UnitX, 100f, LayerMask.Everything, out var hit));
        Assert.Equal(1.5f, sphere.WorldRadius, 5);
        Assert.Equal(8.5f, hit.Distance, 3);
        PhysicsWorldTests.AssertNear(Vector3.UnitX, hit.Normal);
        Assert.False(scene.Physics.Raycast(new Vector3(10, 4.6f, 0), -Vector3.UnitX, 100f, LayerMask.Everything, out _));
    }

    [Fact]
    public void MeshCollider_ObjectTurnedThenMoved_FollowsItsTransform()
    {
        var scene = TestWorld.NewScene();
        var obj = scene.CreateObject("panel");
        var collider = obj.AddComponent<MeshCollider>();
        collider.Mesh = TestMeshes.Quad();
        obj.Transform.Position = new Vector3(3, 0, 5);
        var ray = (origin: new Vector3(0, 0.5f, 5.5f), direction: Vector3.UnitX);

        // Facing -z, the panel lies in the plane z = 5 and the ray along +x passes beside it.
        Assert.False(scene.Physics.Raycast(ray.origin, ray.direction, 100f, LayerMask.Everything, out _));

        obj.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        Assert.True(scene.Physics.Raycast(ray.origin, ray.direction, 100f, LayerMask.Everything, out var hit));
        Assert.Equal(3f, hit.Distance, 4);
        PhysicsWorldTests.AssertNear(new Vector3(3, 0.5f, 5.5f), hit.Point);
        PhysicsWorldTests.AssertNear(-Vector3.UnitX, hit.Normal);

        obj.Transform.Position = new Vector3(6, 0, 5);
        Assert.True(scene.Physics.Raycast(ray.origin, ray.direction, 100f, LayerMask.Everything, out hit));
        Assert.Equal(6f, hit.Distance, 4);

        // From the far side the same face is hit, its normal turned toward the ray.
        Assert.True(scene.Physics.Raycast(new Vector3(10, 0.5f, 5.5f), -Vector3.UnitX, 100f, LayerMask.Everything, out hit));
        Assert.Equal(4f, hit.Distance, 4);
        PhysicsWorldTests.AssertNear(Vector3.UnitX, hit.Normal);
    }

    [Fact]
    public void MeshCollider_ParentMoved_FollowsTheParent()
    {
        var scene = TestWorld.NewScene();
        var parent = scene.CreateObject("holder");
        var obj = scene.CreateObject("panel", parent.Transform);
        obj.AddComponent<MeshCollider>().Mesh = TestMeshes.Quad();
        Assert.True(scene.Physics.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, 100f, LayerMask.Everything, out var hit));
        Assert.Equal(5f, hit.Distance, 4);

        parent.Transform.Position = new Vector3(0, 0, 2);
        parent.Transform.LocalScale = new Vector3(0.25f, 0.25f, 0.25f);

        Assert.True(scene.Physics.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, 100f, LayerMask.Everything, out hit));
        Assert.Equal(7f, hit.Distance, 4);
        Assert.False(scene.Physics.Raycast(new Vector3(0.5f, 0, -5), Vector3.UnitZ, 100f, LayerMask.Everything, out _));
    }

    [Fact]
    public void MeshCollider_MeshRefilled_HitsTheNewShape()
    {
        var scene = TestWorld.NewScene();
        var mesh = TestMeshes.Quad();
        scene.CreateObject("panel").AddComponent<MeshCollider>().Mesh = mesh;
        Assert.True(scene.Physics.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, 100f, LayerMask.Everything, out _));

        // Same index buffer, vertices pushed back and shrunk away from the ray.
        mesh.SetVertices(new Vector3[] { new(1, 1, 2), new(2, 1, 2), new(2, 2, 2), new(1, 2, 2) });
        Assert.False(scene.Physics.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, 100f, LayerMask.Everything, out _));
        Assert.True(scene.Physics.Raycast(new Vector3(1.5f, 1.5f, -5), Vector3.UnitZ, 100f, LayerMask.Everything, out var hit));
        Assert.Equal(7f, hit.Distance, 4);

        // Vertices cut below the indices: the stale triangles are skipped, not read out of range.
        mesh.SetVertices(new Vector3[] { new(0, 0, 0) });
        Assert.False(scene.Physics.Raycast(new Vector3(1.5f, 1.5f, -5), Vector3.UnitZ, 100f, LayerMask.Everything, out _));
    }

    [Fact]
    public void MeshCollider_ManyTriangles_AgreesWithTheTrueSphere()
    {
        // A 5,000-triangle sphere checked against the analytic sphere it approximates, from many directions:
        // a fault in the triangle tree shows as a miss or a far hit where the sphere is plainly hit.
        var scene = TestWorld.NewScene();
        var obj = scene.CreateObject("ball");
        obj.Transform.Position = new Vector3(1, 2, 3);
        obj.Transform.LocalEulerAngles = new Vector3(20, 40, 60);
        obj.AddComponent<MeshCollider>().Mesh = TestMeshes.Sphere(1f, 50, 50);
        var random = new Random(7);
        var hits = 0;
        for (var i = 0; i < 500; i++)
        {
            var from = obj.Transform.Position + RandomUnit(random) * 6f;
            var target = obj.Transform.Position + RandomUnit(random) * (float)random.NextDouble() * 1.4f;
            var direction = Vector3.Normalize(target - from);
            var toCenter = obj.Transform.Position - from;
            var along = Vector3.Dot(toCenter, direction);
            var miss = MathF.Sqrt(MathF.Max(0f, toCenter.LengthSquared() - along * along));
            var hit = scene.Physics.Raycast(from, direction, 100f, LayerMask.Everything, out var result);
            if (miss < 0.97f)
            {
                Assert.True(hit, $"ray {i} passing {miss} from the centre missed");
                var expected = along - MathF.Sqrt(1f - miss * miss);
                Assert.InRange(result.Distance, expected - 0.01f, expected + 0.05f);
                hits++;
            }
            else if (miss > 1.001f)
            {
                Assert.False(hit, $"ray {i} passing {miss} from the centre hit");
            }
        }
        Assert.True(hits > 100);
    }

    private static Vector3 RandomUnit(Random random)
    {
        while (true)
        {
            var v = new Vector3((float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1);
            var l = v.LengthSquared();
            if (l > 0.01f && l <= 1f) return v / MathF.Sqrt(l);
        }
    }
}
