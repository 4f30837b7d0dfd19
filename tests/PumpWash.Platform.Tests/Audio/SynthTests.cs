/*
 * Checks the sound generator by measuring the samples it returns. Clips builds one clip per kind
 * of sound, and a theory holds each to its length, to the range -1 to 1 and to being more than
 * silence. The other tests call Synth or Envelope directly and measure one property, such as zero
 * crossings for pitch.
 */
using PumpWash.Platform.Audio;

namespace PumpWash.Platform.Tests.Audio;

public class SynthTests
{
    /// <summary>
    /// A mix lasts as long as its longest part (0.4 s), a 0.2 s note placed at 0.15 s ends at 0.35
    /// s, and joined parts add up. Four bars at 120 beats a minute take 8 s, so a bar is 4 beats of
    /// 0.5 s.
    /// </summary>
    public static TheoryData<string, AudioClip, float> Clips() => new()
    {
        { "sine sweep", Synth.ToClip("a", Synth.Tone(Waveform.Sine, 200f, 800f, 0.5f, Envelope.Pluck, 1f)), 0.5f },
        { "loud square", Synth.ToClip("b", Synth.Tone(Waveform.Square, 440f, 0.25f, Envelope.Pad, 3f)), 0.25f },
        { "saw", Synth.ToClip("c", Synth.Tone(Waveform.Saw, 110f, 1f, Envelope.Pluck, 0.9f)), 1f },
        { "triangle", Synth.ToClip("d", Synth.Tone(Waveform.Triangle, 330f, 0.1f, Envelope.Pluck)), 0.1f },
        { "noise", Synth.ToClip("e", Synth.LowPass(Synth.Noise(0.3f, Envelope.Pad, 2f, seed: 4), 2000f)), 0.3f },
        { "mix of many", Synth.ToClip("f", Synth.Mix(
            Synth.Tone(Waveform.Square, 100f, 0.2f, Envelope.Pad, 1f),
            Synth.Tone(Waveform.Saw, 150f, 0.4f, Envelope.Pad, 1f),
            Synth.Noise(0.3f, Envelope.Pad, 1f))), 0.4f },
        { "placed notes", Synth.ToClip("g", Synth.MixAt(Synth.Silence(0.1f), Synth.Tone(Waveform.Sine, 500f, 0.2f, Envelope.Pluck), 0.15f)), 0.35f },
        { "concat", Synth.ToClip("h", Synth.Concat(Synth.Silence(0.05f), Synth.Tone(Waveform.Sine, 500f, 0.2f, Envelope.Pluck))), 0.25f },
        { "pop", Synth.Pop(), 0.12f },
        { "bloop", Synth.Bloop(), 0.16f },
        { "chime", Synth.Chime(), 0.44f },
        { "music", Synth.GentleLoop(bars: 4, beatsPerMinute: 120f), 8f },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Clip_HasItsLength_AndEverySampleWithinOne(string kind, AudioClip clip, float seconds)
    {
        Assert.True(Math.Abs(clip.Length - seconds) < 0.001f, $"{kind}: {clip.Length} s");
        Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
        // A silent clip would pass the range check, so one sample must lie clearly off zero.
        Assert.Contains(clip.Samples, s => Math.Abs(s) > 0.01f);
    }

    [Theory]
    [InlineData(0.2f, 0.05f, 0.5f, 0.1f, 1f)]
    [InlineData(0.01f, 0.01f, 1f, 0.01f, 0.01f)]
    [InlineData(0.5f, 0.5f, 0.2f, 0.5f, 0.3f)]   // longer than the sound: squeezed
    public void Envelope_StartsAndEndsSilent_AndStaysWithinZeroAndOne(float attack, float decay, float sustain, float release, float length)
    {
        var envelope = new Envelope(attack, decay, sustain, release);

        Assert.Equal(0f, envelope.Level(0f, length));
        Assert.Equal(0f, envelope.Level(length, length), 4);
        for (var t = 0f; t <= length; t += length / 200f) Assert.InRange(envelope.Level(t, length), 0f, 1f);
        // The level must really rise. With an attack of 0.5 in a sound of 0.3 the probe moves to
        // 0.09, because the squeezed attack peaks before 0.5.
        Assert.True(envelope.Level(Math.Min(attack, length * 0.3f), length) > 0.2f);
    }

    [Fact]
    public void Tone_Sweep_CrossesZeroMoreOftenAtTheHighEnd()
    {
        var samples = Synth.Tone(Waveform.Sine, 100f, 1600f, 1f, new Envelope(0f, 0f, 1f, 0f), 1f);

        static int Crossings(ReadOnlySpan<float> s)
        {
            var n = 0;
            // Counts changes of sign, with zero taken as positive, so -1, 0, 1 is one crossing and
            // not two.
            for (var i = 1; i < s.Length; i++) if (s[i - 1] < 0f != s[i] < 0f) n++;
            return n;
        }

        var early = Crossings(samples.AsSpan(0, 4410));
        var late = Crossings(samples.AsSpan(samples.Length - 4410));
        // The pitch rises 16 times, but each window averages over a stretch of the sweep, so the
        // ratio only has to fall in a band around that.
        Assert.InRange(late / (float)early, 8f, 24f);
    }

    [Fact]
    public void LowPass_TakesTheEdgeOffASquareWave()
    {
        var hard = Synth.Tone(Waveform.Square, 440f, 0.2f, new Envelope(0f, 0f, 1f, 0f), 0.5f);
        // The filter gets a copy, so hard still holds the raw square wave even if samples are
        // changed in place.
        var soft = Synth.LowPass((float[])hard.Clone(), 800f);

        static float LargestStep(float[] s)
        {
            var max = 0f;
            for (var i = 1; i < s.Length; i++) max = Math.Max(max, Math.Abs(s[i] - s[i - 1]));
            return max;
        }

        Assert.True(LargestStep(soft) < LargestStep(hard) / 5f);
    }

    [Fact]
    public void Noise_SameSeed_SameSamples_OtherSeed_Different()
    {
        Assert.Equal(Synth.Noise(0.05f, Envelope.Pad, seed: 3), Synth.Noise(0.05f, Envelope.Pad, seed: 3));
        Assert.NotEqual(Synth.Noise(0.05f, Envelope.Pad, seed: 3), Synth.Noise(0.05f, Envelope.Pad, seed: 4));
    }

    [Fact]
    public void ToClip_NotANumber_BecomesSilence()
    {
        var clip = Synth.ToClip("x", [0.5f, float.NaN, float.PositiveInfinity, -0.5f]);

        // Infinity becomes 0 as well and is not clamped to 1; finite samples in range pass
        // unchanged.
        Assert.Equal([0.5f, 0f, 0f, -0.5f], clip.Samples);
    }
}
