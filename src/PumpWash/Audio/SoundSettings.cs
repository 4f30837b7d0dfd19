using PumpWash.Settings;
using PumpWash.State;

namespace PumpWash.Audio;

/// <summary>
/// The player's music and sound-effect switches: each change goes to the audio manager and into the
/// settings file, written at once so the choice survives a restart. The record in memory follows too,
/// but it reaches the disk only with the board's next save: a switch is no moment to write the board.
/// </summary>
public static class SoundSettings
{
    public static bool MusicOn => StateManager.Instance?.GetMusicOn() ?? false;

    public static bool SoundEffectsOn => StateManager.Instance?.GetSoundEffectsOn() ?? false;

    public static void SetMusicOn(bool on) => Apply(on, SoundEffectsOn);

    public static void SetSoundEffectsOn(bool on) => Apply(MusicOn, on);

    /// <summary>Everything off when anything plays, else everything on (one key for all sound).</summary>
    public static void ToggleAll()
    {
        var on = !(MusicOn || SoundEffectsOn);
        Apply(on, on);
    }

    private static void Apply(bool musicOn, bool soundEffectsOn)
    {
        var state = StateManager.Instance;
        if (state == null) return;
        var audio = AudioManager.Instance;
        if (state.GetMusicOn() != musicOn)
        {
            state.SetMusicOn(musicOn);
            audio?.ToogleMuteMusic(!musicOn);
        }
        if (state.GetSoundEffectsOn() != soundEffectsOn)
        {
            state.SetSoundEffectsOn(soundEffectsOn);
            audio?.ToogleMuteSoundEffects(!soundEffectsOn);
        }
        state.Scene.Services.Find<SettingsStore>()?.Update(s => s with { musicOn = musicOn, soundEffectsOn = soundEffectsOn });
    }
}
