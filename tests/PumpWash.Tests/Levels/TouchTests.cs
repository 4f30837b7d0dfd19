/*
 * Follows a finger through Level on a BareBoard that is stepped by hand. A touch on a stored
 * button drags it at once, one on a connected button presses first and drags only after enough
 * movement or time, and one on empty board presses the connected buttons. The last tests check
 * what a press yields, in pumped value and in speed.
 */
using System.Numerics;
using PumpWash.Tests.Board;
using PumpWash.Water;

namespace PumpWash.Tests.Levels;

using PumpWash.Board;

public class TouchTests
{
    // A connected button on the pipe's inlet, a stored one, and empty board between them.
    private static BareBoard ConnectedAndStored(out MergeButton connected, out MergeButton stored)
    {
        var plan = new RigSpec
        {
            mergeSlots = { new Vector3(0f, 0f, -5f) },
            placeSlots = { Vector3.Zero },
            pipes = { (0, new[] { 0 }, 1f, true) },
        };
        var board = new BareBoard(plan);
        connected = board.PutOnPlace(0, 0);
        stored = board.PutOnMerge(0, 0);
        return board;
    }

    private static void Down(BareBoard board, Vector3 world)
    {
        // One frame has to run before Level sees the touch. Finger 0 then stays down, so the
        // frames a test steps afterwards count as holding, unless it feeds the finger up itself.
        board.Scene.Touch.FeedDown(0, board.ScreenOf(world));
        board.Step(1);
    }

    /// <summary>
    /// The moves add up, and the limit is strict: 1 + 1 = 2 does not start a drag, while 1 + 1.01 =
    /// 2.01 does.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2f }, false)]
    [InlineData(new[] { 1f, 1f }, false)]
    [InlineData(new[] { 2.01f }, true)]
    [InlineData(new[] { 1f, 1.01f }, true)]
    public void FingerUpdate_OnConnectedButton_DragStartsOnlyBeyondTwoUnits(float[] moves, bool dragging)
    {
        using var board = ConnectedAndStored(out var connected, out _);
        Down(board, connected.Transform.Position);
        Assert.False(board.Level.isDragging);

        // Calls the handler directly without stepping more frames, so that the holding time cannot
        // start the drag instead.
        foreach (var x in moves) board.Level.OnFingerUpdate(new Vector3(x, 0f, 0f));

        Assert.Equal(dragging, board.Level.isDragging);
        Assert.Equal(dragging, connected.isDragging);
        Assert.Same(connected, board.Level.selectedButton);
    }

    /// <summary>
    /// The switch lies between 23 and 25 held frames, counted after the one that Down steps. The
    /// rows leave out 24, so they do not pin the exact frame.
    /// </summary>
    [Theory]
    [InlineData(23, false)]
    [InlineData(25, true)]
    public void FingerUpdate_HeldOnConnectedButton_DragStartsAfterDragStartDuration(int heldFrames, bool dragging)
    {
        using var board = ConnectedAndStored(out var connected, out _);
        Down(board, connected.Transform.Position);

        board.Step(heldFrames);

        Assert.Equal(dragging, board.Level.isDragging);
        Assert.Equal(dragging, connected.isDragging);
    }

    [Fact]
    public void FingerDown_OnStoredButton_DragsAtOnceWithoutPressing()
    {
        using var board = ConnectedAndStored(out _, out var stored);
        var lastPress = board.Level.lastButtonPress;

        Down(board, stored.Transform.Position);

        Assert.True(board.Level.isDragging);
        Assert.True(stored.isDragging);
        // A press would have moved lastButtonPress on, so the unchanged value proves that the
        // touch went to the drag alone.
        Assert.Equal(lastPress, board.Level.lastButtonPress);
    }

