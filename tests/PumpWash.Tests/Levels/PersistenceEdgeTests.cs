using System.Numerics;
using PumpWash.Platform.Services;
using PumpWash.State;
using PumpWash.Tests.Board;

namespace PumpWash.Tests.Levels;

/// <summary>Saves at awkward moments and values at their limits.</summary>
public class PersistenceEdgeTests
{
    private static RigSpec TwoSlots() => new() { mergeSlots = RigSpec.Row(2, 1.2f, z: -3f), placeSlots = RigSpec.Row(1, 1f) };

    [Fact]
    public void PooledCopy_MergedAwayInsideItsFirstDrop_IsNotTakenForPlacedWhenReusedWhereNoSlotIs()
    {
        using var board = new BareBoard(TwoSlots());
        board.PutOnMerge(0, 0);
        // Dropped onto its twin: the merge happens inside the copy's own first placement.
        var merged = board.Level.CreateButton(board.Kinds[0], board.MergeSlot(0).Transform.Position, false)!;
        board.Step(60);
        Assert.False(merged.IsOnBoard);
        Assert.False(merged.isInititialized);

        // The next button of that kind reuses a copy from the pool and finds no slot far off the board.
        var stranded = board.Level.CreateButton(board.Kinds[0], new Vector3(40f, 0f, 40f), false)!;

        Assert.False(stranded.isInititialized); // so a load moves it to storage instead of skipping it
        Assert.DoesNotContain(stranded, board.Level.buttons);
    }

    [Fact]
    public void FinishedCleanable_SaveDuringTheExchangePause_WritesNothingIntoTheNextLevelsFolder()
    {
        using var rig = new Water.CleanableGame(new[] { "Body" });
        Assert.NotEmpty(StateManager.Instance!.GetCleanableTextures(0));

        rig.Cleanable.Finish();
        // A focus loss during the pause after the finish saves the board.
        rig.Game.Host.Pause(true);

        Assert.Equal(1, StateManager.Instance.GetLevel());
        Assert.Empty(StateManager.Instance.GetCleanableTextures(1));
    }

    [Fact]
    public void FinishedCleanable_AtTheLargestLevelNumber_StaysThere()
    {
        using var board = new GameBoard(TwoSlots(), state => state.level = int.MaxValue);
        board.Game.StepFrames(5);

        board.Level.FinishedCleanable();
        board.Game.Host.Pause(true);
        board.Restart();

        Assert.Equal(int.MaxValue, StateManager.Instance!.GetLevel());
    }

    [Fact]
    public void FreshBoard_WithoutATap_DoesNotRunAtTapSpeed()
    {
        using var board = new GameBoard(TwoSlots());

        board.Game.StepFrames(3);

        Assert.Equal(0f, board.Level.clickTargetValue);
    }
}
