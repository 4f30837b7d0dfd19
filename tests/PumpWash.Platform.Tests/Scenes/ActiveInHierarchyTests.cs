/*
 * Checks that the active flags of objects and components follow their own switches and those of
 * their ancestors. One test applies 2000 random switches and moves to a tree of ten objects and,
 * after each, compares every flag with Walked, which works it out again from ActiveSelf; the other
 * follows a fixed chain of three objects through switching, moving and destruction.
 */
namespace PumpWash.Platform.Tests.Scenes;

public class ActiveInHierarchyTests
{
    // What the flag means, walked from scratch: the object and every ancestor are active.
    private static bool Walked(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
            if (!t.SceneObject.ActiveSelf) return false;
        return obj.IsAlive;
    }

    [Fact]
    public void ActiveInHierarchy_FollowsEverySwitchAndMove_OfTheObjectAndItsAncestors()
    {
        var scene = TestWorld.NewScene();
        // The fixed seed repeats the same operations on each run, so a failure can be reproduced.
        var rng = new Random(11);
        var objects = new List<SceneObject>();
        // Each parent is picked from the objects made earlier, so the tree starts with "o0" as its
        // only root and without loops.
        for (var i = 0; i < 10; i++)
            objects.Add(scene.CreateObject("o" + i, i == 0 ? null : objects[rng.Next(i)].Transform));
        var components = objects.ConvertAll(o => o.AddComponent(new Recorder()));

        for (var op = 0; op < 2000; op++)
        {
            var obj = objects[rng.Next(objects.Count)];
            if (rng.Next(3) == 0)
            {
                // The one value past the last index stands for no parent, which moves the object
                // to the root.
                var target = rng.Next(objects.Count + 1);
                var parent = target == objects.Count ? null : objects[target].Transform;
                // Moves that would make a loop are refused; the flag must be untouched by them.
                try { obj.Transform.SetParent(parent, worldPositionStays: rng.Next(2) == 0); }
                catch (InvalidOperationException) { }
            }
            else
            {
                obj.SetActive(!obj.ActiveSelf);
            }
            foreach (var o in objects) Assert.Equal(Walked(o), o.ActiveInHierarchy);
            // No component is disabled here, so its flag must equal that of its object.
            foreach (var c in components) Assert.Equal(Walked(c.SceneObject), c.IsActiveAndEnabled);
        }
    }

    [Fact]
    public void ActiveInHierarchy_OfAChildSwitchedOffItself_StaysOffWhenItsParentComesBack()
    {
        var scene = TestWorld.NewScene();
        var parent = scene.CreateObject("parent");
        var child = scene.CreateObject("child", parent.Transform);
        var grandchild = scene.CreateObject("grandchild", child.Transform);
        child.SetActive(false);
        parent.SetActive(false);

        parent.SetActive(true);

        Assert.True(parent.ActiveInHierarchy);
        Assert.False(child.ActiveInHierarchy);
        Assert.False(grandchild.ActiveInHierarchy);

        // Its own switch was never off, so leaving the inactive child for an active parent turns
        // it on at once.
        grandchild.Transform.SetParent(parent.Transform);
        Assert.True(grandchild.ActiveInHierarchy);
        scene.Destroy(grandchild);
        scene.Step(TestWorld.Dt);
        Assert.False(grandchild.ActiveInHierarchy);
    }
}
