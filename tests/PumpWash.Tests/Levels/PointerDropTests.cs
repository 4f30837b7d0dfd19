using System.Numerics;
using PumpWash.Platform.Input;
using PumpWash.Tests.Board;

namespace PumpWash.Tests.Levels;

public class PointerDropTests
{
    // Storage along z = 0; the place field in rows at z = 3 and z = 4, so the phone's lift shift
    // (one unit ahead) carries a touch drop from the first field row onto the second.
    private static RigSpec Plan() => new()
    {
        mergeSlots = RigSpec.Row(4, 1.5f, z: 0f, startX: -2.25f),
        placeSlots = { new(-1.5f, 0f, 3f), new(0f, 0f, 3f), new(1.5f, 0f, 3f), new(-1.5f, 0f, 4f), new(0f, 0f, 4f), new(1.5f, 0f, 4f) },
    };

    // The dragged button starts in storage slot 3; "m" is a storage slot, "p" a field slot, "back" no landing.
    [Theory]
    [InlineData(FingerKind.Mouse, "m0", "m0")]
    [InlineData(FingerKind.Mouse, "m1", "m1")]
    [InlineData(FingerKind.Mouse, "m2", "m2")]
    [InlineData(FingerKind.Mouse, "p0", "p0")]
    [InlineData(FingerKind.Mouse, "p1", "p1")]
    [InlineData(FingerKind.Mouse, "p2", "p2")]
    [InlineData(FingerKind.Mouse, "p3", "p3")]
    [InlineData(FingerKind.Mouse, "p4", "p4")]
    [InlineData(FingerKind.Mouse, "p5", "p5")]
    [InlineData(FingerKind.Cursor, "p4", "p4")]
    [InlineData(FingerKind.Touch, "m0", "back")]
    [InlineData(FingerKind.Touch, "m2", "back")]
    [InlineData(FingerKind.Touch, "p0", "p3")]
    [InlineData(FingerKind.Touch, "p1", "p4")]
    [InlineData(FingerKind.Touch, "p2", "p5")]
    [InlineData(FingerKind.Touch, "p4", "back")]
    public void DragToSlotCentre_LandsUnderAPointerAndAheadOfAFinger_WhereThePlaceholderShowed(FingerKind kind, string pointAt, string landsOn)
    {
        using var board = new GameBoard(Plan());
        var button = board.PutOnMerge(0, 3);
        button.dragOffset2 = new Vector3(0f, 1f, 1f); // the phone's default lift
        var start = button.Transform.Position;
        var finger = board.Game.Finger(kind: kind);

        var from = board.ScreenOf(start);
        var to = board.ScreenOf(Slot(board, pointAt).Transform.Position);
        finger.Down(from);
        for (var i = 1; i <= 30; i++) finger.Move(Vector2.Lerp(from, to, i / 30f));
        board.Game.StepFrames(15); // the lift's glide ends
        var shown = button.placeholder!.Position;
        var wouldLand = button.dropWouldLand;
        finger.Up();
        board.Game.StepFrames(30);

        if (landsOn == "back")
        {
            Assert.False(wouldLand);
            Assert.Equal(start, button.Transform.Position);
            return;
        }
        var slot = Slot(board, landsOn);
        Assert.True(wouldLand);
        Assert.Same(button, slot.button);
        Assert.True(Vector3.Distance(slot.Transform.Position, button.Transform.Position) < 1e-3f);
        Assert.True(Vector3.Distance(shown, button.Transform.Position) < 1e-3f, $"placeholder at {shown}, landed at {button.Transform.Position}");
    }

    [Fact]
    public void QuickMouseDrop_WhileTheLiftStillGlides_LandsUnderThePointer()
    {
        using var board = new GameBoard(Plan());
        var button = board.PutOnMerge(0, 3);
        var finger = board.Game.Finger(kind: FingerKind.Mouse);
        var target = board.Level.placeFieldSnapPoints[1]!;

        // Far enough to start the drag at once, and let go the frame after.
        finger.Down(board.ScreenOf(button.Transform.Position));
        finger.Move(board.ScreenOf(target.Transform.Position));
        finger.Up();
        board.Game.StepFrames(30);

        Assert.Same(button, target.button);
    }

    private static PumpWash.Board.SnapPoint Slot(GameBoard board, string name) =>
        name[0] == 'm' ? board.Level.mergeFieldSnapPoints[name[1] - '0']! : board.Level.placeFieldSnapPoints[name[1] - '0']!;
}
