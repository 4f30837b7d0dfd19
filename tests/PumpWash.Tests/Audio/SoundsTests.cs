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
        "objectFinished" => Sounds.ObjectFinished,
        _ => Sounds.Merge,
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Clip_Made_HasItsLengthAndStaysSoft(string name, float minSeconds, float maxSeconds)
    {
        var clip = Clip(name);

        Assert.Equal(name, clip.Name);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        var peak = clip.Samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.2f, 0.75f);
    }

    [Fact]
    public void Music_LoopPoint_JoinsWithoutAClick()
    {
        var samples = Sounds.Music.Samples;

        Assert.True(MathF.Abs(samples[0]) < 0.01f && MathF.Abs(samples[^1]) < 0.01f);
    }
}
