/*
 * Exercises the scene's object pool: copies of a template are spawned, given back at once or after
 * a delay, and spawned again. Each test makes its own scene and drives the pool through Spawn and
 * Despawn, then moves time on with Step or Run so that delayed requests and end-of-frame
 * destruction take effect. The outcome is read from the pool's counters, from object identity and,
 * in the reuse test, from a journal filled by a Recorder component. A plain scene object may go
 * through the same Despawn call, but it is destroyed instead of kept.
 */
using System.Numerics;
using PumpWash.Platform.Scenes;

namespace PumpWash.Platform.Tests.Scenes;

public class PoolTests
{
    /// <summary>
    /// The callback runs for each copy built, so a copy gets its own Recorder while all of them
    /// write to the one list passed in. Entries carry the label in front, as in "splash:Enabled".
    /// </summary>
    private static SceneTemplate Splash(List<string> journal) =>
        new("splash", root => root.AddComponent(new Recorder { Journal = journal, Label = "splash" }));

    [Fact]
    public void Pool_GivenBackCopy_IsReusedBySpawn()
    {
        var scene = TestWorld.NewScene();
        var journal = new List<string>();
        var template = Splash(journal);
        var holder = scene.CreateObject("holder");
        var first = scene.Pool.Spawn(template, new Vector3(1f, 2f, 3f), Quaternion.Identity);
        scene.Step(TestWorld.Dt);

        scene.Pool.Despawn(first);
        Assert.False(first.ActiveInHierarchy);
        Assert.True(first.IsAlive);
        Assert.Equal(1, scene.Pool.CountAvailable(template));
        Assert.Equal(0, scene.Pool.CountInUse);
        // The copy now hangs under an object that is itself inactive, which is enough to keep it
        // out of the active hierarchy.
        var poolRoot = first.Transform.Parent!.SceneObject;
        Assert.False(poolRoot.ActiveInHierarchy);

        // Drops the entries of the first creation, so that only what the reuse triggers is
        // compared below.
        journal.Clear();
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        // Position, rotation and parent all differ from the first spawn, so a value left over from
        // the earlier use would show.
        var second = scene.Pool.Spawn(template, new Vector3(5f, 0f, 0f), rotation, holder.Transform);

        Assert.Same(first, second);
        Assert.True(second.ActiveInHierarchy);
        Assert.Same(holder.Transform, second.Transform.Parent);
        Assert.Equal(new Vector3(5f, 0f, 0f), second.Transform.Position);
        // For unit quaternions a dot product near 1 means the same rotation; the margin allows for
        // float rounding.
        Assert.True(Quaternion.Dot(rotation, second.Transform.Rotation) > 0.9999f);
        Assert.Equal(new[] { "splash:Enabled" }, journal);    // switched on again, not created again
        Assert.Equal(1, scene.Pool.CountCreated);
        Assert.Equal(1, scene.Pool.CountInUse);
        Assert.Equal(0, scene.Pool.CountAvailable(template));
    }

    [Fact]
    public void Pool_Spawn_OfAnotherTemplate_MakesAFreshCopy()
    {
        var scene = TestWorld.NewScene();
        var journal = new List<string>();
        var splash = Splash(journal);
        var bubble = new SceneTemplate("bubble", _ => { });
        scene.Pool.Despawn(scene.Pool.Spawn(splash, Vector3.Zero, Quaternion.Identity));

        // A splash copy is waiting at this point, but waiting copies are kept per template, so it
        // must not be handed out as a bubble. CountCreated covers both templates and reaches 2.
        var other = scene.Pool.Spawn(bubble, Vector3.Zero, Quaternion.Identity);

        Assert.Equal("bubble", other.Name);
        Assert.Equal(2, scene.Pool.CountCreated);
        Assert.Equal(1, scene.Pool.CountAvailable(splash));
    }

    [Fact]
    public void Pool_DelayedGiveBack_HappensAfterTheDelayInGameTime()
    {
        var scene = TestWorld.NewScene();
        var template = Splash(new List<string>());
        var copy = scene.Pool.Spawn(template, Vector3.Zero, Quaternion.Identity);

        scene.Pool.Despawn(copy, 1f);
        scene.Run(0.75f);
        Assert.True(copy.ActiveInHierarchy);
        // Made at 0.75 s, this request would end at 5.75 s. The copy is off by 1 s, so only the
        // first request can have done it.
        scene.Pool.Despawn(copy, 5f);        // a later request does not postpone the earlier one
        scene.Run(0.25f);

        Assert.False(copy.ActiveInHierarchy);
        Assert.Equal(1, scene.Pool.CountAvailable(template));
        Assert.Equal(0, scene.Pool.CountInUse);
    }

