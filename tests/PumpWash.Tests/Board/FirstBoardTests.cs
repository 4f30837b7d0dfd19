/*
 * Checks the first board of the default content in a running game: the shape of its data, one play
 * from buying a button to pumping with it, and a kind that covers two slots. Each test takes its
 * game and level from Start and disposes the game at its end. Finger input works in screen
 * positions, so ScreenOf first projects world points through the scene's main camera.
 */
using System.Numerics;
using PumpWash.Content;
using PumpWash.Content.Boards;
using PumpWash.State;

namespace PumpWash.Tests.Board;

using PumpWash.Levels;

public class FirstBoardTests
{
    /// <summary>
    /// Sets the coins before stepping and looks the level up only after two frames, so the level
    /// must exist by then. The caller owns the returned game and has to dispose it.
    /// </summary>
    private static (TestGame Game, Level Level) Start(float coins)
    {
        var game = new TestGame(stepToReady: false);
        StateManager.Instance!.SetCoins(coins);
        game.StepFrames(2);
        return (game, game.Scene.FindObjectOfType<Level>()!);
    }

    [Fact]
    public void Default_FirstBoard_HasItsFieldsLocksAndARisingLadderOfKinds()
    {
        var (game, level) = Start(0f);
        // A deconstructed tuple cannot carry "using", so the game is bound once more just to have
        // it disposed.
        using var _ = game;

        Assert.Equal(FirstBoard.TemplateName, level.Name);
        Assert.True(level.mergeFieldSnapPoints.Length >= 12);
        Assert.True(level.placeFieldSnapPoints.Length >= 20);
        Assert.All(level.mergeFieldSnapPoints.Concat(level.placeFieldSnapPoints), Assert.NotNull);
        Assert.True(level.placeFieldLocks.Count >= 2);
        Assert.All(level.placeFieldLocks, l => Assert.True(l.isLocked && l.snapPoints.Count > 0 && l.price > 0));
        Assert.True(level.mergeButtons.Count >= 8);
        // Stops one short of the end, because the last kind has no successor; that end is checked
        // after the loop.
        for (var i = 0; i + 1 < level.mergeButtons.Count; i++)
        {
            Assert.Same(level.mergeButtons[i + 1], level.mergeButtons[i].nextLevel);
            Assert.True(level.mergeButtons[i + 1].value > level.mergeButtons[i].value);
        }
        Assert.Null(level.mergeButtons[^1].nextLevel);
        Assert.NotNull(level.cleanable);
    }

    [Fact]
    public void Play_BuyDragOntoTheInletAndTap_ConnectsAndPumps()
    {
        var (game, level) = Start(10f);
        using var _ = game;
        level.BuyButton();
        game.StepFrames(30);
        var button = Assert.Single(level.buttons);
        Assert.Contains(level.mergeFieldSnapPoints, s => s!.button == button);

        // The lifted button lands one unit beyond the finger, so the finger stops short of the inlet.
        var inlet = level.sourcePipes[0].connectionSnapPoint!.Transform.Position;
        game.Finger().Drag(ScreenOf(game, button.Transform.Position), ScreenOf(game, inlet - new Vector3(0f, 0f, 1f)), 20);
        game.StepFrames(30);

        Assert.Same(button, level.sourcePipes[0].connectionSnapPoint!.button);
        Assert.True(level.placedButtons.ContainsKey(button));
        Assert.True(StateManager.Instance!.GetTutorialPlaceFinished());

        // Read just before the tap, so experience gained while buying or placing cannot affect the
        // comparison.
        var xp = StateManager.Instance.gameState.xpCount;
        game.Finger().Tap(ScreenOf(game, new Vector3(0f, 0f, -2.4f)));
        Assert.Equal(xp + 1, StateManager.Instance.gameState.xpCount);
        Assert.Equal(1, level.tapCounter);
        // The first kind's water through the open pipe, whose factor is 1.
        Assert.Equal(level.mergeButtons[0].value, level.lastButtonValue);
    }

    [Fact]
    public void Play_TwoSlotKind_CoversTwoPlaceFieldSlots()
    {
        var (game, level) = Start(0f);
        using var _ = game;
        // The kind without a successor has a footprint of two points on this board. Created at
        // slot 0, its second point falls on slot 1, and button.snapPoints keeps the slots in that
        // order.
        var wide = level.mergeButtons.First(k => k.nextLevel == null);

        var button = level.CreateButton(wide, level.placeFieldSnapPoints[0]!.Transform.Position, false)!;
        game.StepFrames(30);

        Assert.Equal(2, button.snapPoints.Length);
        Assert.Same(level.placeFieldSnapPoints[0], button.snapPoints[0]);
        Assert.Same(level.placeFieldSnapPoints[1], button.snapPoints[1]);
    }

    private static Vector2 ScreenOf(TestGame game, Vector3 world)
    {
        var p = game.Scene.MainCamera!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }
}
