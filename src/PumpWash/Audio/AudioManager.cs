using PumpWash.Platform.Audio;
using PumpWash.Shell;

namespace PumpWash.Audio;

/// <summary>
/// Music and sound effects. The operations are in place so callers can wire to them; the sources
/// and the throttle arrive with the audio work, and until then nothing sounds.
/// </summary>
public sealed class AudioManager : Singleton<AudioManager>
{
    public void PlaySoundEffectClip(AudioClip? clip, float volume, bool randomPitch, bool throttle) { }

    public void ToogleMuteMusic(bool isMuted) { }

    public void ToogleMuteSoundEffects(bool isMuted) { }
}
