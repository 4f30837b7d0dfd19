/*
 * Covers two operations that reach across the whole board: setting the angles of the water jets,
 * and pausing in the middle of a drag. Both run on a BareBoard, where the test feeds touches by
 * finger number and advances the frames itself.
 */
using System.Numerics;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.Services;
using PumpWash.Tests.Board;

namespace PumpWash.Tests.Levels;

public class LifecycleTests
{
    [Theory]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void SetCleanerAngles_Sprayers_SetEachOneAndReportAMissingThird(int jets, bool missing)
    {
        using var log = Log.Capture();
        using var board = new BareBoard(new RigSpec { jets = jets });

        // The first two pairs are the ranges of jets 0 and 1. The last value turns jet 1 by 25
        // degrees about Y and jet 2 by the same amount the other way, which reads back as 360 - 25
        // = 335. With only two jets the gap is logged and the others are still set.
        board.Level.SetCleanerAngles(30f, 80f, 20f, 70f, 25f);

        var w = board.Level.waterJets;
        Assert.Equal(missing, log.Contains("Cleaner missing!"));
        Assert.Equal((30f, 80f), (w[0].minAngle, w[0].maxAngle));
        Assert.Equal((20f, 70f), (w[1].minAngle, w[1].maxAngle));
        Assert.Equal(25f, MathEx.ToEuler(w[1].Transform.Rotation).Y, 3);
        if (jets > 2) Assert.Equal(335f, MathEx.ToEuler(w[2].Transform.Rotation).Y, 3);
    }

    [Fact]
    public void Pause_DuringADrag_DropsTheButtonAndIgnoresFingersUntilResumed()
    {
        using var board = new BareBoard(new RigSpec { mergeSlots = RigSpec.Row(2, 2f), jets = 1 });
        var button = board.PutOnMerge(0, 0);
        board.Scene.Touch.FeedDown(0, board.ScreenOf(button.Transform.Position));
        board.Step(1);
        Assert.True(board.Level.isDragging);
        var touchedAt = board.Level.tapStartTime;

        board.Level.Pause();
        // While the level is paused, the dragging finger lifts and another lands on empty board.
        // The unchanged tapStartTime below shows that the new touch was not taken for a tap.
        board.Scene.Touch.FeedUp(0, board.ScreenOf(button.Transform.Position));
        board.Scene.Touch.FeedDown(1, board.ScreenOf(new Vector3(5f, 0f, 5f)));
        board.Step(30);

        Assert.False(board.Level.isDragging);
        Assert.Null(board.Level.selectedButton);
        Assert.False(button.isDragging);
        Assert.Same(button, board.MergeSlot(0).button);
        Assert.True(board.Level.waterJets[0].isPaused);
        Assert.Equal(touchedAt, board.Level.tapStartTime);

        board.Level.Resume();
        Assert.False(board.Level.waterJets[0].isPaused);
    }
}
