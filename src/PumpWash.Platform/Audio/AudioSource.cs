using PumpWash.Platform.Scenes;

namespace PumpWash.Platform.Audio;

/// <summary>
/// Plays clips through the scene's audio backend (<see cref="IAudioBackend"/> in
/// <see cref="Scene.Services"/>; with none registered the source is silent). It has one main voice,
/// restarted by <see cref="Play"/>, and any number of overlapping one-shots. Volume and pitch changes
/// reach what is playing at once; <see cref="Loop"/> takes effect at the next <see cref="Play"/>.
/// Its voices stop when the source is disabled or destroyed.
/// </summary>
public sealed class AudioSource : Component
{
    private struct OneShot
    {
        public int Voice;
        public float VolumeScale;
    }

    public const float MinPitch = 0.05f;
    public const float MaxPitch = 4f;

    private readonly List<OneShot> oneShots = new();
    private float sourceVolume = 1f;
    private float pitch = 1f;
    private int mainVoice = -1;

    public AudioClip? Clip { get; set; }

    /// <summary>0 (silent) to 1.</summary>
    public float Volume
    {
        get => sourceVolume;
        set
        {
            sourceVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            var backend = Backend;
            if (backend == null) return;
            if (mainVoice >= 0 && backend.IsPlaying(mainVoice)) backend.SetVolume(mainVoice, sourceVolume);
            for (var i = 0; i < oneShots.Count; i++)
                if (backend.IsPlaying(oneShots[i].Voice)) backend.SetVolume(oneShots[i].Voice, sourceVolume * oneShots[i].VolumeScale);
        }
    }

    /// <summary>Playback speed and pitch together: 1 is as recorded, 2 an octave up.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, MinPitch, MaxPitch);
            var backend = Backend;
            if (backend == null) return;
            if (mainVoice >= 0 && backend.IsPlaying(mainVoice)) backend.SetPitch(mainVoice, pitch);
            for (var i = 0; i < oneShots.Count; i++)
                if (backend.IsPlaying(oneShots[i].Voice)) backend.SetPitch(oneShots[i].Voice, pitch);
        }
    }

    public bool Loop { get; set; }

    /// <summary>Plays <see cref="Clip"/> when the source is created (for sources built by templates).</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>Whether the main voice is playing (one-shots do not count).</summary>
    public bool IsPlaying
    {
        get
        {
            var backend = Backend;
            return backend != null && mainVoice >= 0 && backend.IsPlaying(mainVoice);
        }
    }

    /// <summary>Number of one-shots still sounding.</summary>
    public int PlayingOneShots
    {
        get
        {
            PruneOneShots();
            return oneShots.Count;
        }
    }

    private IAudioBackend? Backend => SceneObject?.Scene.Services.Find<IAudioBackend>();

    protected internal override void OnCreated()
    {
        if (PlayOnAwake && Clip != null) Play();
    }

    protected internal override void OnDisabled() => Stop();

    protected internal override void OnDestroyed() => Stop();

    /// <summary>Plays <see cref="Clip"/> from its start on the main voice, cutting off what the main voice played.</summary>
    public void Play()
    {
        var backend = Backend;
        StopMainVoice(backend);
        if (backend == null || Clip == null) return;
        mainVoice = backend.Play(Clip, sourceVolume, pitch, Loop);
    }

    /// <summary>Stops the main voice and every one-shot of this source.</summary>
    public void Stop()
    {
        var backend = Backend;
        StopMainVoice(backend);
        if (backend != null)
            for (var i = 0; i < oneShots.Count; i++) backend.Stop(oneShots[i].Voice);
        oneShots.Clear();
    }

    /// <summary>Plays a clip once at this source's pitch and its volume × <paramref name="volume"/>, over whatever already plays.</summary>
    public void PlayOneShot(AudioClip clip, float volume = 1f)
    {
        var backend = Backend;
        if (backend == null || clip == null) return;
        var scale = float.IsNaN(volume) ? 0f : Math.Max(0f, volume);
        PruneOneShots();
        var voice = backend.Play(clip, Math.Min(1f, sourceVolume * scale), pitch, false);
        if (voice >= 0) oneShots.Add(new OneShot { Voice = voice, VolumeScale = scale });
    }

    private void StopMainVoice(IAudioBackend? backend)
    {
        if (mainVoice >= 0) backend?.Stop(mainVoice);
        mainVoice = -1;
    }

    private void PruneOneShots()
    {
        var backend = Backend;
        if (backend == null) { oneShots.Clear(); return; }
        var kept = 0;
        for (var i = 0; i < oneShots.Count; i++)
            if (backend.IsPlaying(oneShots[i].Voice)) oneShots[kept++] = oneShots[i];
        oneShots.RemoveRange(kept, oneShots.Count - kept);
    }
}
