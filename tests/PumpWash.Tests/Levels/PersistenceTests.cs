/*
 * Checks what of a board survives a save and a restart, and how loading copes with saved data that
 * does not fit the board: lock lists of another length, unknown button kinds, positions without a
 * slot. Fixtures describes the board, GameBoard starts it after an optional lambda has filled the
 * state, and Restart loads it again. The last tests follow the exchange of a finished cleanable,
 * which is spread over several seconds, so they advance the clock in parts and look in between.
 */
using System.Numerics;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Services;
using PumpWash.State;
using PumpWash.Tests.Board;
using PumpWash.Water;

namespace PumpWash.Tests.Levels;

public class PersistenceTests
{
    private static RigSpec Fixtures(int pipes, int locks, int jets)
    {
        // The storage slots lie at X = -1.2, 0 and 1.2 with Z = -3, and the saved positions
        // written by hand in the tests below depend on that. Math.Max keeps one place slot even
        // when there are no pipes or locks.
        var plan = new RigSpec
        {
            mergeSlots = RigSpec.Row(3, 1.2f, z: -3f, startX: -1.2f),
            placeSlots = RigSpec.Row(Math.Max(1, Math.Max(pipes, locks)), 1f),
            jets = jets,
        };
        // Each pipe and each lock gets the slot of its own index. Pipes start locked, and field
        // locks start shut at a price of 50.
        for (var i = 0; i < pipes; i++) plan.pipes.Add((i, new[] { i }, 1f, false));
        for (var i = 0; i < locks; i++) plan.locks.Add((new[] { i }, 50, true));
        return plan;
    }

    [Fact]
    public void Save_ThenReload_BringsBackButtonsAndLockStates()
    {
        var plan = Fixtures(pipes: 1, locks: 2, jets: 2);
        using var board = new GameBoard(plan, state => state.coins = 100f);
        // Opens place slot 0 before a button is put on it, and takes 50 of the 100 coins, which
        // the last assert finds gone after the reload too.
        board.Level.placeFieldLocks[0].Buy();
        var stored = board.PutOnMerge(1, 2);
        var placed = board.PutOnPlace(0, 0);
        Assert.Equal(2, board.Level.buttons.Count);
        var storedAt = stored.Transform.Position;
        var placedAt = placed.Transform.Position;
        board.Level.waterJets[1].SetLock(true);
        board.Level.sourcePipes[0].SetLock(false);

        // The quit writes the save. In the saved lists true means locked for all three kinds of
        // fixture, so the opened pipe is stored as false although its own isUnlocked reads true.
        board.Game.Scene.ApplicationQuit();
        Assert.Equal(new[] { false, true }, board.State.placeFieldLocks);
        Assert.Equal(new[] { false, true }, board.State.sprayerLocks);
        Assert.Equal(new[] { false }, board.State.multiplierPipeLocks);
        board.Restart();

        var level = board.Level;
        Assert.Equal(2, level.buttons.Count);
        Assert.Equal((board.Kinds[1], storedAt), (level.buttons[0].data, level.buttons[0].Transform.Position));
        Assert.Equal((board.Kinds[0], placedAt), (level.buttons[1].data, level.buttons[1].Transform.Position));
        Assert.Same(level.buttons[0], level.mergeFieldSnapPoints[2]!.button);
        Assert.Equal(new[] { false, true }, level.placeFieldLocks.Select(l => l.isLocked));
        Assert.False(level.placeFieldSnapPoints[0]!.isLocked);
        Assert.Equal(new[] { false, true }, level.waterJets.Select(j => j.isLocked));
        Assert.True(level.sourcePipes[0].isUnlocked);
        Assert.Equal(50f, board.State.coins);
    }

