/*
 * Covers the saved game record from first start through saving, restart and reset to the repair of
 * damaged files. Setters change only the record in memory, SaveGameData writes it, and Restart
 * starts the game anew without saving, as if it had been killed. The damage tests build on the
 * store keeping the previous file as a backup at each write: a good save followed by a bad one
 * leaves the good one to fall back on. Repair works field by field, and only a record of the wrong
 * shape is replaced as a whole. Records are compared through GameStateSnapshot.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Services;
using PumpWash.Platform.Storage;
using PumpWash.Shell;
using PumpWash.State;

namespace PumpWash.Tests.State;

public class StateManagerTests
{
    private static StateManager State => StateManager.Instance!;

    /// <summary>Sets every field of the record away from its first-start value.</summary>
    private static void PlayAWhile(StateManager state)
    {
        state.SetLevel(7);
        state.SetCoins(1234.75f);
        state.SetXPCount(13);
        state.SetXPLevel(4);
        state.SetBuyButtonLevel(9);
        // Negative values and -1.3333334 are included so that a save which rounds floats or loses
        // a sign fails the comparison.
        state.SaveButtons(new List<MergeButtonData>
        {
            new(0, new Vector3(0.1f, 0.25f, -2.5f)),
            new(3, new Vector3(-1.3333334f, 0f, 4.2f)),
        });
        state.SaveMultiplierPipeLocks(new[] { false, true, true });
        state.SavePlaceFieldLocks(new[] { true, false });
        state.SaveSprayerLocks(new[] { false });
        state.SetMusicOn(true);
        state.SetSoundEffectsOn(true);
        // Starts as true, so only false can show that the field was saved.
        state.gameState.vibrationOn = false;
        state.SetTermsAccepted(true);
        state.SetTutorialBuyFinished(true);
        state.SetTutorialPlaceFinished(true);
        state.SetTutorialTapFinished(true);
        state.SetTutorialMergeFinished(true);
    }

    [Fact]
    public void LoadGameData_NoSaveFile_GivesFirstStartRecord()
    {
        using var game = new TestGame(TestContent.Boards(1));
        var s = State.gameState;

        // xpLevel is the one number here that starts at 1; the others start at 0.
        Assert.Equal((0, 0f, 1, 0, 0), (s.level, s.coins, s.xpLevel, s.xpCount, s.buyButtonLevel));
        Assert.Empty(s.mergeButtons);
        Assert.Empty(s.multiplierPipeLocks);
        Assert.Empty(s.placeFieldLocks);
        Assert.Empty(s.sprayerLocks);
        Assert.False(s.musicOn);
        Assert.False(s.soundEffectsOn);
        Assert.True(s.vibrationOn);
        Assert.False(s.termsAccepted || s.tutorialBuyFinished || s.tutorialPlaceFinished || s.tutorialTapFinished || s.tutorialMergeFinished);
    }

    [Fact]
    public void SaveGameData_RestartAndLoad_EveryFieldReadsBackTheSame()
    {
        using var game = new TestGame(TestContent.Boards(1));
        PlayAWhile(State);
        // Taken as text before the restart, because the record in memory is replaced by the one
        // loaded from disk.
        var saved = GameStateSnapshot.Of(State.gameState);
        State.SaveGameData();

        game.Restart();

        Assert.Equal(saved, GameStateSnapshot.Of(State.gameState));
        Assert.Equal(7, State.GetLevel());
        Assert.Equal(1234.75f, State.GetCoins());
        // Position 1 in the list, which is the button whose own index is 3; list order must
        // survive the save.
        Assert.Equal(new Vector3(-1.3333334f, 0f, 4.2f), State.GetButtons()[1].position);
    }

    [Fact]
    public void Setters_WithoutSaveGameData_AreLostWhenTheGameIsKilled()
    {
        using var game = new TestGame(TestContent.Boards(1));
        State.SetLevel(2);
        State.SetCoins(10f);
        State.SaveGameData();
        // Everything from here on stays in memory, so the restart must return to level 2 and 10
        // coins.
        State.SetLevel(3);
        State.SetCoins(99f);
        State.SetTutorialBuyFinished(true);

        game.Restart();

        Assert.Equal(2, State.GetLevel());
        Assert.Equal(10f, State.GetCoins());
        Assert.False(State.GetTutorialBuyFinished());
    }

    /// <summary>
    /// The record keeps the caller's own list and array. A later change to them changes the record
    /// without another setter call and reaches the disk with the next save.
    /// </summary>
    [Fact]
    public void Setters_HandedList_BecomesPartOfTheRecordWithoutCopy()
    {
        using var game = new TestGame(TestContent.Boards(1));
        var buttons = new List<MergeButtonData>();
        var locks = new bool[2];

        State.SaveButtons(buttons);
        State.SavePlaceFieldLocks(locks);
        buttons.Add(new MergeButtonData(1, Vector3.One));

        Assert.Same(buttons, State.GetButtons());
        Assert.Same(locks, State.gameState.placeFieldLocks);
        Assert.Single(State.GetButtons());
    }

    /// <summary>
    /// Reset has two speeds: the texture folder is gone when ResetAll returns, but save.json keeps
    /// the old record until SaveGameData. A game killed in between comes back at level 3 with its
    /// pictures lost.
    /// </summary>
    [Fact]
    public void ResetAll_DeletesTexturesAtOnceButDeviceCopyWaitsForNextSave()
    {
        using var game = new TestGame(TestContent.Boards(1));
        State.SetLevel(3);
        State.SaveGameData();
        State.SetCleanableTextures(3, new Dictionary<string, Image> { ["Body"] = new Image(2, 2) });

        State.ResetAll();

        Assert.Equal(0, State.GetLevel());
        Assert.False(Directory.Exists(Path.Combine(game.DataDirectory, "cleanableTextures")));
        game.Restart();
        Assert.Equal(3, State.GetLevel());

        State.ResetAll();
        State.SaveGameData();
        game.Restart();
        Assert.Equal(0, State.GetLevel());
    }

    [Fact]
    public void StartWithReset_SavedProgressAndTextures_StartFresh()
    {
        using var game = new TestGame(TestContent.Boards(1));
        PlayAWhile(State);
        State.SaveGameData();
        State.SaveGameData(); // leaves a previous copy beside the file as well
        State.SetCleanableTextures(7, new Dictionary<string, Image> { ["Body"] = new Image(2, 2) });

        // Both the save and its backup hold level 7 by now, so the reset must not fall back to
        // either of them.
        game.Restart(reset: true);

        Assert.Equal(GameStateSnapshot.Of(new GameState()), GameStateSnapshot.Of(State.gameState));
        Assert.Empty(State.GetCleanableTextures(7));
    }

    // ---- damaged saves ------------------------------------------------------------------------

    private const string Missing = "<missing>";

    /// <summary>A played and saved game whose saved record then gets one field replaced on the device.</summary>
    private static (TestGame Game, Dictionary<string, string> Good) GameWithDamagedField(string field, string json)
    {
        var game = new TestGame(TestContent.Boards(1));
        PlayAWhile(State);
        State.SaveGameData();
        // Good is the record before the damage, and therefore also what the backup will contain.
        var good = GameStateSnapshot.Of(State.gameState);

        var store = game.Scene.Services.Get<SaveStore>();
        var record = (JsonObject)store.LoadNode("gameState", store.DefaultSettings)!;
        // Parsing "null" gives a null node, which leaves the key in place with a JSON null;
        // removing the key is a separate case.
        if (json == Missing) record.Remove(field);
        else record[field] = JsonNode.Parse(json);
        // This second write turns the good file into the backup. The manager's record in memory
        // stays undamaged, so it must not be saved again before the restart.
        store.Save("gameState", record, store.DefaultSettings);
        return (game, good);
    }

    /// <summary>
    /// The values are wrong in sign, type or range, or absent: 3000000000 exceeds the int maximum
    /// of 2147483647, and 1e39 lies above the largest float, about 3.4e38. With level at -3 in the
    /// file and 7 in the backup, the game loads 7 and every other field is as it was saved.
    /// </summary>
    [Theory]
    [InlineData("level", "-3")]
    [InlineData("level", "\"5\"")]
    [InlineData("level", "1.5")]
    [InlineData("level", "3000000000")]
    [InlineData("level", "null")]
    [InlineData("coins", "\"NaN\"")]
    [InlineData("coins", "1e39")]
    [InlineData("coins", Missing)]
    [InlineData("xpCount", "-5")]
    [InlineData("xpLevel", "-1")]
    [InlineData("coins", "-0.5")]
    [InlineData("buyButtonLevel", "true")]
    [InlineData("mergeButtons", Missing)]
    [InlineData("mergeButtons", "null")]
    [InlineData("mergeButtons", "{}")]
    [InlineData("multiplierPipeLocks", "null")]
    [InlineData("placeFieldLocks", "[true, 3]")]
    [InlineData("sprayerLocks", Missing)]
    [InlineData("musicOn", "1")]
    [InlineData("vibrationOn", "null")]
    [InlineData("tutorialTapFinished", "\"yes\"")]
    public void LoadGameData_OneDamagedField_TakesThatFieldFromTheBackup(string field, string json)
    {
        var (game, good) = GameWithDamagedField(field, json);
        using var _ = game;
        using var log = Log.Capture();

        game.Restart();

        // The write of the damaged record kept the good one as the backup.
        Assert.Equal(good, GameStateSnapshot.Of(State.gameState));
        Assert.Equal(new[] { "Saved game state field " + field + " is damaged, using its value from the previous save!" }, log.Errors);
        // Play must go on after the repair: the level is 7 in every case, so the log reads
        // "Started level 8".
        Assert.Contains("Started level " + (State.GetLevel() + 1), log.Infos);
    }

    [Theory]
    [InlineData("coins", "\"lots\"")]
    [InlineData("level", "-3")]
    public void LoadGameData_DamagedFieldAndNoBackup_FallsBackForThatFieldOnly(string field, string json)
    {
        var (game, good) = GameWithDamagedField(field, json);
        using var _ = game;
        var store = game.Scene.Services.Get<SaveStore>();
        // Removes the only other source for the field, which leaves the first-start value as the
        // last resort.
        File.Delete(store.ResolvePath(store.DefaultSettings.FileName + SaveStore.BackupSuffix)!);
        using var log = Log.Capture();

        game.Restart();

        // The good record with one entry swapped: damaged coins fall to 0 while the level stays 7,
        // and a damaged level falls to 0 while the coins stay 1234.75.
        var expected = new Dictionary<string, string>(good) { [field] = GameStateSnapshot.Of(new GameState())[field] };
        Assert.Equal(expected, GameStateSnapshot.Of(State.gameState));
        Assert.Equal(new[] { "Saved game state field " + field + " is damaged, using its first-start value!" }, log.Errors);
    }

    /// <summary>
    /// Zero is the lowest accepted experience level, although a first start gives 1; only values
    /// below it, such as -1, count as damage.
    /// </summary>
    [Fact]
    public void LoadGameData_SavedExperienceLevelZero_IsKept()
    {
        var (game, good) = GameWithDamagedField("xpLevel", "0");
        using var _ = game;
        using var log = Log.Capture();

        game.Restart();

        Assert.Equal(0, State.GetXPLevel());
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void LoadGameData_OneDamagedButtonEntry_DropsItAndKeepsTheOthers()
    {
        // Three of the five entries are damaged: a negative index, a bare number, and one without
        // a position. Buttons 2 and 5 stay in their order, and the list is not swapped for the one
        // in the backup.
        var (game, _) = GameWithDamagedField("mergeButtons",
            """[{"index":2,"position":{"x":1,"y":0,"z":2}}, {"index":-1,"position":{"x":0,"y":0,"z":0}}, 7, {"index":1}, {"index":5,"position":{"x":3,"y":0.5,"z":-1}}]""");
        using var __ = game;
        using var log = Log.Capture();

        game.Restart();

        Assert.Equal(new[] { (2, new Vector3(1, 0, 2)), (5, new Vector3(3, 0.5f, -1)) },
            State.GetButtons().Select(b => (b.index, b.position)));
        Assert.Equal(3, log.Errors.Count(e => e.StartsWith("Saved game state field mergeButtons has a damaged entry", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Here no single field can be repaired, because the record is a number, an array or an empty
    /// object. The file is kept under a .damaged-1 name and the backup supplies the whole record.
    /// </summary>
    [Theory]
    [InlineData("5")]
    [InlineData("[1, 2]")]
    [InlineData("{}")]
    public void LoadGameData_RecordOfTheWrongType_MovesTheFileAsideAndTakesTheBackup(string json)
    {
        using var game = new TestGame(TestContent.Boards(1));
        PlayAWhile(State);
        State.SaveGameData();
        var good = GameStateSnapshot.Of(State.gameState);
        var store = game.Scene.Services.Get<SaveStore>();
        store.Save("gameState", JsonNode.Parse(json), store.DefaultSettings);
        using var log = Log.Capture();

        game.Restart();

        Assert.Equal(good, GameStateSnapshot.Of(State.gameState));
        Assert.True(File.Exists(store.ResolvePath(store.DefaultSettings.FileName + ".damaged-1")));
        Assert.Contains(log.Errors, e => e.Contains("is damaged"));
        // Two saves later the progress is still there: the damage no longer stands between it and the disk.
        State.SaveGameData();
        State.SaveGameData();
        game.Restart();
        Assert.Equal(good, GameStateSnapshot.Of(State.gameState));
    }

    [Fact]
    public void LoadGameData_SaveFileIsGarbage_StartsFreshAndPlays()
    {
        using var game = new TestGame(TestContent.Boards(1));
        var store = game.Scene.Services.Get<SaveStore>();
        // The text breaks off inside the record. Level 4 can be read in it, but the file does not
        // parse as a whole, so the game starts at level 0.
        File.WriteAllText(store.ResolvePath(store.DefaultSettings.FileName)!, "{\"gameState\": {\"level\": 4, ");

        game.Restart();

        Assert.Equal(0, State.GetLevel());
        // A live holder shows that the restart went on to build a level and did not stop at the
        // load.
        Assert.NotNull(LevelManager.Instance!.GetLevelHolder());
    }
}
