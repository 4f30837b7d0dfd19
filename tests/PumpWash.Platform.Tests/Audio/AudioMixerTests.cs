/*
 * Renders the mixer into plain arrays and compares the samples, with no sound device involved.
 * Time passes for a voice only as samples are pulled through Render, so each test decides exactly
 * how far a clip, a loop or a fade has come. Voices are known by the handle Play returns, with -1
 * for a refusal. The clips are simple enough for the expected output to be worked out by hand:
 * constants, short ramps and one tune that never touches zero.
 */
using PumpWash.Platform.Audio;

namespace PumpWash.Platform.Tests.Audio;

public class AudioMixerTests
{
    private const int Rate = 44100;
    /// <summary>
    /// Cut to whole samples; the tests below leave one or two samples beyond it before they expect
    /// a fade to be over.
    /// </summary>
    private static readonly int RampSamples = (int)(AudioMixer.RampSeconds * Rate);

    /// <summary>
    /// With a clip of constant 1 the output is the voice's gain itself, so a volume change can be
    /// read straight from the samples.
    /// </summary>
    private static AudioClip Constant(float value, int samples) => new("dc", Enumerable.Repeat(value, samples).ToArray(), Rate);

    private static float[] Render(AudioMixer mixer, int samples)
    {
        var output = new float[samples];
        mixer.Render(output);
        return output;
    }

