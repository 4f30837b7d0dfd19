namespace PumpWash.Platform.Audio;

/// <summary>
/// What plays sound: the desktop's device, or a recorder in tests. A voice is one playing sound;
/// the returned id lets a source change its volume or pitch or stop it. Ids are never reused.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts a clip; returns its voice id, or -1 when nothing could play.</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);

    void SetVolume(int voice, float volume);

    void SetPitch(int voice, float pitch);

    void Stop(int voice);

    bool IsPlaying(int voice);

    /// <summary>Called once a frame by the host (stream refills, finished voices).</summary>
    void Update();
}
