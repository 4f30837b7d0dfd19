using PumpWash.Platform.Audio;

namespace PumpWash.Audio;

/// <summary>The music track as the scene data gives it; <see cref="source"/> is set when the music is set up.</summary>
public sealed class Sound
{
    public string name = "";
    public AudioClip? clip;
    public float volume;
    public float pitch;
    public bool loop;
    public AudioSource? source;
}