    /// <summary>
    /// The rows give fewer flags than fixtures, more flags than fixtures, and none at all: 1, 2 and
    /// 0 fixtures take a saved value, and the rest keep the state of the template.
    /// </summary>
    [Theory]
    [InlineData(3, 1)]
    [InlineData(2, 4)]
    [InlineData(2, 0)]
    public void Load_SavedLockListsOfOtherLength_ApplyToTheFixturesBothHave(int fixtures, int saved)
    {
        var plan = Fixtures(pipes: fixtures, locks: fixtures, jets: fixtures);
        var flags = new bool[saved]; // every saved entry opens its fixture
        using var board = new GameBoard(plan, state =>
        {
            state.multiplierPipeLocks = flags;
            state.placeFieldLocks = flags;
            // Sprayers start open, so a saved false would look the same as no flag applied, and
            // they need true instead. The clone keeps these values out of the array that the pipes
            // and field locks share.
            state.sprayerLocks = (bool[])flags.Clone();
            for (var i = 0; i < saved; i++) state.sprayerLocks[i] = true;
        });

        var applied = Math.Min(fixtures, saved);
        var expectOpen = Enumerable.Range(0, fixtures).Select(i => i < applied).ToArray();
        Assert.Equal(expectOpen, board.Level.sourcePipes.Select(p => p.isUnlocked));
        Assert.Equal(expectOpen, board.Level.placeFieldLocks.Select(l => !l.isLocked));
        // Sprayers start open in this template; saved flags of true lock them.
        Assert.Equal(expectOpen, board.Level.waterJets.Select(j => j.isLocked));
    }

    [Fact]
    public void Load_SavedButtonOfUnknownKind_IsSkippedWithAnInformationLine()
    {
        // Capturing starts before the board is built, because the saved buttons are loaded during
        // its construction.
        using var log = Log.Capture();
        var plan = Fixtures(pipes: 0, locks: 0, jets: 0);
        using var board = new GameBoard(plan, state =>
        {
            state.mergeButtons.Add(new MergeButtonData(7, new Vector3(-1.2f, 0f, -3f)));
            // A valid entry after the unknown one shows that loading goes on past the skipped
            // button.
            state.mergeButtons.Add(new MergeButtonData(1, new Vector3(0f, 0f, -3f)));
        });

        var button = Assert.Single(board.Level.buttons);
        Assert.Same(board.Kinds[1], button.data);
        Assert.Contains("Could not find the button kind 7 of a saved button!", log.Infos);
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData(0, 1)] // storage has room: the stranded button lands there
    [InlineData(3, 0)] // storage is full: nothing to do but say so
    public void Load_SavedButtonWithNoSlotOnThisBoard_GoesToAFreeStorageSlot(int storedFirst, int expectedMoved)
    {
        using var log = Log.Capture();
        var plan = Fixtures(pipes: 0, locks: 0, jets: 0);
        using var board = new GameBoard(plan, state =>
        {
            // Fills storage from the left, at X = -1.2, 0 and 1.2, so three entries leave no free
            // slot for the stranded button.
            for (var i = 0; i < storedFirst; i++) state.mergeButtons.Add(new MergeButtonData(0, new Vector3(-1.2f + 1.2f * i, 0f, -3f)));
            // Where a slot stood on the board the save came from.
            state.mergeButtons.Add(new MergeButtonData(1, new Vector3(6f, 0f, 9f)));
        });
        board.Game.StepFrames(30);

        Assert.Equal(storedFirst + expectedMoved, board.Level.buttons.Count);
        Assert.Equal(expectedMoved, board.Level.buttons.Count(b => b.data == board.Kinds[1]));
        Assert.All(board.Level.buttons, b => Assert.Contains(board.Level.mergeFieldSnapPoints, p => p!.button == b));
        // The stranded copy itself is gone, not parked out of sight.
        var live = new List<PumpWash.Board.MergeButton>();
        board.Game.Scene.FindObjectsOfType(live, includeInactive: true);
        Assert.Equal(storedFirst + expectedMoved, live.Count);
        Assert.Contains(expectedMoved == 1
            ? "A saved button had no place on this board and was put into storage."
            : "A saved button had no place on this board and storage was full!", log.Infos);
    }

    [Fact]
    public void Load_NoCleanableTemplates_LogsAnErrorAndPlaysOn()
    {
        using var log = Log.Capture();
        var plan = Fixtures(pipes: 0, locks: 0, jets: 0);
        plan.cleanables = 0;
        using var board = new GameBoard(plan);

        Assert.Null(board.Level.cleanable);
        Assert.Contains("There is no cleanable to load!", log.Errors);
        // The save on pause and the frame updates both have to get by with a null cleanable. There
        // is nothing to assert, as an exception would fail the test.
        board.Game.Scene.ApplicationPause(true);
        board.Game.StepFrames(10);
    }

