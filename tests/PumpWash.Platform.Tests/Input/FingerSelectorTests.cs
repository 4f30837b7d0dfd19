/*
 * Checks which Selectable objects a FingerSelector picks when a finger goes down. Board sets up a
 * scene with a camera at the origin looking along +z, so a tap at the screen centre hits buttons
 * placed on the z axis, and their z gives the expected order. Tap feeds a whole press and release
 * and returns the selected names. SeenAtFingerDown records what another FingerDown handler saw
 * during the press, which shows whether the selection was updated in time.
 */
using System.Numerics;
using PumpWash.Platform.Input;
using PumpWash.Platform.Physics;
using PumpWash.Platform.Rendering;

namespace PumpWash.Platform.Tests.Input;

public class FingerSelectorTests
{
    private sealed class Board
    {
        public readonly Scene Scene = TestWorld.NewScene();
        public readonly FingerSelector Selector;
        public readonly List<string[]> SeenAtFingerDown = new();

        /// <summary>
        /// The handler reads Selector only when a finger goes down, and by then the constructor has
        /// set it.
        /// </summary>
        public Board()
        {
            // The board's own handler is subscribed before the selector exists; it must still see the new selection.
            Scene.Touch.FingerDown += _ => SeenAtFingerDown.Add(Names(Selector!.Selection));
            Scene.CreateObject("camera").AddComponent<Camera>(); // at the origin looking along +z
            Selector = Scene.CreateObject("selector").AddComponent<FingerSelector>();
        }

        public Vector2 Centre => Scene.ScreenSize / 2;

        /// <summary>
        /// With colliderOnChild the selectable has no collider of its own, so a hit on the child
        /// has to be traced up to its parent.
        /// </summary>
        public Selectable AddButton(string name, float z, bool colliderOnChild = false)
        {
            var obj = Scene.CreateObject(name);
            obj.Transform.Position = new Vector3(0, 0, z);
            var selectable = obj.AddComponent<Selectable>();
            var holder = colliderOnChild ? Scene.CreateObject(name + " model", obj.Transform) : obj;
            holder.AddComponent<BoxCollider>();
            return selectable;
        }

        /// <summary>
        /// Each feed is followed by a step so that the scene handles it. The names are read after
        /// the release, so a selection must outlive the finger that made it.
        /// </summary>
        public string[] Tap(Vector2 screen)
        {
            Scene.Touch.FeedDown(0, screen);
            Scene.Step(TestWorld.Dt);
            Scene.Touch.FeedUp(0, screen);
            Scene.Step(TestWorld.Dt);
            return Names(Selector.Selection);
        }
    }

    /// <summary>
    /// Copies the names into a new array, so an entry recorded during a press does not change when
    /// the selection does.
    /// </summary>
    private static string[] Names(IReadOnlyList<Selectable> selection)
    {
        var names = new string[selection.Count];
        for (var i = 0; i < names.Length; i++) names[i] = selection[i].Name;
        return names;
    }

    [Fact]
    public void FingerDown_TwoSelectablesUnderTheFinger_SelectsNearestFirstBeforeOtherHandlersRun()
    {
        var board = new Board();
        // The far button is added first, so the expected order cannot come from the order of
        // creation.
        board.AddButton("far", 10);
        board.AddButton("near", 5);
        board.AddButton("aside", 5).Transform.Position = new Vector3(3, 0, 5);

        var selection = board.Tap(board.Centre);

        Assert.Equal(new[] { "near", "far" }, selection);
        // Assert.Single also proves that one tap calls the handler exactly once.
        Assert.Equal(new[] { "near", "far" }, Assert.Single(board.SeenAtFingerDown));
    }

    [Fact]
    public void FingerDown_ColliderOnAChildAndAnotherOnTheSelectable_SelectsItOnce()
    {
        var board = new Board();
        var button = board.AddButton("button", 5, colliderOnChild: true);
        // The finger now hits two colliders that lead to the same selectable, which must still be
        // listed only once and ahead of the far one.
        button.SceneObject.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
        board.AddButton("far", 10);

        Assert.Equal(new[] { "button", "far" }, board.Tap(board.Centre));
    }

    public enum Blocker { DisabledSelectable, InactiveSelectable, ColliderWithoutSelectable }

    [Theory]
    [InlineData(Blocker.DisabledSelectable)]
    [InlineData(Blocker.InactiveSelectable)]
    [InlineData(Blocker.ColliderWithoutSelectable)]
    public void FingerDown_NearerObjectThatCannotBePicked_IsSkipped(Blocker blocker)
    {
        var board = new Board();
        board.AddButton("far", 10);
        var near = board.AddButton("near", 5);
        switch (blocker)
        {
            case Blocker.DisabledSelectable: near.Enabled = false; break;
            case Blocker.InactiveSelectable: near.SceneObject.SetActive(false); break;
            // Destroys only the Selectable component; the object and its collider stay in front of
            // the far button.
            case Blocker.ColliderWithoutSelectable: board.Scene.Destroy(near); break;
        }
        board.Scene.Step(TestWorld.Dt);

        Assert.Equal(new[] { "far" }, board.Tap(board.Centre));
    }

    [Fact]
    public void FingerDown_OverTheGui_SelectsNothingAndClearsTheLastSelection()
    {
        var board = new Board();
        board.AddButton("near", 5);
        Assert.Equal(new[] { "near" }, board.Tap(board.Centre));

        board.Scene.Touch.OverGuiTest = _ => true;

        Assert.Empty(board.Tap(board.Centre));
        // Entry 1 belongs to the second tap. It is empty, so the old selection was cleared during
        // the press and not at the release.
        Assert.Empty(board.SeenAtFingerDown[1]);
    }

    [Fact]
    public void FingerDown_BesideEverything_SelectsNothing()
    {
        var board = new Board();
        board.AddButton("near", 5);

        Assert.Empty(board.Tap(new Vector2(10, 10)));
    }

    [Fact]
    public void FingerDown_SelectorDisabled_LeavesItsSelectionAlone()
    {
        var board = new Board();
        board.AddButton("near", 5);
        Assert.Equal(new[] { "near" }, board.Tap(board.Centre));
        board.Selector.Enabled = false;
        // An enabled selector would clear its selection on a tap over the GUI, so the name that
        // stays proves that the disabled one did nothing. Once enabled again, the same tap does
        // clear it.
        board.Scene.Touch.OverGuiTest = _ => true;

        Assert.Equal(new[] { "near" }, board.Tap(board.Centre));

        board.Selector.Enabled = true;
        Assert.Empty(board.Tap(board.Centre));
    }
}