    [Fact]
    public void Pool_StaleDelayedGiveBack_DoesNotGiveBackTheNewerUse()
    {
        var scene = TestWorld.NewScene();
        var template = Splash(new List<string>());
        var copy = scene.Pool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        // This request belongs to the first use and falls due at 1 s. The copy is given back at
        // 0.25 s and spawned again, so the request is out of date by then.
        scene.Pool.Despawn(copy, 1f);
        scene.Run(0.25f);
        scene.Pool.Despawn(copy);
        var again = scene.Pool.Spawn(template, Vector3.One, Quaternion.Identity);
        Assert.Same(copy, again);

        // Takes the clock to 2.25 s, well past the moment the old request falls due.
        scene.Run(2f);

        Assert.True(again.ActiveInHierarchy);
        Assert.Equal(1, scene.Pool.CountInUse);
        Assert.Equal(0, scene.Pool.CountAvailable(template));
    }

    [Fact]
    public void Pool_Despawn_OfAnObjectNotFromThePool_DestroysItAtTheEndOfTheFrame()
    {
        var scene = TestWorld.NewScene();
        var plain = scene.CreateObject("plain");
        var later = scene.CreateObject("later");

        scene.Pool.Despawn(plain);
        scene.Pool.Despawn(later, 0.5f);
        // Despawn without a delay only marks the object; it goes when the frame ends, which the
        // next step brings about.
        Assert.True(plain.IsAlive);
        scene.Step(TestWorld.Dt);
        Assert.False(plain.IsAlive);
        Assert.True(later.IsAlive);
        scene.Run(0.5f);

        Assert.False(later.IsAlive);
        Assert.Equal(0, scene.Pool.CountCreated);
    }

    [Fact]
    public void Pool_CopyDestroyedWithItsParent_IsForgottenAndNotReused()
    {
        var scene = TestWorld.NewScene();
        var template = Splash(new List<string>());
        var level = scene.CreateObject("level");
        var inUse = scene.Pool.Spawn(template, Vector3.Zero, Quaternion.Identity, level.Transform);
        var waiting = scene.Pool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        scene.Pool.Despawn(waiting, 1f);
        // Both copies have a request pending when the level is destroyed, but only this one hangs
        // under the level and dies with it.
        scene.Pool.Despawn(inUse, 1f);

        scene.Destroy(level);
        scene.Step(TestWorld.Dt);
        scene.Run(1f);
        Assert.Equal(0, scene.Pool.CountInUse);
        // The request of the dead copy also fell due during the run, yet only the surviving copy
        // may be counted as available.
        Assert.Equal(1, scene.Pool.CountAvailable(template));

        scene.Pool.Despawn(inUse);                       // a destroyed copy is ignored
        var first = scene.Pool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        // The first spawn took the only waiting copy, so this one has to create another: two from
        // before plus one makes 3.
        var second = scene.Pool.Spawn(template, Vector3.Zero, Quaternion.Identity);

        Assert.Same(waiting, first);
        Assert.NotSame(inUse, second);
        Assert.True(second.IsAlive);
        Assert.Equal(3, scene.Pool.CountCreated);
    }

    [Fact]
    public void Pool_DespawnTwice_GivesBackOnce()
    {
        var scene = TestWorld.NewScene();
        var template = Splash(new List<string>());
        var copy = scene.Pool.Spawn(template, Vector3.Zero, Quaternion.Identity);

        scene.Pool.Despawn(copy);
        scene.Pool.Despawn(copy);
        scene.Pool.Despawn(copy, 0.1f);
        // Runs past 0.1 s, so a delayed request wrongly accepted for a copy already given back
        // would have fired.
        scene.Run(0.5f);

        Assert.Equal(1, scene.Pool.CountAvailable(template));
        Assert.Equal(0, scene.Pool.CountInUse);
        Assert.Same(copy, scene.Pool.Spawn(template, Vector3.Zero, Quaternion.Identity));
        // Had the copy been stored twice, this spawn would hand out the object that the line above
        // has just taken.
        Assert.NotSame(copy, scene.Pool.Spawn(template, Vector3.Zero, Quaternion.Identity));
    }
}
