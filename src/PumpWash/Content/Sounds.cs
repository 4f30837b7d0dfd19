using PumpWash.Audio;
using PumpWash.Platform.Audio;

namespace PumpWash.Content;

/// <summary>
/// The game's sounds, made with the synthesiser: a calm looping tune and short bubbly effects for buying,
/// pressing and merging. Clips only hold samples, so each is made once and shared.
/// </summary>
public static class Sounds
{
    // The mix: every effect sits about 4 to 5 dB (RMS) above the music at this volume, so a tap is heard
    // clearly without covering the tune while the player taps away. The effects' peaks below set their side.
    public const float MusicVolume = 0.55f;

    private const float BeatsPerMinute = 76f;

    // The tune takes about half a second to synthesise: it is made on a worker, not while the window waits.
    private static readonly Lazy<Task<AudioClip>> music = new(() => Task.Run(MakeMusic));
    private static readonly Lazy<AudioClip> buy = new(MakeBuy);
    private static readonly Lazy<AudioClip> press = new(MakePress);
    private static readonly Lazy<AudioClip> merge = new(MakeMerge);
    private static readonly Lazy<AudioClip> objectFinished = new(MakeObjectFinished);

    /// <summary>About 25 s of soft pads, a plucked arpeggio and a bell melody, joining without a click.</summary>
    public static AudioClip Music => music.Value.GetAwaiter().GetResult();

    public static AudioClip Buy => buy.Value;

    public static AudioClip Press => press.Value;

    public static AudioClip Merge => merge.Value;

    /// <summary>The fanfare of a washed object: it marks the high point of every object, so it is the biggest effect.</summary>
    public static AudioClip ObjectFinished => objectFinished.Value;

    /// <summary>
    /// The music track of the audio manager. Until the tune is synthesised the track has no clip, only the
    /// pending one, and the manager starts it when it arrives; <paramref name="waitForClip"/> waits for it here.
    /// </summary>
    public static Sound MusicTrack(bool waitForClip = false)
    {
        var clip = music.Value;
        if (waitForClip) clip.Wait();
        var ready = clip.IsCompletedSuccessfully;
        return new Sound
        {
            name = "Music",
            clip = ready ? clip.Result : null,
            pendingClip = ready ? null : clip,
            volume = MusicVolume,
            pitch = 1f,
            loop = true,
        };
    }

    // Two bubbles rising, then a soft bell: a button pops into storage.
    private static AudioClip MakeBuy()
    {
        var bubble = new Envelope(0.004f, 0.04f, 0.35f, 0.05f);
        var sound = Synth.Tone(Waveform.Sine, 380f, 760f, 0.09f, bubble, 0.5f);
        sound = Synth.MixAt(sound, Synth.Tone(Waveform.Sine, 520f, 1040f, 0.09f, bubble, 0.45f), 0.07f);
        sound = Synth.MixAt(sound, Synth.Tone(Waveform.Triangle, 1046.5f, 0.28f, Envelope.Pluck, 0.16f), 0.13f);
        return Synth.ToClip("buy", Synth.Normalize(Synth.LowPass(sound, 5000f), 0.48f));
    }

    // A short round gulp with a breath of water in it: it sounds at every tap, so it stays small.
    private static AudioClip MakePress()
    {
        var sound = Synth.Mix(
            Synth.Tone(Waveform.Sine, 240f, 520f, 0.11f, new Envelope(0.004f, 0.05f, 0.3f, 0.05f), 0.5f),
            Synth.LowPass(Synth.Noise(0.06f, new Envelope(0.002f, 0.02f, 0.2f, 0.03f), 0.08f, seed: 11), 1400f));
        return Synth.ToClip("press", Synth.Normalize(sound, 0.35f));
    }

    // Bubbles that swirl together into a bright chord a fifth up.
    private static AudioClip MakeMerge()
    {
        var bubble = new Envelope(0.003f, 0.03f, 0.3f, 0.04f);
        var sound = Synth.Silence(0.5f);
        float[] starts = { 0f, 0.045f, 0.09f };
        float[] pitches = { 420f, 560f, 700f };
        for (var i = 0; i < starts.Length; i++)
            sound = Synth.MixAt(sound, Synth.Tone(Waveform.Sine, pitches[i], pitches[i] * 1.8f, 0.07f, bubble, 0.4f), starts[i]);
        sound = Synth.MixAt(sound, Synth.Tone(Waveform.Triangle, 784f, 0.34f, Envelope.Pluck, 0.22f), 0.15f);
        sound = Synth.MixAt(sound, Synth.Tone(Waveform.Triangle, 1174.7f, 0.34f, Envelope.Pluck, 0.18f), 0.15f);
        sound = Synth.MixAt(sound, Synth.Tone(Waveform.Sine, 1568f, 0.3f, Envelope.Pluck, 0.06f), 0.17f);
        return Synth.ToClip("merge", Synth.Normalize(Synth.LowPass(sound, 6500f), 0.5f));
    }

