/*
 * Checks the finished sound clips as sample data, without playing them: length, peak level, a
 * smooth loop point and loudness of the effects against the music. Clip maps a test's name to the
 * clip, and RmsDb turns samples into an average level in decibels.
 */
using PumpWash.Content;
using PumpWash.Platform.Audio;

namespace PumpWash.Tests.Audio;

public class SoundsTests
{
    public static TheoryData<string, float, float> Clips => new()
    {
        { "music", 20f, 40f },
        { "buy", 0.1f, 0.6f },
        { "press", 0.05f, 0.3f },
        { "merge", 0.1f, 0.7f },
        { "objectFinished", 0.8f, 1.6f },
    };

    private static AudioClip Clip(string name) => name switch
    {
        "music" => Sounds.Music,
        "buy" => Sounds.Buy,
        "press" => Sounds.Press,
        "merge" => Sounds.Merge,
        "objectFinished" => Sounds.ObjectFinished,
        _ => throw new ArgumentException($"no clip named {name}"),
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Clip_Made_HasItsLengthAndStaysSoft(string name, float minSeconds, float maxSeconds)
    {
        var clip = Clip(name);

        Assert.Equal(name, clip.Name);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        // The largest absolute sample is the peak; the lower bound catches a near-silent clip and
        // the upper one keeps headroom below full scale at 1.
        var peak = clip.Samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.2f, 0.75f);
    }

    [Fact]
    public void Music_LoopPoint_JoinsWithoutAClick()
    {
        var samples = Sounds.Music.Samples;

        // With both ends within 0.01 of zero, the jump from the last sample back to the first
        // stays under 0.02.
        Assert.True(MathF.Abs(samples[0]) < 0.01f && MathF.Abs(samples[^1]) < 0.01f);
    }

    private static double RmsDb(float[] samples, float gain = 1f)
    {
        var sum = 0.0;
        foreach (var s in samples) sum += (double)s * s;
        // Ten times the log of the mean square equals twenty times the log of the RMS, so the gain
        // goes in squared. Samples all at 0.5 give about -6 dB, and a gain of 0.5 takes off
        // another 6.
        return 10 * Math.Log10(sum / samples.Length * gain * gain);
    }

    // The effects must be heard over the tune without burying it while the player taps.
    [Theory]
    [InlineData("buy")]
    [InlineData("press")]
    [InlineData("merge")]
    [InlineData("objectFinished")]
    public void Effect_AgainstTheMusicAtItsVolume_SitsAFewDecibelsAbove(string name)
    {
        var music = RmsDb(Sounds.Music.Samples, Sounds.MusicVolume);

        var above = RmsDb(Clip(name).Samples) - music;

        // Only the music is scaled by its volume; the effect counts at full volume. A lead of 3 to
        // 6 dB means about 1.4 to 2 times the music's RMS amplitude.
        Assert.InRange(above, 3.0, 6.0);
    }
}
