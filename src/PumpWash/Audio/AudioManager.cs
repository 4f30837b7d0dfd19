using PumpWash.Platform.Audio;
using PumpWash.Platform.Services;
using PumpWash.Platform.Tweens;
using PumpWash.Shell;
using PumpWash.State;

namespace PumpWash.Audio;

/// <summary>
/// Plays the music track and the sound effects: effects once, at the normal pitch or at one of several fixed
/// pitches, and optionally throttled so a clip sounds at most once in a short window. The sources are made on
/// the first frame, when the saved music and effect switches are read.
/// </summary>
public sealed class AudioManager : Singleton<AudioManager>
{
    public Sound? music;
    public float soundEffectsThrottleTime = 0.1f;
    public int pitchSteps = 5;
    public float minSoundEffectPitch = 0.7f;
    public float maxSoundEffectPitch = 1.3f;
    public AudioSource? soundEffectsSource;
    public AudioSource[] pitchedSoundEffectsSources = Array.Empty<AudioSource>();
    public AudioSource? musicSource;
    public bool musicMuted;
    public bool soundEffectsMuted;
    public List<string> activeAudioClipNames = new();
    /// <summary>Share of the music's volume while the window is away (1 when focused); the saved switches are not touched.</summary>
    public float focusVolume = 1f;
    public float focusFadeDuration = 0.5f;

    /// <summary>The share of the music left while the game's window is not focused.</summary>
    public const float AwayMusicVolume = 0.2f;

    private Tween focusFade;
    private Action<float>? setFocusVolume;

    protected override void OnFirstFrame()
    {
        musicSource = SceneObject.AddComponent(new AudioSource());
        soundEffectsSource = SceneObject.AddComponent(new AudioSource());
        // The pitch spacing divides by one step fewer than there are sources, so there are at least two.
        var steps = Math.Max(2, pitchSteps);
        pitchedSoundEffectsSources = new AudioSource[steps];
        for (var i = 0; i < steps; i++)
        {
            var pitch = minSoundEffectPitch + i * (maxSoundEffectPitch - minSoundEffectPitch) / (steps - 1);
            pitchedSoundEffectsSources[i] = SceneObject.AddComponent(new AudioSource { Pitch = pitch });
        }
        var state = StateManager.Instance?.gameState;
        musicMuted = !(state?.musicOn ?? false);
        soundEffectsMuted = !(state?.soundEffectsOn ?? false);
        TakeFinishedClip(music);
        InitMusic(music, musicMuted, true);
    }

    protected override void OnFrame()
    {
        // A track whose clip was still being made at the first frame starts as soon as the clip is there.
        if (music?.pendingClip == null || !TakeFinishedClip(music)) return;
        InitMusic(music, musicMuted, true);
    }

    /// <summary>Plays a clip once; with <paramref name="throttle"/> a clip of the same name is dropped within the window.</summary>
    public void PlaySoundEffectClip(AudioClip? clip, float volume, bool randomPitch, bool throttle)
    {
        if (clip == null) return;
        var source = randomPitch && pitchedSoundEffectsSources.Length > 0
            ? pitchedSoundEffectsSources[Scene.Rng.Range(0, pitchedSoundEffectsSources.Length)]
            : soundEffectsSource;
        if (soundEffectsMuted || source == null) return;
        if (!throttle)
        {
            source.PlayOneShot(clip, volume);
            return;
        }
        if (activeAudioClipNames.Contains(clip.Name)) return;
        source.PlayOneShot(clip, volume);
        AddActiveAudioClip(clip.Name);
    }

    public void ToogleMuteMusic(bool isMuted)
    {
        musicMuted = isMuted;
        if (musicSource == null) return;
        musicSource.Volume = MusicVolume(isMuted, music);
        if (!isMuted) musicSource.Play();
    }

    /// <summary>Fades the music to <paramref name="factor"/> (0..1) of its volume over <see cref="focusFadeDuration"/>: down while the window is away, back at 1.</summary>
    public void SetFocusVolume(float factor)
    {
        var target = float.IsNaN(factor) ? 1f : Math.Clamp(factor, 0f, 1f);
        focusFade.Kill();
        if (focusFadeDuration <= 0f)
        {
            ApplyFocusVolume(target);
            return;
        }
        setFocusVolume ??= ApplyFocusVolume;
        focusFade = Scene.Tweens.Float(focusVolume, target, focusFadeDuration, setFocusVolume, this);
    }

    public void ToogleMuteSoundEffects(bool isMuted)
    {
        // The flag is what stops effects from playing; the plain source's volume follows it.
        soundEffectsMuted = isMuted;
        if (soundEffectsSource != null) soundEffectsSource.Volume = isMuted ? 0f : 1f;
    }

    private void InitMusic(Sound? sound, bool isMuted, bool playOnAwake)
    {
        if (sound == null || musicSource == null) return;
        sound.source = musicSource;
        musicSource.Clip = sound.clip;
        musicSource.Volume = MusicVolume(isMuted, sound);
        musicSource.Pitch = sound.pitch;
        musicSource.Loop = sound.loop;
        musicSource.PlayOnAwake = playOnAwake;
        if (!isMuted && playOnAwake) musicSource.Play();
    }

    /// <summary>Moves a finished pending clip into the track; whether the track changed.</summary>
    private static bool TakeFinishedClip(Sound? sound)
    {
        var pending = sound?.pendingClip;
        if (pending == null || !pending.IsCompleted) return false;
        sound!.pendingClip = null;
        if (pending.IsCompletedSuccessfully) sound.clip = pending.Result;
        else Log.Error($"The music {sound.name} could not be made: {pending.Exception?.GetBaseException().Message}");
        return pending.IsCompletedSuccessfully;
    }

    private float MusicVolume(bool isMuted, Sound? sound) => isMuted ? 0f : (sound?.volume ?? 0f) * focusVolume;

    private void ApplyFocusVolume(float factor)
    {
        focusVolume = factor;
        if (musicSource != null) musicSource.Volume = MusicVolume(musicMuted, music);
    }

    private void AddActiveAudioClip(string name)
    {
        activeAudioClipNames.Add(name);
        Scene.Timers.Register(soundEffectsThrottleTime, () => activeAudioClipNames.Remove(name), this);
    }
}