    private static AudioClip MakeMusic()
    {
        var beat = 60f / BeatsPerMinute;
        var bar = beat * 4f;
        // F major: I - vi - IV - V, then I - iii - IV - V with a gentle lift at the end.
        float[][] chords =
        [
            [174.61f, 220.00f, 261.63f],
            [146.83f, 174.61f, 220.00f],
            [116.54f, 146.83f, 174.61f],
            [130.81f, 164.81f, 196.00f],
            [174.61f, 220.00f, 261.63f],
            [110.00f, 130.81f, 164.81f],
            [116.54f, 146.83f, 174.61f],
            [130.81f, 164.81f, 196.00f],
        ];
        // A bell melody over the second half, in scale steps of F major; 0 rests.
        float[] melody =
        [
            523.25f, 0f, 440.00f, 0f, 466.16f, 440.00f, 392.00f, 0f,
            349.23f, 0f, 392.00f, 440.00f, 392.00f, 0f, 0f, 0f,
            440.00f, 0f, 523.25f, 0f, 587.33f, 523.25f, 466.16f, 0f,
            440.00f, 0f, 392.00f, 0f, 349.23f, 0f, 0f, 0f,
        ];
        var length = bar * chords.Length;
        var pad = new Envelope(0.6f, 0.5f, 0.75f, 0.8f);
        var soft = new Envelope(0.01f, 0.25f, 0.25f, 0.35f);
        var bell = new Envelope(0.008f, 0.3f, 0.2f, 0.45f);
        var tune = Synth.Silence(length);
        for (var b = 0; b < chords.Length; b++)
        {
            var chord = chords[b];
            var start = b * bar;
            // Pads: each chord tone an octave down, a little detuned sine pair for warmth.
            foreach (var hz in chord)
            {
                tune = Synth.MixAt(tune, Synth.Tone(Waveform.Sine, hz, bar * 0.98f, pad, 0.05f), start);
                tune = Synth.MixAt(tune, Synth.Tone(Waveform.Sine, hz * 1.003f, bar * 0.98f, pad, 0.03f), start);
            }
            tune = Synth.MixAt(tune, Synth.Tone(Waveform.Sine, chord[0] * 0.5f, bar * 0.95f, pad, 0.07f), start);
            // A slow plucked arpeggio, up and back.
            int[] order = { 0, 1, 2, 1, 0, 1, 2, 1 };
            for (var step = 0; step < order.Length; step++)
            {
                var hz = chord[order[step]] * 2f;
                tune = Synth.MixAt(tune, Synth.Tone(Waveform.Triangle, hz, beat * 0.9f, soft, 0.045f), start + step * beat * 0.5f);
            }
        }
        var melodyStart = bar * 4f;
        for (var i = 0; i < melody.Length; i++)
        {
            if (melody[i] <= 0f) continue;
            var at = melodyStart + i * beat * 0.5f;
            tune = Synth.MixAt(tune, Synth.Tone(Waveform.Sine, melody[i], beat * 1.4f, bell, 0.06f), at);
            tune = Synth.MixAt(tune, Synth.Tone(Waveform.Sine, melody[i] * 2f, beat * 0.8f, bell, 0.012f), at);
        }
        // Notes that ring past the end are cut off; their tails are quiet and faded below.
        var count = (int)MathF.Round(length * Synth.DefaultSampleRate);
        if (tune.Length > count) Array.Resize(ref tune, count);
        FadeEdges(tune, 0.02f);
        return Synth.ToClip("music", Synth.Normalize(Synth.LowPass(tune, 3200f), 0.6f));
    }

    // A few milliseconds of fade at both ends, so the loop point never clicks.
    private static void FadeEdges(float[] samples, float seconds)
    {
        var n = Math.Min(samples.Length / 2, (int)(seconds * Synth.DefaultSampleRate));
        for (var i = 0; i < n; i++)
        {
            var g = i / (float)n;
            samples[i] *= g;
            samples[samples.Length - 1 - i] *= g;
        }
    }

    // A sparkling run up a major arpeggio, a bright chord that rings out and a shimmer of high bells over it.
    private static AudioClip MakeObjectFinished()
    {
        var sound = Synth.Silence(1.4f);
        float[] run = { 523.25f, 659.25f, 783.99f, 1046.5f };
        for (var i = 0; i < run.Length; i++)
            sound = Synth.MixAt(sound, Synth.Tone(Waveform.Triangle, run[i], 0.22f, Envelope.Pluck, 0.3f), i * 0.07f);
        var ring = new Envelope(0.01f, 0.35f, 0.35f, 0.6f);
        foreach (var hz in new[] { 523.25f, 659.25f, 783.99f, 1046.5f })
            sound = Synth.MixAt(sound, Synth.Tone(Waveform.Sine, hz, 0.9f, ring, 0.16f), 0.3f);
        float[] bells = { 2093f, 2637f, 3136f, 2637f, 3520f };
        for (var i = 0; i < bells.Length; i++)
            sound = Synth.MixAt(sound, Synth.Tone(Waveform.Sine, bells[i], 0.25f, Envelope.Pluck, 0.05f), 0.34f + i * 0.09f);
        return Synth.ToClip("objectFinished", Synth.Normalize(Synth.LowPass(sound, 7000f), 0.72f));
    }
}
