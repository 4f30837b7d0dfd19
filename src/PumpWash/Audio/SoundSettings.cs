using PumpWash.State;

namespace PumpWash.Audio;

/// <summary>
/// The player's music and sound-effect switches: each change goes to the audio manager and into the saved
/// record, which is written at once so the choice survives a restart.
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
        state.SaveGameData();
    }
}
