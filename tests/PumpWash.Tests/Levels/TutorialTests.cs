/*
 * Checks which tutorial hint a level shows for a given board and set of finished steps, and which
 * player actions finish which steps. A test builds a GameBoard from Plan, with the starting
 * GameState set through a delegate, then acts by calling the level, dragging a button or tapping.
 * The outcome is read from the tutorial flags in board.State and from the hint that board.Hud
 * holds. Hint positions are screen points, so expected world positions go through board.ScreenOf
 * of the same board before they are compared.
 */
using System.Numerics;
using PumpWash.State;
using PumpWash.Tests.Board;

namespace PumpWash.Tests.Levels;

using PumpWash.Board;

public class TutorialTests
{
    // Seven storage slots, three place slots in a row; pipe 0 has its inlet on place slot 0.
    private static RigSpec Plan(bool pipeUnlocked, int pipes = 1)
    {
        // The place row starts at x = -1 with a step of 1, so place slot 0 is the point (-1, 0, 0)
        // that the load test saves a button at. Moving this row means moving that point too.
        var plan = new RigSpec
        {
            mergeSlots = RigSpec.Row(7, 1.1f, z: -3f, startX: -3.3f),
            placeSlots = RigSpec.Row(3, 1f, startX: -1f),
        };
        // Pipe i has its inlet on place slot 2i, so two pipes use slots 0 and 2; a third would
        // name slot 4 of a row that ends at 2. Pipes after the first are open whatever
        // pipeUnlocked says.
        for (var i = 0; i < pipes; i++) plan.pipes.Add((i * 2, new[] { 0, 1, 2 }, 1f, i == 0 ? pipeUnlocked : true));
        return plan;
    }

    /// <summary>
    /// Returns a delegate for GameBoard to run on its state. It writes all four flags, so a test
    /// states the whole tutorial progress at once.
    /// </summary>
    private static Action<GameState> Flags(bool buy, bool place, bool tap, bool merge) => state =>
    {
        state.tutorialBuyFinished = buy;
        state.tutorialPlaceFinished = place;
        state.tutorialTapFinished = tap;
        state.tutorialMergeFinished = merge;
    };

