/*
 * Follows what moves from memory to disk by reading the raw files in the data directory after each
 * action. SaveGameData writes the record to save.json, the sound switches write a settings file of
 * their own, and a failed save shows in the notice's pill. Restart reveals what a new start makes
 * of those files.
 */
using System.Text.Json.Nodes;
using PumpWash.Audio;
using PumpWash.Platform.Storage;
using PumpWash.Settings;
using PumpWash.State;
using PumpWash.UI;

namespace PumpWash.Tests.State;

/// <summary>What reaches the disk, and when: only what the game knows, only at the board's moments.</summary>
public class SaveDisciplineTests
{
    private static StateManager State => StateManager.Instance!;

    private static string SavePath(TestGame game) => Path.Combine(game.DataDirectory, "save.json");

    [Fact]
    public void SoundSwitch_AfterABuyNotYetSaved_WritesOnlyTheSettingsFile_AndSurvivesARestart()
    {
        using var game = new TestGame(TestContent.Boards(1));
        State.SaveGameData();
        var saved = File.ReadAllBytes(SavePath(game));
        // Coins paid for a button the board has not saved yet.
        State.SetCoins(State.GetCoins() + 50f);

        // Flipped instead of set to a fixed value, so the switch changes whatever state it started
        // in.
        SoundSettings.SetMusicOn(!SoundSettings.MusicOn);
        SoundSettings.SetSoundEffectsOn(true);
        var musicOn = SoundSettings.MusicOn;

        // Equal bytes prove that the switches did not carry the 50 unsaved coins to disk with
        // them.
        Assert.Equal(saved, File.ReadAllBytes(SavePath(game)));
        var settings = JsonNode.Parse(File.ReadAllText(Path.Combine(game.DataDirectory, SettingsStore.FileName)))!["settings"]!;
        Assert.Equal(musicOn, (bool)settings["musicOn"]!);
        Assert.True((bool)settings["soundEffectsOn"]!);

        game.Restart();
        Assert.Equal((musicOn, true), (SoundSettings.MusicOn, SoundSettings.SoundEffectsOn));
        // save.json dates from before the switches, so the record must have taken these values
        // from the settings file.
        Assert.Equal((musicOn, true), (State.gameState.musicOn, State.gameState.soundEffectsOn));
    }

    [Fact]
    public void Save_WithUnknownRecordsInTheFile_WritesOnlyTheGameRecord()
    {
        using var game = new TestGame(TestContent.Boards(1));
        State.SaveGameData();
        var file = JsonNode.Parse(File.ReadAllText(SavePath(game)))!.AsObject();
        // Plants unknown data at both depths, beside the record and inside it. A save that wrote
        // the loaded JSON back would keep them; one built from the game's own fields drops both.
        file["junk"] = new JsonArray(1, 2, 3);
        file["gameState"]!["extra"] = "not the game's";
        File.WriteAllText(SavePath(game), file.ToJsonString());
        game.Restart();

        State.SaveGameData();

        var written = JsonNode.Parse(File.ReadAllText(SavePath(game)))!.AsObject();
        Assert.Equal(["gameState"], written.Select(p => p.Key));
        Assert.False(written["gameState"]!.AsObject().ContainsKey("extra"));
    }

    [Fact]
    public void SaveNotice_WhileTheSaveCannotBeWritten_IsShownAndGoesWithTheFirstSaveThatWorks()
    {
        using var game = new TestGame(TestContent.Boards(1));
        var notice = game.Scene.FindObjectOfType<SaveNotice>(includeInactive: true)!;
        game.StepFrames(2);
        Assert.False(notice.pill!.ActiveSelf);

        // A folder in the way of the temporary file: every write of the save fails.
        var blocker = SavePath(game) + SaveStore.TemporarySuffix;
        Directory.CreateDirectory(blocker);
        State.SaveGameData();
        // The pill follows the outcome of the last save only as frames run, so each check steps
        // the game first.
        game.StepFrames(2);
        Assert.True(notice.pill.ActiveSelf);

        Directory.Delete(blocker);
        State.SaveGameData();
        game.StepFrames(2);
        Assert.False(notice.pill.ActiveSelf);
    }
}
