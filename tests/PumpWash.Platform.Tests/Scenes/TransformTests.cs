/*
 * Checks the transform hierarchy and the rotation helpers in MathEx against values that can be
 * worked out by hand. Most hierarchy tests start from Chain, whose parent is moved, turned and
 * scaled at once, so that leaving out any one of the three gives a wrong number. Angles are in
 * degrees, ordered pitch, yaw, roll, and forward is +Z. Results pass through float trigonometry,
 * so Near and SameRotation compare with a tolerance.
 */
using System.Numerics;
using PumpWash.Platform.Scenes;

namespace PumpWash.Platform.Tests.Scenes;

public class TransformTests
{
    /// <summary>
    /// Measures the distance between the two vectors, not each component. Checks on angles pass a
    /// wider tolerance, since their numbers run to hundreds of degrees.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negative describe the same rotation, so the sign of the dot product is
    /// dropped.
    /// </summary>
    private static bool SameRotation(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.99999f;

    /// <summary>
    /// The parent sits at (1, 2, 3) with a yaw of 90 and a uniform scale of 2. The child's local
    /// values are left for the test to set.
    /// </summary>
    private static (Scene Scene, Transform Parent, Transform Child) Chain()
    {
        var scene = TestWorld.NewScene();
        var parent = scene.CreateObject("parent").Transform;
        parent.LocalPosition = new Vector3(1f, 2f, 3f);
        parent.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        parent.LocalScale = new Vector3(2f);
        var child = scene.CreateObject("child", parent).Transform;
        return (scene, parent, child);
    }

    [Fact]
    public void Transform_PointsAndDirections_ConvertBetweenLocalAndWorld()
    {
        var (_, parent, child) = Chain();
        child.LocalPosition = new Vector3(1f, 0f, 0f);

        // Scaled by 2, then a quarter turn about +Y takes +X to -Z, then moved by the parent's position.
        Near(new Vector3(1f, 2f, 1f), child.Position);
        Near(new Vector3(1f, 2f, 1f), parent.TransformPoint(new Vector3(1f, 0f, 0f)));
        Near(new Vector3(0.5f, 0.25f, -0.75f), parent.InverseTransformPoint(parent.TransformPoint(new Vector3(0.5f, 0.25f, -0.75f))));
        Near(Vector3.UnitX, parent.Forward);
        // A direction takes the rotation only: the result has length 1 although the parent scales
        // by 2.
        Near(new Vector3(0f, 0f, -1f), parent.TransformDirection(Vector3.UnitX));
        Near(Vector3.UnitX, parent.InverseTransformDirection(new Vector3(0f, 0f, -1f)));

        // Relative to the parent this is (0, 2, 0). The yaw leaves Y alone and the scale of 2
        // halves it, giving a local (0, 1, 0).
        child.Position = new Vector3(1f, 4f, 3f);
        Near(new Vector3(0f, 1f, 0f), child.LocalPosition);
        child.Rotation = Quaternion.Identity;
        // To cancel the parent's yaw of 90 the child needs -90, which is reported as 270.
        Near(new Vector3(0f, 270f, 0f), child.LocalEulerAngles, 1e-3f);
    }

    [Fact]
    public void Transform_MovingTheParent_MovesTheChildsWorldPose()
    {
        var (_, parent, child) = Chain();
        child.LocalPosition = new Vector3(0f, 0f, 1f);
        _ = child.Position;                       // a cache reads the pose and remembers the version
        var versionBefore = child.Version;

        // Only the parent is written from here on; the child's version has to change all the same,
        // or a cached pose would go stale.
        parent.LocalPosition = Vector3.Zero;
        parent.LocalEulerAngles = Vector3.Zero;

        Assert.NotEqual(versionBefore, child.Version);
        // The parent keeps its scale of 2, so the local (0, 0, 1) ends up at (0, 0, 2).
        Near(new Vector3(0f, 0f, 2f), child.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Transform_SetParent_KeepsTheWorldPoseOrTheLocalValues(bool worldPositionStays)
    {
        var (scene, parent, _) = Chain();
        var free = scene.CreateObject("free").Transform;
        free.Position = new Vector3(4f, 5f, 6f);
        free.EulerAngles = new Vector3(0f, 30f, 0f);

        free.SetParent(parent, worldPositionStays);

        if (worldPositionStays)
        {
            Near(new Vector3(4f, 5f, 6f), free.Position);
            Near(new Vector3(0f, 30f, 0f), free.EulerAngles, 1e-3f);
            // Staying at size 1 under a parent scaled by 2 means the local scale has become 0.5.
            Near(Vector3.One, free.LossyScale);
        }
        else
        {
            Near(new Vector3(4f, 5f, 6f), free.LocalPosition);
            Near(new Vector3(0f, 30f, 0f), free.LocalEulerAngles, 1e-3f);
            // The local scale of 1 is kept and the parent's 2 now multiplies it.
            Near(new Vector3(2f), free.LossyScale);
        }
        Assert.Same(parent, free.Parent);
        Assert.DoesNotContain(free.SceneObject, scene.Roots);

        free.SetParent(null);
        Assert.Contains(free.SceneObject, scene.Roots);
        // Hanging the parent under its own child would close a loop, so it must be refused.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(parent.GetChild(0)));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 0f, 0f)]
    [InlineData(0f, 45f, 0f)]
    [InlineData(0f, 0f, 10f)]
    [InlineData(0f, 0f, 350f)]
    [InlineData(20f, 200f, 300f)]
    [InlineData(330f, 120f, 45f)]
    [InlineData(89f, 10f, 20f)]
    [InlineData(271f, 350f, 5f)]
    public void Euler_RoundTrip_GivesBackTheSameAngles(float pitch, float yaw, float roll)
    {
        var q = MathEx.FromEuler(new Vector3(pitch, yaw, roll));
        var back = MathEx.ToEuler(q);

        Assert.True(SameRotation(q, MathEx.FromEuler(back)));
        // Near a pitch of 90 a small error in the quaternion grows into a larger one in the
        // angles, hence 0.02 degrees. The cases stop at 89 and 271, short of straight up or down,
        // where yaw and roll can no longer be told apart.
        Near(new Vector3(pitch, yaw, roll), back, 2e-2f);
    }

    [Fact]
    public void Euler_AppliesRollThenPitchThenYaw()
    {
        // Yaw 90 turns forward to +X; pitch 90 tips it down to -Y; roll leaves forward alone.
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, MathEx.FromEuler(0f, 90f, 0f)));
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, MathEx.FromEuler(90f, 0f, 0f)));
        Near(Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, MathEx.FromEuler(0f, 0f, 70f)));
        // Order shows where two turns meet: roll before yaw tips up to +Z, pitch before yaw keeps right at -Z.
        Near(Vector3.UnitZ, Vector3.Transform(Vector3.UnitY, MathEx.FromEuler(0f, 90f, 90f)));
        // In the opposite order yaw would first take +X to -Z, and pitch would then carry it on to
        // +Y.
        Near(-Vector3.UnitZ, Vector3.Transform(Vector3.UnitX, MathEx.FromEuler(90f, 90f, 0f)));
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(-1f, 0.5f, -2f)]
    [InlineData(0f, 1f, 0f)]      // straight up: up is parallel, any roll will do
    [InlineData(0f, -3f, 0f)]
    public void LookRotation_PointsForwardAlongTheDirectionWithUpLeaningUp(float x, float y, float z)
    {
        // The rows need not have unit length: (0, -3, 0) becomes (0, -1, 0), which can be compared
        // with a rotated unit vector.
        var direction = Vector3.Normalize(new Vector3(x, y, z));
        var q = MathEx.LookRotation(direction, Vector3.UnitY);

        Near(direction, Vector3.Transform(Vector3.UnitZ, q));
        var up = Vector3.Transform(Vector3.UnitY, q);
        Assert.Equal(0f, Vector3.Dot(up, direction), 4);
        // Looking almost straight up or down leaves the up vector nearly level, so its sign says
        // nothing there.
        if (MathF.Abs(direction.Y) < 0.99f) Assert.True(up.Y > 0f);
        Assert.Equal(1f, q.Length(), 4);
    }

    [Fact]
    public void LookAt_TurnsAChildSoItsWorldForwardFacesThePoint()
    {
        var (_, _, child) = Chain();
        child.LocalPosition = new Vector3(0f, 0f, 1f);
        var target = new Vector3(10f, 2f, -4f);

        // The child stands at (3, 2, 3): its local (0, 0, 1) is doubled, turned to +X and moved by
        // the parent. The way to the target is (7, 0, -7), and the parent's quarter turn has to be
        // taken out of the local rotation to face it.
        child.LookAt(target, Vector3.UnitY);

        Near(Vector3.Normalize(target - child.Position), child.Forward);
    }
}