    /// <summary>
    /// Scene names must match the switch in the test exactly. A name without a case places no
    /// button, which is what "empty board" relies on. Two scenes appear twice, to show that the
    /// same board gives a hint or none depending on the flags.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, bool, string?> Choices => new()
    {
        { "empty board", false, false, false, false, "buy" },
        { "one stored button, locked pipe", true, false, false, false, "place" },
        { "button on the open inlet", true, true, false, false, "tap" },
        { "two equal stored buttons, locked pipe", true, true, false, false, "merge" },
        { "equal buttons in slots 1, 4 and 6", true, true, true, false, "merge" },
        { "two top-kind stored buttons", true, true, true, false, "merge" },
        { "one stored button, locked pipe", true, true, true, false, null },
        { "equal buttons in slots 1, 4 and 6", true, true, true, true, null },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void ShowTutorial_FlagsAndBoard_ShowTheFirstOpenStepThatApplies(string scene, bool buy, bool place, bool tap, bool merge, string? hint)
    {
        var pipeUnlocked = scene == "button on the open inlet";
        using var board = new GameBoard(Plan(pipeUnlocked), Flags(buy, place, tap, merge));
        // Filled in by the scenes that place buttons. They stay null for the empty board, whose
        // "buy" hint has no position to compare.
        MergeButton? expectedFrom = null, expectedTo = null;
        switch (scene)
        {
            case "one stored button, locked pipe":
                expectedFrom = board.PutOnMerge(0, 3);
                break;
            case "button on the open inlet":
                expectedFrom = board.PutOnPlace(0, 0);
                break;
            // The tap step is still open here, yet merge is expected, because no button stands on
            // an open inlet. The kind 1 button in slot 4 has no partner, so the hint must pass
            // over it although its slot comes after the pair.
            case "two equal stored buttons, locked pipe":
                expectedTo = board.PutOnMerge(0, 0);
                expectedFrom = board.PutOnMerge(0, 2);
                board.PutOnMerge(1, 4);
                break;
            // Registration order (4, 6, 1) differs from slot order on purpose of the check: From
            // is the button in the last slot, 6, and To is the one in slot 4, not the one in the
            // lower slot 1.
            case "equal buttons in slots 1, 4 and 6":
                expectedTo = board.PutOnMerge(0, 4); // first registered of the other two
                expectedFrom = board.PutOnMerge(0, 6);
                board.PutOnMerge(0, 1);
                break;
            case "two top-kind stored buttons":
                expectedTo = board.PutOnMerge(2, 0);
                expectedFrom = board.PutOnMerge(2, 5);
                break;
        }

        board.Level.ShowTutorial();

        // With a null hint the switch below matches nothing, so the absence of a hint is all that
        // is checked.
        Assert.Equal(hint, board.Hud.VisibleHint);
        switch (hint)
        {
            case "place":
                var inlet = board.Level.sourcePipes[0].connectionSnapPoint!.Transform.Position;
                Assert.Equal((board.ScreenOf(expectedFrom!.Transform.Position), board.ScreenOf(inlet)), board.Hud.Place);
                break;
            case "tap":
                Assert.Equal(board.ScreenOf(expectedFrom!.Transform.Position), board.Hud.TapAt);
                break;
            case "merge":
                // The hint drags the partner (To) onto the storage button of the last qualifying slot (From).
                Assert.Equal((board.ScreenOf(expectedFrom!.Transform.Position), board.ScreenOf(expectedTo!.Transform.Position)), board.Hud.Merge);
                break;
        }
    }

    [Fact]
    public void BuyButton_FirstPurchase_FinishesBuyAndShowsThePlaceHintFromTheNewButton()
    {
        // The coins are in the state before the level starts, so the first purchase can be paid.
        // No flag is set, hence the buy hint at the start.
        using var board = new GameBoard(Plan(pipeUnlocked: false), state => state.coins = 100f);
        Assert.Equal("buy", board.Hud.VisibleHint);

        board.Level.BuyButton();

        Assert.True(board.State.tutorialBuyFinished);
        Assert.Equal("place", board.Hud.VisibleHint);
        Assert.Equal(board.ScreenOf(board.Level.buttons[0].Transform.Position), board.Hud.Place!.Value.From);
    }

    [Fact]
    public void WindowResized_WhileTheHandShows_ItPointsAtTheButtonAnew()
    {
        using var board = new GameBoard(Plan(pipeUnlocked: false), state => state.coins = 100f);
        board.Level.BuyButton();
        var before = board.Hud.Place!.Value.From;

        board.Game.Scene.ScreenSize = new Vector2(1280f, 720f);
        board.Game.StepFrames(1);

        var button = board.Level.buttons[0].Transform.Position;
        // Proves that the resize moved the button on the screen. Without it the last check would
        // also pass for a hint that stayed where it was.
        Assert.NotEqual(before, board.ScreenOf(button));
        Assert.Equal(board.ScreenOf(button), board.Hud.Place!.Value.From);
    }

    [Fact]
    public void Drop_OntoTheOpenInlet_FinishesPlaceAndShowsTheTapHintThere()
    {
        using var board = new GameBoard(Plan(pipeUnlocked: true), Flags(true, false, false, false));
        var button = board.PutOnMerge(0, 0);

        BoardRig.DragTo(button, board.Level.placeFieldSnapPoints[0]!.Transform.Position, board.Game.StepFrames);
        // The drop needs some frames to settle, and the tap hint is compared with the button's
        // final position.
        board.Game.StepFrames(30);

        Assert.True(board.State.tutorialPlaceFinished);
        Assert.Equal("tap", board.Hud.VisibleHint);
        Assert.Equal(board.ScreenOf(button.Transform.Position), board.Hud.TapAt);
    }

    [Fact]
    public void Load_SavedButtonOnTheOpenInlet_FinishesBuyAndPlaceBeforeTheFirstHint()
    {
        // A save holds a button's position and not its slot, so this must be exactly where Plan
        // puts place slot 0.
        var inlet = new Vector3(-1f, 0f, 0f);
        using var board = new GameBoard(Plan(pipeUnlocked: true), state => state.mergeButtons.Add(new MergeButtonData(0, inlet)));

        Assert.True(board.State.tutorialBuyFinished);
        Assert.True(board.State.tutorialPlaceFinished);
        Assert.Equal("tap", board.Hud.VisibleHint);
    }

    [Fact]
    public void Tap_TwoActivePipes_FinishesTheTapStepOnTheThirdTap()
    {
        // Both inlets get a button, so one tap counts twice: two taps give 4 and leave the step
        // open, the third gives 6 and finishes it.
        using var board = new GameBoard(Plan(pipeUnlocked: true, pipes: 2), Flags(true, true, false, false));
        board.PutOnPlace(0, 0);
        board.PutOnPlace(0, 2);
        var finger = board.Game.Finger();

        finger.Tap(new Vector2(270f, 200f));
        finger.Tap(new Vector2(270f, 200f));
        Assert.False(board.State.tutorialTapFinished);
        finger.Tap(new Vector2(270f, 200f));

        Assert.Equal(6, board.Level.tapCounter);
        Assert.True(board.State.tutorialTapFinished);
    }

    [Fact]
    public void Merge_TwoEqualButtons_FinishesMergeAndBuyButNotPlaceOrTap()
    {
        using var board = new GameBoard(Plan(pipeUnlocked: false));
        board.PutOnMerge(0, 0);
        var moved = board.PutOnMerge(0, 1);

        BoardRig.DragTo(moved, board.Level.mergeFieldSnapPoints[0]!.Transform.Position, board.Game.StepFrames);
        board.Game.StepFrames(30);

        Assert.Single(board.Level.buttons);
        // Nothing was bought here, yet the buy step is finished as well, since the merge finishes
        // it along with its own step.
        Assert.Equal((true, false, false, true), (board.State.tutorialBuyFinished, board.State.tutorialPlaceFinished,
            board.State.tutorialTapFinished, board.State.tutorialMergeFinished));
        Assert.NotEqual("merge", board.Hud.VisibleHint);
    }
}
