namespace PumpWash.Platform.Audio;

/// <summary>
/// A small synthesiser for the game's own sounds: tones with frequency sweeps, noise, envelopes,
/// mixing and a gentle low-pass. Everything is deterministic (noise takes a seed), so a clip sounds
/// the same on every start. Buffers are mono floats; <see cref="ToClip"/> makes the playable clip and
/// guarantees every sample lies in -1..1.
/// </summary>
public static class Synth
{
    public const int DefaultSampleRate = 44100;

    /// <summary>
    /// A tone that glides from <paramref name="startHz"/> to <paramref name="endHz"/> (exponentially,
    /// as the ear hears pitch) over <paramref name="seconds"/>, shaped by an envelope.
    /// </summary>
    public static float[] Tone(Waveform wave, float startHz, float endHz, float seconds, Envelope envelope,
        float amplitude = 0.5f, int sampleRate = DefaultSampleRate)
    {
        var count = SampleCount(seconds, sampleRate);
        var samples = new float[count];
        startHz = Math.Max(1f, startHz);
        endHz = Math.Max(1f, endHz);
        var ratio = endHz / startHz;
        var phase = 0.0;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)sampleRate;
            var progress = count > 1 ? i / (float)(count - 1) : 0f;
            var hz = startHz * MathF.Pow(ratio, progress);
            samples[i] = Shape(wave, (float)phase) * envelope.Level(t, seconds) * amplitude;
            phase += hz / sampleRate;
            phase -= Math.Floor(phase);
        }
        return samples;
    }

    /// <summary>A steady tone.</summary>
    public static float[] Tone(Waveform wave, float hz, float seconds, Envelope envelope, float amplitude = 0.5f,
        int sampleRate = DefaultSampleRate) => Tone(wave, hz, hz, seconds, envelope, amplitude, sampleRate);

    /// <summary>White noise from a seed, shaped by an envelope (splashes, hiss; low-pass it for softness).</summary>
    public static float[] Noise(float seconds, Envelope envelope, float amplitude = 0.5f, int seed = 1,
        int sampleRate = DefaultSampleRate)
    {
        var count = SampleCount(seconds, sampleRate);
        var samples = new float[count];
        var state = (uint)seed * 2654435761u | 1u;
        for (var i = 0; i < count; i++)
        {
            // xorshift32: fast, and its own state, so no shared random source is touched.
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            var white = state / (float)uint.MaxValue * 2f - 1f;
            samples[i] = white * envelope.Level(i / (float)sampleRate, seconds) * amplitude;
        }
        return samples;
    }

    /// <summary>Silence of a length (to space notes in <see cref="Concat"/>).</summary>
    public static float[] Silence(float seconds, int sampleRate = DefaultSampleRate) => new float[SampleCount(seconds, sampleRate)];

    /// <summary>Layers played together; the result is as long as the longest layer.</summary>
    public static float[] Mix(params float[][] layers)
    {
        var length = 0;
        foreach (var layer in layers) length = Math.Max(length, layer.Length);
        var mixed = new float[length];
        foreach (var layer in layers)
            for (var i = 0; i < layer.Length; i++) mixed[i] += layer[i];
        return mixed;
    }

    /// <summary>Adds <paramref name="layer"/> into <paramref name="target"/> starting at a time, scaled by a gain; the target grows if needed.</summary>
    public static float[] MixAt(float[] target, float[] layer, float startSeconds, float gain = 1f, int sampleRate = DefaultSampleRate)
    {
        var offset = SampleCount(startSeconds, sampleRate);
        var result = target.Length >= offset + layer.Length ? target : Resize(target, offset + layer.Length);
        for (var i = 0; i < layer.Length; i++) result[offset + i] += layer[i] * gain;
        return result;
    }

    /// <summary>Pieces one after another.</summary>
    public static float[] Concat(params float[][] pieces)
    {
        var length = 0;
        foreach (var piece in pieces) length += piece.Length;
        var joined = new float[length];
        var at = 0;
        foreach (var piece in pieces)
        {
            piece.CopyTo(joined, at);
            at += piece.Length;
        }
        return joined;
    }

    /// <summary>A one-pole low-pass in place: takes the edge off square and saw tones and turns noise into a soft wash.</summary>
    public static float[] LowPass(float[] samples, float cutoffHz, int sampleRate = DefaultSampleRate)
    {
        if (cutoffHz <= 0f) { Array.Clear(samples); return samples; }
        var dt = 1f / sampleRate;
        var rc = 1f / (2f * MathF.PI * cutoffHz);
        var alpha = dt / (rc + dt);
        var y = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            y += alpha * (samples[i] - y);
            samples[i] = y;
        }
        return samples;
    }

    /// <summary>Scales in place so the loudest sample reaches <paramref name="peak"/>.</summary>
    public static float[] Normalize(float[] samples, float peak = 0.9f)
    {
        var max = 0f;
        foreach (var s in samples) if (float.IsFinite(s)) max = Math.Max(max, Math.Abs(s));
        if (max <= 0f) return samples;
        var gain = peak / max;
        for (var i = 0; i < samples.Length; i++) samples[i] *= gain;
        return samples;
    }

    /// <summary>
    /// The playable clip. Louder mixes are scaled down to fit rather than clipped (clipping crackles),
    /// and anything not a finite number becomes silence.
    /// </summary>
    public static AudioClip ToClip(string name, float[] samples, int sampleRate = DefaultSampleRate)
    {
        var max = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            if (!float.IsFinite(samples[i])) samples[i] = 0f;
            max = Math.Max(max, Math.Abs(samples[i]));
        }
        if (max > 1f)
        {
            var gain = 1f / max;
            for (var i = 0; i < samples.Length; i++) samples[i] = Math.Clamp(samples[i] * gain, -1f, 1f);
        }
        return new AudioClip(name, samples, sampleRate);
    }

    // ---- ready-made soft sounds ------------------------------------------------------------

    /// <summary>A short rounded pop, falling in pitch (a purchase).</summary>
    public static AudioClip Pop(string name = "pop", float hz = 660f) =>
        ToClip(name, LowPass(Tone(Waveform.Sine, hz * 1.5f, hz, 0.12f, new Envelope(0.004f, 0.05f, 0.3f, 0.06f), 0.6f), 6000f));

    /// <summary>A watery bloop, rising in pitch (a pump stroke).</summary>
    public static AudioClip Bloop(string name = "bloop", float hz = 220f) =>
        ToClip(name, Mix(
            Tone(Waveform.Sine, hz, hz * 2.2f, 0.16f, new Envelope(0.005f, 0.06f, 0.4f, 0.08f), 0.55f),
            LowPass(Noise(0.08f, new Envelope(0.002f, 0.03f, 0.2f, 0.04f), 0.15f, seed: 7), 1800f)));

    /// <summary>Two bright notes a fifth apart (a merge).</summary>
    public static AudioClip Chime(string name = "chime", float hz = 523.25f)
    {
        var first = Tone(Waveform.Triangle, hz, 0.25f, Envelope.Pluck, 0.45f);
        var second = Mix(Tone(Waveform.Triangle, hz * 1.5f, 0.35f, Envelope.Pluck, 0.45f),
                         Tone(Waveform.Sine, hz * 3f, 0.35f, Envelope.Pluck, 0.12f));
        return ToClip(name, LowPass(MixAt(first, second, 0.09f), 7000f));
    }

    /// <summary>
    /// A calm looping tune: a soft arpeggio over a quiet pad, <paramref name="bars"/> bars long. The
    /// tail of each note fades out before the loop point, so the loop joins without a click.
    /// </summary>
    public static AudioClip GentleLoop(string name = "music", int bars = 4, float beatsPerMinute = 84f)
    {
        var beat = 60f / beatsPerMinute;
        var bar = beat * 4f;
        // I - vi - IV - V in C, as frequencies of the chord tones.
        float[][] chords =
        [
            [261.63f, 329.63f, 392.00f],
            [220.00f, 261.63f, 329.63f],
            [174.61f, 220.00f, 261.63f],
            [196.00f, 246.94f, 293.66f],
        ];
        var length = bar * Math.Max(1, bars);
        var music = Silence(length);
        for (var b = 0; b < Math.Max(1, bars); b++)
        {
            var chord = chords[b % chords.Length];
            var barStart = b * bar;
            foreach (var hz in chord)
                music = MixAt(music, Tone(Waveform.Sine, hz * 0.5f, bar * 0.98f, Envelope.Pad, 0.08f), barStart);
            for (var step = 0; step < 8; step++)
            {
                var hz = chord[step % 3] * (step >= 4 ? 2f : 1f);
                music = MixAt(music, Tone(Waveform.Triangle, hz, beat * 0.5f, Envelope.Pluck, 0.16f), barStart + step * beat * 0.5f);
            }
        }
        if (music.Length > SampleCount(length, DefaultSampleRate)) Array.Resize(ref music, SampleCount(length, DefaultSampleRate));
        return ToClip(name, LowPass(music, 5000f));
    }

    // ---- helpers ----------------------------------------------------------------------------

    private static float Shape(Waveform wave, float phase) => wave switch
    {
        Waveform.Sine => MathF.Sin(phase * 2f * MathF.PI),
        Waveform.Triangle => 1f - 4f * MathF.Abs(phase - 0.5f),
        Waveform.Square => phase < 0.5f ? 1f : -1f,
        _ => 2f * phase - 1f,
    };

    private static int SampleCount(float seconds, int sampleRate) =>
        float.IsFinite(seconds) && seconds > 0f ? (int)MathF.Round(seconds * sampleRate) : 0;

    private static float[] Resize(float[] samples, int length)
    {
        var copy = new float[length];
        samples.CopyTo(copy, 0);
        return copy;
    }
}
