using PumpWash.Platform.Audio;

namespace PumpWash.Audio;

/// <summary>The music track as the scene data gives it; <see cref="source"/> is set when the music is set up.</summary>
public sealed class Sound
{
    public string name = "";
    public AudioClip? clip;
    /// <summary>A clip still being made (synthesised in the background); it becomes <see cref="clip"/> when done.</summary>
    public Task<AudioClip>? pendingClip;
    public float volume;
    public float pitch;
    public bool loop;
    public AudioSource? source;
}