    [Fact]
    public void FingerUp_AfterDragOfStoredButton_DropsItAndEndsTheGesture()
    {
        using var board = ConnectedAndStored(out _, out var stored);
        Down(board, stored.Transform.Position);

        // The finger lifts where it went down, so the button falls back into its own slot. The 30
        // frames give the drop time to finish.
        board.Scene.Touch.FeedUp(0, board.ScreenOf(stored.Transform.Position));
        board.Step(30);

        Assert.False(board.Level.isDragging);
        Assert.Null(board.Level.selectedButton);
        Assert.False(stored.isDragging);
        Assert.Same(stored, board.MergeSlot(0).button);
    }

    [Fact]
    public void PressButtons_TwoPipesWithFactors_EachPipePumpsAnEqualShareOfTheWeightedSum()
    {
        var plan = new RigSpec
        {
            placeSlots = { Vector3.Zero, new Vector3(5f, 0f, 0f) },
            pipes = { (0, new[] { 0 }, 1.5f, true), (1, new[] { 1 }, 1f, true) },
            kindValues = new[] { 10, 25, 100 },
        };
        using var board = new BareBoard(plan);
        board.PutOnPlace(0, 0);
        board.PutOnPlace(1, 1);

        // The point lies away from both buttons, so the touch counts as a tap on empty board and
        // starts no drag.
        Down(board, new Vector3(2.5f, 0f, 3f));

        // Kind 0 adds 10 × 1.5 = 15 and kind 1 adds 25 × 1 = 25, which makes 40. Each pipe pumps
        // half of that, 20, and not the value of its own button. The counter goes up by one for
        // each pipe that pumped, so a single touch gives 2.
        Assert.Equal(40f, board.Level.lastButtonValue);
        Assert.Equal(2, board.Level.tapCounter);
        var bubbles = new List<PipeBubble>();
        board.Scene.FindObjectsOfType(bubbles);
        Assert.Equal(new[] { 20f, 20f }, bubbles.Select(b => b.value));
        Assert.False(board.Level.isDragging);
    }

    [Fact]
    public void PressButtons_NoActivePipe_DoesNotCountAPump()
    {
        var plan = new RigSpec { placeSlots = { Vector3.Zero }, pipes = { (0, new[] { 0 }, 1f, false) } };
        using var board = new BareBoard(plan);

        Down(board, new Vector3(3f, 0f, 3f));

        Assert.Equal(0, board.Level.tapCounter);
        Assert.Equal(0f, board.Level.lastButtonValue);
        Assert.Null(board.Scene.FindObjectOfType<PipeBubble>());
        // The tap still drives the speed target to 1, although no pipe was there to pump.
        Assert.Equal(1f, board.Level.clickTargetValue);
    }

    [Fact]
    public void FrameUpdate_WhileTapped_RampsSpeedsAndShortensTheMoneyInterval()
    {
        var plan = new RigSpec { jets = 1 };
        using var board = new BareBoard(plan);
        var jet = board.Level.waterJets[0];
        // Lets the untouched board settle, so that the next two asserts read the idle values: an
        // interval of 2 and a speed of 5.
        board.Step(120);
        Assert.Equal(2f, jet.moneySpawnInterval);
        Assert.Equal(5f, board.Level.currentWaterJetRotationSpeed);

        Down(board, Vector3.Zero);
        // With the frame inside Down this makes 60 frames, by which time the speed has risen from
        // 5 to 15 and the interval has dropped from 2 to 0.5.
        board.Step(59);

        Assert.Equal(15f, board.Level.currentWaterJetRotationSpeed);
        Assert.Equal(0.5f, jet.moneySpawnInterval);
        Assert.Equal(1f, jet.moneySpawnValue);

        // The finger is never lifted, yet the values return to idle: holding it down does not
        // count as tapping on.
        board.Step(120);
        Assert.Equal(5f, board.Level.currentWaterJetRotationSpeed);
        Assert.Equal(10f, board.Level.currentCleanableRotationSpeed);
        Assert.Equal(2f, jet.moneySpawnInterval);
    }
}