    // A tune of a quarter second that is never zero, so any sample the device gets without it shows.
    private static readonly AudioClip Tune = new("tune",
        Enumerable.Range(0, Rate / 4).Select(i => 0.3f + 0.2f * MathF.Sin(i * 0.05f)).ToArray(), Rate);

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.1f)]   // the window away from focus
    [InlineData(0.15f)]  // a stalled frame
    [InlineData(1f)]     // a long stop
    public void Loop_PulledByTheDeviceWhileTheGameFramesAreSparse_NeverRunsDryAndJoinsExactly(float frameSeconds)
    {
        var mixer = new AudioMixer(Rate);
        var voice = mixer.Play(Tune, 1f, 1f, loop: true);
        // The device asks in uneven periods on its own clock; the game touches the voice only at its frames.
        int[] periods = [441, 480, 1024, 256];
        var heard = new List<float>();
        var nextFrame = 0.0;
        for (var p = 0; heard.Count < Rate * 2; p++)
        {
            var deviceTime = heard.Count / (double)Rate;
            // Catches up on the game frames due by the device's time. With one-second frames the
            // voice is touched only at 0 s and 1 s, and the loop must carry on by itself between
            // them.
            while (nextFrame <= deviceTime)
            {
                Assert.True(mixer.IsPlaying(voice));
                mixer.SetVolume(voice, 1f);
                nextFrame += frameSeconds;
            }
            heard.AddRange(Render(mixer, periods[p % periods.Length]));
        }

        // Two seconds are 88200 samples, eight rounds of the 11025-sample tune, so several joins
        // are crossed at varying places in a period. The comparison is exact: at volume and pitch
        // 1 the samples must pass unchanged.
        for (var i = 0; i < heard.Count; i++)
            Assert.Equal(Tune.Samples[i % Tune.Samples.Length], heard[i]);
    }

    /// <summary>
    /// The read position advances by pitch * clip rate / output rate. At pitch 0.5 it moves half a
    /// sample at a time, so after 0.3 comes 0.15, halfway to silence, and then zeros; a clip at
    /// half the rate gives the same row.
    /// </summary>
    public static TheoryData<float[], int, float, bool, float[]> Resampling => new()
    {
        // clip, clip rate, pitch, loop, first output samples
        { [0f, 0.1f, 0.2f, 0.3f], Rate, 1f, false, [0f, 0.1f, 0.2f, 0.3f, 0f, 0f] },
        { [0f, 0.1f, 0.2f, 0.3f], Rate, 2f, false, [0f, 0.2f, 0f, 0f] },
        { [0f, 0.1f, 0.2f, 0.3f], Rate, 0.5f, false, [0f, 0.05f, 0.1f, 0.15f, 0.2f, 0.25f, 0.3f, 0.15f, 0f, 0f] },
        { [0f, 0.1f, 0.2f, 0.3f], Rate / 2, 1f, false, [0f, 0.05f, 0.1f, 0.15f, 0.2f, 0.25f, 0.3f, 0.15f, 0f, 0f] },
        // A loop read between its last sample and its first, not towards silence.
        { [0f, 0.2f], Rate, 0.5f, true, [0f, 0.1f, 0.2f, 0.1f, 0f, 0.1f, 0.2f, 0.1f] },
    };

    [Theory]
    [MemberData(nameof(Resampling))]
    public void Play_AtAPitchOrAnotherRate_InterpolatesAndEndsWithTheClip(float[] samples, int clipRate, float pitch, bool loop, float[] expected)
    {
        var mixer = new AudioMixer(Rate);
        var voice = mixer.Play(new AudioClip("clip", samples, clipRate), 1f, pitch, loop);

        var heard = Render(mixer, expected.Length);

        for (var i = 0; i < expected.Length; i++) Assert.Equal(expected[i], heard[i], 5);
        // The rows without a loop end in zeros, so by now their clip is used up and the voice must
        // report that it has ended.
        Assert.Equal(loop, mixer.IsPlaying(voice));
    }

    public enum Change { Mute, Unmute, FocusAway, Stop }

    [Theory]
    [InlineData(Change.Mute, 1f, 0f)]
    [InlineData(Change.Unmute, 0f, 1f)]
    [InlineData(Change.FocusAway, 1f, 0.2f)]
    [InlineData(Change.Stop, 0.8f, 0f)]
    public void VolumeChange_GlidesWithoutAStepAndArrivesWithinTheRamp(Change change, float from, float to)
    {
        var mixer = new AudioMixer(Rate);
        var voice = mixer.Play(Constant(1f, Rate), from, 1f, loop: true);
        var before = Render(mixer, 64)[^1];

        if (change == Change.Stop)
        {
            mixer.Stop(voice);
            // A stopped voice is gone for its caller at once and cannot be turned up again while it fades.
            Assert.False(mixer.IsPlaying(voice));
            // The Stop case expects to end at 0, so the checks below fail if this call revives the
            // voice.
            mixer.SetVolume(voice, 1f);
        }
        else
        {
            mixer.SetVolume(voice, to);
        }
        var heard = Render(mixer, RampSamples * 3);

        // Starts from the last sample before the change, so a jump at the border between the two
        // renders counts as well.
        var largestStep = Math.Abs(heard[0] - before);
        for (var i = 1; i < heard.Length; i++) largestStep = Math.Max(largestStep, Math.Abs(heard[i] - heard[i - 1]));
        // Even a change over the full range, 1 to 0, may move by no more than 1 / RampSamples a
        // sample; the 1e-5 is for float rounding.
        Assert.True(largestStep <= 1f / RampSamples + 1e-5f, $"a step of {largestStep} between two samples");
        Assert.Equal(to, heard[RampSamples + 1], 5);
        Assert.Equal(to, heard[^1], 5);
    }

    [Fact]
    public void Voices_BeyondTheLimit_AreRefusedUntilOneEndsOrHasFadedOut()
    {
        var mixer = new AudioMixer(Rate, maxVoices: 2);
        var shortOne = mixer.Play(Constant(0.1f, 10), 1f, 1f, false);
        var looped = mixer.Play(Constant(0.1f, 100), 1f, 1f, true);

        Assert.Equal(-1, mixer.Play(Constant(0.1f, 10), 1f, 1f, false));
        Assert.Equal(-1, mixer.Play(new AudioClip("empty", []), 1f, 1f, false));

        Render(mixer, 20);
        Assert.False(mixer.IsPlaying(shortOne));
        // The 20 samples rendered outlast the 10-sample clip and free its place. The new handle
        // must still be higher than the earlier ones, so an old handle cannot come to mean the new
        // voice.
        var third = mixer.Play(Constant(0.1f, 10), 1f, 1f, false);
        Assert.True(third > looped);

        mixer.Stop(looped);
        // A stopped voice keeps its place while it fades, so the limit of two still holds until
        // the ramp has been rendered.
        Assert.Equal(-1, mixer.Play(Constant(0.1f, 10), 1f, 1f, false));
        Render(mixer, RampSamples + 2);
        Assert.NotEqual(-1, mixer.Play(Constant(0.1f, 10), 1f, 1f, false));
    }

    [Fact]
    public void Render_LoudVoicesTogether_StayWithinFullScale()
    {
        var mixer = new AudioMixer(Rate);
        mixer.Play(Constant(0.8f, 100), 1f, 1f, false);
        mixer.Play(Constant(0.8f, 100), 1f, 1f, false);
        mixer.Play(Constant(-0.3f, 100), 1f, 1f, false);

        // The sum is 0.8 + 0.8 - 0.3 = 1.3, limited to 1. Limiting after each voice would give 1 -
        // 0.3 = 0.7, so this also shows that the limit applies to the finished mix.
        Assert.All(Render(mixer, 100), s => Assert.Equal(1f, s));
    }
}
