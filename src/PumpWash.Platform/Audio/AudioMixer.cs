namespace PumpWash.Platform.Audio;

/// <summary>
/// Mixes the playing clips into one mono signal. The device pulls samples with <see cref="Render"/> on its
/// own thread whenever it needs them, so the game's frame rate (a slow window away from focus, a stalled
/// frame) never leaves the output without sound. Volume changes and stops glide to their new level at
/// most 1 / <see cref="RampSeconds"/> of full scale per second, so a mute or a fade never clicks.
/// All members may be called from any thread.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>How long a change across the full volume range takes; smaller changes take less.</summary>
    public const float RampSeconds = 0.01f;

    public const float MinPitch = 0.05f;
    public const float MaxPitch = 8f;

    private sealed class Voice
    {
        public AudioClip? Clip;
        public int Id;
        public double Position;
        public double Step;
        public float Gain;
        public float TargetGain;
        public bool Loop;
        public bool Active;
        // Stopped by a caller: it no longer answers to its id and is freed once its gain has glided to 0.
        public bool Stopping;
    }

    private readonly Lock gate = new();
    private readonly Voice[] voices;
    private readonly float rampStep;
    private int nextId = 1;

    public AudioMixer(int sampleRate = Synth.DefaultSampleRate, int maxVoices = 48)
    {
        SampleRate = Math.Max(1, sampleRate);
        voices = new Voice[Math.Max(1, maxVoices)];
        for (var i = 0; i < voices.Length; i++) voices[i] = new Voice();
        rampStep = 1f / (RampSeconds * SampleRate);
    }

    /// <summary>Output samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>Starts a clip at once at its volume; returns its voice id, or -1 when every voice is busy or the clip is empty.</summary>
    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (clip == null || clip.Samples.Length == 0) return -1;
        lock (gate)
        {
            foreach (var v in voices)
            {
                if (v.Active) continue;
                v.Clip = clip;
                v.Id = nextId++;
                v.Position = 0;
                v.Step = StepOf(clip, pitch);
                v.Gain = v.TargetGain = Level(volume);
                v.Loop = loop;
                v.Stopping = false;
                v.Active = true;
                return v.Id;
            }
        }
        return -1;
    }

    public void SetVolume(int voice, float volume)
    {
        lock (gate)
        {
            var v = Find(voice);
            if (v != null) v.TargetGain = Level(volume);
        }
    }

    public void SetPitch(int voice, float pitch)
    {
        lock (gate)
        {
            var v = Find(voice);
            if (v != null) v.Step = StepOf(v.Clip!, pitch);
        }
    }

    /// <summary>The voice fades out over the ramp; it counts as stopped at once.</summary>
    public void Stop(int voice)
    {
        lock (gate)
        {
            var v = Find(voice);
            if (v == null) return;
            v.Stopping = true;
            v.TargetGain = 0f;
        }
    }

    public bool IsPlaying(int voice)
    {
        lock (gate) return Find(voice) != null;
    }

    /// <summary>Fills <paramref name="output"/> with the next samples of every playing voice, mixed and kept in -1..1.</summary>
    public void Render(Span<float> output)
    {
        output.Clear();
        lock (gate)
        {
            foreach (var v in voices)
                if (v.Active) Mix(v, output);
        }
        for (var i = 0; i < output.Length; i++) output[i] = Math.Clamp(output[i], -1f, 1f);
    }

    private void Mix(Voice v, Span<float> output)
    {
        var samples = v.Clip!.Samples;
        var length = samples.Length;
        var position = v.Position;
        var gain = v.Gain;
        var target = v.TargetGain;
        for (var i = 0; i < output.Length; i++)
        {
            if (gain != target)
                gain = gain < target ? Math.Min(target, gain + rampStep) : Math.Max(target, gain - rampStep);
            if (v.Stopping && gain <= 0f)
            {
                v.Active = false;
                break;
            }
            // Linear interpolation between neighbours; a loop reads across its join into its own start.
            var index = (int)position;
            var frac = (float)(position - index);
            var next = index + 1 < length ? samples[index + 1] : v.Loop ? samples[0] : 0f;
            output[i] += (samples[index] + (next - samples[index]) * frac) * gain;
            position += v.Step;
            if (position < length) continue;
            if (!v.Loop)
            {
                v.Active = false;
                break;
            }
            position %= length;
        }
        v.Position = position;
        v.Gain = gain;
        if (!v.Active) v.Id = 0;
    }

    private Voice? Find(int id)
    {
        if (id <= 0) return null;
        foreach (var v in voices)
            if (v.Active && !v.Stopping && v.Id == id) return v;
        return null;
    }

    private double StepOf(AudioClip clip, float pitch)
    {
        var p = float.IsNaN(pitch) ? 1f : Math.Clamp(pitch, MinPitch, MaxPitch);
        return p * (double)clip.SampleRate / SampleRate;
    }

    private static float Level(float volume) => float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);
}
