/*
 * Checks how Level works out placedButtons, the map from each connected button to its factor, from
 * slot spacing, pipe inlets and pipe locks. Line describes a straight row of slots, BareBoard
 * builds it, and the tests read the map right after the PutOnPlace calls. No frame is stepped in
 * between, so the map has to be current after a placement.
 */
using System.Numerics;
using PumpWash.Tests.Board;

namespace PumpWash.Tests.Levels;

using PumpWash.Board;

public class ConnectivityTests
{
    private static RigSpec Line(int slots, float spacing, params (int Connection, float Multiplier, bool Unlocked)[] pipes)
    {
        var plan = new RigSpec { placeSlots = RigSpec.Row(slots, spacing), kindValues = new[] { 10, 25, 100 } };
        // A pipe made here lists all slots of the row, so its multiplier can reach any button that
        // gets connected. Connection is only the index of the slot at its inlet.
        var all = Enumerable.Range(0, slots).ToArray();
        foreach (var (connection, multiplier, unlocked) in pipes) plan.pipes.Add((connection, all, multiplier, unlocked));
        return plan;
    }

    /// <summary>
    /// At 1.0 the chain runs from the inlet at slot 0 through all three buttons. At 1.1 the gap is
    /// already too wide, and only the button on the inlet itself stays listed.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 3)]
    [InlineData(1.1f, 1)]
    public void Validate_SlotSpacing_NeighboursOnlyBelowCheckDistance(float spacing, int connected)
    {
        using var board = new BareBoard(Line(3, spacing, (0, 1f, true)));
        for (var i = 0; i < 3; i++) board.PutOnPlace(0, i);

        Assert.Equal(connected, board.Level.placedButtons.Count);
        Assert.True(board.Level.placedButtons.ContainsKey(board.PlaceSlot(0).button!));
    }

    [Fact]
    public void Validate_EmptySlotInChain_CutsOffTheButtonsBeyond()
    {
        using var board = new BareBoard(Line(4, 1f, (0, 1f, true)));
        var first = board.PutOnPlace(0, 0);
        // Slots 2 and 3 are neighbours of each other, but with slot 1 empty neither is reached
        // from the inlet at slot 0.
        board.PutOnPlace(0, 2);
        board.PutOnPlace(0, 3);

        Assert.Equal(new[] { first }, board.Level.placedButtons.Keys);
    }

    /// <summary>
    /// Factors are compared, not multiplied: 1.5 and 2 give 2, not 3. In the second row the locked
    /// pipe's 3 does not count and 0.5 is lifted to 1, the lowest factor. The third row shows that
    /// a later, smaller factor does not replace 1.5.
    /// </summary>
    [Theory]
    [InlineData(1.5f, true, 2f, true, 2f)]
    [InlineData(0.5f, true, 3f, false, 1f)]
    [InlineData(1.5f, true, 1f, true, 1.5f)]
    public void Validate_ButtonListedByTwoPipes_TakesTheGreatestFactor(float multiplierA, bool unlockedA, float multiplierB, bool unlockedB, float factor)
    {
        using var board = new BareBoard(Line(3, 1f, (0, multiplierA, unlockedA), (2, multiplierB, unlockedB)));
        for (var i = 0; i < 3; i++) board.PutOnPlace(0, i);

        Assert.Equal(3, board.Level.placedButtons.Count);
        Assert.All(board.Level.placedButtons.Values, f => Assert.Equal(factor, f));
    }

    [Fact]
    public void Validate_LockedPipeWithButtonOnInlet_IsMarkedConnectedButStartsNoChain()
    {
        using var board = new BareBoard(Line(2, 1f, (0, 2f, false)));
        board.PutOnPlace(0, 0);
        board.PutOnPlace(0, 1);

        var pipe = board.Level.sourcePipes[0];
        // The two names differ only in case but not in meaning: isConnected tells that a button
        // sits on the inlet, while IsConnected stays false as long as the pipe is locked.
        // GetMultiplier then gives 1 instead of the pipe's own 2.
        Assert.True(pipe.isConnected);
        Assert.False(pipe.IsConnected);
        Assert.Equal(1f, pipe.GetMultiplier());
        Assert.Empty(board.Level.placedButtons);
    }

    [Fact]
    public void Validate_ChainsOfTwoPipesMeet_ListsEachButtonOnceInDiscoveryOrder()
    {
        using var board = new BareBoard(Line(5, 1f, (0, 1f, true), (4, 1f, true)));
        var made = new List<MergeButton>();
        // The shuffled placement order keeps it apart from the expected one, which runs along the
        // slots from 0 to 4.
        foreach (var i in new[] { 2, 0, 4, 1, 3 }) made.Add(board.PutOnPlace(0, i));

        var expected = Enumerable.Range(0, 5).Select(i => board.PlaceSlot(i).button!).ToArray();
        Assert.Equal(expected, board.Level.placedButtons.Keys);
    }

    [Fact]
    public void Validate_TwoSlotButton_BridgesItsSlotsAndIsListedOnce()
    {
        var plan = Line(4, 1f, (0, 1f, true));
        // Kind 0 gets a second cell one unit along X, so the button put on slot 1 also covers slot
        // 2 and links slot 0 to slot 3.
        plan.extraFootprint[0] = new[] { new Vector3(1f, 0f, 0f) };
        using var board = new BareBoard(plan);
        var wide = board.PutOnPlace(0, 1);
        var single = board.PutOnPlace(1, 0);
        var beyond = board.PutOnPlace(1, 3);

        Assert.Equal(new[] { single, wide, beyond }, board.Level.placedButtons.Keys);
    }
}
