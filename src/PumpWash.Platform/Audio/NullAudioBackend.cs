namespace PumpWash.Platform.Audio;

/// <summary>A backend without sound (no device, or sound switched off at the command line).</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public int Play(AudioClip clip, float volume, float pitch, bool loop) => -1;

    public void SetVolume(int voice, float volume) { }

    public void SetPitch(int voice, float pitch) { }

    public void Stop(int voice) { }

    public bool IsPlaying(int voice) => false;

    public void Update() { }
}
