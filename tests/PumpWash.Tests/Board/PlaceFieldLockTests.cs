/*
 * Covers buying a locked group of place-field slots: whether the coins suffice, what is charged,
 * and when the buy control disappears. Board builds the common layout, and each test reads the
 * lock through the level's placeFieldLocks. The lock and its slots each carry an isLocked flag,
 * and the two must change together.
 */
namespace PumpWash.Tests.Board;

public class PlaceFieldLockTests
{
    /// <summary>
    /// Slots 1 and 2 share one lock priced at 250; slot 0 stays outside it, to show that a purchase
    /// touches no other slot.
    /// </summary>
    private static GameBoard Board(float coins, bool locked = true) => new(new RigSpec
    {
        placeSlots = RigSpec.Row(3, 1f),
        locks = { (new[] { 1, 2 }, 250, locked) },
    }, state => state.coins = coins);

    [Theory]
    [InlineData(250f, 0f, false)]
    [InlineData(249.5f, 249.5f, true)]
    public void Buy_Balance_UnlocksOnlyWhenItCoversThePrice(float coins, float coinsAfter, bool stillLocked)
    {
        using var board = Board(coins);
        var placeLock = board.Level.placeFieldLocks[0];
        Assert.Equal("$250", placeLock.priceText!.Text);

        placeLock.Buy();

        Assert.Equal(coinsAfter, board.State.coins);
        Assert.Equal(stillLocked, placeLock.isLocked);
        Assert.All(placeLock.snapPoints, s => Assert.Equal(stillLocked, s.isLocked));
        Assert.False(board.Level.placeFieldSnapPoints[0]!.isLocked);
        // The HUD rounds up: 249.5 coins are displayed as 250, although they do not cover a price
        // of 250.
        Assert.Equal((int)MathF.Ceiling(coinsAfter), board.Hud.Coins);
    }

    [Fact]
    public void Buy_PressedAgainDuringTheUnlockAnimation_ChargesOnceAndHidesTheControlAfterIt()
    {
        using var board = Board(600f);
        var placeLock = board.Level.placeFieldLocks[0];

        placeLock.Buy();
        board.Game.StepFrames(6);
        // 600 coins would pay twice, so a second charge would show as 100 instead of 350.
        placeLock.Buy();

        Assert.Equal(350f, board.State.coins);
        Assert.True(placeLock.button!.ActiveSelf);
        board.Game.StepSeconds(0.45f);
        Assert.False(placeLock.button.ActiveSelf);
    }

    [Fact]
    public void Load_SavedFlagFalse_HidesTheControlAtOnce()
    {
        using var board = new GameBoard(new RigSpec { placeSlots = RigSpec.Row(1, 1f), locks = { (new[] { 0 }, 100, true) } },
            state => state.placeFieldLocks = new[] { false });

        var placeLock = board.Level.placeFieldLocks[0];
        Assert.False(placeLock.isLocked);
        Assert.False(placeLock.button!.ActiveSelf);
        Assert.False(board.Level.placeFieldSnapPoints[0]!.isLocked);
    }
}
