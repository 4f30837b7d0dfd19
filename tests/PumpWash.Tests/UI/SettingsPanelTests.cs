/*
 * Checks the sound settings from the panel's switches through to the audio played and the saved
 * state. Game builds a one-board game with a music track, Panel finds the settings panel under the
 * in-game screen, and the tests then use either the panel or SoundSettings directly.
 */
using PumpWash.Audio;
using PumpWash.Content;
using PumpWash.State;
using PumpWash.UI;

namespace PumpWash.Tests.UI;

public class SettingsPanelTests
{
    private static TestGame Game()
    {
        var content = TestContent.Boards(1);
        content.music = Sounds.MusicTrack(waitForClip: true);
        var game = new TestGame(content);
        game.StepFrames(1);
        return game;
    }

    /// <summary>
    /// Has to be called again after a restart, since a panel found earlier belongs to the previous
    /// scene.
    /// </summary>
    private static SettingsPanel Panel() => UIManager.Instance!.inGameScreenScript!.SceneObject.GetComponentInChildren<SettingsPanel>()!;

    [Fact]
    public void NewGame_SoundOff_ShowsTheBadgeUntilThePanelIsOpened()
    {
        using var game = Game();
        var panel = Panel();
        Assert.True(panel.soundOffBadge!.ActiveSelf);
        Assert.False(panel.IsOpen);

        panel.Open();
        game.StepFrames(1);

        Assert.True(panel.IsOpen);
        Assert.False(panel.soundOffBadge.ActiveSelf);
        Assert.Equal("OFF", panel.musicSwitchText!.Text);
    }

    [Fact]
    public void Switches_TurnedOn_PlayAtOnceAndSurviveARestart()
    {
        using var game = Game();
        var panel = Panel();
        panel.Open();

        // A new game starts with both sounds off, so one toggle each turns them on.
        panel.ToggleMusic();
        panel.ToggleSoundEffects();
        game.StepFrames(1);
        AudioManager.Instance!.PlaySoundEffectClip(Sounds.Buy, 1f, false, false);

        Assert.Equal("ON", panel.musicSwitchText!.Text);
        Assert.Contains(game.Audio.Plays, p => p.ClipName == "music");
        Assert.Contains(game.Audio.Plays, p => p.ClipName == "buy");

        game.Restart();
        game.StepFrames(1);
        // The flags are read from the restarted game's state, which shows that they were saved and
        // loaded.
        Assert.True(StateManager.Instance!.gameState.musicOn);
        Assert.True(StateManager.Instance.gameState.soundEffectsOn);
        Assert.Contains(game.Audio.Plays, p => p.ClipName == "music");
        Assert.False(Panel().soundOffBadge!.ActiveSelf);
    }

    [Fact]
    public void ToggleAll_SomethingOn_SwitchesEverythingOffAndThenOn()
    {
        using var game = Game();
        // Only music is on, a mixed state. The first toggle must therefore switch everything off
        // instead of inverting each setting, and the second switches both on.
        SoundSettings.SetMusicOn(true);

        SoundSettings.ToggleAll();
        Assert.False(SoundSettings.MusicOn || SoundSettings.SoundEffectsOn);
        SoundSettings.ToggleAll();

        Assert.True(SoundSettings.MusicOn && SoundSettings.SoundEffectsOn);
        Assert.False(AudioManager.Instance!.soundEffectsMuted);
    }
}