    [Fact]
    public void FirstStart_NothingSaved_KeepsTemplateStatesAndIntervalSaveWritesOneFlagPerFixture()
    {
        var plan = Fixtures(pipes: 2, locks: 1, jets: 3);
        using var board = new GameBoard(plan);

        Assert.Empty(board.Level.buttons);
        Assert.Equal("Dirty0", board.Level.cleanable!.Name);
        // An empty list stands for nothing saved, so loading leaves the fixtures as the template
        // has them: pipes and field locks shut, sprayers open.
        Assert.Empty(board.State.sprayerLocks);

        // The test never asks for a save, so the flags below can only come from the one that runs
        // on a timer within these 60 seconds.
        board.Game.StepSeconds(60f);

        Assert.Equal(new[] { true, true }, board.State.multiplierPipeLocks);
        Assert.Equal(new[] { true }, board.State.placeFieldLocks);
        Assert.Equal(new[] { false, false, false }, board.State.sprayerLocks);
    }

    [Fact]
    public void FinishedCleanable_LevelOne_AdvancesDeletesTexturesAndExchangesAfterTheDelay()
    {
        var plan = Fixtures(pipes: 0, locks: 0, jets: 1);
        // With two templates the choice wraps around: level 1 shows Dirty1, and level 2 is back at
        // Dirty0.
        plan.cleanables = 2;
        using var board = new GameBoard(plan, state => state.level = 1);
        var textures = new Dictionary<string, Image> { ["Body"] = new Image(2, 2) };
        StateManager.Instance!.SetCleanableTextures(1, textures);
        var finished = board.Level.cleanable!;
        Assert.Equal("Dirty1", finished.Name);

        board.Level.FinishedCleanable();

        Assert.True(board.Level.isPaused);
        Assert.True(board.Level.waterJets[0].isPaused);
        // The level number and the stored textures change within the call itself, and only the
        // exchange of the objects waits. A save made during the pause thus already counts for
        // level 2.
        Assert.Equal(2, board.State.level);
        Assert.Empty(StateManager.Instance.GetCleanableTextures(1));
        // The two steps bracket the delay: after 2.9 seconds the old cleanable is still in place,
        // after 3.1 it has been replaced.
        board.Game.StepSeconds(2.9f);
        Assert.Same(finished, board.Level.cleanable);

        board.Game.StepSeconds(0.2f);
        var next = board.Level.cleanable!;
        Assert.Equal("Dirty0", next.Name);
        // The new cleanable is already the current one, but the board stays paused until the
        // exchange is over. By then the old object is destroyed and the new one stands at X = 0.
        Assert.True(board.Level.isPaused);

        board.Game.StepSeconds(2.1f);
        Assert.False(finished.IsAlive);
        Assert.False(board.Level.isPaused);
        Assert.False(next.isPaused);
        Assert.Equal(0f, next.Transform.Position.X, 3);
    }

    [Fact]
    public void FinishedCleanable_BoardDestroyedDuringTheDelay_NoExchangeHappens()
    {
        var plan = Fixtures(pipes: 0, locks: 0, jets: 0);
        using var board = new GameBoard(plan);
        var level = board.Level;
        level.FinishedCleanable();

        board.Game.Scene.Destroy(level.SceneObject);
        // Four seconds are longer than the delay before the exchange, so one that outlived its
        // board would have left a cleanable by now. The level still reads 1, since it was raised
        // from 0 before the board went away.
        board.Game.StepSeconds(4f);

        Assert.Empty(FindAll<Cleanable>(board));
        Assert.Equal(1, board.State.level);
    }

    private static List<T> FindAll<T>(GameBoard board) where T : class
    {
        var list = new List<T>();
        // Inactive objects are included, so a hidden leftover is found too. With no match the
        // result is an empty list, not null.
        board.Game.Scene.FindObjectsOfType(list, includeInactive: true);
        return list;
    }
}
