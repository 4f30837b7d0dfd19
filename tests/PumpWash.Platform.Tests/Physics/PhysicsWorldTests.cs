/*
 * Checks ray queries in a scene's physics world: which collider is reported, where it is hit, and
 * how distance limits, layers and switched-off states leave one out. Each ray test builds its own
 * scene, places boxes on or near the z axis and usually casts from the origin along +z, so the
 * expected distances follow from the z positions. No test steps the scene between adding a box and
 * casting, except to carry out a destruction, so colliders must be found as soon as they are
 * added.
 */
using System.Numerics;
using PumpWash.Platform.Physics;

namespace PumpWash.Platform.Tests.Physics;

public class PhysicsWorldTests
{
    /// <summary>
    /// Sets no size, so the default box applies. The expected distances rest on its half depth of
    /// 0.5: a box at z = 5 has its near face at 4.5.
    /// </summary>
    private static BoxCollider AddBox(Scene scene, string name, Vector3 position, int layer = 0)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = position;
        obj.Layer = layer;
        return obj.AddComponent<BoxCollider>();
    }

    [Fact]
    public void Raycast_TwoBoxesOnTheRay_HitsTheNearerFace()
    {
        var scene = TestWorld.NewScene();
        AddBox(scene, "far", new Vector3(0, 0, 10));   // created first, so order cannot decide
        var near = AddBox(scene, "near", new Vector3(0, 0, 5));

        Assert.True(scene.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, LayerMask.Everything, out var hit));

        Assert.Same(near, hit.Collider);
        Assert.Equal(4.5f, hit.Distance, 4);
        AssertNear(new Vector3(0, 0, 4.5f), hit.Point);
        // The normal points out of the face that was hit, back against the ray.
        AssertNear(-Vector3.UnitZ, hit.Normal);
    }

    [Fact]
    public void RaycastAll_TwoBoxesOnTheRay_ListsBothNearestFirst()
    {
        var scene = TestWorld.NewScene();
        var far = AddBox(scene, "far", new Vector3(0, 0, 10));
        var near = AddBox(scene, "near", new Vector3(0, 0, 5));
        // Lies beside the ray at x = 5, so a count of 3 below would mean that boxes off the line
        // are listed too.
        AddBox(scene, "aside", new Vector3(5, 0, 5));
        var hits = new List<RaycastHit>();

        var count = scene.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f, LayerMask.Everything, hits);

        Assert.Equal(2, count);
        Assert.Same(near, hits[0].Collider);
        Assert.Same(far, hits[1].Collider);
        Assert.Equal(9.5f, hits[1].Distance, 4);
    }

    /// <summary>
    /// The near face is at 4.5 and the limit is inclusive: 4.4 falls short, while exactly 4.5 hits.
    /// Infinity works as no limit; a negative or NaN limit gives a miss, not an exception.
    /// </summary>
    [Theory]
    [InlineData(4.4f, false)]
    [InlineData(4.5f, true)]
    [InlineData(float.PositiveInfinity, true)]
    [InlineData(-1f, false)]
    [InlineData(float.NaN, false)]
    public void Raycast_MaxDistance_LimitsWhatIsHit(float maxDistance, bool expected)
    {
        var scene = TestWorld.NewScene();
        AddBox(scene, "box", new Vector3(0, 0, 5));

        Assert.Equal(expected, scene.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, maxDistance, LayerMask.Everything, out _));
    }

    /// <summary>
    /// A zero vector cannot be normalised, so the query has to answer with a plain miss instead of
    /// a hit with NaN values.
    /// </summary>
    [Fact]
    public void Raycast_ZeroDirection_HitsNothing()
    {
        var scene = TestWorld.NewScene();
        AddBox(scene, "box", Vector3.Zero);

        Assert.False(scene.Physics.Raycast(new Vector3(0, 0, -5), Vector3.Zero, 100f, LayerMask.Everything, out _));
    }

    /// <summary>
    /// Each row holds the collider's layer, the mask's layers and whether the ray hits. An empty
    /// array is not the same as null: it builds a mask that holds no layer, so nothing is hit.
    /// Layer 31 is the highest that a mask accepts.
    /// </summary>
    public static TheoryData<int, int[]?, bool> LayerCases => new()
    {
        { 0, null, true },                 // null: every layer
        { 31, null, true },
        { 3, new[] { 3 }, true },
        { 3, new[] { 1, 2 }, false },
        { 2, new[] { 1, 2, 8 }, true },
        { 8, new int[0], false },
        { 31, new[] { 31 }, true },
        { 0, new[] { 31 }, false },
    };

    [Theory]
    [MemberData(nameof(LayerCases))]
    public void Raycast_ColliderLayerAgainstMask_HitsOnlyLayersInTheMask(int layer, int[]? maskLayers, bool expected)
    {
        var scene = TestWorld.NewScene();
        AddBox(scene, "box", new Vector3(0, 0, 5), layer);
        var mask = maskLayers == null ? LayerMask.Everything : LayerMask.FromLayers(maskLayers);

        Assert.Equal(expected, scene.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, mask, out _));
    }

    /// <summary>
    /// The mask must be applied while the nearest hit is being looked for. Testing it only on the
    /// nearest box overall would reject "near" and report a miss, although "far" is on the ray.
    /// </summary>
    [Fact]
    public void Raycast_NearerColliderOutsideTheMask_HitsTheFartherOne()
    {
        var scene = TestWorld.NewScene();
        AddBox(scene, "near", new Vector3(0, 0, 5), layer: 1);
        var far = AddBox(scene, "far", new Vector3(0, 0, 10), layer: 2);

        Assert.True(scene.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, LayerMask.FromLayers(2), out var hit));
        Assert.Same(far, hit.Collider);
    }

    /// <summary>
    /// Contains answers false for such a layer, while FromLayers throws. C# uses only the low five
    /// bits of an int shift count, so -1, 32 and 33 would act as 31, 0 and 1.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(32)]
    [InlineData(33)] // would wrap onto layer 1 with a plain shift
    public void LayerMask_LayerOutsideTheRange_IsInNoMask(int layer)
    {
        Assert.False(LayerMask.Everything.Contains(layer));
        Assert.False(LayerMask.FromLayers(1).Contains(layer));
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.FromLayers(layer));
    }

    /// <summary>
    /// Attribute arguments must be constants, so each way to take the near collider out is named
    /// here and carried out by the switch in the test.
    /// </summary>
    public enum Switch { DisabledComponent, InactiveObject, InactiveParent, DestroyedObject, DestroyedComponent }

    [Theory]
    [InlineData(Switch.DisabledComponent)]
    [InlineData(Switch.InactiveObject)]
    [InlineData(Switch.InactiveParent)]
    [InlineData(Switch.DestroyedObject)]
    [InlineData(Switch.DestroyedComponent)]
    public void Raycast_ColliderSwitchedOff_IsIgnoredAndTheRayGoesOn(Switch how)
    {
        var scene = TestWorld.NewScene();
        var parent = scene.CreateObject("parent");
        var nearObj = scene.CreateObject("near", parent.Transform);
        nearObj.Transform.Position = new Vector3(0, 0, 5);
        var near = nearObj.AddComponent<BoxCollider>();
        var far = AddBox(scene, "far", new Vector3(0, 0, 10));

        switch (how)
        {
            case Switch.DisabledComponent: near.Enabled = false; break;
            case Switch.InactiveObject: nearObj.SetActive(false); break;
            case Switch.InactiveParent: parent.SetActive(false); break;
            // Destruction waits for the end of a frame, so this case and the next need a step
            // before the ray is cast. The three cases above must work at once.
            case Switch.DestroyedObject: scene.Destroy(nearObj); scene.Step(1f / 60f); break;
            case Switch.DestroyedComponent: scene.Destroy(near); scene.Step(1f / 60f); break;
        }

        Assert.True(scene.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, LayerMask.Everything, out var hit));
        Assert.Same(far, hit.Collider);
        // Only "far" is counted: the near collider has left the physics world and is not merely
        // skipped by the query.
        Assert.Equal(1, scene.Physics.ColliderCount);
    }

    [Fact]
    public void Raycast_ColliderSwitchedBackOn_IsHitAgain()
    {
        var scene = TestWorld.NewScene();
        var near = AddBox(scene, "near", new Vector3(0, 0, 5));
        AddBox(scene, "far", new Vector3(0, 0, 10));

        // The two switches overlap: the component is enabled again while its object is still
        // inactive. The count of 2 at the end shows that "near" came back once and was not
        // registered twice.
        near.Enabled = false;
        near.SceneObject.SetActive(false);
        near.Enabled = true;
        near.SceneObject.SetActive(true);

        Assert.True(scene.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, LayerMask.Everything, out var hit));
        Assert.Same(near, hit.Collider);
        Assert.Equal(2, scene.Physics.ColliderCount);
    }

    /// <summary>
    /// The ray starts at the centre of "around", which is passed over entirely: neither a hit at
    /// distance 0 nor its exit face is reported.
    /// </summary>
    [Fact]
    public void Raycast_StartingInsideABox_DoesNotHitIt()
    {
        var scene = TestWorld.NewScene();
        AddBox(scene, "around", Vector3.Zero);
        var ahead = AddBox(scene, "ahead", new Vector3(0, 0, 5));

        Assert.True(scene.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, LayerMask.Everything, out var hit));
        Assert.Same(ahead, hit.Collider);
    }

    /// <summary>
    /// Compares by distance, with the tolerance included. A NaN in either vector makes the
    /// comparison false, so the assertion fails.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
